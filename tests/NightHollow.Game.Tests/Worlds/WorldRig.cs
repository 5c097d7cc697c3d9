/*
 * Sets up a bare runtime with one planet and lets a test add nodes, edges and a hero by name.
 * Nodes have to come before Link and Hero, which look them up in the shared dictionary. Play then
 * sets the flags that let walkers move, Tap queues a key and Step runs the frames that act on it.
 * Disposing the rig disposes the runtime.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>A small world for one test: a surface, hand-placed nodes, listed edges and, if asked, the hero.</summary>
internal sealed class WorldRig : IDisposable
{
    /// <summary>
    /// Boots an empty scene first, then adds the planet to it. The size is a radius for the sphere
    /// and the pill, but the full edge length for the plane.
    /// </summary>
    public WorldRig(WorldKind kind = WorldKind.Plane, float size = 40f)
    {
        Rt = GameTestRuntime.Create(install: false);
        Rt.Scenes.Register("rig", _ => { });
        Rt.Boot("rig");
        LevelSceneBuilder.DefineLayers(Rt);
        Planet = new SceneObject(Rt, "World") { Tag = Tags.Planet, Layer = LevelSceneBuilder.GroundLayer };
        switch (kind)
        {
            case WorldKind.Sphere:
                Planet.Attach<SphereCollider>().Radius = size;
                Topo = Planet.Attach<SphereTopography>();
                Planet.Attach<SphereGravityAttractor>();
                break;
            case WorldKind.Pill:
                var c = Planet.Attach<CapsuleCollider>();
                c.Radius = size;
                // Exceeds the diameter by 20 whatever the radius: size 5 gives 30.
                c.Height = (2f * size) + 20f;
                Topo = Planet.Attach<PillTopography>();
                Planet.Attach<PillGravityAttractor>();
                break;
            default:
                // The box is 1 thick, so lowering it by half puts its top at y = 0.
                Planet.Transform.Position = new Vector3(0f, -0.5f, 0f);
                Planet.Attach<BoxCollider>().Size = new Vector3(size, 1f, size);
                Topo = Planet.Attach<PlaneTopography>();
                Planet.Attach<PlaneGravityAttractor>();
                break;
        }
    }

    public Runtime Rt { get; }

    public SceneObject Planet { get; }

    public PlanetTopography Topo { get; }

    public Dictionary<string, WaypointNode> Nodes { get; } = [];

    /// <summary>
    /// Null until Link has run.
    /// </summary>
    public WaypointGraph? Graph { get; private set; }

    /// <summary>
    /// An unknown name throws KeyNotFoundException.
    /// </summary>
    public WaypointNode this[string name] => Nodes[name];

    public WaypointNode Node(string name, Vector3 position, bool walkable = true, bool doMagic = false)
    {
        var n = GraphFixture.Node(Rt, Nodes, name, position, walkable);
        n.doMagic = doMagic;
        return n;
    }

    /// <summary>Adds the graph with these edges ("a-b"), which links them at once.</summary>
    public WaypointGraph Link(params string[] edges) => Graph = GraphFixture.Link(Planet, Nodes, edges);

    public MuncherWalker Hero(string spawn, float mass = 1.5f)
    {
        var go = new SceneObject(Rt, Tags.Muncher) { Tag = Tags.Muncher, Layer = LevelSceneBuilder.CharacterLayer };
        go.Transform.Position = Nodes[spawn].Transform.Position;
        go.Attach<RigidBody>().Mass = mass;
        go.Attach<SphereCollider>().Radius = 0.5f;
        go.Attach<GravityBody>();
        // The mask holds the ground layer's bit only, so the hero's own layer does not count as
        // ground.
        var w = go.Attach(new MuncherWalker { spawn = Nodes[spawn], groundedMask = 1 << LevelSceneBuilder.GroundLayer });
        return w;
    }

    /// <summary>Starts play as the level manager would.</summary>
    public void Play()
    {
        GameManager.Instance.inGame = true;
        GameManager.Instance.muncherData.alive = true;
    }

    public void Tap(NightHollow.Engine.Input.Key key) => Rt.Input.Feed.Tap(key);

    public void Step(int frames = 1) => Rt.Step(frames);

    public void Dispose() => Rt.Dispose();
}
