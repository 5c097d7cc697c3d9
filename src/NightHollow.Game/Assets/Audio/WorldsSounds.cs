/*
 * Builds the short sound effects of a game as 16-bit samples, purely from numbers and note
 * strings. Each public method creates its own Synth of a fixed length in seconds, lays tones on it
 * with Add, AddBed or Play, and ends with ToPcm, which takes the output level and gives the
 * samples to return. Three read-only template tones supply the common settings, and each use
 * copies one through a with expression, so no call alters what another sees. The two private
 * helpers add bites and random sparks to a Synth that the caller owns and still has to turn into
 * samples.
 */
using NightHollow.Engine.Core;

namespace NightHollow.Game.Assets.Audio;

/// <summary>The sound effects of the worlds style, each drawn fresh from the synthesiser.</summary>
public static class WorldsSounds
{
    /// <summary>One bite of the two-bite chomp loop.</summary>
    public const double BiteSeconds = 0.17;

    /// <summary>
    /// Level handed to ToPcm by many of the sounds; those meant to sit lower or higher in the game
    /// pass their own number, from 0.45 for footsteps to 0.9 for the blast.
    /// </summary>
    private const double Peak = 0.8;
    private const double LoopPeak = 0.7;

    /// <summary>
    /// Has no sweep of its own, so setting EndFrequency on a copy has no effect unless Sweep is set
    /// too.
    /// </summary>
    private static readonly Tone Blip = new()
    {
        Wave = Waveform.Square,
        Duty = 0.25,
        Envelope = new Envelope(0.002, 0.12, 0, 0.04),
    };

    /// <summary>
    /// The sweep is already on, but both pitches default to 440 Hz, so a copy must set Frequency
    /// and EndFrequency to be heard falling. With SweepTime left at 0 the fall lasts exactly the
    /// held time, and the release stays at the end pitch.
    /// </summary>
    private static readonly Tone Thud = new()
    {
        Wave = Waveform.Sine,
        Sweep = SweepKind.Exponential,
        Envelope = new Envelope(0.002, 0.1, 0, 0.05),
    };

    /// <summary>
    /// For noise, Frequency is how often the register steps, not a pitch. Copies that keep the
    /// default NoiseSeed play the same noise sequence, so layers sounding together are given seeds
    /// of their own.
    /// </summary>
    private static readonly Tone Hiss = new()
    {
        Wave = Waveform.Noise,
        Frequency = 20000,
        Envelope = new Envelope(0.001, 0.05, 0, 0.03),
    };

    /// <summary>Two bites, high then low, repeating while pellets keep coming.</summary>
    public static short[] Chomp()
    {
        // The loop is exactly two bites long, 0.34 s, so the gap after the second bite matches the
        // gap after the first when it repeats.
        var s = new Synth(BiteSeconds * 2, loop: true);
        AddBite(s, 620, 0);
        AddBite(s, 500, BiteSeconds);
        return s.ToPcm(Peak);
    }

    /// <summary>Soft footfalls, two to a loop.</summary>
    public static short[] Steps()
    {
        var s = new Synth(0.5, loop: true);
        for (int i = 0; i < 2; i++)
        {
            double at = i * 0.25;
            // The seed moves by 77 and the thud below drops from 105 to 92 Hz on the second step,
            // so the two feet differ.
            s.Add(Hiss with { Frequency = 1600, LowPass = 650, Duration = 0.01, NoiseSeed = (ushort)(0x1234 + i * 77), Gain = 0.9 }, at);
            s.Add(Thud with { Frequency = i == 0 ? 105 : 92, EndFrequency = 60, Duration = 0.03, Gain = 0.6 }, at);
        }
        return s.ToPcm(0.45);
    }

    public static short[] PowerPellet()
    {
        var s = new Synth(0.75);
        s.Play("C5/16 G5/16 C6/16 E6/16 G6/8", Blip with { Envelope = new Envelope(0.002, 0.2, 0.2, 0.12) }, 150, gate: 0.8);
        // A rise of two octaves under the arpeggio: 0.5 s held plus 0.15 s of release ends at 0.65
        // s, inside the 0.75 s mix.
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 260, EndFrequency = 1040, Sweep = SweepKind.Exponential, Duration = 0.5, Envelope = new Envelope(0.01, 0.5, 0.3, 0.15), Gain = 0.5 });
        return s.ToPcm(Peak);
    }

    /// <summary>The warble under a fright: a low pulse and a hollow tone wobbling together.</summary>
    public static short[] FrightLoop()
    {
        var s = new Synth(1.2, loop: true);
        // Both wobbles complete whole cycles in the 1.2 s loop (5 x 1.2 = 6 and 10 x 1.2 = 12), so
        // they meet at the seam; keep that when changing a rate or the length. Four semitones
        // either side takes 262 Hz from about 208 to 330 Hz, and the tremolo dips to 0.7 of the
        // level.
        var wobble = new Tone { VibratoRate = 5, VibratoDepth = 4, TremoloRate = 10, TremoloDepth = 0.3 };
        s.AddBed(wobble with { Wave = Waveform.Triangle, Frequency = 262, Gain = 0.8 });
        s.AddBed(wobble with { Wave = Waveform.Square, Frequency = 131, LowPass = 900, Gain = 0.35 });
        return s.ToPcm(LoopPeak);
    }

    public static short[] GhostEaten()
    {
        var s = new Synth(0.5);
        // Three octaves up in 0.22 s. The exponential sweep covers equal intervals in equal times,
        // so halfway through it is at about 622 Hz, not at the 990 Hz of a linear one.
        var zip = Blip with { Frequency = 220, EndFrequency = 1760, Sweep = SweepKind.Exponential, Duration = 0.22, Envelope = new Envelope(0.003, 0, 1, 0.06) };
        s.Add(zip);
        s.Add(zip with { Wave = Waveform.Triangle, Gain = 0.35 }, 0.12);
        return s.ToPcm(Peak);
    }

    /// <summary>Three falling slides, each lower and slower, and a last puff.</summary>
    public static short[] MuncherDeath()
    {
        var s = new Synth(1.7);
        var slide = new Tone { Wave = Waveform.Square, Duty = 0.4, LowPass = 3000, Sweep = SweepKind.Exponential, Envelope = new Envelope(0.004, 0, 1, 0.08) };
        // Timing is hand-set: this slide ends its release at 0.32 + 0.08 = 0.4 s, just as the
        // second starts. The second fades out at 0.82 s, slightly over the third, which ends at
        // 1.45 s under the puff at 1.42 s. Lengthening one means moving the later start times and
        // perhaps the mix length.
        s.Add(slide with { Frequency = 880, EndFrequency = 440, Duration = 0.32 });
        s.Add(slide with { Frequency = 700, EndFrequency = 330, Duration = 0.34 }, 0.4);
        s.Add(slide with { Frequency = 520, EndFrequency = 120, Duration = 0.55, VibratoRate = 11, VibratoDepth = 0.8, Envelope = new Envelope(0.004, 0.6, 0.3, 0.1) }, 0.8);
        s.Add(Hiss with { Frequency = 4000, LowPass = 900, Duration = 0.08, Envelope = new Envelope(0.002, 0.15, 0, 0.1) }, 1.42);
        return s.ToPcm(Peak);
    }

    public static short[] LevelDone()
    {
        var s = new Synth(1.9);
        // The vibrato waits 0.15 s and then takes 0.25 s to reach full depth, so the short notes
        // stay steady and only a long one wavers.
        var lead = Blip with { Envelope = new Envelope(0.003, 0.25, 0.5, 0.2), VibratoRate = 6, VibratoDepth = 0.15, VibratoDelay = 0.15 };
        double end = s.Play("G4/16 C5/16 E5/16 G5/8 E5/16 G5/16 C6/4.", lead, 160);
        s.Play("C3/8 G3/8 C4/8 G3/8 C3/4.", new Tone { Wave = Waveform.Triangle, Envelope = new Envelope(0.005, 0.3, 0.4, 0.15), Gain = 0.7 }, 160);
        // The sparkle is placed back from the time Play returned for the lead, so it follows a
        // change of tempo or tune. A lead ending before 0.5 s would give a negative start.
        s.Play("E6/32 G6/32 C7/16", Blip with { Wave = Waveform.Sine, Gain = 0.35 }, 160, at: end - 0.5);
        return s.ToPcm(Peak);
    }

    public static short[] Jump()
    {
        var s = new Synth(0.24);
        // The release ends at 0.14 + 0.06 = 0.2 s, inside the 0.24 s mix.
        s.Add(Blip with { Frequency = 260, EndFrequency = 640, Sweep = SweepKind.Exponential, Duration = 0.14, Envelope = new Envelope(0.002, 0.12, 0.25, 0.06), Gain = 0.8 });
        return s.ToPcm(0.6);
    }

    public static short[] Land()
    {
        var s = new Synth(0.2);
        s.Add(Thud with { Frequency = 150, EndFrequency = 55, Duration = 0.1 });
        s.Add(Hiss with { Frequency = 2400, LowPass = 600, Duration = 0.02, NoiseSeed = 0x0BAD, Gain = 0.7 });
        return s.ToPcm(0.6);
    }

    public static short[] BombPickup()
    {
        var s = new Synth(0.4);
        s.Play("E5/32 A5/32 E6/16", new Tone { Wave = Waveform.Triangle, Envelope = new Envelope(0.002, 0.2, 0.3, 0.15) }, 140, gate: 0.9);
        // A short, quiet high ping over the tune; its start is a fixed time, so it does not follow
        // a change of tempo.
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 2637, Duration = 0.02, Envelope = new Envelope(0.002, 0.15, 0, 0.1), Gain = 0.3 }, 0.12);
        return s.ToPcm(Peak);
    }

    public static short[] BombPlant()
    {
        var s = new Synth(0.28);
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 180, EndFrequency = 105, Sweep = SweepKind.Exponential, Duration = 0.1, Envelope = new Envelope(0.002, 0.12, 0, 0.06) });
        s.Add(Hiss with { Frequency = 9000, LowPass = 2500, Duration = 0.01, NoiseSeed = 0x7A11, Gain = 0.5 });
        // Starts 5 ms after the other two layers, behind their attack.
        s.Add(Blip with { Frequency = 1400, Duty = 0.5, LowPass = 4000, Duration = 0.01, Envelope = new Envelope(0.001, 0.03, 0, 0.02), Gain = 0.25 }, 0.005);
        return s.ToPcm(Peak);
    }

    /// <summary>A sputtering hiss with scattered sparks.</summary>
    public static short[] BombFuse()
    {
        var s = new Synth(0.8, loop: true);
        // The tremolo takes away 0.6 of the level, so the hiss falls to 0.4 of its strength 13
        // times a second, which makes the sputter.
        s.AddBed(Hiss with { Frequency = 14000, LowPass = 6500, TremoloRate = 13, TremoloDepth = 0.6, NoiseSeed = 0xF05E, Gain = 0.45 }, 0.08);
        Sprinkle(s, 9, seed: 31, Hiss with { Frequency = 20000, LowPass = 9000, Duration = 0.004, Envelope = new Envelope(0.001, 0.015, 0, 0.01) }, 0.5, 1.0);
        return s.ToPcm(0.55);
    }

    /// <summary>A sharp crack over a deep thump and a rolling rumble.</summary>
    public static short[] BombBlast()
    {
        var s = new Synth(1.7);
        // Most of the weight sits in the low mids, where small speakers still carry it; the sub
        // thump is only under it.
        s.Add(Hiss with { Frequency = 1800, LowPass = 1500, Duration = 0.05, Envelope = new Envelope(0.002, 0.9, 0, 0.5), NoiseSeed = 0xB1A5 });
        s.Add(Hiss with { Frequency = 900, LowPass = 650, Duration = 0.3, Envelope = new Envelope(0.02, 1.2, 0, 0.4), NoiseSeed = 0x0DD5, Gain = 0.9 });
        s.Add(Hiss with { Frequency = 5000, LowPass = 2600, Duration = 0.04, Envelope = new Envelope(0.002, 0.5, 0, 0.2), NoiseSeed = 0x5A17, Gain = 0.5 });
        s.Add(Hiss with { Frequency = 20000, LowPass = 5000, Duration = 0.02, Envelope = new Envelope(0.001, 0.15, 0, 0.05), NoiseSeed = 0xC0DE, Gain = 0.6 });
        // SweepTime is set because the held time is only 0.05 s and would otherwise squeeze the
        // whole fall into it. When the release ends at 0.2 s the glide is 0.4 of the way, near 69
        // Hz.
        s.Add(Thud with { Frequency = 110, EndFrequency = 34, SweepTime = 0.5, Duration = 0.05, Envelope = new Envelope(0.002, 0.45, 0, 0.15), Gain = 0.5 });
        return s.ToPcm(0.9);
    }

    /// <summary>A low roar that breathes, with crackles on top.</summary>
    public static short[] FireLoop()
    {
        var s = new Synth(2.0, loop: true);
        // Tremolo rates of 1.5 and 7 give 3 and 14 whole cycles in the 2 s loop, so both beds
        // breathe evenly across the seam.
        s.AddBed(Hiss with { Frequency = 3000, LowPass = 700, TremoloRate = 1.5, TremoloDepth = 0.35, NoiseSeed = 0xF1AE, Gain = 0.9 }, 0.1);
        s.AddBed(Hiss with { Frequency = 9000, LowPass = 2400, TremoloRate = 7, TremoloDepth = 0.5, NoiseSeed = 0x0F1E, Gain = 0.15 }, 0.1);
        Sprinkle(s, 26, seed: 47, Hiss with { Frequency = 12000, LowPass = 4500, Duration = 0.003, Envelope = new Envelope(0.001, 0.02, 0, 0.015) }, 0.4, 1.2);
        return s.ToPcm(LoopPeak);
    }

    public static short[] GameOver()
    {
        var s = new Synth(3.1);
        var lead = new Tone { Wave = Waveform.Square, Duty = 0.35, LowPass = 1800, Envelope = new Envelope(0.02, 0.5, 0.55, 0.4), VibratoRate = 4.8, VibratoDepth = 0.2, VibratoDelay = 0.3 };
        s.Play("A4/8 C5/8 B4/8 G#4/8 A4/4. R/8 E4/8 | A4/2", lead, 88);
        // A plus sign joins notes into a chord; the low gain allows for three voices sounding at
        // once.
        s.Play("A2+E3+A3/4 F2+C3+A3/4 E2+B2+G#3/4 A2+E3+C4/4 | A2+E3+A3/2", new Tone { Wave = Waveform.Triangle, LowPass = 1200, Envelope = new Envelope(0.05, 0.8, 0.5, 0.5), Gain = 0.3 }, 88, gate: 1);
        return s.ToPcm(Peak);
    }

    public static short[] GameComplete()
    {
        var s = new Synth(3.3);
        var lead = Blip with { Envelope = new Envelope(0.004, 0.3, 0.55, 0.25), VibratoRate = 5.5, VibratoDepth = 0.15, VibratoDelay = 0.2 };
        double end = s.Play("C5/8 E5/8 G5/8 C6/4 A5/8 C6/8 D6/8 E6/2", lead, 132);
        // Six quarter notes, the same total as the lead's 3/8 + 1/4 + 3/8 + 1/2, so both parts
        // finish together; change their lengths as a pair.
        s.Play("C3/4 E3/4 A2/4 F2/4 G2/4 C3/4", new Tone { Wave = Waveform.Triangle, Envelope = new Envelope(0.005, 0.4, 0.5, 0.2), Gain = 0.7 }, 132, gate: 0.95);
        s.Play("C6/32 E6/32 G6/32 C7/32 E7/16", new Tone { Wave = Waveform.Sine, Envelope = Envelope.Pluck, Gain = 0.3 }, 132, at: end - 0.7);
        return s.ToPcm(Peak);
    }

    public static short[] MenuClick()
    {
        var s = new Synth(0.05);
        s.Add(new Tone { Wave = Waveform.Triangle, Frequency = 1800, EndFrequency = 1200, Sweep = SweepKind.Exponential, Duration = 0.005, Envelope = new Envelope(0.001, 0.02, 0, 0.01) });
        s.Add(Hiss with { Frequency = 16000, LowPass = 6000, Duration = 0.002, Envelope = new Envelope(0.0005, 0.008, 0, 0.004), Gain = 0.3 });
        return s.ToPcm(0.5);
    }

    /// <summary>The tick of the menu focus moving: shorter and higher than a click.</summary>
    public static short[] MenuFocus()
    {
        var s = new Synth(0.04);
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 2400, EndFrequency = 2100, Sweep = SweepKind.Exponential, Duration = 0.004, Envelope = new Envelope(0.001, 0.012, 0, 0.008) });
        return s.ToPcm(0.5);
    }

    private static void AddBite(Synth s, double pitch, double at)
    {
        // Falls one octave over 0.07 s, for example 620 to 310 Hz. With its release the bite lasts
        // 0.1 s, which leaves 0.07 s of quiet before the next.
        s.Add(Blip with { Duty = 0.4, Frequency = pitch, EndFrequency = pitch / 2, Sweep = SweepKind.Exponential, Duration = 0.07, Envelope = new Envelope(0.002, 0.05, 0.2, 0.03), LowPass = 5000 }, at);
        s.Add(Hiss with { Frequency = 8000, LowPass = 3000, Duration = 0.005, Envelope = new Envelope(0.001, 0.02, 0, 0.01), Gain = 0.2 }, at);
    }

    /// <summary>Short bursts at seeded random times over the whole mix (they wrap on a loop).</summary>
    private static void Sprinkle(Synth s, int count, int seed, Tone spark, double minGain, double maxGain)
    {
        // A fixed seed gives the same sparks on every render.
        var random = new RandomSource(seed);
        for (int i = 0; i < count; i++)
        {
            // Each spark draws gain, noise seed and then start time from one sequence, so
            // reordering these or adding a draw changes the whole pattern. The drawn gain replaces
            // the one set on the spark, and the seed range starts at 1 to leave out zero.
            s.Add(spark with { Gain = random.Range((float)minGain, (float)maxGain), NoiseSeed = (ushort)random.Range(1, 65536) }, random.Value * s.Seconds);
        }
    }
}
