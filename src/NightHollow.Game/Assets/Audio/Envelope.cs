using System.Runtime.CompilerServices;

namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// Attack, decay, sustain, release. Times in seconds; <see cref="Sustain"/> is a level 0..1
/// (reached only through a decay: with <see cref="Decay"/> 0 the level holds at full).
/// Decay and release fall on a curve that reaches exact silence, so no tone ends in a click.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>The shortest attack and release used, so a tone never starts or stops on a step.</summary>
    public const double MinRamp = 0.0015;

    /// <summary>Holds at full level, with just enough ramp to stay click-free.</summary>
    public static readonly Envelope Gate = new(0.002, 0, 1, 0.01);

    /// <summary>A plucked or struck sound that dies away on its own.</summary>
    public static readonly Envelope Pluck = new(0.003, 0.35, 0, 0.05);

    /// <summary>A slow swell for pads.</summary>
    public static readonly Envelope Pad = new(0.6, 0.8, 0.7, 1.2);

    /// <summary>The level at <paramref name="t"/> seconds into a note whose key is held for <paramref name="gate"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Level(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }
        double release = Math.Max(Release, MinRamp);
        if (t < gate)
        {
            return Held(t);
        }
        double r = t - gate;
        if (r >= release)
        {
            return 0;
        }
        double u = r / release;
        // An exponential fall that is pulled down to exactly zero at the end of the release.
        return Held(gate) * Math.Exp(-4 * u) * (1 - u);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double Held(double t)
    {
        double attack = Math.Max(Attack, MinRamp);
        if (t < attack)
        {
            return t / attack;
        }
        // Without a decay the level holds at full: a drop straight to the sustain would click.
        if (Decay <= 0)
        {
            return 1;
        }
        return Sustain + (1 - Sustain) * Math.Exp(-4 * (t - attack) / Decay);
    }
}
