using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// A look at the fire without playing for it, applied from outside the level's construction:
/// once a level has loaded with its object pool, play starts by itself, the hero is given bombs
/// and, at the chosen frame, bombs on the nodes nearest the hero all go off at once.
/// </summary>
public sealed class FireDemo : Component
{
    public const string ObjectName = "FireDemo";

    public int atFrame = 240;

    public int bombs = 8;

    private int frames;

    /// <summary>Adds the demo to every level that loads in <paramref name="runtime"/> from now on.</summary>
    public static void Apply(Runtime runtime, int frame)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Loaded += name =>
        {
            // A level whose file failed to load has no pool, and nothing to burn.
            if (WorldsLevels.IsLevel(name) && runtime.FindComponent<ObjectPool>() is not null)
            {
                new SceneObject(runtime, ObjectName).Attach(new FireDemo { atFrame = frame });
            }
        };
    }

    protected override void OnFrame()
    {
        frames++;
        var gm = GameManager.Instance;
        if (frames == 2)
        {
            gm.muncherData.bombs = 3;
            gm.inGame = true;
            if (gm.levelManager is { } level)
            {
                level.playing = true;
            }
            Runtime.FindTagged(Tags.HUD)?.Find<HUDManager>()?.showReady(false);
        }
        if (frames != atFrame)
        {
            return;
        }
        var pool = ObjectPool.ofLevel(gm);
        var hero = Runtime.FindTagged(Tags.Muncher);
        if (pool is null || hero is null)
        {
            return;
        }
        var near = Runtime.FindComponents<WaypointNode>()
            .OrderBy(n => Vector3.DistanceSquared(n.Transform.Position, hero.Transform.Position))
            .Take(bombs);
        var planet = Runtime.FindTagged(Tags.Planet)?.Find<GravityAttractor>();
        foreach (var node in near)
        {
            // Where the hero would have put it: half a unit over the way.
            var p = node.Transform.Position;
            var up = planet?.upAt(p) ?? Axes.Up;
            var bomb = pool.instantiate(Tags.BobOmb, p + (up * 0.5f), hero.Transform.Rotation)?.Find<BobOmb>();
            bomb?.init(node, node, Direction.None);
            bomb?.explode();
        }
    }
}
