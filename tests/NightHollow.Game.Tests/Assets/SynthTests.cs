/*
 * Tests the Synth by rendering short tones to 16-bit samples and measuring them with Signal. Tones
 * are mixed in with Add, Play or AddBed, and ToPcm then scales the mix and gives the samples.
 * Pitch is judged by counting zero crossings in a window, so the limits are as wide as the window
 * is short: 2,205 samples, or 50 ms, resolve 20 Hz. A Synth made as a loop wraps sound round its
 * end, while a one-shot fades at its ends, and several tests depend on that difference.
 */
using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game.Tests.Assets;

public class SynthTests
{
    /// <summary>
    /// Renders a single tone in a buffer of the given seconds. The buffer sets the clip's length,
    /// so a longer tone is cut off at its end.
    /// </summary>
    private static short[] One(Tone tone, double seconds = 0.5, double at = 0)
    {
        var s = new Synth(seconds);
        s.Add(tone, at);
        return s.ToPcm();
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    public void Add_SteadyTone_SoundsAtItsPitch(Waveform wave)
    {
        var pcm = One(new Tone { Wave = wave, Frequency = 440, Duration = 1 }, 1);

        Assert.InRange(Signal.CrossingsPerSecond(pcm), 438, 442);
    }

    [Theory]
    [InlineData(SweepKind.Linear)]
    [InlineData(SweepKind.Exponential)]
    public void Add_Sweep_StartsAtTheStartPitchAndEndsAtTheEndPitch(SweepKind sweep)
    {
        var pcm = One(new Tone { Wave = Waveform.Sine, Frequency = 300, EndFrequency = 1200, Sweep = sweep, SweepTime = 0.5, Duration = 1 }, 1);

        // In the first 50 ms the pitch has barely left 300 Hz: the linear sweep has reached 390
        // and the exponential one about 345. The second window starts at 0.68 s, after the sweep's
        // 0.5 s, and must be steady at 1,200.
        Assert.InRange(Signal.CrossingsPerSecond(pcm.AsSpan(0, 2205)), 280, 360);
        Assert.InRange(Signal.CrossingsPerSecond(pcm.AsSpan(30000, 10000)), 1190, 1210);
    }

    [Fact]
    public void Add_ExponentialSweep_PassesTheGeometricMiddleHalfway()
    {
        // With no SweepTime the slide takes the tone's whole second, so its middle is at sample
        // 22,050. The window of 100 ms is centred there, and the expected pitch is sqrt(200 * 800)
        // = 400.
        var pcm = One(new Tone { Wave = Waveform.Sine, Frequency = 200, EndFrequency = 800, Sweep = SweepKind.Exponential, Duration = 1 }, 1);

        // Halfway through, an even slide in musical steps is at 400 Hz, not the 500 Hz of a linear one.
        Assert.InRange(Signal.CrossingsPerSecond(pcm.AsSpan(22050 - 2205, 4410)), 385, 415);
    }

    [Fact]
    public void Add_Vibrato_WobblesThePitchBothWays()
    {
        var steady = One(new Tone { Wave = Waveform.Sine, Frequency = 500, Duration = 1 }, 1);
        var wobbly = One(new Tone { Wave = Waveform.Sine, Frequency = 500, Duration = 1, VibratoRate = 2, VibratoDepth = 5 }, 1);

        // Over a whole wobble the pitch averages out near the note; over its rising quarter it runs sharp.
        Assert.InRange(Signal.CrossingsPerSecond(wobbly.AsSpan(0, 22050)), 485, 530);
        // At 2 wobbles a second one takes 22,050 samples, so these 11,025 are its first half, and
        // there the pitch must average over 40 Hz above the steady tone.
        Assert.True(Signal.CrossingsPerSecond(wobbly.AsSpan(0, 11025)) > Signal.CrossingsPerSecond(steady.AsSpan(0, 11025)) + 40);
    }

    [Fact]
    public void Add_Envelope_RisesHoldsAtTheSustainAndDiesToExactSilence()
    {
        var tone = new Tone { Wave = Waveform.Sine, Frequency = 1000, Duration = 0.4, Envelope = new Envelope(0.05, 0.05, 0.5, 0.1) };
        var pcm = One(tone, 0.8);
        // The loudest moment is the top of the attack; a sine's RMS is its amplitude over root 2.
        double top = Signal.Peak(pcm);
        // Samples 13,230 to 15,435 are 0.30 to 0.35 s, after attack and decay are over at 0.1 s
        // and before the note's 0.4 s are up. At 1,000 Hz that is 50 full cycles, so the RMS is
        // not skewed by a partial one.
        double held = Signal.Rms(pcm.AsSpan(13230, 2205)) * Math.Sqrt(2);

        Assert.InRange(held / top, 0.47, 0.53);
        // 220 samples are about 5 ms, a tenth of the 0.05 s attack, so a straight rise has reached
        // some 10% of the top.
        Assert.True(Signal.Peak(pcm.AsSpan(0, 220)) < top * 0.12);
        int end = (int)Math.Ceiling(tone.Length * Synth.SampleRate);
        // From the tone's Length on, samples must be exactly 0, not just quiet. The next check
        // looks shortly before that point and makes sure the sound was not cut early.
        Assert.All(pcm[end..], s => Assert.Equal(0, s));
        Assert.True(Signal.Rms(pcm.AsSpan(end - 2000, 1500)) > 0);
    }

    [Fact]
    public void Add_LowPass_SoftensASquareWave()
    {
        var bright = One(new Tone { Wave = Waveform.Square, Frequency = 200, Duration = 0.5 });
        var soft = One(new Tone { Wave = Waveform.Square, Frequency = 200, Duration = 0.5, LowPass = 400 });

        // A square wave jumps from bottom to top between two samples. The filter spreads that edge
        // over many, so the largest step shrinks.
        Assert.True(Signal.LargestStep(soft) < Signal.LargestStep(bright) / 4);
    }

    [Fact]
    public void Noise_SameSeed_SameNoise_OtherSeed_OtherNoise()
    {
        var a = new Tone { Wave = Waveform.Noise, Frequency = 20000, Duration = 0.2, NoiseSeed = 0x1234 };

        Assert.Equal(One(a), One(a));
        // The copy differs in its seed alone, so nothing else can explain different samples.
        Assert.NotEqual(One(a), One(a with { NoiseSeed = 0x4321 }));
    }

    [Fact]
    public void NoiseRegister_RunsThroughEveryStateBeforeRepeating()
    {
        var r = new NoiseRegister(1);
        var first = new List<double>();
        for (int i = 0; i < 64; i++)
        {
            first.Add(r.Value);
            r.Step();
        }
        // Starts at 64 because the first loop has already stepped that often. In total the
        // register takes 65,535 steps, 2^16 - 1, the number of non-zero states of 16 bits, and
        // must then give the same 64 values again.
        for (int i = 64; i < 65535; i++)
        {
            r.Step();
        }
        var again = new List<double>();
        for (int i = 0; i < 64; i++)
        {
            again.Add(r.Value);
            r.Step();
        }

        Assert.Equal(first, again);
        // An even mix would have 32 positive values in 64, so this refuses a sequence that leans
        // strongly to one side.
        Assert.InRange(first.Count(v => v > 0), 20, 44);
    }

    [Fact]
    public void Play_Tune_PutsEachNoteAtItsTimeAndReturnsTheEnd()
    {
        var s = new Synth(1.2);
        // At 120 beats a minute a quarter note lasts 0.5 s: A4 from 0.1, the rest from 0.6 and A5
        // from 1.1 to 1.6. The buffer ends at 1.2, so the returned time is the end of the tune and
        // not of the sound that fits.
        double end = s.Play("A4/4 R/4 A5/4", new Tone { Wave = Waveform.Sine, Envelope = Envelope.Gate }, 120, at: 0.1);
        var pcm = s.ToPcm();

        Assert.Equal(0.1 + 1.5, end, 9);
        Assert.InRange(Signal.CrossingsPerSecond(pcm.AsSpan(6615, 13230)), 435, 445);
        // Samples 30,870 to 39,690 are 0.7 to 0.9 s, inside the rest. The gate envelope lets
        // nothing ring over from A4.
        Assert.Equal(0, Signal.Peak(pcm.AsSpan(30870, 8820)));
        Assert.InRange(Signal.CrossingsPerSecond(pcm.AsSpan(48510, 2205)), 840, 920);
    }

    [Fact]
    public void ToPcm_LoudMix_IsScaledToThePeakAndNeverClips()
    {
        // A loop has no fades at its ends, so its loudest sample is always at the full peak.
        var s = new Synth(0.3, loop: true);
        for (int i = 0; i < 12; i++)
        {
            s.Add(new Tone { Wave = Waveform.Square, Frequency = 100 + 37 * i, Duration = 0.3, Gain = 3 });
        }

        // Twelve square waves at gain 3 add up to far more than full scale. The expected peak is
        // 0.9 * 32,767, rounded to 29,490. Calling ToPcm again with another peak shows that it
        // leaves the mix unchanged.
        Assert.Equal((int)Math.Round(0.9 * short.MaxValue), Signal.Peak(s.ToPcm(0.9)));
        Assert.Equal(short.MaxValue, Signal.Peak(s.ToPcm(1.0)));
    }

    [Fact]
    public void ToPcm_OneShotCutOffAtTheEnd_FadesOutInsteadOfClicking()
    {
        var pcm = One(new Tone { Wave = Waveform.Square, Frequency = 300, Duration = 2 }, 0.25);

        Assert.Equal(0, pcm[^1]);
        Assert.Equal(0, pcm[0]);
        Assert.True(Math.Abs((int)pcm[^10]) < 2000);
    }

    [Fact]
    public void Loop_ToneRingingPastTheEnd_CarriesOnAtTheStart()
    {
        var s = new Synth(0.5, loop: true);
        // The tone runs from 0.4 to 0.6 s in a loop of 0.5 s, so its last 0.1 s lands on the first
        // 4,410 samples. The first window below lies within that part, and the second, 0.2 to 0.4
        // s, must stay empty.
        s.Add(new Tone { Wave = Waveform.Sine, Frequency = 600, Duration = 0.2, Envelope = Envelope.Gate }, 0.4);
        var pcm = s.ToPcm();

        Assert.True(Signal.Rms(pcm.AsSpan(0, 2205)) > 5000);
        Assert.Equal(0, Signal.Peak(pcm.AsSpan(8820, 8820)));
        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= Signal.LargestStep(pcm));
    }

    [Theory]
    [InlineData(Waveform.Sine, 437, 0)]
    [InlineData(Waveform.Triangle, 437, 0)]
    [InlineData(Waveform.Square, 437, 800)]
    [InlineData(Waveform.Noise, 20000, 900)]
    public void AddBed_AnyPitch_MakesALoopWithoutASeamOrADip(Waveform wave, double pitch, double lowPass)
    {
        var s = new Synth(0.7, loop: true);
        // Neither 437 Hz nor the wobbles fit 0.7 s a whole number of times: the bed must make them fit.
        s.AddBed(new Tone { Wave = wave, Frequency = pitch, LowPass = lowPass, VibratoRate = 3.3, VibratoDepth = 1, TremoloRate = 4.1, TremoloDepth = 0.2 }, crossfade: 0.2);
        var pcm = s.ToPcm();
        int fade = (int)(0.2 * Synth.SampleRate);

        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= Signal.LargestStep(pcm));
        // Across the crossfade the level holds: the two ends neither cancel nor thin out.
        double middle = Signal.Rms(pcm.AsSpan(fade / 4, fade / 2));
        double steady = Signal.Rms(pcm.AsSpan(fade, pcm.Length - fade));
        // Fading linearly between two unrelated noises drops the level to about 0.71 halfway, and
        // opposite phases could cancel completely. The lower limit of 0.85 rules out both.
        Assert.InRange(middle / steady, 0.85, 1.2);
        if (wave == Waveform.Sine)
        {
            // A sine is smooth: the step over the seam is like its neighbours, not a jump.
            int seam = pcm[0] - pcm[^1];
            int before = pcm[^1] - pcm[^2];
            // The step over the seam should continue the slope of the step before it, which is
            // stricter than being below the clip's largest step.
            Assert.InRange(seam, before - 200, before + 200);
        }
    }

    [Fact]
    public void Render_SameTuneTwice_SameSamples()
    {
        // Builds a new Synth on each call, so equal output cannot come from shared state. The tune
        // and the bed together bring in chords, vibrato, filter and noise.
        short[] Make()
        {
            var s = new Synth(1, loop: true);
            s.Play("C5/8 E5/8 G5/4 C4+G4/2", new Tone { Wave = Waveform.Square, Duty = 0.3, VibratoRate = 5, VibratoDepth = 0.2, LowPass = 2000 }, 120);
            s.AddBed(new Tone { Wave = Waveform.Noise, Frequency = 5000, Gain = 0.1 });
            return s.ToPcm();
        }

        Assert.Equal(Make(), Make());
    }

    [Fact]
    public void BadSettings_AreRefusedWithAReason()
    {
        var s = new Synth(0.1);

        Assert.Contains("more than 0", Assert.Throws<ArgumentOutOfRangeException>(() => new Synth(0)).Message, StringComparison.Ordinal);
        Assert.Contains("pitches above 0 Hz", Assert.Throws<ArgumentException>(() => s.Add(new Tone { Frequency = 0 })).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => s.Add(new Tone { Sweep = SweepKind.Exponential, EndFrequency = -5 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.ToPcm(1.5));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Play("C4/4", new Tone(), 0));
        // This Synth was made without the loop flag, and a bed has meaning only in a loop.
        Assert.Throws<InvalidOperationException>(() => s.AddBed(new Tone()));
        // The parser's own exception comes through Play unchanged, so a bad tune is reported in
        // the parser's terms.
        Assert.Throws<FormatException>(() => s.Play("C4/4 Q/4", new Tone(), 100));
    }
}
