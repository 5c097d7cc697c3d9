namespace NightHollow.Desktop;

/// <summary>What the program's exit status means.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadArguments = 2;
    public const int NoDisplay = 3;
    public const int BadGameData = 4;

    /// <summary>Stopped by a signal (128 plus its number), after saving and writing the report as a window close does.</summary>
    public const int HungUp = 129;

    public const int Interrupted = 130;

    public const int Terminated = 143;
}
