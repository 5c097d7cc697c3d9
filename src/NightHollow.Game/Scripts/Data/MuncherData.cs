namespace NightHollow.Game;

/// <summary>The hero's state across the scenes of one game. Zero until the game manager resets it.</summary>
public sealed class MuncherData
{
    public bool alive;

    /// <summary>Lives left, the current one included.</summary>
    public int lives;

    public ulong score;

    /// <summary>Bombs carried: +3 per pick-up, -1 per bomb planted.</summary>
    public int bombs;
}
