using System.Numerics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// A level's fixed maze gathered into one mesh: boxes standing on the surface, each with its
/// colour in its vertices, their tops a little lighter than their sides and no bottoms (those lie
/// under the ground and are never seen). One mesh draws in one go, with nothing to place per piece.
/// </summary>
internal sealed class MazeMesh
{
    private const float TopShade = 1.12f;
    private const float SideShade = 0.7f;

    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<uint> _colors = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    /// <summary>A box of <paramref name="size"/> (across, up, along) around <paramref name="centre"/>, its length along <paramref name="forward"/>.</summary>
    public void Box(Vector3 centre, Vector3 forward, Vector3 up, Vector3 size, Color4 colour)
    {
        var z = Vector3.Normalize(forward);
        var y = Vector3.Normalize(up - (z * Vector3.Dot(up, z)));
        var x = Vector3.Cross(y, z);
        x *= size.X / 2f;
        y *= size.Y / 2f;
        z *= size.Z / 2f;
        var top = Shade(colour, TopShade);
        var side = Shade(colour, SideShade);
        // Each face walked round as centre -u-v, +u-v, +u+v, -u+v with u x v pointing out.
        Face(centre + y, z, x, top);
        Face(centre + x, y, z, side);
        Face(centre - x, z, y, side);
        Face(centre + z, x, y, side);
        Face(centre - z, y, x, side);
    }

    public MeshData Build(string name) => new(name)
    {
        Vertices = [.. _vertices],
        Normals = [.. _normals],
        Colors = [.. _colors],
        Indices = [.. _indices],
        TwoSided = false,
    };

    private void Face(Vector3 c, Vector3 u, Vector3 v, uint colour)
    {
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        int i = _vertices.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[c - u - v, c + u - v, c + u + v, c - u + v])
        {
            _vertices.Add(p);
            _normals.Add(n);
            _colors.Add(colour);
        }
        _indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    private static uint Shade(Color4 c, float f) => new Color4(MathF.Min(1f, c.R * f), MathF.Min(1f, c.G * f), MathF.Min(1f, c.B * f)).ToRgba32();
}
