/*
 * Puts the audio mixer through its paces offline and measures the samples it puts out. Most tests
 * go through a Desk, which turns plays into events, hands them to the mixer, advances it by a span
 * of seconds and keeps all the sound in one growing list. Times given to Window therefore count
 * from the first Run, and must lie within what has been run. The slider tests call the audio
 * system's gain curve directly, and the last test runs a real AudioSource in a game runtime to see
 * which event it leaves for the mixer.
 */
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Measuring;

namespace NightHollow.Game.Tests.Audio;

/// <summary>The mixer's own promises: a true-peak ceiling, fades on every cut, the voice caps, loops let go, ducking.</summary>
public sealed class MixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>A clip of a steady wave at nearly full scale (a square when <paramref name="square"/>).</summary>
    private static AudioClip Wave(string name, double hz, double seconds, bool square = false, AudioBus bus = AudioBus.Effects, bool ducks = false)
    {
        var s = new short[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double v = Math.Sin(2 * Math.PI * hz * i / Rate);
            // 30000 of 32768 is a peak of about 0.92, or −0.8 dBFS. Math.Sign gives 0 for 0, so a
            // square's first sample is silent.
            s[i] = (short)(30000 * (square ? Math.Sign(v) : v));
        }
        return new AudioClip(name, s) { Bus = bus, DucksMusic = ducks };
    }

    /// <summary>A mixer whose output is kept, and a way to send it events.</summary>
    private sealed class Desk
    {
        private readonly List<float> _heard = [];
        private readonly AudioSystem _levels = new();
        private int _channel;

        /// <summary>
        /// ToArray copies each block as it comes, so what is kept does not depend on the mixer's
        /// buffer afterwards.
        /// </summary>
        public Desk() => Mixer = new AudioMixer { Output = b => _heard.AddRange(b.ToArray()), VoiceEnded = (c, s) => Ends.Add((c.Name, s)) };

        public AudioMixer Mixer { get; }

        public List<(string Clip, float Step)> Ends { get; } = [];

        public float[] Heard => [.. _heard];

        /// <summary>
        /// Each play takes the next channel number, the first being 1, so no play lands on an
        /// earlier one's channel. The number returned is what a later Stop, Loop or Pitch event
        /// must carry.
        /// </summary>
        public int Play(AudioClip clip, bool loop = false, float fade = 0f)
        {
            Send(new AudioEvent(AudioEventKind.Play, ++_channel, clip, loop, 1f, 1f, fade));
            return _channel;
        }

        public void Send(AudioEvent e) => Mixer.Follow([e], _levels);

        public void Run(double seconds) => Mixer.Advance(seconds);

        public float[] Window(double from, double to) => Heard[(int)(from * Rate)..(int)(to * Rate)];
    }

    private static double Rms(float[] x) => Math.Sqrt(x.Average(v => (double)v * v));

    [Fact]
    public void ManyLoudVoicesAtOnce_TruePeakStaysUnderMinusOneDb()
    {
        var desk = new Desk();
        for (int i = 0; i < 30; i++)
        {
            // Thirty separate clips from 97 to 1866 Hz, half of them squares; added up without
            // limits they could peak at some 27 times full scale.
            desk.Play(Wave("w" + i, 97 + 61 * i, 1.0, square: i % 2 == 0), loop: true);
        }
        desk.Run(1.0);

        Assert.True(SoundMeter.TruePeak(desk.Heard) <= -1.0, $"{SoundMeter.TruePeak(desk.Heard):F2} dBTP");
        Assert.True(desk.Mixer.LimiterLeastGain < 0.2f, "the limiter had to act");
    }

    [Fact]
    public void QuietMix_PassesTheLimiterUntouched()
    {
        var desk = new Desk();
        desk.Play(new AudioClip("soft", Wave("x", 440, 1).Samples) { GainDb = -12 }, loop: true);
        desk.Run(1.0);

        // Exactly 1, not nearly: the limiter may not touch a mix under its ceiling. The wave's
        // −0.8 dB peak less 12 dB gives the −12.8 dB expected below.
        Assert.Equal(1f, desk.Mixer.LimiterLeastGain);
        Assert.InRange(SoundMeter.TruePeak(desk.Heard), -13.0, -11.0);
    }

    [Fact]
    public void Stop_Steal_Retrigger_AllFadeWithoutAStep()
    {
        var desk = new Desk();
        var tone = Wave("tone", 1000, 2);
        int a = desk.Play(tone, loop: true);
        desk.Run(0.1);
        desk.Send(new AudioEvent(AudioEventKind.Stop, a, tone, true, 1f));
        // Retriggered past the same-clip limit, then stolen past the voice limit.
        for (int i = 0; i < AudioMixer.SameClipLimit + 2; i++)
        {
            desk.Play(tone);
            // Some sound must pass between retriggers, or the voices would be cut before being
            // heard and no step could show.
            desk.Run(0.01);
        }
        for (int i = 0; i < AudioMixer.VoiceLimit + 4; i++)
        {
            desk.Play(Wave("other" + i, 300 + 10 * i, 2));
        }
        desk.Run(0.5);

        // Two plays past the same-clip limit and four past the voice limit make six steals; the
        // explicit stop makes the seventh end.
        Assert.True(desk.Mixer.Steals >= 6);
        Assert.True(desk.Ends.Count >= 7);
        // A step of 0.01 is −40 dBFS.
        Assert.All(desk.Ends, e => Assert.True(e.Step <= 0.01f, $"{e.Clip}: {SoundMeter.Db(e.Step):F1} dBFS"));
        Assert.True(desk.Mixer.Sounding <= AudioMixer.VoiceLimit);
    }

    [Fact]
    public void Stop_FadesOverTheAskedTime()
    {
        var desk = new Desk();
        var tone = Wave("tone", 500, 3);
        int ch = desk.Play(tone, loop: true, fade: 0.25f);
        desk.Run(0.5);
        desk.Send(new AudioEvent(AudioEventKind.Stop, ch, tone, true, 1f, 1f, 0.25f));
        desk.Run(0.5);

        double full = Rms(desk.Window(0.3, 0.5));
        // A straight 0.25 s ramp has reached only 0.2 after 50 ms, an RMS of about 0.12 of full.
        // The fade-out starts at 0.5 s, so the next window, 0.1 to 0.15 s into it, sits near one
        // half, and by 0.75 s all is silent.
        Assert.InRange(Rms(desk.Window(0.0, 0.05)) / full, 0.01, 0.5);
        Assert.InRange(Rms(desk.Window(0.6, 0.65)) / full, 0.3, 0.8);
        Assert.True(Rms(desk.Window(0.8, 1.0)) < 1e-4);
    }

    [Fact]
    public void LoopLetGo_EndsAtTheEndOfItsPass()
    {
        var desk = new Desk();
        var bite = Wave("bite", 400, 0.1);
        int ch = desk.Play(bite, loop: true);
        desk.Run(0.25);
        // At 0.25 s the 0.1 s clip is halfway through its third pass, which ends at 0.3 s. The
        // windows below lie on either side of that, with 2 ms allowed for the tail.
        desk.Send(new AudioEvent(AudioEventKind.Loop, ch, bite, false, 1f));
        desk.Run(0.2);

        Assert.True(Rms(desk.Window(0.26, 0.29)) > 0.3, "the pass under way plays on");
        Assert.True(Rms(desk.Window(0.302, 0.4)) < 1e-4, "and nothing after it");
        Assert.Single(desk.Ends);
    }

    [Fact]
    public void Jingle_DucksTheMusicAndLetsItBack()
    {
        var desk = new Desk();
        desk.Play(Wave("music", 220, 4, bus: AudioBus.Music), loop: true);
        desk.Run(0.5);
        // The jingle is one second of zeros, so every change in level heard is the music being
        // ducked. It lasts from 0.5 to 1.5 s, and the windows leave the gain half a second or more
        // to settle each way.
        desk.Play(new AudioClip("jingle", new short[Rate]) { DucksMusic = true });
        desk.Run(1.0);
        desk.Run(1.0);

        double before = Rms(desk.Window(0.2, 0.5));
        double under = Rms(desk.Window(1.0, 1.4));
        double after = Rms(desk.Window(2.1, 2.5));
        Assert.InRange(SoundMeter.Db(under / before), -16.0, -14.0);
        Assert.InRange(SoundMeter.Db(after / before), -0.5, 0.1);
    }

    [Fact]
    public void Pitch_PlaysTheClipFaster()
    {
        var desk = new Desk();
        var tone = Wave("tone", 441, 2);
        int ch = desk.Play(tone, loop: true);
        desk.Send(new AudioEvent(AudioEventKind.Pitch, ch, tone, true, 1f, 1.5f));
        desk.Run(0.5);
        var x = desk.Window(0.1, 0.5);
        int crossings = 0;
        for (int i = 1; i < x.Length; i++)
        {
            crossings += (x[i - 1] < 0) != (x[i] < 0) ? 1 : 0;
        }

        // 441 Hz at pitch 1.5 is 661.5 Hz. A wave crosses zero twice a cycle, so 0.4 s holds about
        // 529 crossings, and 529 / 0.4 / 2 gives 661.
        Assert.InRange(crossings / 0.4 / 2, 650, 673);
    }

    /// <summary>
    /// Each halving of the slider costs 10 dB, so 0.1 is log2(10) = 3.32 halvings, or −33.2 dB.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.0)]
    [InlineData(0.5, -10.0)]
    [InlineData(0.25, -20.0)]
    [InlineData(0.1, -33.2)]
    public void Slider_MovesInEqualStepsOfLoudness(double position, double db) =>
        Assert.Equal(db, SoundMeter.Db(AudioSystem.SliderGain((float)position)), 1);

    /// <summary>
    /// No number of decibels stands for silence, so the bottom of the slider is tested on the gain
    /// itself.
    /// </summary>
    [Fact]
    public void Slider_AtZero_IsSilence() => Assert.Equal(0f, AudioSystem.SliderGain(0f));

    [Fact]
    public void Source_LoopSwitchedOffWhilePlaying_PlaysOnToTheEndOfItsPassAndTellsTheMixer()
    {
        using var rt = GameTestRuntime.Create(install: false);
        rt.Scenes.Register("s", r => new SceneObject(r, "Speaker").Attach<AudioSource>());
        rt.Boot("s");
        var source = rt.FindComponent<AudioSource>()!;
        source.Clip = Wave("bite", 400, 0.1);
        source.Loop = true;
        source.Play();
        rt.Step(15);
        // Drops the events of the start, so that the Loop event found below can only come from the
        // switch.
        rt.Audio.ClearPending();

        source.Loop = false;

        Assert.Contains(rt.Audio.Pending, e => e.Kind == AudioEventKind.Loop && !e.Loop);
        Assert.True(source.IsPlaying);
        // At sixty steps a second the switch falls at 0.25 s, in the third pass, and four more
        // steps carry it past the end at 0.3 s.
        rt.Step(4);
        Assert.False(source.IsPlaying);
    }
}
