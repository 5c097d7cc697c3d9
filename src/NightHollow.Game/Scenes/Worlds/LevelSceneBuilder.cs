using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// Builds a level scene from its checked file: the world (surface, topography, gravity, graph),
/// the maze as the eye reads it, the hero and the ghosts on their spawns, the level manager and
/// the camera rig. Objects are made in that order, so the graph is linked before any walker
/// looks at it.
/// </summary>
public static class LevelSceneBuilder
{
    public const int WaypointLayer = 8;
    public const int GroundLayer = 9;
    public const int CharacterLayer = 10;

    public const float HeroMass = 1.5f;
    public const float WallHeight = 0.55f;
    public const float WallThickness = 0.26f;
    public const float PathWidth = 0.34f;

    /// <summary>Longest straight piece of a curved wall or path.</summary>
    private const float PieceLength = 1.1f;

    public static void DefineLayers(Runtime runtime)
    {
        runtime.Layers.Define(WaypointLayer, Tags.Waypoint);
        runtime.Layers.Define(GroundLayer, "Ground");
        runtime.Layers.Define(CharacterLayer, "Characters");
        // Node volumes are for discovery rays only; nothing walks into them.
        var physics = NightHollow.Engine.Physics.PhysicsWorld.Of(runtime);
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            physics.SetLayersMeet(WaypointLayer, layer, false);
        }
        PlayPieces.DefineLayers(runtime);
    }

    public static void Build(Runtime runtime, LevelFile level)
    {
        DefineLayers(runtime);
        // A run opened straight on a level (--scene) counts it as one reached from the menu would.
        if (!Classic.NewSettings.control.Exists() && Array.IndexOf(WorldsLevels.Names, runtime.Scenes.ActiveName ?? "") is int index and >= 0)
        {
            new SceneObject(runtime, "Settings").Attach<Classic.NewSettings>().Level = index + 1;
        }
        var looks = new Looks(level.palette);
        light(runtime);
        var planet = world(runtime, level, looks);
        var nodes = waypoints(runtime, level);
        var graph = new WaypointGraph { edges = [.. level.edges.Select(e => new WaypointEdge(nodes[e.One], nodes[e.Two]))], root = nodes[level.muncherSpawn] };
        planet.Attach(graph);
        planet.Attach<PelletManager>();
        maze(runtime, level, looks);
        LevelDressing.Sky(runtime, level);
        LevelDressing.Caps(runtime, level);
        // Before the walkers, so the key that starts play also steers in the same frame.
        var manager = new SceneObject(runtime, "LevelManager");
        manager.Attach<LevelManager>().nextScene = level.nextScene;
        PlayPieces.Hero(runtime, nodes[level.muncherSpawn], HeroMass, CharacterLayer, 1 << GroundLayer);
        for (int i = 0; i < LevelFile.GhostNames.Length; i++)
        {
            string name = LevelFile.GhostNames[i];
            var spawn = nodes[level.ghostSpawns[name]];
            var corner = level.corners.TryGetValue(name, out int c) ? nodes[c] : null;
            var ghost = PlayPieces.Ghost(runtime, name, spawn, corner, Assets.Palette.Ghosts[i], ghostFacing(level, spawn.Transform.Position));
            ShadowBlob.Under(ghost, LevelDressing.Ground(level), 0.95f);
        }
        // The hero carries its own shadow, cast along the sun (the jumps need it).
        foreach (int at in level.bombPickups)
        {
            var p = nodes[at].Transform.Position;
            PlayPieces.BombPickup(runtime, p, WorldGeometry.up(level, p));
        }
        camera(runtime, level);
        BombsSetup.Build(runtime, level, nodes, manager);
        if (Autoplay.IsOn(runtime))
        {
            new SceneObject(runtime, "Autopilot").Attach<WorldsAutopilot>();
        }
    }

    /// <summary>Only the world and its linked graph, for checking a level without building its looks and players.</summary>
    public static void BuildGraph(Runtime runtime, LevelFile level)
    {
        DefineLayers(runtime);
        var planet = world(runtime, level, new Looks(level.palette));
        var nodes = waypoints(runtime, level);
        planet.Attach(new WaypointGraph { edges = [.. level.edges.Select(e => new WaypointEdge(nodes[e.One], nodes[e.Two]))], root = nodes[level.muncherSpawn] });
    }

    private static void light(Runtime runtime)
    {
        var sun = new SceneObject(runtime, "Sun");
        sun.Transform.Rotation = Transform.FacingRotation(new Vector3(-0.35f, -0.8f, 0.5f), Axes.Up);
        var l = sun.Attach<DirectionalLight>();
        l.Color = new Color4(0.95f, 0.93f, 1f);
        l.Ambient = new Color4(0.36f, 0.38f, 0.5f);
    }

    private static SceneObject world(Runtime runtime, LevelFile level, Looks looks)
    {
        var planet = new SceneObject(runtime, "World") { Tag = Tags.Planet, Layer = GroundLayer };
        var look = planet.Attach<MeshRenderer>();
        look.Material = looks.Ground;
        switch (level.world)
        {
            case WorldKind.Sphere:
                look.Mesh = MeshData.Of(MeshKind.Sphere);
                planet.Transform.RelativeScale = new Vector3(2f * level.size);
                planet.Attach<SphereCollider>().Radius = 0.5f;
                planet.Attach<SphereTopography>();
                planet.Attach<SphereGravityAttractor>();
                break;
            case WorldKind.Pill:
                {
                    look.Mesh = MeshData.Of(MeshKind.Capsule);
                    float height = level.length + (2f * level.size);
                    planet.Transform.RelativeScale = new Vector3(2f * level.size, height / 2f, 2f * level.size);
                    var c = planet.Attach<CapsuleCollider>();
                    c.Radius = 0.5f;
                    c.Height = 2f;
                    planet.Attach<PillTopography>();
                    planet.Attach<PillGravityAttractor>();
                    break;
                }
            default:
                {
                    look.Mesh = MeshData.Of(MeshKind.Cube);
                    float side = level.size + 1f;
                    planet.Transform.Position = new Vector3(0f, -0.5f, 0f);
                    planet.Transform.RelativeScale = new Vector3(side, 1f, side);
                    planet.Attach<BoxCollider>().Size = Vector3.One;
                    planet.Attach<PlaneTopography>();
                    planet.Attach<PlaneGravityAttractor>();
                    break;
                }
        }
        return planet;
    }

    private static WaypointNode[] waypoints(Runtime runtime, LevelFile level)
    {
        var root = new SceneObject(runtime, "Waypoints");
        var nodes = new WaypointNode[level.nodes.Count];
        foreach (var n in level.nodes)
        {
            var go = new SceneObject(runtime, n.id) { Layer = WaypointLayer };
            go.Transform.MoveUnder(root.Transform, keepWorld: false);
            go.Transform.Position = WorldGeometry.nodePosition(level, n);
            var c = go.Attach<SphereCollider>();
            c.Radius = LevelLoader.NodeRadius;
            c.IsTrigger = true;
            var node = go.Attach<WaypointNode>();
            node.muncherWalkable = n.muncherWalkable;
            node.powerPellet = n.powerPellet;
            node.doMagic = n.doMagic;
            nodes[n.index] = node;
        }
        foreach (var n in level.nodes)
        {
            if (n.twin is not null)
            {
                nodes[n.index].twin = nodes[level.nodes.First(o => o.id == n.twin).index];
            }
        }
        return nodes;
    }

    /// <summary>
    /// The walls and the paths, all fixed, in a few meshes by where they stand: the walls' tops catch the light, their
    /// sides are a shade darker, and the paths lie between them in their own colour.
    /// </summary>
    private static void maze(Runtime runtime, LevelFile level, Looks looks)
    {
        var root = new SceneObject(runtime, "Maze");
        var mesh = new MazeMesh();
        foreach (var w in MazeGeometry.walls(level))
        {
            strip(mesh, level, looks.Wall.Color, level.world == WorldKind.Plane ? new Vector3(w.U0, 0f, w.V0) : WorldGeometry.at(level, w.U0, w.V0, 0f),
                level.world == WorldKind.Plane ? new Vector3(w.U1, 0f, w.V1) : WorldGeometry.at(level, w.U1, w.V1, 0f), WallThickness, WallHeight, -0.05f, (u0: w.U0, v0: w.V0, u1: w.U1, v1: w.V1));
        }
        foreach (var (a, b) in MazeGeometry.connectedPairs(level))
        {
            var na = level.nodes[a];
            var nb = level.nodes[b];
            // A shade under the palette's, so walls and whatever walks the paths stand out on them.
            var colour = (na.muncherWalkable && nb.muncherWalkable ? looks.Path : looks.HousePath).Color * new Color4(0.8f, 0.8f, 0.8f);
            var pa = WorldGeometry.at(level, na.u, na.v, 0f);
            var pb = WorldGeometry.at(level, nb.u, nb.v, 0f);
            strip(mesh, level, colour, pa, pb, PathWidth, 0.04f, 0.02f, null);
            if (na.muncherWalkable != nb.muncherWalkable)
            {
                door(root, level, looks, na.muncherWalkable ? nb : na, na.muncherWalkable ? na : nb);
            }
        }
        foreach (var part in mesh.Build("Maze"))
        {
            var piece = new SceneObject(runtime, part.Name);
            piece.Transform.MoveUnder(root.Transform, keepWorld: false);
            var r = piece.Attach<MeshRenderer>();
            r.Mesh = part;
            r.Material = looks.Maze;
        }
        root.Attach<ClearFlash>().maze = looks.Maze;
    }

    /// <summary>A bar across the way from the door node out to the hero's side.</summary>
    private static void door(SceneObject root, LevelFile level, Looks looks, LevelNode doorNode, LevelNode outside)
    {
        var a = WorldGeometry.at(level, doorNode.u, doorNode.v, 0f);
        var b = WorldGeometry.at(level, outside.u, outside.v, 0f);
        var mid = MazeGeometry.alongEdge(level, a, b, 0.5f, 0f);
        var up = WorldGeometry.up(level, mid);
        var along = SurfaceMath.normalize(b - a);
        var across = SurfaceMath.normalize(Vector3.Cross(up, along));
        float width = level.world == WorldKind.Plane ? level.uStep : MathF.Min((a - b).Length(), 2.5f);
        box(root, looks.Door, mid + (up * (WallHeight * 0.4f)), across, up, new Vector3(0.2f, 0.2f, width * 0.9f));
    }

    /// <summary>A strip of boxes along the surface from a to b (walls follow lattice lines, paths follow the walkers).</summary>
    private static void strip(MazeMesh mesh, LevelFile level, Color4 colour, Vector3 a, Vector3 b, float width, float height, float sink, (float u0, float v0, float u1, float v1)? lattice)
    {
        float length = level.world == WorldKind.Plane ? (b - a).Length() : approxLength(level, a, b, lattice);
        int pieces = level.world == WorldKind.Plane ? 1 : Math.Max(1, (int)MathF.Ceiling(length / PieceLength));
        var prev = point(0f);
        for (int i = 1; i <= pieces; i++)
        {
            var next = point((float)i / pieces);
            var mid = (prev + next) * 0.5f;
            var up = WorldGeometry.up(level, level.world == WorldKind.Plane ? mid : point((i - 0.5f) / pieces));
            var along = next - prev;
            float len = along.Length();
            if (len > 1e-4f)
            {
                var centre = level.world == WorldKind.Plane ? mid : point((i - 0.5f) / pieces);
                // A path is a strip a few hundredths high: its sides are a hairline, so only its
                // top is drawn. A wall's pieces overlap, so only the strip's two ends show.
                var faces = lattice is null ? BoxFaces.Top
                    : BoxFaces.Sides | (i == 1 ? BoxFaces.Start : 0) | (i == pieces ? BoxFaces.End : 0);
                mesh.Box(centre + (up * ((height / 2f) + sink)), along, up, new Vector3(width, height, len + (lattice is null ? 0.02f : width)), colour, faces);
            }
            prev = next;
        }

        Vector3 point(float t)
        {
            if (lattice is { } l && level.world != WorldKind.Plane)
            {
                return WorldGeometry.at(level, l.u0 + ((l.u1 - l.u0) * t), l.v0 + ((l.v1 - l.v0) * t), 0f);
            }
            return MazeGeometry.alongEdge(level, a, b, t, 0f);
        }
    }

    private static float approxLength(LevelFile level, Vector3 a, Vector3 b, (float u0, float v0, float u1, float v1)? lattice)
    {
        _ = lattice;
        return level.world == WorldKind.Sphere ? SurfaceMath.angle(a, b) * level.size : (a - b).Length() * 1.1f;
    }

    private static void box(SceneObject root, Material material, Vector3 centre, Vector3 forward, Vector3 up, Vector3 scale)
    {
        var go = new SceneObject(root.Runtime, "Piece");
        go.Transform.MoveUnder(root.Transform, keepWorld: false);
        go.Transform.Position = centre;
        go.Transform.Rotation = Transform.FacingRotation(forward, up);
        go.Transform.RelativeScale = scale;
        var r = go.Attach<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.Cube);
        r.Material = material;
    }

    /// <summary>Ghosts start facing the world's front (+Z on the plane), upright on the surface.</summary>
    private static Quaternion ghostFacing(LevelFile level, Vector3 p)
    {
        var up = WorldGeometry.up(level, p);
        var front = SurfaceMath.normalize(Vector3.Cross(Vector3.Cross(up, Axes.Up), up));
        return Transform.FacingRotation(level.world == WorldKind.Plane || front.LengthSquared() < 0.5f ? Vector3.UnitZ : -front, up);
    }

    private static void camera(Runtime runtime, LevelFile level)
    {
        var go = new SceneObject(runtime, "Main Camera") { Tag = Camera.MainViewTag };
        var cam = go.Attach<Camera>();
        // The pill's rig stands far out: a narrow view keeps the maze readable, wide enough that
        // four rows up and down still show (three nodes past the one the hero heads for).
        cam.ViewAngle = level.world switch { WorldKind.Pill => 44f, WorldKind.Sphere => 64f, _ => 60f };
        cam.Far = 200f;
        cam.ClearColor = level.palette.sky;
        // What lies on the far side of a round world is never drawn.
        cam.Occluder = level.world switch
        {
            WorldKind.Sphere => new Occluder(Vector3.Zero, level.size),
            WorldKind.Pill => new Occluder(Vector3.Zero, level.size, level.length / 2f),
            _ => null,
        };
        GameCamera rig = level.world switch
        {
            WorldKind.Sphere => go.Attach<SphereCamera>(),
            WorldKind.Pill => go.Attach<PillCamera>(),
            _ => go.Attach<PlaneCamera>(),
        };
        if (rig is PlaneCamera plane && level.nodes.Count > 0)
        {
            // The maze as laid: its outermost nodes and the walls half a step beyond them.
            float margin = 0.75f * MathF.Max(level.uStep, level.vStep);
            float x0 = level.nodes.Min(n => n.u) - margin;
            float x1 = level.nodes.Max(n => n.u) + margin;
            float z0 = level.nodes.Min(n => n.v) - margin;
            float z1 = level.nodes.Max(n => n.v) + margin;
            plane.bounds = new Engine.Ui.RectF(x0, z0, x1 - x0, z1 - z0);
            plane.topCover = Scenes.WorldsMenus.GameCanvas.TopStripHeight;
            plane.bottomCover = Scenes.WorldsMenus.GameCanvas.BottomStripHeight;
        }
        var hero = runtime.FindTagged(Tags.Muncher);
        if (hero is not null)
        {
            rig.follow(hero.Transform.Position);
        }
    }

    /// <summary>One material per colour of the level, shared by every piece so they batch.</summary>
    private sealed class Looks(LevelPalette p)
    {
        public Material Ground { get; } = new("Ground", p.ground);

        public Material Wall { get; } = new("Wall", p.wall);

        public Material Path { get; } = new("Path", p.path);

        public Material HousePath { get; } = new("HousePath", Color4.Lerp(p.path, p.door, 0.35f));

        public Material Door { get; } = new("Door", p.door);

        /// <summary>The maze mesh carries its colours itself.</summary>
        public Material Maze { get; } = new("Maze", Color4.White);
    }
}
