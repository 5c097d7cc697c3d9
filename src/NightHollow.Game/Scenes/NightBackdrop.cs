using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game.Scenes;

/// <summary>
/// The night behind the menus: the camera and the moonlight, a small world low in the picture
/// with a maze drawn over it and a thin glow of air around it, and a haze along the horizon.
/// The main menu and the worlds screens are built from these parts, each turning its world in its
/// own way.
/// </summary>
public static class NightBackdrop
{
    public static readonly Color4 NightSky = new(0.03f, 0.03f, 0.09f);
    public static readonly Vector3 CameraPosition = new(0, 2.5f, -16f);

    private static readonly Vector3 LookingAt = new(0, -3f, 0);
    private static readonly Color4 LineTint = new(0.75f, 0.85f, 1f);
    private static readonly Color4 AirTint = new(0.5f, 0.65f, 1f);

    // Made once: the globe is big on screen, so it needs a rounder outline than the unit shapes.
    private static readonly Lazy<MeshData> Globe = new(() => MeshFactory.Sphere(0.5f, 48, 24, "BackdropGlobe"));
    private static readonly Lazy<MeshData> Maze = new(() => MazeLines(0.503f, 0.0045f));
    private static readonly Lazy<MeshData> Air = new(() => Halo(0.47f, 0.58f, 0.45f));

    /// <summary>The main camera looking down over the world, and the moonlight.</summary>
    public static Camera Sky(Runtime rt)
    {
        var cam = new SceneObject(rt, "Main Camera") { Tag = Camera.MainViewTag };
        var camera = cam.Attach<Camera>();
        camera.ClearColor = NightSky;
        camera.ViewAngle = 50f;
        cam.Transform.Position = CameraPosition;
        cam.Transform.TurnToward(LookingAt);

        var moon = new SceneObject(rt, "Moonlight");
        moon.Attach<DirectionalLight>().Ambient = new Color4(0.22f, 0.22f, 0.34f);
        moon.Transform.Rotation = Transform.FacingRotation(new Vector3(0.5f, -0.6f, 0.8f), Axes.Up);
        return camera;
    }

    /// <summary>
    /// A world of <paramref name="diameter"/> centred at <paramref name="position"/>, under
    /// <paramref name="parent"/> if given. Returns its body, scaled to the diameter (children in
    /// unit coordinates ride on it); the maze lines turn with it, the glow of air stays facing the camera.
    /// </summary>
    public static SceneObject World(Runtime rt, string name, Vector3 position, float diameter, Color4 color, Transform? parent = null)
    {
        var world = new SceneObject(rt, name);
        if (parent is not null)
        {
            world.Transform.MoveUnder(parent, keepWorld: false);
        }
        world.Transform.Position = position;
        world.Transform.RelativeScale = new Vector3(diameter);
        var body = world.Attach<MeshRenderer>();
        body.Mesh = Globe.Value;
        body.Material = new Material(name, color);

        var lines = new SceneObject(rt, "MazeLines");
        lines.Transform.MoveUnder(world.Transform, keepWorld: false);
        var lr = lines.Attach<MeshRenderer>();
        lr.Mesh = Maze.Value;
        lr.Material = new Material(name + "Lines", Color4.Lerp(color, LineTint, 0.5f)) { Unlit = true };

        // A ring around the outline, across the line of sight through the centre: the world's
        // near half hides its inner part whichever is drawn first.
        var air = new SceneObject(rt, "Atmosphere");
        air.Transform.Position = position;
        air.Transform.Rotation = Turn(Axes.Up, Vector3.Normalize(CameraPosition - position));
        air.Transform.RelativeScale = new Vector3(diameter);
        var ar = air.Attach<MeshRenderer>();
        ar.Mesh = Air.Value;
        ar.Material = new Material(name + "Air", Color4.Lerp(color, AirTint, 0.6f)) { Unlit = true };
        return world;
    }

    /// <summary>The dark band along the horizon behind the world; it hands its size to its material.</summary>
    public static SceneObject Haze(Runtime rt)
    {
        var haze = new SceneObject(rt, "Haze");
        // It starts behind the worlds, so none of them pokes through it.
        haze.Transform.Position = new Vector3(0, -4.2f, 17f);
        haze.Transform.RelativeScale = new Vector3(60f, 1f, 18f);
        var hr = haze.Attach<MeshRenderer>();
        hr.Mesh = MeshData.Of(MeshKind.Plane);
        hr.Material = new Material("Haze", new Color4(0.05f, 0.06f, 0.14f));
        haze.Attach<ShaderWidthHeight>();
        return haze;
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Quaternion Turn(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-10f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>
    /// Thin strips along the walls of a maze on a grid of meridians and parallels, with a ring
    /// round each polar cap, lying just above a sphere of <paramref name="radius"/>.
    /// </summary>
    internal static MeshData MazeLines(float radius, float halfWidth, int around = 20, int bands = 8, int seed = 7)
    {
        const float FirstParallel = MathF.PI / 9f;
        float bandAngle = (MathF.PI - 2f * FirstParallel) / bands;
        float cellAngle = MathF.Tau / around;
        var open = MazeGrid.Carve(around, bands, seed);
        var b = new MeshBuilder();
        Vector3 At(float polar, float azimuth) =>
            new(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
        void Strip(Func<float, Vector3> along)
        {
            const int Steps = 3;
            int first = b.Count;
            for (int k = 0; k <= Steps; k++)
            {
                float t = k / (float)Steps;
                var dir = along(t);
                var tangent = along(MathF.Min(1f, t + 0.01f)) - along(MathF.Max(0f, t - 0.01f));
                var side = Vector3.Normalize(Vector3.Cross(dir, tangent)) * halfWidth;
                b.Vertex(dir * radius - side, dir);
                b.Vertex(dir * radius + side, dir);
            }
            for (int k = 0; k < Steps; k++)
            {
                int i = first + 2 * k;
                b.Triangle(i, i + 2, i + 1);
                b.Triangle(i + 1, i + 2, i + 3);
            }
        }
        for (int j = 0; j < bands; j++)
        {
            float top = FirstParallel + j * bandAngle;
            for (int i = 0; i < around; i++)
            {
                float west = i * cellAngle;
                // The wall on the cell's east side, along a meridian.
                if (!open.East(i, j))
                {
                    Strip(t => At(top + t * bandAngle, west + cellAngle));
                }
                // Along the parallels: the northern cap's ring, then each cell's south wall (the
                // southern cap's ring under the last band).
                if (j == 0)
                {
                    Strip(t => At(top, west + t * cellAngle));
                }
                if (j == bands - 1 || !open.South(i, j))
                {
                    Strip(t => At(top + bandAngle, west + t * cellAngle));
                }
            }
        }
        return b.Build("BackdropMaze");
    }

    /// <summary>A flat ring facing +Y from <paramref name="inner"/> to <paramref name="outer"/>, fading out towards its rim.</summary>
    internal static MeshData Halo(float inner, float outer, float alpha, int segments = 64)
    {
        var vertices = new Vector3[2 * segments];
        var normals = new Vector3[2 * segments];
        var colors = new uint[2 * segments];
        var indices = new int[6 * segments];
        uint solid = new Color4(1f, 1f, 1f, alpha).ToRgba32();
        uint clear = new Color4(1f, 1f, 1f, 0f).ToRgba32();
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[2 * s] = d * inner;
            vertices[2 * s + 1] = d * outer;
            normals[2 * s] = normals[2 * s + 1] = Axes.Up;
            colors[2 * s] = solid;
            colors[2 * s + 1] = clear;
            int n = (s + 1) % segments;
            int[] quad = [2 * s, 2 * n, 2 * s + 1, 2 * s + 1, 2 * n, 2 * n + 1];
            quad.CopyTo(indices, 6 * s);
        }
        return new MeshData("BackdropHalo") { Vertices = vertices, Normals = normals, Colors = colors, Indices = indices };
    }

    /// <summary>A maze carved by a seeded walk over a grid that wraps round east to west (around at least 3): every cell reachable, no loops.</summary>
    internal sealed class MazeGrid
    {
        private readonly bool[,] _east;
        private readonly bool[,] _south;

        private MazeGrid(int around, int bands)
        {
            _east = new bool[around, bands];
            _south = new bool[around, bands];
        }

        /// <summary>Whether cell (i, j) opens to its eastern neighbour (the last column's is the first).</summary>
        public bool East(int i, int j) => _east[i, j];

        /// <summary>Whether cell (i, j) opens to the cell below it.</summary>
        public bool South(int i, int j) => _south[i, j];

        public static MazeGrid Carve(int around, int bands, int seed)
        {
            var grid = new MazeGrid(around, bands);
            var random = new Random(seed);
            var seen = new bool[around, bands];
            var path = new Stack<(int I, int J)>();
            var ways = new List<(int I, int J)>(4);
            path.Push((0, 0));
            seen[0, 0] = true;
            while (path.Count > 0)
            {
                var (i, j) = path.Peek();
                int east = (i + 1) % around;
                ways.Clear();
                foreach (var (ni, nj) in new[] { (east, j), ((i + around - 1) % around, j), (i, j + 1), (i, j - 1) })
                {
                    if (nj >= 0 && nj < bands && !seen[ni, nj])
                    {
                        ways.Add((ni, nj));
                    }
                }
                if (ways.Count == 0)
                {
                    path.Pop();
                    continue;
                }
                var (ci, cj) = ways[random.Next(ways.Count)];
                if (cj != j)
                {
                    grid._south[i, Math.Min(j, cj)] = true;
                }
                else if (ci == east)
                {
                    grid._east[i, j] = true;
                }
                else
                {
                    grid._east[ci, cj] = true;
                }
                seen[ci, cj] = true;
                path.Push((ci, cj));
            }
            return grid;
        }
    }
}
