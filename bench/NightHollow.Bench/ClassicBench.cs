using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Game;
using NightHollow.Game.Classic;

namespace NightHollow.Bench;

/// <summary>
/// The scene "game" played headless by the autopilot: time per frame of the whole simulation,
/// and bytes allocated per frame by the walkers, the ghost AI, the autopilot and the 2D physics in
/// steady play (the interface, sounds and screens taken out, so that what is left is
/// the per-step work).
/// </summary>
internal static class ClassicBench
{
    private const double FrameBudgetMicros = 50.0;

    public static int Run(int frames)
    {
        int over = 0;
        // The runtime's tiered compiler needs some thousands of frames to settle on its final code;
        // one throwaway game gets it there so that the figures below measure the game, not the JIT.
        using (var warm = Boot())
        {
            Play(warm, 12000);
        }
        using (var rt = Boot())
        {
            rt.Frame(1f / 60f);
            Play(rt, 600); // the ready screen, then play with every path jitted
            var watch = Stopwatch.StartNew();
            Play(rt, frames);
            watch.Stop();
            double micros = watch.Elapsed.TotalMicroseconds / frames;
            bool ok = micros <= FrameBudgetMicros;
            over += ok ? 0 : 1;
            var report = ClassicGameManager.Report(rt);
            Console.WriteLine($"game classic autopilot: {micros:F1} us/frame (budget {FrameBudgetMicros}) {(ok ? "ok" : "OVER")} (level {report["level"]}, dots {report["dotsEaten"]})");
        }

        using (var rt = Boot())
        {
            rt.Frame(1f / 60f);
            Play(rt, 600);
            // Only the walkers, their AI, the autopilot and the physics stay: the interface (the
            // engine's, measured on its own), the sounds and the screens go.
            foreach (var o in rt.Objects.ToArray())
            {
                if (o.Find<Engine.Ui.Canvas>() is not null)
                {
                    o.Destroy();
                }
                foreach (var c in o.Components)
                {
                    if (c is GUINav or Largedot or GhostTarget or Engine.Audio.AudioSource)
                    {
                        c.Enabled = false;
                    }
                }
            }
            // Dots stay in the maze but no longer score: eating is an event, not steady play.
            foreach (var dot in rt.FindComponents<Smalldot>())
            {
                dot.SceneObject.Find<Engine.Physics2D.Collider2D>()!.Enabled = false;
            }
            Play(rt, 300);
            // Frames in which something happens (an object made or removed, a life lost, points
            // scored), the frame after one (where new objects start) and the dying sequence are
            // events, not steady play; they are counted apart.
            long steadyBytes = 0;
            long eventBytes = 0;
            int eventFrames = 0;
            bool eventBefore = false;
            var watch = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                int objects = rt.Objects.Count;
                var state = ClassicGameManager.gameState;
                int lives = ClassicGameManager.lives;
                int score = ClassicGameManager.score;
                long b = GC.GetAllocatedBytesForCurrentThread();
                rt.Frame(1f / 60f);
                long d = GC.GetAllocatedBytesForCurrentThread() - b;
                bool changed = objects != rt.Objects.Count || state != ClassicGameManager.gameState || lives != ClassicGameManager.lives || score != ClassicGameManager.score;
                bool quiet = !changed && !eventBefore && state == ClassicGameManager.GameState.Game;
                eventBefore = changed;
                if (quiet)
                {
                    steadyBytes += d;
                }
                else
                {
                    eventBytes += d;
                    eventFrames++;
                }
            }
            watch.Stop();
            int steadyFrames = frames - eventFrames;
            bool ok = steadyBytes == 0;
            over += ok ? 0 : 1;
            Console.WriteLine($"game classic walkers, AI and 2D physics: {(double)steadyBytes / Math.Max(1, steadyFrames):F1} bytes/frame allocated in steady play over {steadyFrames} frames (budget 0) {(ok ? "ok" : "OVER")}; {eventFrames} event frames took {eventBytes} bytes");
            Console.WriteLine($"game classic without the interface: {watch.Elapsed.TotalMicroseconds / frames:F1} us/frame (for reference)");
        }
        return over;
    }

    private static Runtime Boot()
    {
        var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = true, Seed = 4242 });
        rt.MakeCurrent();
        rt.Scenes.Register("menu", r => new SceneObject(r, "menu"));
        Game.Assets.Audio.SoundBank.Register(rt.Assets);
        ClassicSetup.Register(rt);
        Autoplay.Enabled = true;
        rt.Boot(ClassicSetup.SceneName);
        Autoplay.Enabled = false;
        return rt;
    }

    private static void Play(Runtime rt, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            rt.Frame(1f / 60f);
        }
    }
}
