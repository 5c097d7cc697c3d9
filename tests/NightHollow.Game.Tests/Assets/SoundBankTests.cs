/*
 * Measures the rendered samples of the game's sound bank: level, length, silence at the ends of
 * one-shots, smooth seams of loops, and repeatable rendering. The fixture renders the whole bank
 * once and shares the clips by name, so the tests only read them; tests that need a fresh render
 * or their own library make one. Data-driven cases come from the SoundNames lists, so a name added
 * there is checked without a new test.
 */
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game.Tests.Assets;

public class SoundBankTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    public static TheoryData<string> Names => [.. SoundNames.All];

    public static TheoryData<string> Loops => [.. SoundNames.Loops];

    /// <summary>
    /// A one-shot is a name that is not listed as a loop, so each name falls under exactly one of
    /// the two rules for clip ends.
    /// </summary>
    public static TheoryData<string> OneShots => [.. SoundNames.All.Except(SoundNames.Loops)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_EveryName_IsAudibleShortAndNeverClips(string name)
    {
        var clip = bank.Clips[name];

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 24f);
        // Peak takes absolute values, so the upper limit of 32766 rejects a sample at 32767,
        // -32767 or -32768, where a clipped wave would sit. The lower limit rejects a clip that is
        // too quiet.
        Assert.InRange(Signal.Peak(clip.Samples), 8000, short.MaxValue - 1);
        Assert.True(Signal.Rms(clip.Samples) > 500, $"{name} is nearly silent");
    }

    /// <summary>
    /// Compares a fresh render with the fixture's sample by sample, so a sound built with unseeded
    /// randomness would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_EveryName_RendersTheSameEachTime(string name) =>
        Assert.Equal(bank.Clips[name].Samples, SoundBank.Make(name).Samples);

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Clip_OneShot_StartsAndEndsInSilence(string name)
    {
        var s = bank.Clips[name].Samples;

        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_Seam_IsNoBiggerAStepThanInsideTheClip(string name)
    {
        var s = bank.Clips[name].Samples;
        int inside = 0;
        for (int i = 1; i < s.Length; i++)
        {
            inside = Math.Max(inside, Math.Abs(s[i] - s[i - 1]));
        }

        // In a loop the last sample is followed by the first, so their difference is a step the
        // listener hears like one inside the clip. A seam larger than the largest inner step would
        // stand out as a click.
        Assert.True(Math.Abs(s[0] - s[^1]) <= inside, $"{name}: seam step {Math.Abs(s[0] - s[^1])}, largest inside {inside}");
    }

    [Theory]
    [InlineData(SoundNames.FrightLoop)]
    [InlineData(SoundNames.BombFuse)]
    [InlineData(SoundNames.FireLoop)]
    [InlineData(SoundNames.ClassicSiren)]
    [InlineData(SoundNames.ClassicFright)]
    public void Loop_SteadyBed_KeepsItsLevelOverTheSeam(string name)
    {
        var s = bank.Clips[name].Samples;
        // 2205 samples are 0.05 s at 44100 Hz. The level of the last such window is compared with
        // the first, and a ratio of 0.67 to 1.5 allows about 3.5 dB either way.
        int w = 2205;
        double before = Signal.Rms(s.AsSpan(s.Length - w)), after = Signal.Rms(s.AsSpan(0, w));

        Assert.InRange(after / before, 0.67, 1.5);
    }

    [Fact]
    public void MenuMusic_IsEightBarsThatRunOnOverTheSeam()
    {
        var s = bank.Clips[SoundNames.MenuMusic].Samples;

        Assert.Equal(MenuMusic.Seconds, bank.Clips[SoundNames.MenuMusic].Length, 3);
        Assert.InRange(MenuMusic.Seconds, 16, 24);
        // Smooth music: the seam is an ordinary small step, and what rings at the end is still
        // sounding at the start (the tails carried over), not a cut to silence.
        Assert.True(Math.Abs(s[0] - s[^1]) < 1000);
        Assert.True(Signal.Rms(s.AsSpan(0, 441)) > 0.3 * Signal.Rms(s.AsSpan(s.Length - 441)));
    }

    [Fact]
    public void Lengths_AreAsDesigned()
    {
        Assert.Equal(ClassicSounds.IntroSeconds, bank.Clips[SoundNames.ClassicIntro].Length, 3);
        Assert.InRange(ClassicSounds.IntroSeconds, 3.8, 4.5);
        Assert.Equal(2 * WorldsSounds.BiteSeconds, bank.Clips[SoundNames.Chomp].Length, 3);
        Assert.True(bank.Clips[SoundNames.ClassicDot].Length < 0.2f, "the dot sound restarts often, so it must be short");
        Assert.True(bank.Clips[SoundNames.MenuClick].Length < 0.1f);
    }

    [Fact]
    public void Chomp_TwoBites_HighThenLow()
    {
        var chomp = bank.Clips[SoundNames.Chomp].Samples;
        int half = chomp.Length / 2;

        Assert.True(Signal.Rms(chomp.AsSpan(half, 2205)) > 1000, "the second bite starts halfway");
        // Upward zero crossings in the first 0.05 s of each bite stand in for pitch, so more
        // crossings mean a higher sound.
        Assert.True(Signal.CrossingsPerSecond(chomp.AsSpan(0, 2205)) > Signal.CrossingsPerSecond(chomp.AsSpan(half, 2205)));
    }

    [Fact]
    public void Register_EveryName_IsThereAndMadeOnce()
    {
        var assets = new AssetLibrary();
        SoundBank.Register(assets);

        Assert.All(SoundNames.All, n => Assert.True(assets.Has<AudioClip>(n), n));
        var first = assets.Get<AudioClip>(SoundNames.Jump);
        // Asking twice must return the same object: the library keeps the clip it made instead of
        // rendering it again.
        Assert.Same(first, assets.Get<AudioClip>(SoundNames.Jump));
    }

    [Fact]
    public void Make_UnknownName_SaysSo() =>
        Assert.Contains("no sound named \"Boing\"", Assert.Throws<ArgumentException>(() => SoundBank.Make("Boing")).Message, StringComparison.Ordinal);
}
