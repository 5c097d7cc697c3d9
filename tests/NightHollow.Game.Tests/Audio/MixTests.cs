/*
 * Judges the finished sound of both game styles by measurement: peaks, steps where voices end,
 * loudness per clip, and the balance of music against effects. The fixture plays each style once
 * for three minutes under a seeded autopilot, and most tests read those shared runs by style name.
 * Clip loudness is measured by playing each clip alone through MixRun.Solo, so other sounds cannot
 * blur the figure. Measured values are also written to the test output, which helps when a level
 * has to be retuned.
 */
using System.Globalization;
using NightHollow.Engine.Audio;
using NightHollow.Game.Assets.Audio;
using NightHollow.Measuring;
using Xunit.Abstractions;

namespace NightHollow.Game.Tests.Audio;

/// <summary>What a player hears over three minutes of each style: no clipping, no clicks, even loudness.</summary>
public sealed class MixTests(MixFixture fixture, ITestOutputHelper output) : IClassFixture<MixFixture>
{
    private const int Rate = AudioMixer.SampleRate;

    public static TheoryData<string> Styles => [MixRun.Classic, MixRun.Worlds];

    [Theory]
    [MemberData(nameof(Styles))]
    public void Mix_NeverPassesMinusOneDbTruePeak(string style)
    {
        var run = fixture.Runs[style];
        double peak = SoundMeter.TruePeak(run.Mix);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{style}: {run.Mix.Length / (double)Rate:F0} s, {SoundMeter.Integrated(run.Mix, Rate):F1} LUFS, true peak {peak:F2} dBTP, limiter down to {SoundMeter.Db(run.Mixer.LimiterLeastGain):F1} dB, {run.Ends.Count} voice ends, {run.Mixer.Steals} steals"));

        // Accepts a run up to one percent short, at least 178.2 of the 180 seconds, and keeps a
        // truncated mix from passing the peak checks too easily.
        Assert.True(run.Mix.Length >= MixFixture.Seconds * Rate * 0.99);
        Assert.True(peak <= -1.0, $"{style}: true peak {peak:F2} dBTP");
        // A separate check on the samples themselves, besides the true peak, which also estimates
        // the wave between samples.
        Assert.Equal(0, SoundMeter.OverFullScale(run.Mix));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Mix_EveryStopStealAndEnd_LeavesNoStepOverMinus40Db(string style)
    {
        var run = fixture.Runs[style];
        var worst = run.Ends.MaxBy(e => e.Step);
        output.WriteLine($"{style}: largest step {SoundMeter.Db(worst.Step):F1} dBFS ({worst.Clip}) over {run.Ends.Count} ends");

        // The check on all ends would pass on an empty list, so the run must first prove that it
        // contains enough of them.
        Assert.True(run.Ends.Count > 100, "the run stops and starts plenty of sounds");
        // A step of 0.01 of full scale is 20 * log10(0.01) = -40 dB, the limit in the test's name.
        Assert.All(run.Ends, e => Assert.True(e.Step <= 0.01f, $"{e.Clip} ended on a step of {SoundMeter.Db(e.Step):F1} dBFS"));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Mix_EveryClipPlayed_IsWithin3LuOfItsKindsTarget(string style)
    {
        var run = fixture.Runs[style];
        // Covers the clips that this style's run actually started, each replayed alone and
        // compared with the target of its kind, such as music or effect.
        Assert.All(run.Started.Keys, name =>
        {
            var clip = SoundBank.Make(name);
            var (kind, _) = SoundLevels.Clips[name];
            double heard = SoundMeter.Integrated(MixRun.Solo(clip, SoundNames.Loops.Contains(name)), Rate);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-18} {kind,-9} {heard,6:F1} LUFS (target {SoundLevels.Target(kind)})"));
            Assert.InRange(heard, SoundLevels.Target(kind) - 3, SoundLevels.Target(kind) + 3);
        });
    }

    public static TheoryData<string> Clips => [.. SoundNames.All];

    /// <summary>Every clip, the ones the autopilot's three minutes never reach (bombs) as well.</summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_ThroughTheMixer_IsWithin3LuOfItsKindsTarget_AndUnderTheCeiling(string name)
    {
        var (kind, _) = SoundLevels.Clips[name];
        // Loops are flagged to Solo by their presence in the Loops list, because a loop and a
        // one-shot have to be played differently to be measured.
        var heard = MixRun.Solo(SoundBank.Make(name), SoundNames.Loops.Contains(name));

        Assert.InRange(SoundMeter.Integrated(heard, Rate), SoundLevels.Target(kind) - 3, SoundLevels.Target(kind) + 3);
        Assert.True(SoundMeter.TruePeak(heard) <= -1.0);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Mix_MusicSitsUnderTheEffects(string style)
    {
        var run = fixture.Runs[style];
        double music = SoundMeter.Integrated(run.MusicOnly, Rate);
        double effects = SoundMeter.Integrated(run.EffectsOnly, Rate);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{style}: music {music:F1} LUFS, effects {effects:F1} LUFS, {effects - music:F1} LU apart"));

        // Six apart by the targets at the default sliders; the effects' density moves it a little.
        Assert.InRange(effects - music, 4, 10);
    }

    [Fact]
    public void Mix_EachStyle_PlaysItsNewSounds()
    {
        Assert.Contains(SoundNames.ClassicSiren, fixture.Runs[MixRun.Classic].Started.Keys);
        Assert.Contains(SoundNames.PowerPellet, fixture.Runs[MixRun.Worlds].Started.Keys);
        Assert.All(fixture.Runs.Values, r => Assert.Contains(SoundNames.MenuMusic, r.Started.Keys));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Mix_SameSeed_SameSound(string style)
    {
        // Replays only 20 seconds and compares them with the opening of the fixture's 180. The
        // seed must equal the fixture's 11, and the sound must not depend on how long the run is
        // going to last.
        var again = MixRun.Play(style, 20, seed: 11);

        Assert.Equal(fixture.Runs[style].Mix.AsSpan(0, again.Mix.Length).ToArray(), again.Mix);
    }
}
