using System.Globalization;
using NightHollow.Game.Assets.Audio;
using NightHollow.Measuring;

namespace NightHollow.Bench;

/// <summary>--only audio: every clip's loudness and peak as the synthesis makes it, and after its trim.</summary>
internal static class AudioBench
{
    public static void Run(Figures figures)
    {
        figures.Note("clip                   made LUFS  dBTP   played LUFS  dBTP   low share");
        foreach (var name in SoundNames.All)
        {
            var clip = SoundBank.Make(name);
            var made = Heard(name, SoundMeter.ToFloat(clip.Samples));
            float trim = MathF.Pow(10f, clip.GainDb / 20f);
            var played = made.Select(s => s * trim).ToArray();
            figures.Note(string.Create(CultureInfo.InvariantCulture,
                $"{name,-20} {SoundMeter.Integrated(made, clip.SampleRate),10:F1} {SoundMeter.TruePeak(made),6:F1} {SoundMeter.Integrated(played, clip.SampleRate),12:F1} {SoundMeter.TruePeak(played),6:F1} {LowShare(made, clip.SampleRate),8:P0}"));
        }
    }

    /// <summary>A loop as it sounds looping (six seconds of it), a one-shot as it is.</summary>
    public static float[] Heard(string name, float[] x) =>
        SoundNames.Loops.Contains(name) ? SoundMeter.Repeat(x, 6, NightHollow.Game.Assets.Audio.Synth.SampleRate) : x;

    /// <summary>Share of the energy under 150 Hz (a two-pole low-pass).</summary>
    private static double LowShare(float[] x, int rate)
    {
        double a = Math.Exp(-2 * Math.PI * 150 / rate);
        double y1 = 0, y2 = 0, low = 0, all = 0;
        foreach (float s in x)
        {
            y1 = (1 - a) * s + a * y1;
            y2 = (1 - a) * y1 + a * y2;
            low += y2 * y2;
            all += (double)s * s;
        }
        return all > 0 ? low / all : 0;
    }
}
