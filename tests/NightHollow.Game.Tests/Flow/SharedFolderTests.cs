/*
 * Runs two games on one real data folder and opens a third to read what was kept. Open turns off
 * in-memory preferences and points each runtime at the same temporary directory.
 * HiScoreManager.Instance follows the current runtime, so MakeCurrent has to come before its use.
 */
using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.Flow;

/// <summary>Two games started on one data folder: each one's best scores survive the other's saves.</summary>
public sealed class SharedFolderTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps parallel or repeated runs from sharing scores.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nh-shared-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Runtime Open() => GameTestRuntime.Create(o =>
    {
        o.InMemoryPreferences = false;
        o.DataDirectory = _dir;
    });

    [Fact]
    public void TwoGamesOnOneFolder_KeepBothBests()
    {
        using (var first = Open())
        using (var second = Open())
        {
            first.MakeCurrent();
            first.Preferences.WriteInt(WorldsNames.BestScoreKey, 63760);
            HiScoreManager.Instance.setHiScore("ANA", 2_000_000);
            first.Step();
            second.MakeCurrent();
            second.Preferences.WriteInt(WorldsNames.BestScoreKey, 32760);
            second.Preferences.WriteInt(ClassicNames.BestScoreKey, 9000);
            HiScoreManager.Instance.setHiScore("BOB", 700_000);
            second.Step();
        }

        using var later = Open();
        later.MakeCurrent();
        Assert.Equal(63760, later.Preferences.ReadInt(WorldsNames.BestScoreKey));
        Assert.Equal(9000, later.Preferences.ReadInt(ClassicNames.BestScoreKey));
        // The table is merged and sorted downwards: each game's entry is present, with aaa, which
        // neither game wrote, between them.
        Assert.Equal([("ANA", 2_000_000ul), ("aaa", 1_000_000ul), ("BOB", 700_000ul)], HiScoreManager.Instance.hiScores);
    }
}
