namespace NightHollow.Engine.Audio;

/// <summary>
/// The master bus's brick wall: a look-ahead limiter that keeps the output's true peak under its
/// ceiling. Each sample's need is the ceiling over the peak between it and its neighbours (read
/// off a cubic through four samples, which finds the peaks that fall between samples); the gain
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
    private float _x0, _x1, _x2;

    /// <summary>A limiter with <paramref name="ceilingDb"/> as its most, looking <paramref name="aheadSeconds"/> ahead.</summary>
    public PeakLimiter(int sampleRate, float ceilingDb = -1.5f, float aheadSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        _ahead = Math.Max(4, (int)(aheadSeconds * sampleRate));
        Delay = _ahead + 1;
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
            float x3 = samples[i];
            // Peak between x1 and x2 (the sample before this one and the one before it).
            float peak = MathF.Max(MathF.Abs(_x2), Between(_x0, _x1, _x2, x3));
            float need = peak > _ceiling ? _ceiling / peak : 1f;
            float least = PushNeed(need);
            _held = MathF.Min(least, _held + (1f - _held) * _release);
            int s = (int)(_n % _ahead);
            _sum += _held - _smooth[s];
            _smooth[s] = _held;
            float gain = (float)(_sum / _ahead);
            _delay[_at] = x3;
            _at = _at == _delay.Length - 1 ? 0 : _at + 1;
            float y = _delay[_at] * gain;
            LeastGain = MathF.Min(LeastGain, gain);
            // The last resort, never reached by the sums above.
            samples[i] = Math.Clamp(y, -1f, 1f);
            _x0 = _x1;
            _x1 = _x2;
            _x2 = x3;
            _n++;
        }
    }

    /// <summary>The highest value of a Catmull-Rom curve through four samples between the middle two.</summary>
    private static float Between(float a, float b, float c, float d)
    {
        float most = 0f;
        for (int k = 1; k < 4; k++)
        {
            float t = k * 0.25f;
            float v = 0.5f * ((2f * b) + (-a + c) * t + (2f * a - 5f * b + 4f * c - d) * t * t + (-a + 3f * b - 3f * c + d) * t * t * t);
            most = MathF.Max(most, MathF.Abs(v));
        }
        return most;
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
