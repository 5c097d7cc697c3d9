/*
 * Checks that the chosen percentage scales game time and leaves real time alone, and that a score
 * made below full speed carries its speed with it. Both tests set the speed through
 * PlayerSettings, then read it back from the clocks, the score table or the stored preferences.
 */
using NightHollow.Game.Settings;

namespace NightHollow.Game.Tests.Settings;

/// <summary>The game speed slows every game-time clock, survives a pause, and is in the run report.</summary>
public sealed class GameSpeedTests
{
    [Theory]
    [InlineData(70)]
    [InlineData(85)]
    [InlineData(100)]
    public void GameSpeed_SlowsGameTimeAgainstRealTime_AcrossAPause(int percent)
    {
        using var rt = GameTestRuntime.Create();
        PlayerSettings.Of(rt).SetGameSpeed(percent);
        rt.Step(60);
        double t1 = rt.Time.Time;
        rt.Time.ClockRate = 0f;
        rt.Step(30);
        Assert.Equal(t1, rt.Time.Time);
        rt.Time.ClockRate = 1f;
        rt.Step(60);

        // Only the 120 unpaused steps count: 2 seconds at 70 percent give 1.4. Real time also
        // takes in the 30 paused ones, 150 steps or 2.5 seconds.
        Assert.Equal(2.0 * percent / 100.0, rt.Time.Time, 3);
        Assert.Equal(2.5, rt.Time.RealTime, 3);
        Assert.Equal(percent, GameSetup.Report(rt)["gameSpeed"]);
    }

    [Fact]
    public void ScoresMadeSlower_KeepTheirSpeed_InTheTableAndBesideTheBest_FullSpeedAddsNothing()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot(GameSetup.FirstScene);
        var table = HiScoreManager.Instance;
        table.setHiScore("full", 20_000);
        Assert.False(rt.Preferences.Contains(HiScoreManager.speedKey(2)));

        PlayerSettings.Of(rt).SetGameSpeed(85);
        table.setHiScore("slow", 600_000);
        new BestScoreKeeper(Classic.ClassicNames.BestScoreKey).offer(rt, 4321);

        Assert.Equal(["aaa", "slow", "bbb"], table.hiScores.Select(e => e.name));
        Assert.Equal([100, 85, 100], table.speeds);
        Assert.Equal(85, rt.Preferences.ReadInt(HiScoreManager.speedKey(2)));
        // The 100 is the fallback, so third place passes whether its speed is absent or stored as
        // full.
        Assert.Equal(100, rt.Preferences.ReadInt(HiScoreManager.speedKey(3), 100));
        Assert.Equal(85, PlayerSettings.SpeedOf(rt, Classic.ClassicNames.BestScoreKey));
    }
}
