using System.Numerics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Assets.Meshes;

/// <summary>Collects vertices and triangles for <see cref="MeshFactory"/>.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<int> _indices = [];
    private readonly List<uint> _colors = [];

    public int Count => _vertices.Count;

    public Vector3 Position(int index) => _vertices[index];

    public int Vertex(Vector3 position, Vector3 normal) => Vertex(position, normal, Color4.White);

    /// <summary>A vertex with its own colour (the material colour multiplies it).</summary>
    public int Vertex(Vector3 position, Vector3 normal, Color4 color)
    {
        _vertices.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _colors.Add(color.ToRgba32());
        return _vertices.Count - 1;
    }

    /// <summary>Colours are kept only when some vertex is not plain white.</summary>
    public bool Coloured { get; set; }

    /// <summary>A triangle whose front faces the side <c>(b - a) x (c - a)</c> points to.</summary>
    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat four-cornered face, corners in front-facing order, with its own vertices.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Vertex(a, n);
        Vertex(b, n);
        Vertex(c, n);
        Vertex(d, n);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    public MeshData Build(string name, bool twoSided = true) => new(name)
    {
        Vertices = [.. _vertices],
        Normals = [.. _normals],
        Indices = [.. _indices],
        Colors = Coloured ? [.. _colors] : [],
        TwoSided = twoSided,
    };
}
