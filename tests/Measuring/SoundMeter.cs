namespace NightHollow.Measuring;

/// <summary>
/// Loudness and peak of mono sound, by the broadcast rules: K-weighted mean square over 400 ms
/// blocks a quarter apart, gated at -70 LUFS and 10 LU under the gated mean (integrated
/// loudness, LUFS), and the true peak from four times oversampling (dBTP). A sound shorter than a
/// block is one block, padded with silence. Shared by the tests and the benchmarks, apart from
/// the game so that it measures the game rather than trusting it.
/// </summary>
public static class SoundMeter
{
    public const double Silence = -70;

    /// <summary>Integrated loudness in LUFS; <see cref="Silence"/> or lower for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> x, int rate)
    {
        var power = Weighted(x, rate);
        int block = (int)(0.4 * rate);
        if (power.Length <= block)
        {
            // A short sound counts as one block with silence after it, as the ear hears a burst.
            return Lufs(Mean(power, 0, power.Length) * power.Length / block);
        }
        int hop = block / 4;
        var blocks = new List<double>();
        for (int start = 0; start + block <= power.Length; start += hop)
        {
            blocks.Add(Mean(power, start, block));
        }
        var loud = blocks.Where(b => Lufs(b) > Silence).ToList();
        if (loud.Count == 0)
        {
            return Silence - 1;
        }
        double gate = Lufs(loud.Average()) - 10;
        var kept = loud.Where(b => Lufs(b) > gate).ToList();
        return Lufs(kept.Average());
    }

    public static double Integrated(ReadOnlySpan<short> x, int rate) => Integrated(ToFloat(x), rate);

    /// <summary>Loudness of each window of <paramref name="seconds"/> (0.4 momentary, 3 short-term), one every <paramref name="step"/> seconds.</summary>
    public static double[] OverTime(ReadOnlySpan<float> x, int rate, double seconds, double step)
    {
        var power = Weighted(x, rate);
        int window = (int)(seconds * rate);
        int hop = (int)(step * rate);
        var result = new List<double>();
        for (int end = window; end <= power.Length; end += hop)
        {
            result.Add(Lufs(Mean(power, end - window, window)));
        }
        return [.. result];
    }

    /// <summary>True peak in dBTP (four times oversampled).</summary>
    public static double TruePeak(ReadOnlySpan<float> x)
    {
        const int Taps = 12;
        var kernel = Kernel(Taps);
        double peak = 0;
        for (int n = 0; n < x.Length; n++)
        {
            peak = Math.Max(peak, Math.Abs(x[n]));
            for (int phase = 1; phase < 4; phase++)
            {
                double s = 0;
                for (int k = 0; k < Taps; k++)
                {
                    int i = n - Taps / 2 + 1 + k;
                    if ((uint)i < (uint)x.Length)
                    {
                        s += x[i] * kernel[phase, k];
                    }
                }
                peak = Math.Max(peak, Math.Abs(s));
            }
        }
        return Db(peak);
    }

    public static double TruePeak(ReadOnlySpan<short> x) => TruePeak(ToFloat(x));

    /// <summary>Share of samples at or over full scale.</summary>
    public static int OverFullScale(ReadOnlySpan<float> x)
    {
        int n = 0;
        foreach (float s in x)
        {
            n += Math.Abs(s) >= 1f ? 1 : 0;
        }
        return n;
    }

    public static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    public static float[] ToFloat(ReadOnlySpan<short> x)
    {
        var f = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            f[i] = x[i] / 32768f;
        }
        return f;
    }

    /// <summary>A loop repeated to at least <paramref name="seconds"/>, as it sounds in play.</summary>
    public static float[] Repeat(ReadOnlySpan<float> loop, double seconds, int rate)
    {
        int n = Math.Max(loop.Length, (int)(seconds * rate));
        var f = new float[n];
        for (int i = 0; i < n; i++)
        {
            f[i] = loop[i % loop.Length];
        }
        return f;
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double Mean(double[] power, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += power[i];
        }
        return count > 0 ? sum / count : 0;
    }

    /// <summary>The squared K-weighted signal: a high shelf (+4 dB over 1.7 kHz) then a high-pass at 38 Hz.</summary>
    private static double[] Weighted(ReadOnlySpan<float> x, int rate)
    {
        var (shelfB, shelfA) = Shelf(rate);
        var (passB, passA) = HighPass(rate);
        var y = new double[x.Length];
        double s1 = 0, s2 = 0, p1 = 0, p2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // Transposed direct form II, one section after the other.
            double v = x[i];
            double a = shelfB[0] * v + s1;
            s1 = shelfB[1] * v - shelfA[0] * a + s2;
            s2 = shelfB[2] * v - shelfA[1] * a;
            double b = passB[0] * a + p1;
            p1 = passB[1] * a - passA[0] * b + p2;
            p2 = passB[2] * a - passA[1] * b;
            y[i] = b * b;
        }
        return y;
    }

    private static (double[] B, double[] A) Shelf(int rate)
    {
        const double F0 = 1681.974450955533, G = 3.999843853973347, Q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * F0 / rate);
        double vh = Math.Pow(10, G / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / Q + k * k;
        return ([(vh + vb * k / Q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / Q + k * k) / a0],
            [2 * (k * k - 1) / a0, (1 - k / Q + k * k) / a0]);
    }

    private static (double[] B, double[] A) HighPass(int rate)
    {
        const double F0 = 38.13547087602444, Q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * F0 / rate);
        double a0 = 1 + k / Q + k * k;
        return ([1, -2, 1], [2 * (k * k - 1) / a0, (1 - k / Q + k * k) / a0]);
    }

    /// <summary>Windowed-sinc interpolators for the three points between samples.</summary>
    private static double[,] Kernel(int taps)
    {
        var k = new double[4, taps];
        for (int phase = 0; phase < 4; phase++)
        {
            double frac = phase / 4.0;
            for (int j = 0; j < taps; j++)
            {
                double t = j - (taps / 2 - 1) - frac;
                double sinc = Math.Abs(t) < 1e-12 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * t / (taps / 2 + 1));
                k[phase, j] = sinc * w;
            }
        }
        return k;
    }
}
