using System.Diagnostics;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Bench;

/// <summary>
/// Thirty bombs set off at once with V on the largest level, played headless: the simulated frame
/// time in the seconds the fire burns, next to the same level's frame time without fire.
/// </summary>
internal static class BombsBench
{
    public const int Bombs = 30;

    /// <summary>A 60 Hz frame, half of it kept for drawing.</summary>
    private const double FrameBudgetMicros = 1e6 / 60.0 / 2.0;

    /// <summary>The fire's worst frame (the splits that make the pool grow) may take the whole 60 Hz frame.</summary>
    private const double WorstBudgetMicros = 1e6 / 60.0;

    private const int FireFrames = 150;

    public static int Run(int frames)
    {
        string scene = WorldsLevels.Names.OrderByDescending(n => WorldsLevels.Load(n).nodes.Count).First();
        using var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = true, Seed = 4242 });
        rt.MakeCurrent();
        GameSetup.Install(rt);
        rt.Boot(scene);
        rt.Frame(1f / 60f);
        var gm = GameManager.Instance;
        gm.inGame = true;
        // The hero stands aside, out of the ghosts' reach, so both runs play the same level.
        gm.muncherData.alive = false;
        var pool = ObjectPool.ofLevel(gm)!;
        Play(rt, 300);
        // One fire first, unmeasured: the pool grows to what thirty bombs need and every path is compiled.
        SetOff(rt, pool);
        Play(rt, FireFrames);

        var (calmMean, calmWorst) = Measure(rt, Math.Max(FireFrames, Math.Min(frames, 600)));
        int made = Count(pool);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int collections0 = GC.CollectionCount(0);
        SetOff(rt, pool);
        int peakFronts = 0;
        int peakFireballs = 0;
        var (fireMean, fireWorst) = Measure(rt, FireFrames, () =>
        {
            peakFronts = Math.Max(peakFronts, Active(pool, Tags.ExplosionWalker));
            peakFireballs = Math.Max(peakFireballs, Active(pool, Tags.BombFireball));
        });

        long fireBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int collections = GC.CollectionCount(0) - collections0;
        bool meanOk = fireMean <= FrameBudgetMicros;
        bool worstOk = fireWorst <= WorstBudgetMicros;
        Console.WriteLine($"{scene} without fire: {calmMean:F1} us/frame, worst {calmWorst:F1} us");
        Console.WriteLine($"{scene} {Bombs} bombs at once: {fireMean:F1} us/frame over {FireFrames} frames (budget {FrameBudgetMicros:F0}) {(meanOk ? "ok" : "OVER")}");
        Console.WriteLine($"{scene} {Bombs} bombs at once: worst frame {fireWorst:F1} us (budget {WorstBudgetMicros:F0}) {(worstOk ? "ok" : "OVER")}");
        Console.WriteLine($"{scene} {Bombs} bombs at once: up to {peakFronts} fire fronts and {peakFireballs} fireballs, {made} pooled objects (made {Count(pool) - made} more in the measured fire), {fireBytes / 1024} KiB allocated and {collections} collections in it");
        return (meanOk ? 0 : 1) + (worstOk ? 0 : 1);
    }

    /// <summary>Thirty bombs spread over the level's edges, then V.</summary>
    private static void SetOff(Runtime rt, ObjectPool pool)
    {
        var nodes = rt.FindComponents<WaypointNode>();
        var attractor = rt.FindTagged(Tags.Planet)?.Find<GravityAttractor>();
        int stride = Math.Max(1, nodes.Count / Bombs);
        for (int i = 0; i < Bombs; i++)
        {
            var node = nodes[(i * stride) % nodes.Count];
            var (way, next) = FirstWay(node);
            var p = Vector3.Lerp(node.Transform.Position, next.Transform.Position, 0.5f);
            var up = attractor?.upAt(p) ?? Axes.Up;
            var bomb = pool.instantiate(Tags.BobOmb, p + (up * 0.5f), Quaternion.Identity)?.Find<BobOmb>();
            bomb?.init(node, next, way);
        }
        rt.Input.Feed.Tap(Key.V);
    }

    private static (Direction, WaypointNode) FirstWay(WaypointNode node)
    {
        foreach (var d in new[] { Direction.Front, Direction.Left, Direction.Back, Direction.Right })
        {
            if (node.getAdjacent(d) is { } n)
            {
                return (d, n);
            }
        }
        return (Direction.None, node);
    }

    private static (double Mean, double Worst) Measure(Runtime rt, int frames, Action? each = null)
    {
        // The garbage of start-up is not the fire's: collected before, so a pause for it does not land in the window.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double worst = 0;
        double sum = 0;
        var one = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            one.Restart();
            rt.Frame(1f / 60f);
            one.Stop();
            sum += one.Elapsed.TotalMicroseconds;
            worst = Math.Max(worst, one.Elapsed.TotalMicroseconds);
            each?.Invoke();
        }
        return (sum / frames, worst);
    }

    private static void Play(Runtime rt, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            rt.Frame(1f / 60f);
        }
    }

    private static int Active(ObjectPool pool, string entry) => pool.instancesOf(entry).Count(o => o.IsSwitchedOn);

    private static int Count(ObjectPool pool) =>
        pool.instancesOf(Tags.BobOmb).Count + pool.instancesOf(Tags.BombBoom).Count + pool.instancesOf(Tags.ExplosionWalker).Count + pool.instancesOf(Tags.BombFireball).Count;
}
