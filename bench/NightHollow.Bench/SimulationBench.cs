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
    }

    private static void RunScene(Figures figures, BenchSettings settings, string scene)
    {
        // Each run a fresh game with its own seed, timed only while it stays in the scene (the
        // autopilot may clear a level or lose the game before the run is over).
        var runs = new List<double>();
        int dropped = 0;
        for (int r = 0; r < settings.Repetitions; r++)
        {
            using var rt = SceneRuns.Boot(scene, seed: 4242 + r);
            SceneRuns.Play(rt, settings.WarmFrames);
            var (micros, played) = rt.Scenes.ActiveName == scene ? SceneRuns.TimeInScene(rt, settings.Frames) : (0, 0);
            if (played < settings.Frames / 4)
            {
                dropped++;
                continue;
            }
            runs.Add(micros);
        }
        if (runs.Count == 0)
        {
            figures.Skipped($"simulation {scene}", "the scene never stayed long enough to be timed");
            return;
        }
        string spread = $"median of {runs.Count} runs {runs.Min():F1}..{runs.Max():F1}" + (dropped > 0 ? $", {dropped} left the scene too soon" : "");
        figures.AtMost($"simulation {scene}", SceneRuns.Median(runs), "us/frame", FrameBudgetMicros, spread);

        using var play = SceneRuns.Boot(scene);
        SceneRuns.Play(play, settings.WarmFrames);
        var alloc = Allocations.Measure(play, settings.Frames);
        figures.AtMost($"allocated {scene}", alloc.SteadyPerFrame, "B/frame", 0, alloc.Describe());
        if (settings.TraceAllocations && alloc.SteadyBytes > 0)
        {
            Console.WriteLine($"    steady frames that allocated, by size: {alloc.Sizes}");
            AllocationTrace.Report(play, settings.Frames * 4);
            AllocationTrace.Bisect(scene, settings.WarmFrames, settings.Frames);
        }
    }
}
