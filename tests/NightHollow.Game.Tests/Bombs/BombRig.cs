using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;
using NightHollow.Game.Assets;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Bombs;

/// <summary>
/// A flat board for one test: hand-placed nodes and edges, a level manager carrying the object
/// pool with the real bomb, blast, fire-front and fireball templates, and, when asked, the hero
/// and ghosts as the level scenes make them.
/// </summary>
internal sealed class BombRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public BombRig(int numEntries = 10, bool level = true, bool sphere = false)
    {
        Rt = GameTestRuntime.Create(install: false);
        GameAssets.Register(Rt);
        BombsSetup.RegisterTemplates(Rt);
        Rt.Scenes.Register(Tags.Scene01, _ => { });
        Rt.AddBareScene(Tags.Scene02);
        Rt.AddBareScene(Tags.GameOverScene);
        Rt.Boot(Tags.Scene01);
        LevelSceneBuilder.DefineLayers(Rt);
        BombsSetup.DefineLayers(Rt);
        var planet = new SceneObject(Rt, "World") { Tag = Tags.Planet, Layer = LevelSceneBuilder.GroundLayer };
        if (sphere)
        {
            planet.Attach<SphereCollider>().Radius = SphereTopography.PlanetRadius;
            planet.Attach<SphereTopography>();
            planet.Attach<SphereGravityAttractor>();
        }
        else
        {
            planet.Transform.Position = new Vector3(0f, -0.5f, 0f);
            planet.Attach<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            planet.Attach<PlaneTopography>();
            planet.Attach<PlaneGravityAttractor>();
        }
        Planet = planet;
        if (level)
        {
            var lm = new SceneObject(Rt, "LevelManager");
            Pool = lm.Attach(new ObjectPool { numEntries = numEntries, templates = [.. BombsSetup.Entries] });
            Level = lm.Attach<LevelManager>();
            // Far from eaten, so the level never counts as done under the test.
            GameManager.Instance.levelData.pelletsTotal = 10_000;
        }
    }

    public Runtime Rt { get; }

    public SceneObject Planet { get; }

    public ObjectPool? Pool { get; }

    public LevelManager? Level { get; }

    public GameManager Gm => GameManager.Instance;

    public Dictionary<string, WaypointNode> Nodes { get; } = [];

    public WaypointNode this[string name] => Nodes[name];

    /// <summary>A node at (x, z) on the board, at the height walkers stand.</summary>
    public WaypointNode Node(string name, float x, float z) => NodeAt(name, new Vector3(x, WorldGeometry.WalkerLift, z));

    public WaypointNode NodeAt(string name, Vector3 position)
    {
        var go = new SceneObject(Rt, name) { Layer = LevelSceneBuilder.WaypointLayer };
        go.Transform.Position = position;
        var col = go.Attach<SphereCollider>();
        col.Radius = LevelLoader.NodeRadius;
        col.IsTrigger = true;
        var n = go.Attach<WaypointNode>();
        Nodes[name] = n;
        return n;
    }

    /// <summary>The graph with these edges ("a-b"), linked at once.</summary>
    public void Link(params string[] edges)
    {
        var g = new WaypointGraph();
        foreach (var e in edges)
        {
            var parts = e.Split('-');
            g.edges.Add(new WaypointEdge(Nodes[parts[0]], Nodes[parts[1]]));
        }
        Planet.Attach(g);
    }

    /// <summary>A plus-shaped junction "c" with arms two units out: "f" (+z), "b" (−z), "l" (−x), "r" (+x).</summary>
    public void Cross(params string[] arms)
    {
        Node("c", 0f, 0f);
        var at = new Dictionary<string, (float X, float Z)> { ["f"] = (0f, 2f), ["b"] = (0f, -2f), ["l"] = (-2f, 0f), ["r"] = (2f, 0f) };
        foreach (var a in arms)
        {
            Node(a, at[a].X, at[a].Z);
        }
        Link([.. arms.Select(a => "c-" + a)]);
    }

    public MuncherWalker Hero(string spawn) =>
        PlayPieces.Hero(Rt, Nodes[spawn], LevelSceneBuilder.HeroMass, LevelSceneBuilder.CharacterLayer, 1 << LevelSceneBuilder.GroundLayer).Find<MuncherWalker>()!;

    public GhostWalker Ghost(string name, string spawn) =>
        PlayPieces.Ghost(Rt, name, Nodes[spawn], null, Palette.GhostHunter, Quaternion.Identity).Find<GhostWalker>()!;

    /// <summary>Starts play as the level manager does on the first key.</summary>
    public void Play()
    {
        Gm.inGame = true;
        Gm.muncherData.alive = true;
    }

    /// <summary>A bomb from the pool at p, set on the edge from one node toward another.</summary>
    public BobOmb Bomb(Vector3 p, string cur, string nex, Direction dir)
    {
        var bomb = Pool!.instantiate(Tags.BobOmb, p, Quaternion.Identity)!.Find<BobOmb>()!;
        bomb.init(Nodes[cur], Nodes[nex], dir);
        return bomb;
    }

    public List<T> Active<T>(string entry)
        where T : class =>
        [.. Pool!.instancesOf(entry).Where(o => o.IsSwitchedOn).Select(o => o.Find<T>()!)];

    public List<ExplosionWalker> Fronts => Active<ExplosionWalker>(Tags.ExplosionWalker);

    public void Tap(Key key) => Rt.Input.Feed.Tap(key);

    public void Step(int frames = 1, float dt = Dt) => Rt.Step(frames, dt);

    public void Dispose() => Rt.Dispose();
}
