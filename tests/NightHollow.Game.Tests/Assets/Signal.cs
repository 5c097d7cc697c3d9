namespace NightHollow.Game.Tests.Assets;

/// <summary>Measurements of 16-bit sound used by the sound tests.</summary>
internal static class Signal
{
    public static int Peak(ReadOnlySpan<short> s)
    {
        int peak = 0;
        foreach (short x in s)
        {
            peak = Math.Max(peak, Math.Abs((int)x));
        }
        return peak;
    }

    public static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short x in s)
        {
            sum += (double)x * x;
        }
        return s.IsEmpty ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>Upward zero crossings per second: the pitch of a clean tone.</summary>
    public static double CrossingsPerSecond(ReadOnlySpan<short> s, int sampleRate = 44100)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                crossings++;
            }
        }
        return crossings * (double)sampleRate / s.Length;
    }

    /// <summary>The biggest step between neighbouring samples, within the clip only.</summary>
    public static int LargestStep(ReadOnlySpan<short> s)
    {
        int largest = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        }
        return largest;
    }
}
