/*
 * Measures the game's sound in stages that `Run` takes in order, each writing to the shared
 * `Figures`, which prints every line at once and counts those over budget. The clip table only
 * informs, while the mix, cost and allocation stages are held to budgets. One `MixRun` per style
 * feeds both the mix figures and the optional chart, so they describe the same samples. The last
 * two stages build mixers of their own and carry nothing over from the earlier ones.
 */
using System.Diagnostics;
using System.Globalization;
using NightHollow.Engine.Audio;
using NightHollow.Game.Assets.Audio;
using NightHollow.Measuring;

namespace NightHollow.Bench;

/// <summary>
/// --only audio: every clip's loudness and peak as made and as played; three minutes of each style
/// through the mixer (loudness, true peak, steps at cuts, music under effects); the mixer's cost per
/// frame with 16 voices and its allocations in steady play. With --audio-docs DIR it also draws
/// each style's loudness over its first minute into DIR.
/// </summary>
internal static class AudioBench
{
    private const int Rate = AudioMixer.SampleRate;

    public static void Run(Figures figures, BenchSettings settings, string? docsDir)
    {
        Clips(figures);
        foreach (var style in new[] { MixRun.Classic, MixRun.Worlds })
        {
            // The fixed seed gives both styles and repeated benches the same starting point.
            // `Picture` needs at least the first 60 of these 180 seconds.
            var run = MixRun.Play(style, 180, seed: 11);
            Mix(figures, run);
            if (docsDir is not null)
            {
                Picture(run, Path.Combine(docsDir, $"audio-loudness-{style}.png"));
            }
        }
        Cost(figures, settings);
        Allocation(figures, settings);
    }

    private static void Clips(Figures figures)
    {
        figures.Note("| clip | kind | made LUFS | made dBTP | played LUFS | played dBTP |");
        figures.Note("|---|---|---:|---:|---:|---:|");
        foreach (var name in SoundNames.All)
        {
            var clip = SoundBank.Make(name);
            bool loop = SoundNames.Loops.Contains(name);
            var raw = SoundMeter.ToFloat(clip.Samples);
            // A loop is laid end to end six times before its loudness is taken, so a 2 s loop is
            // metered over 12 s. One-shots are metered as they are.
            var made = loop ? SoundMeter.Repeat(raw, 6, Rate) : raw;
            var played = MixRun.Solo(clip, loop);
            figures.Note(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {SoundLevels.Clips[name].Kind} | {SoundMeter.Integrated(made, Rate):F1} | {SoundMeter.TruePeak(made):F1} | {SoundMeter.Integrated(played, Rate):F1} | {SoundMeter.TruePeak(played):F1} |"));
        }
    }

    private static void Mix(Figures figures, MixRun run)
    {
        string s = run.Style;
        double music = SoundMeter.Integrated(run.MusicOnly, Rate);
        double effects = SoundMeter.Integrated(run.EffectsOnly, Rate);
        figures.AtMost($"audio {s}: mix true peak", SoundMeter.TruePeak(run.Mix), "dBTP", -1.0);
        figures.AtMost($"audio {s}: samples at full scale", SoundMeter.OverFullScale(run.Mix), "samples", 0);
        figures.AtMost($"audio {s}: largest step at a cut", SoundMeter.Db(run.Ends.Max(e => e.Step)), "dBFS", -40, $"{run.Ends.Count} voice ends");
        // Loudness differences are in LU: effects at -18 LUFS over music at -23 print as 5.0 LU
        // apart. This line has no budget and cannot fail the bench.
        figures.Note(string.Create(CultureInfo.InvariantCulture,
            $"{s}: mix {SoundMeter.Integrated(run.Mix, Rate):F1} LUFS, music {music:F1}, effects {effects:F1} ({effects - music:F1} LU apart), limiter down to {SoundMeter.Db(run.Mixer.LimiterLeastGain):F1} dB, {run.Mixer.Steals} steals; clips: {string.Join(", ", run.Started.OrderBy(p => p.Key).Select(p => $"{p.Key} x{p.Value}"))}"));
    }

    private static void Picture(MixRun run, string path)
    {
        const double Seconds = 60;
        // Slicing throws if the mix holds fewer than 60 seconds of samples.
        var first = run.Mix.AsSpan(0, (int)(Seconds * Rate));
        var chart = new LoudnessChart(Seconds);
        // The same -1 dB limit that `Mix` sets as its true peak budget.
        chart.Level(-1, (220, 70, 70));
        chart.Level(SoundLevels.Target(SoundKind.OneShot), (90, 160, 110));
        // A 0.4 s window moved by 0.05 s; its first value exists only once a whole window has
        // passed, so the curve starts at 0.4. The 3 s curve below follows the same rule.
        chart.Curve(SoundMeter.OverTime(first, Rate, 0.4, 0.05), 0.4, 0.05, (90, 110, 170), 1);
        chart.Curve(SoundMeter.OverTime(first, Rate, 3, 0.1), 3, 0.1, (250, 210, 90), 2);
        // True peak of each half second.
        var peaks = new double[(int)(Seconds * 2)];
        // 120 windows that touch without overlapping: the last, i = 119, starts at 59.5 s and ends
        // exactly where `first` does.
        for (int i = 0; i < peaks.Length; i++)
        {
            peaks[i] = SoundMeter.TruePeak(first.Slice(i * Rate / 2, Rate / 2));
        }
        // Each peak is drawn at the middle of its half second, hence the start at 0.25 s.
        chart.Curve(peaks, 0.25, 0.5, (200, 120, 200), 1);
        chart.Save(path);
        Console.WriteLine($"  drew {path}");
    }

    /// <summary>Sixteen voices of the game's own loops and clips, mixed a frame at a time.</summary>
    private static void Cost(Figures figures, BenchSettings settings)
    {
        var mixer = new AudioMixer();
        var audio = new AudioSystem();
        var events = new List<AudioEvent>();
        int channel = 0;
        foreach (var name in SoundNames.All.Take(16))
        {
            // Counting up before use gives each clip its own channel, 1 to 16, so that no event
            // shares a channel with another.
            events.Add(new AudioEvent(AudioEventKind.Play, ++channel, SoundBank.Make(name), true, 0.8f, name == SoundNames.ClassicSiren ? 1.2f : 1f));
        }
        mixer.Follow(events, audio);
        var none = new List<AudioEvent>();
        // Ten simulated seconds go by untimed, so the start of the voices and first-call
        // compilation stay out of the figure. `Follow` gets an empty list but is still called, as
        // it is part of a frame's cost.
        for (int i = 0; i < 600; i++)
        {
            mixer.Follow(none, audio);
            mixer.Advance(1.0 / 60);
        }
        var times = new List<double>();
        for (int r = 0; r < settings.Repetitions; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < settings.Frames; i++)
            {
                mixer.Follow(none, audio);
                mixer.Advance(1.0 / 60);
            }
            // Each repetition yields a mean per frame, and the median of those means is reported,
            // so one disturbed repetition does not decide the result. A single slow frame is
            // averaged away.
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / settings.Frames);
        }
        figures.AtMost("audio: mixing one frame, 16 voices", SceneRuns.Median(times), "us", 50, $"{mixer.Sounding} sounding, 735 samples a frame");
    }

    /// <summary>A classic game under the autopilot with the mixer following it: what the mixer allocates per frame.</summary>
    private static void Allocation(Figures figures, BenchSettings settings)
    {
        using var rt = SceneRuns.Boot("game");
        // The output discards what it is handed, so no playback code adds to the byte count.
        var mixer = new AudioMixer { Output = static _ => { } };
        void Frame()
        {
            rt.Frame(SceneRuns.FrameSeconds);
            mixer.Follow(rt.Audio);
            mixer.Advance(rt.Time.RealFrameLength);
        }
        for (int i = 0; i < settings.WarmFrames; i++)
        {
            Frame();
        }
        long bytes = 0;
        int sounding = 0;
        for (int i = 0; i < settings.Frames; i++)
        {
            rt.Frame(SceneRuns.FrameSeconds);
            // Read after the game's frame, so only `Follow` and `Advance` are charged to the
            // mixer. The counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            mixer.Follow(rt.Audio);
            mixer.Advance(rt.Time.RealFrameLength);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            sounding = Math.Max(sounding, mixer.Sounding);
        }
        // With a budget of 0 any allocation fails: 24 bytes over 3000 frames is 0.008, which
        // prints as 0.0 yet is marked OVER.
        figures.AtMost("audio: mixer allocation per frame, in play", (double)bytes / settings.Frames, "B", 0, $"classic under the autopilot, up to {sounding} voices");
    }
}
