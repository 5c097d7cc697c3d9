namespace NightHollow.Engine.Input;

/// <summary>Host happenings that change play without a key, carried by the frame they came before.</summary>
public static class InputSignals
{
    /// <summary>The window lost the focus; the host let go of held input and asked the game to pause.</summary>
    public const int FocusLost = 1;
}
