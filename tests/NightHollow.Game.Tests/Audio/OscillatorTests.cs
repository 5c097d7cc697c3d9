using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game.Tests.Audio;

public sealed class OscillatorTests
{
    /// <summary>The strongest component away from the tone's own harmonics, in dB under the fundamental.</summary>
    internal static double WorstAlias(float[] x, double f)
    {
        const int N = 8192;
        int rate = Synth.SampleRate;
        var mag = new double[N / 2];
        for (int k = 1; k < N / 2; k++)
        {
            double re = 0, im = 0;
            for (int n = 0; n < N; n++)
            {
                // Blackman-Harris keeps the tone's skirts out of the far bins.
                double u = 2 * Math.PI * n / (N - 1);
                double w = 0.35875 - 0.48829 * Math.Cos(u) + 0.14128 * Math.Cos(2 * u) - 0.01168 * Math.Cos(3 * u);
                double a = 2 * Math.PI * k * n / N;
                re += x[2000 + n] * w * Math.Cos(a);
                im -= x[2000 + n] * w * Math.Sin(a);
            }
            mag[k] = Math.Sqrt(re * re + im * im);
        }
        double binHz = (double)rate / N;
        int fundamental = (int)Math.Round(f / binHz);
        double top = mag[(fundamental - 3)..(fundamental + 4)].Max();
        double worst = 0;
        for (int k = 1; k < N / 2; k++)
        {
            double hz = k * binHz;
            double nearest = Math.Round(hz / f) * f;
            if (Math.Abs(hz - nearest) > 8 * binHz || nearest == 0)
            {
                worst = Math.Max(worst, mag[k]);
            }
        }
        return 20 * Math.Log10(worst / top);
    }

    [Theory]
    // Triangles are summed from their harmonics: nothing folds back. Pulses have smoothed
    // edges (the plain two-point smoothing left -38, -31 and -27 dB).
    [InlineData(Waveform.Triangle, 3520.0, -50.0)]
    [InlineData(Waveform.Triangle, 5274.0, -50.0)]
    [InlineData(Waveform.Square, 880.0, -45.0)]
    [InlineData(Waveform.Square, 1760.0, -38.0)]
    [InlineData(Waveform.Square, 3520.0, -35.0)]
    public void HighNote_AliasesStayFarUnderTheTone(Waveform wave, double f, double limit)
    {
        var s = new Synth(0.5);
        s.Add(new Tone { Wave = wave, Frequency = f, Duration = 0.45 });
        var x = NightHollow.Measuring.SoundMeter.ToFloat(s.ToPcm(0.8));

        double alias = WorstAlias(x, f);

        Assert.True(alias < limit, $"{wave} at {f} Hz: aliases at {alias:F1} dB");
    }
}
