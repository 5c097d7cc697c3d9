using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Bench;

/// <summary>
/// The frame that unloads a scene, headless: a load of an empty scene asked for, then one frame
/// timed (its play, the teardown of every object of the old scene, the empty build). Scene05
/// after some play, and synthetic scenes of 2,000 and 16,000 objects shaped like a level: roots
/// holding groups of children, each object with a behaviour, a hook-less piece and a destroyed hook.
/// </summary>
internal static class UnloadBench
{
    public const string Empty = "bench-empty";
    public const string SyntheticScene = "bench-synthetic";

    /// <summary>A scene twice as big may cost a little more than twice: lists and caches grow.</summary>
    public const double GrowthBudget = 10.0;

    public const double FrameBudgetMillis = 50.0;

    public static void Run(Figures figures, BenchSettings settings)
    {
        int reps = Math.Max(settings.Repetitions, 3) * 2;
        var level = new List<double>();
        for (int r = 0; r <= reps; r++)
        {
            using var rt = SceneRuns.Boot("Scene05", seed: 4242 + r);
            rt.Scenes.Register(Empty, _ => { });
            SceneRuns.Play(rt, 240);
            double ms = TimeUnload(rt);
            if (r > 0)
            {
                level.Add(ms);
            }
        }
        figures.AtMost("unload frame Scene05", SceneRuns.Median(level), "ms", FrameBudgetMillis, $"worst {level.Max():F2} ms");

        double small = Synthetic(2_000, reps);
        double big = Synthetic(16_000, reps);
        figures.AtMost("unload frame 2,000 objects", small, "ms", FrameBudgetMillis);
        figures.AtMost("unload frame 16,000 objects", big, "ms", FrameBudgetMillis);
        figures.AtMost("unload 16,000 over 2,000", big / small, "x", GrowthBudget);
    }

    private static double Synthetic(int objects, int reps)
    {
        var times = new List<double>();
        for (int r = 0; r <= reps; r++)
        {
            using var rt = new Runtime(new RuntimeOptions
            {
                InMemoryPreferences = true,
                LogToFile = false,
                ErrorsToStderr = false,
                Seed = 1,
                DataDirectory = Path.Combine(Path.GetTempPath(), "nh-bench-unused"),
            });
            rt.MakeCurrent();
            rt.Scenes.Register(SyntheticScene, b => Build(b, objects));
            rt.Scenes.Register(Empty, _ => { });
            rt.Boot(SyntheticScene);
            SceneRuns.Play(rt, 3);
            double ms = TimeUnload(rt);
            if (r > 0)
            {
                times.Add(ms);
            }
        }
        return SceneRuns.Median(times);
    }

    private static double TimeUnload(Runtime rt)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        rt.Scenes.Load(Empty);
        long t0 = Stopwatch.GetTimestamp();
        SceneRuns.Frame(rt);
        long t1 = Stopwatch.GetTimestamp();
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Groups of 16: one root holding 15 children, as a level holds its nodes, pellets and walls.</summary>
    private static void Build(Runtime rt, int objects)
    {
        SceneObject? root = null;
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject(rt, "piece");
            if (i % 16 == 0)
            {
                root = o;
            }
            else
            {
                o.Transform.MoveUnder(root!.Transform, keepWorld: false);
            }
            o.Attach<Ticker>();
            o.Attach<Piece>();
            o.Attach<Mourner>();
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void OnFrame() => Ticks++;
    }

    private sealed class Piece : Component
    {
    }

    private sealed class Mourner : Component
    {
        public int Gone;

        protected override void OnDestroyed() => Gone++;
    }
}
