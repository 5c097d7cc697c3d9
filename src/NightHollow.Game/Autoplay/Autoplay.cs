namespace NightHollow.Game;

/// <summary>
/// The switch for letting the game play itself (the host's --autoplay). Scenes built while it is on
/// carry an autopilot that presses only the inputs a player has.
/// </summary>
public static class Autoplay
{
    public static bool Enabled;
}
