using System.Numerics;

namespace NightHollow.Engine.Rendering;

/// <summary>Built-in shapes the host can make itself.</summary>
public enum MeshKind
{
    /// <summary>Geometry given in the vertices and indices.</summary>
    Custom,
    /// <summary>The unit cube.</summary>
    Cube,
    /// <summary>The unit sphere.</summary>
    Sphere,
    /// <summary>A sphere of few faces, for small or far things.</summary>
    LowSphere,
    /// <summary>The unit capsule.</summary>
    Capsule,
    /// <summary>The unit cylinder.</summary>
    Cylinder,
    /// <summary>A flat square on the XZ plane.</summary>
    Plane,
    /// <summary>A flat square on the XY plane, facing -Z.</summary>
    Quad,

    /// <summary>A soft round spot of light that always faces the camera, added to what lies behind it; diameter 1.</summary>
    Glow,
}

/// <summary>
/// A triangle mesh made in code (or a built-in kind with <see cref="Kind"/>). The host uploads
/// each mesh once per <see cref="Version"/>.
/// </summary>
public sealed class MeshData
{
    /// <summary>An empty mesh named <paramref name="name"/>, or a built-in shape.</summary>
    public MeshData(string name, MeshKind kind = MeshKind.Custom)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>Its name, as the game and the log refer to it.</summary>
    public string Name { get; }

    /// <summary>Which built-in shape, or custom.</summary>
    public MeshKind Kind { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; set; } = [];

    /// <summary>Vertex normals, one per vertex.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Optional per-vertex colours (packed RGBA); empty when the material colour serves.</summary>
    public uint[] Colors { get; set; } = [];

    /// <summary>Triangle list: three vertex indices per triangle.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>
    /// Drawn from both sides (the default, for meshes of unknown winding); a closed mesh whose
    /// triangles all face outwards can turn this off and have its hidden inner faces skipped.
    /// </summary>
    public bool TwoSided { get; set; } = true;

    /// <summary>Grows each time the geometry changes, so the host knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the host the geometry changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Local bounds; for the built-in kinds a unit box around the origin.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0)
            {
                return (new Vector3(-0.5f), new Vector3(0.5f));
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    private static readonly Dictionary<MeshKind, MeshData> BuiltIns = [];

    /// <summary>The shared instance of a built-in kind: unit size (diameter 1, height 1 or 2 for the capsule).</summary>
    public static MeshData Of(MeshKind kind)
    {
        lock (BuiltIns)
        {
            if (!BuiltIns.TryGetValue(kind, out var m))
            {
                m = new MeshData(kind.ToString(), kind);
                BuiltIns[kind] = m;
            }
            return m;
        }
    }
}
