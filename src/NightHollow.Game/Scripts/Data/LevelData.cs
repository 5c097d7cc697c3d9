namespace NightHollow.Game;

/// <summary>Pellet bookkeeping of the level being played; complete when the two counts are equal.</summary>
public sealed class LevelData
{
    /// <summary>Pellets and power pellets eaten in this level.</summary>
    public int pelletsEaten;

    /// <summary>Pellets and power pellets placed in this level; 1 while they are still being placed.</summary>
    public int pelletsTotal;
}
