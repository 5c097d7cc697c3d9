using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;
using NightHollow.Game.Assets;
using NightHollow.Game.Scenes.Worlds;

using NightHollow.Game.Tests.Worlds;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>
/// A small flat world for one test, opened as the named scene (so the game manager plays it by
/// that level's tables): hand-placed nodes, listed edges, and the hero, ghosts and pellets as
/// the level scenes make them.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    public PlayRig(string scene = Tags.Scene01)
    {
        Rt = GameTestRuntime.Create(install: false);
        GameAssets.Register(Rt);
        PlayPieces.RegisterTemplates(Rt);
        Rt.Scenes.Register(scene, _ => { });
        Rt.AddBareScene(Tags.Scene02);
        Rt.AddBareScene(Tags.GameOverScene);
        Rt.Boot(scene);
        LevelSceneBuilder.DefineLayers(Rt);
        Planet = new SceneObject(Rt, "World") { Tag = Tags.Planet, Layer = LevelSceneBuilder.GroundLayer };
        Planet.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Planet.Attach<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        Topo = Planet.Attach<PlaneTopography>();
        Planet.Attach<PlaneGravityAttractor>();
    }

    public Runtime Rt { get; }

    public SceneObject Planet { get; }

    public PlanetTopography Topo { get; }

    public GameManager Gm => GameManager.Instance;

    public Dictionary<string, WaypointNode> Nodes { get; } = [];

    public WaypointNode this[string name] => Nodes[name];

    /// <summary>A node at (x, z) on the board, at the height walkers stand.</summary>
    public WaypointNode Node(string name, float x, float z, bool walkable = true, bool power = false)
    {
        var n = GraphFixture.Node(Rt, Nodes, name, new Vector3(x, WorldGeometry.WalkerLift, z), walkable);
        n.powerPellet = power;
        return n;
    }

    /// <summary>The graph with these edges ("a-b"), linked at once.</summary>
    public WaypointGraph Link(params string[] edges) => GraphFixture.Link(Planet, Nodes, edges);

    public MuncherWalker Hero(string spawn) =>
        PlayPieces.Hero(Rt, Nodes[spawn], LevelSceneBuilder.HeroMass, LevelSceneBuilder.CharacterLayer, 1 << LevelSceneBuilder.GroundLayer).Find<MuncherWalker>()!;

    public GhostWalker Ghost(string kind, string spawn, string? corner = null) =>
        PlayPieces.Ghost(Rt, kind, Nodes[spawn], corner is null ? null : Nodes[corner], Palette.GhostHunter, Quaternion.Identity).Find<GhostWalker>()!;

    public PelletManager Pellets() => Planet.Attach<PelletManager>();

    public LevelManager Level(string next = Tags.Scene02)
    {
        var lm = new SceneObject(Rt, "LevelManager").Attach<LevelManager>();
        lm.nextScene = next;
        return lm;
    }

    /// <summary>Starts play as the level manager does on the first key.</summary>
    public void Play()
    {
        Gm.inGame = true;
        Gm.muncherData.alive = true;
    }

    public void Tap(Key key) => Rt.Input.Feed.Tap(key);

    public void Step(int frames = 1) => Rt.Step(frames);

    public void Dispose() => Rt.Dispose();
}
