using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Meshes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>A mesh on the GPU, with the local fix-up that gives it the engine's unit shape.</summary>
internal sealed class GpuMesh(Mesh mesh, Matrix4x4 fix, bool twoSided)
{
    public Mesh Mesh { get; } = mesh;

    /// <summary>Engine-local correction applied before the object's pose (row vectors).</summary>
    public Matrix4x4 Fix { get; } = fix;

    public bool HasFix { get; } = !fix.IsIdentity;

    /// <summary>Meshes of unknown winding are drawn from both sides.</summary>
    public bool TwoSided { get; } = twoSided;

    /// <summary>Some vertex colour fades below opaque (a glow), so the mesh must be blended.</summary>
    public bool SeeThrough { get; init; }

    /// <summary>A camera-facing spot of light, added to the picture.</summary>
    public bool Glows { get; init; }

    /// <summary>The mesh's own name (for the measuring mode's list of batches).</summary>
    public string Name { get; init; } = "";

    /// <summary>Middle of the box around every vertex (the built-in kinds sit round the origin).</summary>
    public Vector3 Centre { get; init; }

    /// <summary>Distance from <see cref="Centre"/> that holds every vertex (the built-in kinds fit in a unit cube).</summary>
    public float Radius { get; init; } = 0.87f;

    public bool IsUnloaded { get; private set; }

    public void Unload()
    {
        if (!IsUnloaded)
        {
            IsUnloaded = true;
            UnloadMesh(Mesh);
        }
    }
}

/// <summary>
/// Uploads meshes once: the built-in kinds on first use (raylib's generators, unit size, centred),
/// mesh data once per (instance, version). Never per frame.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<MeshKind, GpuMesh> _builtIns = [];
    private readonly Dictionary<MeshData, Entry> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _gone = [];
    private MeshData? _capsule;

    public int UploadCount { get; private set; }

    public int Count => _builtIns.Count + _custom.Count;

    /// <summary>The GPU mesh for the data, or null for an empty one.</summary>
    public GpuMesh? Get(MeshData data, long frame)
    {
        if (data.Kind != MeshKind.Custom)
        {
            if (!_builtIns.TryGetValue(data.Kind, out var b))
            {
                b = MakeBuiltIn(data.Kind);
                _builtIns[data.Kind] = b;
            }
            return b;
        }
        if (_custom.TryGetValue(data, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == data.Version)
            {
                return e.Gpu;
            }
            e.Gpu?.Unload();
            _custom.Remove(data);
        }
        var gpu = Upload(data, data.TwoSided);
        _custom[data] = new Entry { Gpu = gpu, Version = data.Version, LastUsed = frame };
        return gpu;
    }

    /// <summary>Frees mesh data no live object refers to and that was not drawn since <paramref name="usedSince"/>.</summary>
    public void Sweep(IReadOnlySet<object> referenced, long usedSince)
    {
        _gone.Clear();
        foreach (var (m, e) in _custom)
        {
            if (e.LastUsed < usedSince && !referenced.Contains(m))
            {
                _gone.Add(m);
            }
        }
        foreach (var m in _gone)
        {
            _custom[m].Gpu?.Unload();
            _custom.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var b in _builtIns.Values)
        {
            b.Unload();
        }
        foreach (var e in _custom.Values)
        {
            e.Gpu?.Unload();
        }
        _builtIns.Clear();
        _custom.Clear();
    }

    private GpuMesh MakeBuiltIn(MeshKind kind)
    {
        // Round shapes go up indexed, each corner shaded once: raylib's own come unindexed, with
        // every vertex repeated for each of its triangles (1,536 for a 16 x 16 sphere instead of
        // 242), and software GL shades every one.
        switch (kind)
        {
            case MeshKind.Capsule:
                // Closed and wound outwards: its far side need not be drawn (a pill world fills the screen).
                return Upload(_capsule ??= CapsuleShape.Make(), twoSided: false)!;
            case MeshKind.Sphere:
                return Upload(MeshFactory.Sphere(0.5f, 16, 16), twoSided: false)!;
            case MeshKind.LowSphere:
                // Pellets, eyes and sparks: a few pixels across, and drawn by the hundred, so as
                // few vertices as still read as round.
                return Upload(MeshFactory.Sphere(0.5f, 6, 4), twoSided: false)!;
            case MeshKind.Cylinder:
                return Upload(MeshFactory.Cylinder(0.5f, 1f, 16), twoSided: false)!;
        }
        UploadCount++;
        return kind switch
        {
            MeshKind.Cube => new GpuMesh(GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity, false),
            MeshKind.Plane => new GpuMesh(GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity, false),
            MeshKind.Glow => new GpuMesh(GlowQuad(), Matrix4x4.Identity, true) { Glows = true },
            // A quad stands in the x-y plane facing -Z, toward a camera that looks along +Z.
            MeshKind.Quad => new GpuMesh(GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f), false),
            _ => new GpuMesh(GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity, false),
        };
    }

    /// <summary>A unit quad in x-y with texture coordinates; the glow shader turns it to the camera.</summary>
    private static Mesh GlowQuad()
    {
        var m = new Mesh(4, 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        var i = m.IndicesAs<ushort>();
        v[0] = new Vector3(-0.5f, -0.5f, 0f);
        v[1] = new Vector3(0.5f, -0.5f, 0f);
        v[2] = new Vector3(0.5f, 0.5f, 0f);
        v[3] = new Vector3(-0.5f, 0.5f, 0f);
        t[0] = new Vector2(0f, 1f);
        t[1] = new Vector2(1f, 1f);
        t[2] = new Vector2(1f, 0f);
        t[3] = new Vector2(0f, 0f);
        ReadOnlySpan<ushort> order = [0, 1, 2, 0, 2, 3];
        order.CopyTo(i);
        UploadMesh(ref m, false);
        return m;
    }

    private GpuMesh? Upload(MeshData data, bool twoSided)
    {
        var src = data.Vertices;
        if (src.Length == 0)
        {
            return null;
        }
        var idx = data.Indices;
        foreach (int i in idx)
        {
            if ((uint)i >= (uint)src.Length)
            {
                return null;
            }
        }
        bool indexed = idx.Length >= 3;
        // raylib's indices are 16-bit: larger meshes go up unindexed.
        bool expand = indexed && src.Length > ushort.MaxValue;
        int vc = expand ? idx.Length - idx.Length % 3 : src.Length;
        int tc = indexed ? idx.Length / 3 : vc / 3;
        var normals = data.Normals.Length == src.Length ? data.Normals : SmoothNormals(src, idx);
        bool colors = data.Colors.Length == src.Length;

        var m = new Mesh(vc, tc);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors)
        {
            m.AllocColors();
        }
        var dv = m.VerticesAs<Vector3>();
        var dn = m.NormalsAs<Vector3>();
        var dt = m.TexCoordsAs<Vector2>();
        dt.Clear();
        var dc = colors ? m.ColorsAs<uint>() : default;
        for (int i = 0; i < vc; i++)
        {
            int j = expand ? idx[i] : i;
            dv[i] = src[j];
            dn[i] = normals[j];
            if (colors)
            {
                dc[i] = data.Colors[j];
            }
        }
        if (indexed && !expand)
        {
            m.AllocIndices();
            var di = m.IndicesAs<ushort>();
            for (int i = 0; i < tc * 3; i++)
            {
                di[i] = (ushort)idx[i];
            }
        }
        UploadMesh(ref m, false);
        UploadCount++;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var v in src)
        {
            low = Vector3.Min(low, v);
            high = Vector3.Max(high, v);
        }
        var centre = (low + high) / 2f;
        float radius = 0f;
        foreach (var v in src)
        {
            radius = MathF.Max(radius, Vector3.Distance(v, centre));
        }
        return new GpuMesh(m, Matrix4x4.Identity, twoSided) { SeeThrough = colors && Array.Exists(data.Colors, static c => c >> 24 < 255), Centre = centre, Radius = radius, Name = data.Name };
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        int tris = idx.Length >= 3 ? idx.Length / 3 : v.Length / 3;
        for (int t = 0; t < tris; t++)
        {
            int a = idx.Length >= 3 ? idx[t * 3] : t * 3;
            int b = idx.Length >= 3 ? idx[t * 3 + 1] : t * 3 + 1;
            int c = idx.Length >= 3 ? idx[t * 3 + 2] : t * 3 + 2;
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Axes.Up;
        }
        return n;
    }

    private sealed class Entry
    {
        public GpuMesh? Gpu;
        public int Version;
        public long LastUsed;
    }
}
