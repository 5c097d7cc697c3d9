/*
 * Renders the classic maze's sounds as 16-bit samples, one method per sound. Each method makes a
 * Synth of fixed length, lays tones or a written tune on it and ends with ToPcm, which scales the
 * loudest sample to the given peak, so gains only balance the layers within one sound. One-shots
 * use Add or Play, while the two ambient sounds use AddBed, which needs a looping mix. Nothing is
 * kept between calls: each call renders afresh.
 */
namespace NightHollow.Game.Assets.Audio;

/// <summary>The sounds of the classic maze: brighter, simpler chip voices than the worlds style.</summary>
public static class ClassicSounds
{
    public const double IntroBpm = 120;

    /// <summary>Two bars of the intro, plus the ring of its last chord.</summary>
    public const double IntroSeconds = 8 * 60 / IntroBpm + 0.3;

    private const double Peak = 0.8;
    private const double LoopPeak = 0.65;

    /// <summary>
    /// Has no pitch or length of its own: Play sets them for each note, and the single effects
    /// supply them through "with".
    /// </summary>
    private static readonly Tone Chip = new()
    {
        Wave = Waveform.Square,
        Duty = 0.25,
        Envelope = new Envelope(0.003, 0.2, 0.5, 0.08),
    };

    /// <summary>
    /// With sustain 0 the level falls to about 2% over the 0.04 s decay, so a tick stays short
    /// although the intro holds its key for 0.225 s.
    /// </summary>
    private static readonly Tone Tick = new()
    {
        Wave = Waveform.Noise,
        Envelope = new Envelope(0.001, 0.04, 0, 0.02),
        LowPass = 9000,
    };

    /// <summary>A bright two-bar start jingle in D major.</summary>
    public static short[] Intro()
    {
        var s = new Synth(IntroSeconds);
        s.Play("D5/8 F#5/8 A5/8 D6/8 B5/8 A5/8 F#5/4 | G5/8 E5/8 C#5/8 A4/8 D5/8 A5/8 D6/4", Chip, IntroBpm, gate: 0.8);
        // The same tune 12 semitones down, softer and duller; a change to the melody above must be
        // made here too.
        s.Play("D5/8 F#5/8 A5/8 D6/8 B5/8 A5/8 F#5/4 | G5/8 E5/8 C#5/8 A4/8 D5/8 A5/8 D6/4", Chip with { Duty = 0.5, Gain = 0.25, LowPass = 2500 }, IntroBpm, gate: 0.8, transpose: -12);
        s.Play("D3/4 A3/4 B2/4 F#3/4 | G2/4 A2/4 D3/2", new Tone { Wave = Waveform.Triangle, Envelope = new Envelope(0.005, 0.3, 0.6, 0.1), Gain = 0.8 }, IntroBpm, gate: 0.85);
        s.Play("C8/8 C8/8 C8/8 C8/8 C8/8 C8/8 C8/8 C8/8 | C8/8 C8/8 C8/8 C8/8 C8/8 C8/8 R/4", Tick with { Gain = 0.18 }, IntroBpm);
        return s.ToPcm(Peak);
    }

    public static short[] Dot()
    {
        var s = new Synth(0.11);
        s.Add(new Tone { Wave = Waveform.Square, Frequency = 330, EndFrequency = 660, Sweep = SweepKind.Linear, Duration = 0.05, LowPass = 2500, Envelope = new Envelope(0.002, 0.05, 0.1, 0.03) });
        return s.ToPcm(0.6);
    }

    public static short[] Fruit()
    {
        var s = new Synth(0.5);
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 400, EndFrequency = 1600, Sweep = SweepKind.Exponential, Duration = 0.2, VibratoRate = 18, VibratoDepth = 1, Envelope = new Envelope(0.003, 0, 1, 0.04) });
        // Enters at 0.2 s, just as the slide is released, and is silent by 0.38 s (0.03 held, 0.15
        // release).
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = Note.Frequency(NoteSequence.Midi("C7")), Duration = 0.03, Envelope = new Envelope(0.002, 0.25, 0, 0.15), Gain = 0.6 }, 0.2);
        return s.ToPcm(Peak);
    }

    /// <summary>The ambient wail while the ghosts hunt: a slow rise and fall.</summary>
    public static short[] Siren()
    {
        var s = new Synth(0.9, loop: true);
        // Over 0.9 s, 2.2 Hz gives 1.98 cycles; AddBed rounds this to 2, so the wail swings twice
        // per loop without a seam.
        var wail = new Tone { Wave = Waveform.Triangle, Frequency = 392, VibratoRate = 2.2, VibratoDepth = 2.5 };
        s.AddBed(wail);
        s.AddBed(wail with { Wave = Waveform.Square, Frequency = 196, LowPass = 700, Gain = 0.3 });
        return s.ToPcm(LoopPeak);
    }

    /// <summary>The quick nervous warble while the ghosts are frightened.</summary>
    public static short[] Fright()
    {
        var s = new Synth(0.5, loop: true);
        s.AddBed(new Tone { Wave = Waveform.Square, Frequency = 196, LowPass = 1200, VibratoRate = 8, VibratoDepth = 5 });
        return s.ToPcm(LoopPeak);
    }

    public static short[] GhostEaten()
    {
        var s = new Synth(0.45);
        s.Add(Chip with { Duty = 0.125, Frequency = 200, EndFrequency = 2000, Sweep = SweepKind.Exponential, Duration = 0.3, VibratoRate = 30, VibratoDepth = 0.7, Envelope = new Envelope(0.003, 0, 1, 0.08) });
        return s.ToPcm(Peak);
    }

    /// <summary>A long wobbling fall, then two last blips.</summary>
    public static short[] Death()
    {
        // The last blip is silent by 1.47 s; a one-shot mix drops whatever runs past its end, so
        // later or longer tones need a longer mix.
        var s = new Synth(1.6);
        s.Add(Chip with { Duty = 0.5, LowPass = 3000, Frequency = 700, EndFrequency = 150, Sweep = SweepKind.Exponential, Duration = 1.05, VibratoRate = 9, VibratoDepth = 2, Envelope = new Envelope(0.005, 0, 1, 0.06) });
        s.Add(Chip with { Frequency = 300, Duration = 0.04, Envelope = new Envelope(0.002, 0.06, 0, 0.03) }, 1.25);
        s.Add(Chip with { Frequency = 300, Duration = 0.04, Envelope = new Envelope(0.002, 0.06, 0, 0.03) }, 1.4);
        return s.ToPcm(Peak);
    }

    public static short[] ExtraLife()
    {
        // The tune is two beats, 0.8 s at tempo 150, which leaves 0.2 s for the last release.
        var s = new Synth(1.0);
        var ding = Chip with { Envelope = new Envelope(0.002, 0.15, 0.3, 0.12) };
        s.Play("A5/16 C#6/16 E6/16 A6/16 R/16 A6/16 A6/8", ding, 150, gate: 0.7);
        s.Play("A5/16 C#6/16 E6/16 A6/16 R/16 A6/16 A6/8", new Tone { Wave = Waveform.Sine, Envelope = Envelope.Pluck, Gain = 0.4 }, 150, transpose: 12);
        return s.ToPcm(Peak);
    }
}
