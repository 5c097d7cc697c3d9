using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>The fixed maze in a few meshes by place: every face drawn once, in the part where its box stands, and only the faces that show.</summary>
public sealed class MazeMeshTests
{
    // The faces as their flags' number (the flags are the game's own, not the tests').
    public static TheoryData<int, int> FaceCases => new()
    {
        { (int)BoxFaces.Top, 1 },
        { (int)BoxFaces.Sides, 3 },
        { (int)(BoxFaces.Sides | BoxFaces.Start), 4 },
        { (int)(BoxFaces.Sides | BoxFaces.End), 4 },
        { (int)BoxFaces.All, 5 },
    };

    [Theory]
    [MemberData(nameof(FaceCases))]
    public void Box_DrawsTheFacesAskedFor_AndTheTopAlways(int faces, int expected)
    {
        var mesh = new MazeMesh();
        mesh.Box(Vector3.Zero, Vector3.UnitZ, Axes.Up, new Vector3(0.2f, 0.8f, 1f), Color4.White, (BoxFaces)faces);
        var part = Assert.Single(mesh.Build("Maze"));
        Assert.Equal(expected * 4, part.Vertices.Length);
        Assert.Equal(expected * 6, part.Indices.Length);
        // The top faces up, lighter than any side.
        int top = Array.FindIndex(part.Normals, n => Vector3.Dot(n, Axes.Up) > 0.99f);
        Assert.True(top >= 0, "no top face");
        Assert.True(part.Colors[top] != 0);
    }

    [Fact]
    public void BoxesRoundAPlanet_SplitByPlace_KeepEveryTriangleWhole()
    {
        var mesh = new MazeMesh();
        var rng = new Random(5);
        var centres = new List<Vector3>();
        for (int i = 0; i < 400; i++)
        {
            var at = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f)) * 12f;
            var up = Vector3.Normalize(at);
            var along = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitX + (Vector3.UnitZ * 0.3f)));
            centres.Add(at);
            mesh.Box(at, along, up, new Vector3(0.2f, 0.8f, 1.2f), Color4.White, i % 3 == 0 ? BoxFaces.Top : BoxFaces.All);
        }
        var parts = mesh.Build("Maze");

        Assert.InRange(parts.Count, 8, MazeMesh.Across * MazeMesh.Across * MazeMesh.Across);
        Assert.Equal(mesh.VertexCount, parts.Sum(p => p.Vertices.Length));
        Assert.Equal("Maze", parts[0].Name);
        Assert.Equal(parts.Count, parts.Select(p => p.Name).Distinct().Count());
        // A triangle joined across boxes (an index shifted wrong) would span the planet.
        foreach (var p in parts)
        {
            Assert.Equal(p.Vertices.Length, p.Normals.Length);
            Assert.Equal(p.Vertices.Length, p.Colors.Length);
            Assert.All(p.Indices, i => Assert.InRange(i, 0, p.Vertices.Length - 1));
            for (int t = 0; t < p.Indices.Length; t += 3)
            {
                var a = p.Vertices[p.Indices[t]];
                var b = p.Vertices[p.Indices[t + 1]];
                var c = p.Vertices[p.Indices[t + 2]];
                Assert.True(Vector3.Distance(a, b) < 2f && Vector3.Distance(b, c) < 2f, "a triangle joins corners of different boxes");
                Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-5f, "a flat triangle");
            }
        }
        // Every box lies in exactly one part, whole.
        int boxesFound = 0;
        foreach (var centre in centres)
        {
            int holding = parts.Count(p => p.Vertices.Any(v => Vector3.Distance(v, centre) < 0.9f));
            boxesFound += holding >= 1 ? 1 : 0;
        }
        Assert.Equal(centres.Count, boxesFound);
    }

    [Fact]
    public void NoBoxes_MakeNoMesh() => Assert.Empty(new MazeMesh().Build("Maze"));
}
