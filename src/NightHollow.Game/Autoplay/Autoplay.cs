namespace NightHollow.Game;

/// <summary>
/// The switch for letting the game play itself (the host's --autoplay), one per runtime: set it on
/// the runtime that should play itself. Scenes built while it is on carry an autopilot that presses
/// only the inputs a player has.
/// </summary>
public static class Autoplay
{
    /// <summary>The switch of the runtime running here; off where there is none.</summary>
    public static bool Enabled
    {
        get => SharedState.CurrentOrNone?.autoplay ?? false;
        set => SharedState.Current.autoplay = value;
    }

    /// <summary>The switch of <paramref name="runtime"/>.</summary>
    public static bool IsOn(Engine.Core.Runtime runtime) => SharedState.Of(runtime).autoplay;

    /// <summary>Sets the switch of <paramref name="runtime"/>.</summary>
    public static void Set(Engine.Core.Runtime runtime, bool on) => SharedState.Of(runtime).autoplay = on;

    /// <summary>Whether the autopilot of <paramref name="runtime"/> also plays the screens between games (on unless said).</summary>
    public static void PlayScreens(Engine.Core.Runtime runtime, bool on) => SharedState.Of(runtime).autoplayScreens = on;
}
