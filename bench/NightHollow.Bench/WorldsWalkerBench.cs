using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Bench;

/// <summary>
/// Each level scene played headless with the hero steered by seeded key taps: time and bytes
/// allocated per frame in steady play, one line per figure with its budget.
/// </summary>
internal static class WorldsWalkerBench
{
    private const double FrameBudgetMicros = 50.0;
    private static readonly Key[] Ways = [Key.Up, Key.Down, Key.Left, Key.Right];

    public static int Run(int frames)
    {
        int over = 0;
        foreach (var scene in WorldsLevels.Names)
        {
            using var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = true, Seed = 4242 });
            rt.MakeCurrent();
            GameSetup.Install(rt);
            rt.Boot(scene);
            rt.Frame(1f / 60f);
            rt.Input.Feed.Tap(Key.Left);
            // Warm up: pellets and discovery done, every code path jitted.
            Play(rt, 600);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            Play(rt, frames);
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double micros = watch.Elapsed.TotalMicroseconds / frames;
            double perFrame = (double)bytes / frames;
            var hero = rt.FindTagged(Tags.Muncher)?.Find<MuncherWalker>();
            bool ok = micros <= FrameBudgetMicros;
            over += ok ? 0 : 1;
            Console.WriteLine($"{scene} worlds walker: {micros:F1} us/frame (budget {FrameBudgetMicros}) {(ok ? "ok" : "OVER")}");
            Console.WriteLine($"{scene} worlds walker: {perFrame:F0} bytes/frame allocated (budget 0 beyond the log lines) at node {hero?.getCurrentNode()?.Name}");
        }
        return over;
    }

    private static void Play(Runtime rt, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            if (f % 45 == 0)
            {
                rt.Input.Feed.Tap(Ways[rt.Random.Range(0, Ways.Length)]);
            }
            rt.Frame(1f / 60f);
        }
    }
}
