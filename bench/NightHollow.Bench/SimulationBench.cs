using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Bench;

/// <summary>
/// Each scene of the catalogue played headless (by the autopilot where it has one): the median
/// time per frame over several timed runs after a warm-up, and the bytes allocated per frame in
/// steady play. Frames that load a scene or write a log line are events and counted apart.
/// </summary>
internal static class SimulationBench
{
    public const double FrameBudgetMicros = 50.0;

    public static void Run(Figures figures, BenchSettings settings)
    {
        // The tiered compiler settles on its final code after some thousands of frames; one
        // throwaway pass over the scenes gets it there before anything is timed.
        foreach (var scene in SceneRuns.Catalogue)
        {
            using var warm = SceneRuns.Boot(scene);
            SceneRuns.Play(warm, settings.JitWarmFrames);
        }
        foreach (var scene in SceneRuns.Catalogue)
        {
            RunScene(figures, settings, scene);
        }
        Autoplay.Enabled = false;
    }

    private static void RunScene(Figures figures, BenchSettings settings, string scene)
    {
        using var rt = SceneRuns.Boot(scene);
        SceneRuns.Play(rt, settings.WarmFrames);
        var runs = new List<double>();
        var watch = new Stopwatch();
        for (int r = 0; r < settings.Repetitions; r++)
        {
            watch.Restart();
            SceneRuns.Play(rt, settings.Frames);
            watch.Stop();
            runs.Add(watch.Elapsed.TotalMicroseconds / settings.Frames);
        }
        double median = SceneRuns.Median(runs);
        string spread = $"runs {runs.Min():F1}..{runs.Max():F1}, now in {rt.Scenes.ActiveName}";
        figures.AtMost($"simulation {scene}", median, "us/frame", FrameBudgetMicros, spread);

        var alloc = Allocations.Measure(rt, settings.Frames);
        figures.AtMost($"allocated {scene}", alloc.SteadyPerFrame, "B/frame", 0, alloc.Describe());
        if (settings.TraceAllocations && alloc.SteadyBytes > 0)
        {
            Console.WriteLine($"    steady frames that allocated, by size: {alloc.Sizes}");
            AllocationTrace.Report(rt, settings.Frames * 4);
            AllocationTrace.Bisect(scene, settings.WarmFrames, settings.Frames);
        }
    }
}
