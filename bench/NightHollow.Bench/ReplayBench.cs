using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Recording;
using NightHollow.Game;

namespace NightHollow.Bench;

/// <summary>
/// Recordings: bytes per minute of play (each play scene by the autopilot, with a fixed step and
/// with the uneven steps of a window), what recording costs a frame (time and bytes), and how
/// fast a recording plays back headless.
/// </summary>
internal static class ReplayBench
{
    public const double BytesPerMinuteBudget = 2048;
    public const double RecordMicrosBudget = 2;
    public const double ReplayFpsBudget = 20_000;

    private static readonly string[] PlayScenes = ["game", "Scene01", "Scene02", "Scene03", "Scene04", "Scene05"];

    public static void Run(Figures figures, BenchSettings settings)
    {
        // Three minutes of play per recording in the full run, one in the quick one.
        int frames = settings.Name == "quick" ? 3600 : 10800;
        double worstFixed = 0, worstWindow = 0;
        var recordings = new List<(string Scene, Recording Recording)>();
        foreach (var scene in PlayScenes)
        {
            var fixedStep = Record(scene, frames, window: false);
            var window = Record(scene, frames, window: true);
            double perMinuteFixed = fixedStep.ToBytes().Length / (frames / 3600.0);
            double perMinuteWindow = window.ToBytes().Length / (frames / 3600.0);
            figures.Note($"recording {scene}: {perMinuteFixed:F0} B/min at a fixed 1/60 s, {perMinuteWindow:F0} B/min with a window's uneven steps");
            worstFixed = Math.Max(worstFixed, perMinuteFixed);
            worstWindow = Math.Max(worstWindow, perMinuteWindow);
            recordings.Add((scene, fixedStep));
        }
        figures.AtMost("recording size, fixed step (worst scene)", worstFixed, "B/min", BytesPerMinuteBudget);
        figures.AtMost("recording size, window steps (worst scene)", worstWindow, "B/min", BytesPerMinuteBudget);

        var (micros, bytes) = RecordingCost(recordings, settings);
        figures.AtMost("recording cost per frame", micros, "us", RecordMicrosBudget, "recorder and the state hash every 600 frames");
        figures.AtMost("recording allocated per frame", bytes, "B", 0);

        double worstFps = double.MaxValue;
        foreach (var (scene, recording) in recordings)
        {
            double fps = ReplayFps(recording, settings);
            figures.Note($"replay {scene}: {fps:F0} frames/s headless");
            worstFps = Math.Min(worstFps, fps);
        }
        figures.AtLeast("headless replay (slowest scene)", worstFps, "frames/s", ReplayFpsBudget);
    }

    private static Recording Record(string scene, int frames, bool window)
    {
        using var rt = SceneRuns.Boot(scene, seed: 77);
        var records = GameRecords.Start(rt, scene, null);
        // A window's frames: about 60 Hz, each a little off, now and then a late one.
        var steps = new RandomSource(9);
        for (int i = 0; i < frames; i++)
        {
            float dt = window ? (1f / 60f) + steps.Range(-0.0015f, 0.0015f) + (i % 97 == 0 ? 0.012f : 0f) : SceneRuns.FrameSeconds;
            rt.Frame(dt);
            rt.Audio.Drain(Sink);
            Sink.Clear();
        }
        var r = records.Snapshot();
        records.Finish();
        return r;
    }

    private static readonly List<Engine.Audio.AudioEvent> Sink = [];

    /// <summary>
    /// Recorded input played into a runtime without scenes, once recording it again and once not,
    /// interleaved: the difference is what the recorder costs a frame. The state hash the game takes
    /// every 600 frames is timed on a level and spread over its 600 frames.
    /// </summary>
    private static (double Micros, double Bytes) RecordingCost(List<(string Scene, Recording Recording)> recordings, BenchSettings settings)
    {
        var with = new List<double>();
        var without = new List<double>();
        long allocated = 0, allocFrames = 0;
        for (int rep = 0; rep < settings.Repetitions * 2; rep++)
        {
            foreach (var (_, recording) in recordings)
            {
                bool record = rep % 2 == 0;
                using var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false, DataDirectory = Path.Combine(Path.GetTempPath(), "nh-bench-unused") });
                rt.MakeCurrent();
                var recorder = new InputRecorder();
                if (record)
                {
                    rt.Recorder = recorder;
                }
                var player = recording.Player();
                // The recorder's buffer grows once at the start; steady frames come after.
                for (int i = 0; i < 600; i++)
                {
                    player.Step(rt);
                }
                long b = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                int n = 0;
                while (player.Step(rt))
                {
                    n++;
                }
                long t1 = Stopwatch.GetTimestamp();
                long d = GC.GetAllocatedBytesForCurrentThread() - b;
                if (record)
                {
                    allocated += d;
                    allocFrames += n;
                    with.Add((t1 - t0) * 1e6 / Stopwatch.Frequency / n);
                }
                else
                {
                    without.Add((t1 - t0) * 1e6 / Stopwatch.Frequency / n);
                }
            }
        }
        double recorderMicros = Math.Max(0, SceneRuns.Median(with) - SceneRuns.Median(without));

        using var level = SceneRuns.Boot("Scene05", seed: 77);
        SceneRuns.Play(level, 600);
        var hashes = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            _ = GameHash.Of(level);
            hashes.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
        }
        double hashMicros = SceneRuns.Median(hashes) / GameRecords.HashEvery;
        return (recorderMicros + hashMicros, allocFrames == 0 ? 0 : (double)allocated / allocFrames);
    }

    private static double ReplayFps(Recording recording, BenchSettings settings)
    {
        var runs = new List<double>();
        for (int rep = 0; rep < settings.Repetitions; rep++)
        {
            using var replay = GameReplay.Start(recording);
            long t0 = Stopwatch.GetTimestamp();
            while (replay.Step())
            {
                replay.Runtime.Audio.Drain(Sink);
                Sink.Clear();
            }
            double seconds = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            runs.Add(replay.Played / seconds);
        }
        return SceneRuns.Median(runs);
    }
}
