namespace NightHollow.Engine.Audio;

/// <summary>
/// The master bus's brick wall: a look-ahead limiter that keeps the output's true peak under its
/// ceiling. Each sample's need is the ceiling over the peak between it and its neighbours (read
/// at three points between them by an eight-tap interpolator, which finds the peaks that fall
/// between samples); the gain
/// takes the least need of the window ahead, lets go over <see cref="ReleaseSeconds"/>, and is
/// smoothed by a moving average as long as the look-ahead, so it is already down when a peak
/// arrives and never steps. The sound comes out <see cref="Delay"/> samples late.
/// </summary>
public sealed class PeakLimiter
{
    private readonly int _ahead;
    private readonly float[] _delay;
    private readonly float[] _need;
    private readonly long[] _minAt;
    private readonly float[] _smooth;
    private readonly float _ceiling;
    private readonly float _release;
    private int _at;
    private int _head;
    private int _tail;
    private long _n;
    private float _held = 1f;
    private double _sum;
    // The last eight samples, written twice over so that they always lie in one run.
    private readonly float[] _recent = new float[2 * Taps];
    private int _recentAt;
    private int _smoothAt;

    private const int Taps = 8;

    // Windowed-sinc interpolators at a quarter, a half and three quarters between two samples.
    private static readonly float[] Between = MakeKernel();

    /// <summary>A limiter with <paramref name="ceilingDb"/> as its most, looking <paramref name="aheadSeconds"/> ahead.</summary>
    public PeakLimiter(int sampleRate, float ceilingDb = -1.5f, float aheadSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        _ahead = Math.Max(4, (int)(aheadSeconds * sampleRate));
        Delay = _ahead + Taps / 2 - 1;
        _delay = new float[Delay + 1];
        _need = new float[_ahead + 2];
        _minAt = new long[_ahead + 2];
        _smooth = new float[_ahead];
        Array.Fill(_smooth, 1f);
        _sum = _ahead;
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        ReleaseSeconds = releaseSeconds;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>Samples between a sample going in and coming out.</summary>
    public int Delay { get; }

    /// <summary>Time the gain takes to come back after a peak.</summary>
    public float ReleaseSeconds { get; }

    /// <summary>The least gain used so far (1 when it never had to act).</summary>
    public float LeastGain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            _recent[_recentAt] = x;
            _recent[_recentAt + Taps] = x;
            _recentAt = _recentAt == Taps - 1 ? 0 : _recentAt + 1;
            float peak = Peak(_recent.AsSpan(_recentAt, Taps));
            float need = peak > _ceiling ? _ceiling / peak : 1f;
            float least = PushNeed(need);
            _held = MathF.Min(least, _held + (1f - _held) * _release);
            _sum += _held - _smooth[_smoothAt];
            _smooth[_smoothAt] = _held;
            _smoothAt = _smoothAt == _ahead - 1 ? 0 : _smoothAt + 1;
            float gain = (float)(_sum / _ahead);
            _delay[_at] = x;
            _at = _at == _delay.Length - 1 ? 0 : _at + 1;
            float y = _delay[_at] * gain;
            LeastGain = MathF.Min(LeastGain, gain);
            // The last resort, never reached by the sums above.
            samples[i] = Math.Clamp(y, -1f, 1f);
            _n++;
        }
    }

    /// <summary>The highest level on and between the two middle samples of eight (oldest first).</summary>
    private static float Peak(ReadOnlySpan<float> w)
    {
        float most = MathF.Max(MathF.Abs(w[3]), MathF.Abs(w[4]));
        var k = Between.AsSpan();
        for (int p = 0; p < 3; p++)
        {
            var c = k.Slice(p * Taps, Taps);
            float v = (w[0] * c[0]) + (w[1] * c[1]) + (w[2] * c[2]) + (w[3] * c[3]) + (w[4] * c[4]) + (w[5] * c[5]) + (w[6] * c[6]) + (w[7] * c[7]);
            most = MathF.Max(most, MathF.Abs(v));
        }
        return most;
    }

    private static float[] MakeKernel()
    {
        var k = new float[3 * Taps];
        for (int p = 0; p < 3; p++)
        {
            double frac = (p + 1) / 4.0;
            for (int j = 0; j < Taps; j++)
            {
                double t = j - (Taps / 2 - 1) - frac;
                double sinc = Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * t / (Taps / 2 + 1));
                k[p * Taps + j] = (float)(sinc * w);
            }
        }
        return k;
    }

    /// <summary>Adds a need to the window ahead and returns the least need in it (a rising queue of minima).</summary>
    private float PushNeed(float need)
    {
        int cap = _need.Length;
        int window = _ahead + 1;
        while (_head != _tail)
        {
            int last = _tail == 0 ? cap - 1 : _tail - 1;
            if (_need[last] < need)
            {
                break;
            }
            _tail = last;
        }
        _need[_tail] = need;
        _minAt[_tail] = _n;
        _tail = _tail == cap - 1 ? 0 : _tail + 1;
        while (_n - _minAt[_head] >= window)
        {
            _head = _head == cap - 1 ? 0 : _head + 1;
        }
        return _need[_head];
    }
}
