namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// One voice: an oscillator with its pitch movement, envelope, colour and level. Sounds are built
/// by placing tones on a <see cref="Synth"/>; a tone also serves as the instrument of a tune, each
/// note taking its settings with its own pitch and length.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Start pitch in hertz.</summary>
    public double Frequency { get; init; } = 440;

    /// <summary>Pitch at the end of the sweep; used when <see cref="Sweep"/> is not none.</summary>
    public double EndFrequency { get; init; } = 440;

    public SweepKind Sweep { get; init; } = SweepKind.None;

    /// <summary>Seconds the sweep takes; 0 sweeps over the whole held time.</summary>
    public double SweepTime { get; init; }

    /// <summary>Share of the cycle a square wave spends high, 0.05 to 0.95.</summary>
    public double Duty { get; init; } = 0.5;

    /// <summary>Seconds the note is held; the release follows.</summary>
    public double Duration { get; init; } = 0.2;

    public Envelope Envelope { get; init; } = Envelope.Gate;

    /// <summary>Pitch wobble in cycles per second.</summary>
    public double VibratoRate { get; init; }

    /// <summary>Pitch wobble, in semitones either side.</summary>
    public double VibratoDepth { get; init; }

    /// <summary>Seconds before the vibrato fades in, so long notes start steady.</summary>
    public double VibratoDelay { get; init; }

    /// <summary>Level wobble in cycles per second.</summary>
    public double TremoloRate { get; init; }

    /// <summary>Share of the level the tremolo takes away at its lowest, 0..1.</summary>
    public double TremoloDepth { get; init; }

    /// <summary>Cut-off of a one-pole low-pass in hertz; 0 leaves the tone bright.</summary>
    public double LowPass { get; init; }

    /// <summary>Level in the mix, 1 for full.</summary>
    public double Gain { get; init; } = 1;

    /// <summary>Start state of the noise register; the same seed always gives the same noise.</summary>
    public ushort NoiseSeed { get; init; } = 0xACE1;

    /// <summary>Seconds from the start of the tone until its release has died away.</summary>
    public double Length => Duration + Math.Max(Envelope.Release, Envelope.MinRamp);

    /// <summary>The same instrument playing another pitch; a sweep keeps its interval.</summary>
    public Tone At(double frequency, double duration) => this with
    {
        Frequency = frequency,
        EndFrequency = Frequency > 0 ? EndFrequency * frequency / Frequency : frequency,
        Duration = duration,
    };
}
