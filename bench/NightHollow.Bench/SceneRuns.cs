using System.Diagnostics;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Bench;

/// <summary>Runtimes for the benchmarks: the whole game installed, quiet, seeded, the autopilot on.</summary>
internal static class SceneRuns
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The catalogue in build order.</summary>
    public static readonly string[] Catalogue =
    [
        "menu", "game", "MenuScene", "Scene01", "Scene02", "Scene03", "Scene04", "Scene05",
        "HiScoreScene", "GameOverScene", "GameCompleteScene",
    ];

    private static readonly List<AudioEvent> AudioSink = new(64);

    /// <summary>A fresh runtime with the game installed and <paramref name="scene"/> booted, played by the autopilot where it has one.</summary>
    public static Runtime Boot(string scene, int seed = 4242)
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
        rt.MakeCurrent();
        GameSetup.Install(rt);
        // Left on while the scene plays, so the scenes it moves on to are played too.
        Autoplay.Enabled = true;
        rt.Boot(scene);
        return rt;
    }

    /// <summary>One frame as the headless host runs it: the engine frame, then the sounds drained.</summary>
    public static void Frame(Runtime rt)
    {
        rt.Frame(FrameSeconds);
        AudioSink.Clear();
        rt.Audio.Drain(AudioSink);
    }

    public static void Play(Runtime rt, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(rt);
        }
    }

    /// <summary>
    /// Plays up to <paramref name="frames"/> frames and times them, stopping at a scene load
    /// (that frame not counted): microseconds per frame and frames timed.
    /// </summary>
    public static (double Micros, int Frames) TimeInScene(Runtime rt, int frames)
    {
        int loads = rt.Scenes.LoadCount;
        long ticks = 0;
        int played = 0;
        for (; played < frames; played++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(rt);
            long t1 = Stopwatch.GetTimestamp();
            if (rt.Scenes.LoadCount != loads)
            {
                break;
            }
            ticks += t1 - t0;
        }
        return (played == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / played, played);
    }

    public static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[(s.Length / 2) - 1] + s[s.Length / 2]) / 2;
    }
}
