namespace NightHollow.Game.Scenes.Worlds;

/// <summary>A worlds level as read and checked from its file.</summary>
public sealed class LevelFile
{
    public const string HeroKey = "Muncher";

    /// <summary>The ghost names, in the order their spawns and corners are listed.</summary>
    public static readonly string[] GhostNames = [Tags.Hunter, Tags.Ambusher, Tags.Flanker, Tags.Drifter];

    public required string scene { get; init; }

    public required string file { get; init; }

    public WorldKind world { get; init; }

    /// <summary>Plane: side of the square board. Sphere and pill: the surface's radius.</summary>
    public float size { get; init; }

    /// <summary>Pill: length of the straight part along Y.</summary>
    public float length { get; init; }

    public required string nextScene { get; init; }

    public LevelPalette palette { get; init; } = new();

    public float uStart { get; init; }

    public float uStep { get; init; }

    public float vStart { get; init; }

    public float vStep { get; init; }

    /// <summary>Lattice columns around a sphere or pill (360 / uStep); 0 on the plane.</summary>
    public int wrapColumns { get; init; }

    public required List<LevelNode> nodes { get; init; }

    public required List<(int One, int Two)> edges { get; init; }

    public int muncherSpawn { get; init; }

    public required Dictionary<string, int> ghostSpawns { get; init; }

    public required Dictionary<string, int> corners { get; init; }

    public required List<int> bombPickups { get; init; }

    public required List<int> fireZones { get; init; }

    public LevelNode node(string id) => nodes.First(n => n.id == id);
}
