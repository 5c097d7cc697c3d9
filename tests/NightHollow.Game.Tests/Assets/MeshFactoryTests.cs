/*
 * Checks the meshes that MeshFactory builds, by measuring their geometry and not by comparing them
 * with stored models. The Shapes table feeds two theories, one for sound arrays and one for
 * triangle winding, so a new entry there is put through both. The facts after them pin what is
 * particular to one shape: the open mouth, the rippling hem, exact sizes and the refusal of bad
 * arguments. Sizes are read from Bounds or from projected vertices and compared through
 * Vector3Comparer, which forgives rounding.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game.Tests.Assets;

public class MeshFactoryTests
{
    /// <summary>
    /// Holds functions, not meshes, so each test case builds its own mesh and a factory that throws
    /// fails under its shape's name. The low sphere, with 3 segments and 2 rings, covers the coarse
    /// end; BadSizes_AreRefusedWithAReason shows that 2 segments are refused.
    /// </summary>
    private static readonly Dictionary<string, Func<MeshData>> Shapes = new()
    {
        ["sphere"] = () => MeshFactory.Sphere(0.7f, 12, 8),
        ["low sphere"] = () => MeshFactory.Sphere(0.5f, 3, 2),
        ["capsule"] = () => MeshFactory.Capsule(0.4f, 2f, 10, 3),
        ["box"] = () => MeshFactory.Box(new Vector3(1, 2, 3)),
        ["cylinder"] = () => MeshFactory.Cylinder(0.5f, 1.5f, 12),
        ["disc"] = () => MeshFactory.Disc(1f, 10),
        ["plane"] = () => MeshFactory.Plane(2, 3),
        ["wall"] = () => MeshFactory.WallSegment(new Vector3(1, 0, 1), new Vector3(4, 0, 5), 2, 0.3f),
        ["ghost body"] = () => MeshFactory.GhostBody(0.3f),
        ["hero, mouth shut"] = () => MeshFactory.MuncherBody(0f, Color4.Black),
        ["shadow"] = () => MeshFactory.ShadowBlob(),
    };

    /// <summary>
    /// The theories pass the names, and each test looks its function up again, because a plain
    /// string can be shown as the case's name in the test results while a delegate cannot.
    /// </summary>
    public static TheoryData<string> ShapeNames => [.. Shapes.Keys];

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Mesh_EveryShape_IsWellFormed(string shape)
    {
        var m = Shapes[shape]();

        // Normals pair with vertices by index, and three indices make one triangle, so a mismatch
        // here would make the winding test below read the wrong data.
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.NotEmpty(m.Indices);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.True(m.Vertices.Length <= 400, "low vertex counts for software rendering");
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Mesh_EveryTriangle_WindsTowardsItsNormalsAndFacesOutwards(string shape)
    {
        var m = Shapes[shape]();
        var (min, max) = m.Bounds;
        var centre = (min + max) / 2;
        // A flat mesh has its centre in its own plane, so the direction from centre to triangle is
        // at right angles to the face and says nothing about facing. Such shapes are held to face
        // up instead.
        bool flat = max.Y - min.Y < 1e-6f;

        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. Slivers of no area, which
            // can occur where points meet, have no direction: normalizing one would give NaN, and
            // the comparisons below would then fail.
            if (face.Length() < 1e-7f)
            {
                continue;
            }
            face = Vector3.Normalize(face);
            for (int k = 0; k < 3; k++)
            {
                // Smooth shading lets a corner's normal lean away from the flat face, so this asks
                // for rough agreement: 0.3 is the cosine of about 72 degrees. A triangle wound the
                // wrong way gives a negative value.
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t + k]]) > 0.3f, $"{shape}: triangle {t / 3} winds against its normals");
            }
            // Compares the triangle's middle with the centre of the bounding box. This suits
            // shapes whose whole surface looks away from that centre; a hollowed shape added to
            // the table could fail here even when wound correctly.
            var outward = flat ? Axes.Up : (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void MuncherBody_WithItsMouthOpen_HasAGapAtTheFrontLinedInTheMouthColour()
    {
        var red = new Color4(0.5f, 0f, 0f);
        var m = MeshFactory.MuncherBody(40f, red);

        var lining = red.ToRgba32();
        Assert.Contains(lining, m.Colors);
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var v = m.Vertices[i];
            // Atan2(X, Z) is 0 straight along +Z, so this is the angle in degrees to either side
            // of the front. A vertex at X = 1, Z = 1 reads 45 and lies clear of a mouth opened to
            // 40; the limit of 39.9 leaves room for rounding at the lips.
            float fromFront = MathF.Abs(MathF.Atan2(v.X, v.Z)) * 180f / MathF.PI;
            // Points on the vertical axis have no heading, and Atan2 would report them as 0, dead
            // ahead. The squared limit of 1e-6 means within 0.001 of the axis.
            bool onAxis = (v.X * v.X) + (v.Z * v.Z) < 1e-6f;
            Assert.True(onAxis || fromFront > 39.9f || m.Colors[i] == lining, $"vertex {i} at {v} fills the open mouth");
        }
        Assert.Equal(m.Vertices.Length, m.Colors.Length);
        Assert.False(m.TwoSided);
    }

    [Fact]
    public void GhostBody_Frames_RippleTheHemAndKeepTheDome()
    {
        var a = MeshFactory.GhostBody(0f);
        var b = MeshFactory.GhostBody(0.5f);

        // Vertices are compared by index below, which has meaning only when both frames have the
        // same layout.
        Assert.Equal(a.Vertices.Length, b.Vertices.Length);
        var moved = Enumerable.Range(0, a.Vertices.Length).Where(i => Vector3.Distance(a.Vertices[i], b.Vertices[i]) > 1e-4f).ToList();
        Assert.NotEmpty(moved);
        // Y is measured from the mesh's own origin, so the vertices that differ between the frames
        // must lie below it.
        Assert.All(moved, i => Assert.True(a.Vertices[i].Y < 0f, $"vertex {i} above the skirt moves between frames"));
    }

    [Fact]
    public void Sphere_Vertices_LieOnItsRadiusWithNormalsPointingOut()
    {
        var m = MeshFactory.Sphere(1.25f, 14, 9);

        Assert.All(m.Vertices, v => Assert.Equal(1.25f, v.Length(), 4));
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(m.Vertices[i]), m.Normals[i]), 4);
        }
        // Nine rings of faces have 8 circles of 14 vertices between them, plus one vertex at each
        // pole: 114. The two caps take 14 triangles each and the 7 bands between circles take 28
        // each, which makes 28 + 196 = 224, or 2 * 14 * 8.
        Assert.Equal(2 + 8 * 14, m.Vertices.Length);
        Assert.Equal(2 * 14 * 8, m.Indices.Length / 3);
    }

    [Fact]
    public void Capsule_IsItsHeightTallAndItsDiameterWide()
    {
        // The height includes the round ends: 1.6 tall reaches from -0.8 to 0.8, not 1.6 plus two
        // radii.
        var (min, max) = MeshFactory.Capsule(0.3f, 1.6f).Bounds;

        Assert.Equal(new Vector3(-0.3f, -0.8f, -0.3f), min, new Vector3Comparer());
        Assert.Equal(new Vector3(0.3f, 0.8f, 0.3f), max, new Vector3Comparer());
    }

    [Fact]
    public void WallSegment_StandsOnItsLineFromItsHeight()
    {
        var m = MeshFactory.WallSegment(new Vector3(0, 1, 0), new Vector3(4, 1, 0), 2, 0.5f);
        var (min, max) = m.Bounds;

        // The wall rises from the height of its end points, 1, to 1 + 2 = 3, and its thickness of
        // 0.5 is split evenly on both sides of the line. The 24 vertices are 4 for each of 6
        // faces, so corners are not shared and faces can keep their own flat normals.
        Assert.Equal(new Vector3(0, 1, -0.25f), min, new Vector3Comparer());
        Assert.Equal(new Vector3(4, 3, 0.25f), max, new Vector3Comparer());
        Assert.Equal(24, m.Vertices.Length);
    }

    [Fact]
    public void WallSegment_Diagonal_KeepsItsLengthAndThickness()
    {
        var m = MeshFactory.WallSegment(new Vector3(1, 0, 1), new Vector3(4, 0, 5), 2, 0.3f);
        // A slanted wall's bounding box mixes length with thickness, so the vertices are projected
        // on the wall's own directions. From (1, 0, 1) to (4, 0, 5) is (3, 0, 4), of length 5,
        // with a unit vector of (0.6, 0, 0.8).
        var along = Vector3.Normalize(new Vector3(3, 0, 4));
        var across = new Vector3(-along.Z, 0, along.X);
        var lengths = m.Vertices.Select(v => Vector3.Dot(v - new Vector3(1, 0, 1), along)).ToArray();
        var widths = m.Vertices.Select(v => Vector3.Dot(v - new Vector3(1, 0, 1), across)).ToArray();

        Assert.Equal(0f, lengths.Min(), 4);
        Assert.Equal(5f, lengths.Max(), 4);
        Assert.Equal(0.3f, widths.Max() - widths.Min(), 4);
    }

    [Fact]
    public void BadSizes_AreRefusedWithAReason()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Sphere(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Sphere(1, 2));
        Assert.Contains("at least as tall", Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Capsule(0.5f, 0.8f)).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Box(new Vector3(1, 0, 1)));
        // The two points differ only in height, which leaves the wall no direction along the
        // ground. Assert.Throws wants the exact type, so the derived ArgumentOutOfRangeException
        // would not pass here.
        Assert.Contains("apart on the ground", Assert.Throws<ArgumentException>(() => MeshFactory.WallSegment(Vector3.Zero, Axes.Up, 1)).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.WallSegment(Vector3.Zero, Vector3.UnitX, 0));
    }

    [Fact]
    public void Register_UnitShapes_AreTheBuiltInSizes()
    {
        var assets = new AssetLibrary();
        MeshFactory.Register(assets);

        // These sizes matter to whatever scales the shared meshes: sphere and box are 1 across,
        // and the capsule is 2 tall and 1 wide.
        Assert.Equal(new Vector3(0.5f), assets.Get<MeshData>(MeshNames.Sphere)!.Bounds.Max, new Vector3Comparer());
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), assets.Get<MeshData>(MeshNames.Capsule)!.Bounds.Max, new Vector3Comparer());
        Assert.Equal(new Vector3(0.5f), assets.Get<MeshData>(MeshNames.Box)!.Bounds.Max, new Vector3Comparer());
        Assert.True(assets.Get<MeshData>(MeshNames.LowSphere)!.Vertices.Length < assets.Get<MeshData>(MeshNames.Sphere)!.Vertices.Length);
        Assert.All(new[] { MeshNames.Cylinder, MeshNames.Disc, MeshNames.Plane }, n => Assert.Equal(n, assets.Get<MeshData>(n)!.Name));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Sines and square roots seldom land on exact values, so points closer than 0.0001 count
        /// as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Nearly equal vectors must share a hash code, and no hash of the components can promise
        /// that, hence one constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
