using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Game;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Bench;

/// <summary>
/// Made worlds: how long the generator takes per level (p50 and worst over 1,000 seeds per
/// kind; budget 50 ms and 250 ms), and 50 made levels per kind played headless by the
/// autopilot: no errors or exceptions, every eaten ghost home within the homing budget, and no
/// hero dead within 3 s of the start of play.
/// </summary>
internal static class MadeWorldsBench
{
    public const double P50BudgetMs = 50;
    public const double WorstBudgetMs = 250;
    public const float SafeStartSeconds = 3f;
    private const int Seeds = 1000;
    private const int PlayedLevels = 50;

    public static int Run(bool quick)
    {
        int over = 0;
        // The first level of a process pays for loading the code; timed runs start after it.
        _ = LevelGenerator.Generate(WorldKind.Plane, -1);
        foreach (var kind in new[] { WorldKind.Plane, WorldKind.Sphere, WorldKind.Pill })
        {
            int seeds = quick ? 100 : Seeds;
            var ms = new double[seeds];
            int retries = 0;
            for (int seed = 0; seed < seeds; seed++)
            {
                long t0 = Stopwatch.GetTimestamp();
                retries += LevelGenerator.Generate(kind, seed).Attempt;
                ms[seed] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(ms);
            double p50 = ms[seeds / 2];
            double worst = ms[^1];
            bool ok = p50 <= P50BudgetMs && worst <= WorstBudgetMs;
            over += ok ? 0 : 1;
            Console.WriteLine($"made {LevelGenerator.NameOf(kind)} level generation ({seeds} seeds): p50 {p50:F1} ms (budget {P50BudgetMs}), worst {worst:F1} ms (budget {WorstBudgetMs}), {retries} sub-seeds remade {(ok ? "ok" : "OVER")}");
        }
        foreach (var kind in new[] { WorldKind.Plane, WorldKind.Sphere, WorldKind.Pill })
        {
            int levels = quick ? 10 : PlayedLevels;
            float seconds = quick ? 30f : 60f;
            int eaten = 0, home = 0, late = 0, errors = 0, exceptions = 0, early = 0;
            float longest = 0f, soonest = float.PositiveInfinity;
            for (int seed = 1; seed <= levels; seed++)
            {
                var run = HomingBench.Trial(MadeWorlds.EndlessScene, seed, seconds, () => Boot(kind, seed));
                eaten += run.Eaten;
                home += run.Home;
                late += run.Late;
                errors += run.Errors;
                exceptions += run.Exception ? 1 : 0;
                longest = MathF.Max(longest, run.Longest);
                soonest = MathF.Min(soonest, run.FirstDeath);
                early += run.FirstDeath < SafeStartSeconds ? 1 : 0;
            }
            bool ok = late == 0 && errors == 0 && exceptions == 0 && early == 0;
            over += ok ? 0 : 1;
            string first = float.IsPositiveInfinity(soonest) ? "none" : $"{soonest:F1} s";
            Console.WriteLine($"made {LevelGenerator.NameOf(kind)} levels played ({levels} seeds x {seconds:F0} s): {eaten} ghosts eaten, {home} home, longest {longest:F1} s, {late} late, {errors} errors, {exceptions} exceptions, earliest death {first}, {early} within {SafeStartSeconds} s of play (budget 0) {(ok ? "ok" : "OVER")}");
        }
        return over;
    }

    /// <summary>A runtime playing the made world of <paramref name="kind"/> that <paramref name="seed"/> makes (the run's first world of that kind).</summary>
    private static Runtime Boot(WorldKind kind, int seed)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            InMemoryPreferences = true,
            LogToFile = false,
            ErrorsToStderr = false,
            Seed = seed,
            Language = "en",
            DataDirectory = Path.Combine(Path.GetTempPath(), "nh-bench-unused"),
        });
        GameSetup.Install(rt);
        Autoplay.Enabled = true;
        string scene = MadeWorlds.Prepare(rt, seed);
        MadeWorlds.RunOf(rt)!.level = (int)kind + 1;
        rt.Boot(scene);
        return rt;
    }
}
