using System.Diagnostics;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Game;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Bench;

/// <summary>
/// Each level scene played headless by the worlds autopilot (seeded): time and bytes per frame of
/// the whole simulation in steady play (walkers, ghost decisions, pellets, physics, the autopilot),
/// then the ghost decision core on its own: bytes per exit choice and per list of exits handed out.
/// </summary>
internal static class GhostDecisionBench
{
    private const double FrameBudgetMicros = 50.0;
    private const int Decisions = 100_000;

    public static int Run(int frames)
    {
        int over = 0;
        foreach (var scene in WorldsLevels.Names)
        {
            using var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = true, Seed = 4242 });
            rt.MakeCurrent();
            GameSetup.Install(rt);
            Autoplay.Enabled = true;
            try
            {
                rt.Boot(scene);
                // Warm up: pellets laid, the autopilot's graph built, every path jitted.
                Play(rt, 600, scene);
            }
            finally
            {
                Autoplay.Enabled = false;
            }
            var watch = new Stopwatch();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            int played = Play(rt, frames, scene);
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double micros = watch.Elapsed.TotalMicroseconds / Math.Max(1, played);
            bool ok = micros <= FrameBudgetMicros;
            over += ok ? 0 : 1;
            var gm = GameManager.Instance;
            Console.WriteLine($"{scene} worlds play (autopilot): {micros:F1} us/frame (budget {FrameBudgetMicros}) {(ok ? "ok" : "OVER")} over {played} frames, pellets {gm.levelData.pelletsEaten}/{gm.levelData.pelletsTotal}, lives {gm.muncherData.lives}");
            Console.WriteLine($"{scene} worlds play (autopilot): {(double)bytes / Math.Max(1, played):F0} bytes/frame allocated (budget 0 beyond the log lines)");
            over += Core(rt, scene);
        }
        return over;
    }

    /// <summary>Frames of play, stopping when the level is left (its objects would be gone).</summary>
    private static int Play(Runtime rt, int frames, string scene)
    {
        int f = 0;
        for (; f < frames && rt.Scenes.ActiveName == scene; f++)
        {
            rt.Frame(1f / 60f);
        }
        return f;
    }

    /// <summary>The decision core alone, on every ghost of the level where it stands.</summary>
    private static int Core(Runtime rt, string scene)
    {
        var ghosts = rt.FindComponents<GhostWalker>();
        var hero = rt.FindTagged(Tags.Muncher);
        if (ghosts.Count == 0 || hero is null)
        {
            Console.WriteLine($"{scene} ghost decisions: no ghosts left to measure");
            return 0;
        }
        var target = hero.Transform.Position;
        int chosen = 0;
        foreach (var g in ghosts)
        {
            chosen += (int)g.decisions!.directionToTarget(target);
        }
        var watch = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < Decisions; i++)
        {
            var g = ghosts[i % ghosts.Count];
            chosen += (int)g.decisions!.directionToTarget(target + new Vector3(i % 7, 0f, i % 5));
        }
        watch.Stop();
        long choiceBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            chosen += ghosts[i % ghosts.Count].decisions!.allowedDirections().Count;
        }
        long listBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        bool ok = choiceBytes == 0;
        Console.WriteLine($"{scene} ghost decisions: {watch.Elapsed.TotalNanoseconds / Decisions:F0} ns and {(double)choiceBytes / Decisions:F3} bytes per exit choice ({choiceBytes} B in {Decisions}, budget 0) {(ok ? "ok" : "OVER")}; a list of exits handed out costs {listBytes / 1000} bytes ({chosen % 2})");
        return ok ? 0 : 1;
    }
}
