using System.Numerics;

namespace NightHollow.Engine.Rendering;

/// <summary>Built-in shapes the host can make itself.</summary>
public enum MeshKind
{
    Custom,
    Cube,
    Sphere,
    LowSphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

/// <summary>
/// A triangle mesh made in code (or a built-in kind with <see cref="Kind"/>). The host uploads
/// each mesh once per <see cref="Version"/>.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, MeshKind kind = MeshKind.Custom)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public MeshKind Kind { get; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    /// <summary>Optional per-vertex colours (packed RGBA); empty when the material colour serves.</summary>
    public uint[] Colors { get; set; } = [];

    public int[] Indices { get; set; } = [];

    public int Version { get; private set; }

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
