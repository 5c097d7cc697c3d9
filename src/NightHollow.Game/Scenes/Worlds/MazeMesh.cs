using System.Numerics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>Which faces of a maze box can be seen: the top always; the rest as the box stands.</summary>
[Flags]
internal enum BoxFaces
{
    Top = 0,
    Sides = 1,
    Start = 2,
    End = 4,
    All = Sides | Start | End,
}

/// <summary>
/// A level's fixed maze: boxes standing on the surface, each with its colour in its vertices,
/// their tops a little lighter than their sides, and only the faces that can be seen (no bottoms,
/// which lie under the ground; no ends where the next piece of the same wall covers them). The
/// boxes go into a few meshes by where they stand, a grid of at most <see cref="Across"/> cells a
/// side over the maze: each draws in one go, with nothing to place per piece, and the parts out
/// of the camera's sight are not drawn at all (on a planet, half the maze is on its far side).
/// </summary>
internal sealed class MazeMesh
{
    private const float TopShade = 1.12f;
    private const float SideShade = 0.7f;

    /// <summary>Cells along the maze's longest side.</summary>
    public const int Across = 3;

    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<uint> _colors = [];
    private readonly List<int> _indices = [];
    private readonly List<(Vector3 Centre, int FirstVertex, int FirstIndex)> _boxes = [];

    public int VertexCount => _vertices.Count;

    /// <summary>A box of <paramref name="size"/> (across, up, along) around <paramref name="centre"/>, its length along <paramref name="forward"/>.</summary>
    public void Box(Vector3 centre, Vector3 forward, Vector3 up, Vector3 size, Color4 colour, BoxFaces faces = BoxFaces.All)
    {
        var z = Vector3.Normalize(forward);
        var y = Vector3.Normalize(up - (z * Vector3.Dot(up, z)));
        var x = Vector3.Cross(y, z);
        x *= size.X / 2f;
        y *= size.Y / 2f;
        z *= size.Z / 2f;
        _boxes.Add((centre, _vertices.Count, _indices.Count));
        var top = Shade(colour, TopShade);
        var side = Shade(colour, SideShade);
        // Each face walked round as centre -u-v, +u-v, +u+v, -u+v with u x v pointing out.
        Face(centre + y, z, x, top);
        if (faces.HasFlag(BoxFaces.Sides))
        {
            Face(centre + x, y, z, side);
            Face(centre - x, z, y, side);
        }
        if (faces.HasFlag(BoxFaces.End))
        {
            Face(centre + z, x, y, side);
        }
        if (faces.HasFlag(BoxFaces.Start))
        {
            Face(centre - z, y, x, side);
        }
    }

    /// <summary>The boxes in meshes by the grid cell their centres lie in (empty cells make none).</summary>
    public IReadOnlyList<MeshData> Build(string name)
    {
        if (_boxes.Count == 0)
        {
            return [];
        }
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var b in _boxes)
        {
            low = Vector3.Min(low, b.Centre);
            high = Vector3.Max(high, b.Centre);
        }
        var extent = high - low;
        float cell = MathF.Max(1e-3f, MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / Across);
        var cells = new SortedDictionary<int, List<int>>();
        for (int i = 0; i < _boxes.Count; i++)
        {
            var at = (_boxes[i].Centre - low) / cell;
            int cx = Math.Min(Across - 1, (int)at.X), cy = Math.Min(Across - 1, (int)at.Y), cz = Math.Min(Across - 1, (int)at.Z);
            int key = (((cx * Across) + cy) * Across) + cz;
            if (!cells.TryGetValue(key, out var members))
            {
                members = [];
                cells[key] = members;
            }
            members.Add(i);
        }
        var parts = new List<MeshData>(cells.Count);
        foreach (var members in cells.Values)
        {
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var colors = new List<uint>();
            var indices = new List<int>();
            foreach (int i in members)
            {
                var (_, firstVertex, firstIndex) = _boxes[i];
                int endVertex = i + 1 < _boxes.Count ? _boxes[i + 1].FirstVertex : _vertices.Count;
                int endIndex = i + 1 < _boxes.Count ? _boxes[i + 1].FirstIndex : _indices.Count;
                int shift = vertices.Count - firstVertex;
                vertices.AddRange(_vertices.GetRange(firstVertex, endVertex - firstVertex));
                normals.AddRange(_normals.GetRange(firstVertex, endVertex - firstVertex));
                colors.AddRange(_colors.GetRange(firstVertex, endVertex - firstVertex));
                for (int j = firstIndex; j < endIndex; j++)
                {
                    indices.Add(_indices[j] + shift);
                }
            }
            parts.Add(new MeshData(parts.Count == 0 ? name : $"{name} {parts.Count + 1}")
            {
                Vertices = [.. vertices],
                Normals = [.. normals],
                Colors = [.. colors],
                Indices = [.. indices],
                TwoSided = false,
            });
        }
        return parts;
    }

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
