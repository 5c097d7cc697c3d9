namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// One waypoint of a level file, in the world's own surface coordinates: u is x on the plane,
/// longitude on the sphere, angle on the pill (growing to the player's right); v is z, latitude
/// or height (growing toward the front).
/// </summary>
public sealed class LevelNode
{
    public required string id { get; init; }

    public int index { get; init; }

    public float u { get; init; }

    public float v { get; init; }

    public bool muncherWalkable { get; init; } = true;

    public bool powerPellet { get; init; }

    public bool doMagic { get; init; }

    public string? twin { get; init; }

    /// <summary>Lattice column and row, found from u and v.</summary>
    public int column { get; set; }

    public int row { get; set; }
}
