using System.Runtime.CompilerServices;

namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// One <see cref="Tone"/> being played: it adds its samples to whatever spans it is given, one
/// after the other, so a tone can be laid straight into a mix (and round a loop's end) without a
/// buffer of its own.
/// </summary>
/// <remarks>
/// Pitch and level are worked out once per <see cref="Block"/> samples and drawn straight in
/// between: far finer than the ear follows, and it keeps the whole sound bank quick to render.
/// The bank is rendered once, at start-up, so the busy methods skip the runtime's slow first tier.
/// </remarks>
internal sealed class ToneVoice
{
    private const double Rate = Synth.SampleRate;
    private const double TwoPi = Math.PI * 2;
    private const int Block = 64;
    private const int SineSize = 4096;

    private static readonly float[] SineTable = MakeSineTable();

    private readonly Tone _tone;
    private readonly bool _shaped;
    private readonly double _duty;
    private readonly double _sweepTime;
    private readonly double _smoothing;
    private NoiseRegister _noise;
    private double _phase;
    private double _filtered;
    private int _done;
    private int _blockEnd;
    private double _level;
    private double _levelSlope;
    private double _step;
    private double _stepSlope;

    /// <param name="shaped">False leaves out the envelope (a bed that runs for the whole loop).</param>
    public ToneVoice(Tone tone, bool shaped = true)
    {
        _tone = tone;
        _shaped = shaped;
        _duty = Math.Clamp(tone.Duty, 0.05, 0.95);
        _sweepTime = tone.SweepTime > 0 ? tone.SweepTime : tone.Duration;
        _smoothing = tone.LowPass > 0 ? 1 - Math.Exp(-TwoPi * tone.LowPass / Rate) : 1;
        _noise = new NoiseRegister(tone.NoiseSeed);
    }

    /// <summary>Samples from the tone's start until its release has died away.</summary>
    public static int SampleCount(Tone tone) => (int)Math.Ceiling(tone.Length * Rate);

    /// <summary>Adds the tone's next <c>output.Length</c> samples to <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> output)
    {
        Span<double> scratch = stackalloc double[Block];
        while (!output.IsEmpty)
        {
            if (_done == _blockEnd)
            {
                StartBlock();
            }
            int n = Math.Min(output.Length, _blockEnd - _done);
            var raw = scratch[..n];
            Oscillate(raw);
            if (_smoothing < 1)
            {
                double keep = 1 - _smoothing;
                double filtered = _filtered;
                for (int i = 0; i < raw.Length; i++)
                {
                    filtered = keep * filtered + _smoothing * raw[i];
                    raw[i] = filtered;
                }
                _filtered = filtered;
            }
            double level = _level;
            double slope = _levelSlope;
            var target = output[..n];
            for (int i = 0; i < target.Length; i++)
            {
                target[i] += (float)(raw[i] * level);
                level += slope;
            }
            _level = level;
            _done += n;
            output = output[n..];
        }
    }

    /// <summary>The tone's pitch in hertz at <paramref name="t"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Pitch(Tone tone, double t, double sweepTime)
    {
        double f = tone.Frequency;
        if (tone.Sweep != SweepKind.None && sweepTime > 0)
        {
            double u = Math.Min(t / sweepTime, 1);
            f = tone.Sweep == SweepKind.Linear
                ? f + (tone.EndFrequency - f) * u
                : f * Math.Pow(tone.EndFrequency / f, u);
        }
        if (tone.VibratoDepth > 0 && tone.VibratoRate > 0)
        {
            double fadeIn = tone.VibratoDelay > 0 ? Math.Clamp((t - tone.VibratoDelay) / 0.25, 0, 1) : 1;
            f *= Math.Pow(2, fadeIn * tone.VibratoDepth / 12 * Math.Sin(TwoPi * tone.VibratoRate * t));
        }
        return f;
    }

    /// <summary>How many waves the oscillator runs through in its first <paramref name="samples"/> samples.</summary>
    public static double Waves(Tone tone, int samples)
    {
        double sweepTime = tone.SweepTime > 0 ? tone.SweepTime : tone.Duration;
        double waves = 0;
        for (int start = 0; start < samples; start += Block)
        {
            int n = Math.Min(Block, samples - start);
            double step = Step(tone, start / Rate, sweepTime);
            double slope = (Step(tone, (start + Block) / Rate, sweepTime) - step) / Block;
            // The voice draws the step straight across each block.
            waves += n * step + slope * n * (n - 1) / 2;
        }
        return waves;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StartBlock()
    {
        double t = _done / Rate;
        double next = (_done + Block) / Rate;
        _blockEnd = _done + Block;
        _level = Level(t);
        _levelSlope = (Level(next) - _level) / Block;
        _step = Step(_tone, t, _sweepTime);
        _stepSlope = (Step(_tone, next, _sweepTime) - _step) / Block;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Oscillate(Span<double> raw)
    {
        double phase = _phase;
        double step = _step;
        double slope = _stepSlope;
        // One loop per wave shape keeps the choice out of the per-sample work.
        switch (_tone.Wave)
        {
            case Waveform.Noise:
                for (int i = 0; i < raw.Length; i++)
                {
                    raw[i] = _noise.Value;
                    phase += step;
                    step += slope;
                    if (phase >= 1)
                    {
                        phase -= 1;
                        _noise.Step();
                    }
                }
                break;
            case Waveform.Sine:
                for (int i = 0; i < raw.Length; i++)
                {
                    double x = phase * SineSize;
                    int k = (int)x;
                    raw[i] = SineTable[k] + (SineTable[k + 1] - SineTable[k]) * (x - k);
                    phase = Advance(phase, step);
                    step += slope;
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < raw.Length; i++)
                {
                    raw[i] = Triangle(phase, step);
                    phase = Advance(phase, step);
                    step += slope;
                }
                break;
            default:
                for (int i = 0; i < raw.Length; i++)
                {
                    raw[i] = Pulse(phase, step, _duty);
                    phase = Advance(phase, step);
                    step += slope;
                }
                break;
        }
        _phase = phase;
        _step = step;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double Level(double t)
    {
        double level = (_shaped ? _tone.Envelope.Level(t, _tone.Duration) : 1) * _tone.Gain;
        if (_tone.TremoloDepth > 0)
        {
            level *= 1 - _tone.TremoloDepth * (0.5 - 0.5 * Math.Cos(TwoPi * _tone.TremoloRate * t));
        }
        return level;
    }

    /// <summary>Phase advance per sample at time <paramref name="t"/>, kept below the Nyquist limit for the oscillators.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Step(Tone tone, double t, double sweepTime)
    {
        double step = Pitch(tone, t, sweepTime) / Rate;
        return tone.Wave == Waveform.Noise ? Math.Min(step, 1) : Math.Min(step, 0.49);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Advance(double phase, double step)
    {
        phase += step;
        return phase >= 1 ? phase - 1 : phase;
    }

    /// <summary>
    /// A pulse with its two edges smoothed (polyBLEP) so high notes do not alias into hiss, and
    /// its offset removed so narrow pulses sit centred in the mix.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Pulse(double phase, double step, double duty)
    {
        double v = phase < duty ? 1 : -1;
        v += Blep(phase, step);
        double fall = phase + 1 - duty;
        v -= Blep(fall >= 1 ? fall - 1 : fall, step);
        return v - (2 * duty - 1);
    }

    /// <summary>
    /// A triangle summed from its own odd harmonics, each under the Nyquist limit (those near it
    /// fade out, so a sweep never switches one on with a step); past the 31st they are under
    /// -60 dB and left out. Nothing folds back, however high the note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Triangle(double phase, double step)
    {
        double v = 0;
        double sign = 1;
        for (int n = 1; n <= 31; n += 2, sign = -sign)
        {
            double at = n * step;
            if (at >= 0.5)
            {
                break;
            }
            double weight = at > 0.4 ? (0.5 - at) * 10 : 1;
            double x = n * phase;
            x = (x - Math.Floor(x)) * SineSize;
            int k = (int)x;
            v += sign * weight / (n * n) * (SineTable[k] + (SineTable[k + 1] - SineTable[k]) * (x - k));
        }
        return v * (8 / (Math.PI * Math.PI));
    }

    /// <summary>
    /// What a jump of 2 at phase 0 needs added at <paramref name="t"/> (the phase since it) so the
    /// step is the one a cubic B-spline low-pass makes: two samples either side of each edge are
    /// shaped, and what folds back lies some 70 dB under the tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        double after = t / dt;
        double before = (1 - t) / dt;
        double r = 0;
        if (after < 2)
        {
            r -= Tail(after);
        }
        if (before <= 2)
        {
            r += Tail(before);
        }
        return 2 * r;
    }

    /// <summary>The share of a smoothed unit step still missing (or still to come) <paramref name="y"/> samples from its edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Tail(double y)
    {
        if (y >= 1)
        {
            double u = 2 - y;
            return u * u * u * u / 24;
        }
        double y3 = y * y * y;
        return 0.5 + (-4 * y + 2 * y3 - 0.75 * y3 * y) / 6;
    }

    private static float[] MakeSineTable()
    {
        var table = new float[SineSize + 1];
        for (int i = 0; i < SineSize; i++)
        {
            table[i] = (float)Math.Sin(TwoPi * i / SineSize);
        }
        table[SineSize] = table[0];
        return table;
    }
}
