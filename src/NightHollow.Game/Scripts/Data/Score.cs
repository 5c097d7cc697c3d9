namespace NightHollow.Game;

/// <summary>Point values of the worlds style.</summary>
public static class Score
{
    public const ulong Pellet = 10;
    public const ulong PowerPellet = 20;
    public const ulong Ghost = 100;
    public const ulong GhostEatenMultiplierFactor = 2;
}
