/*
 * Checks the three-entry high score table against the preferences it is loaded from and stored in.
 * The first use of HiScoreManager.Instance loads the table, so a test that needs stored values
 * writes them before touching it. Most checks run with a fresh runtime for each test, and the last
 * class uses a folder on disk to carry the table from one runtime to the next.
 */
using NightHollow.Engine.Core;

namespace NightHollow.Game.Tests.WorldsMenus;

public sealed class HiScoreTableTests : IDisposable
{
    private readonly Runtime _rt = GameTestRuntime.Create(install: false);

    public void Dispose() => _rt.Dispose();

    private static string[] Names(HiScoreManager t) => [.. t.hiScores.Select(e => e.name)];

    private static ulong[] Scores(HiScoreManager t) => [.. t.hiScores.Select(e => e.score)];

    /// <summary>
    /// Gives name and value for ranks 1 to 3 in turn; "?" stands for a key that was not stored as
    /// text.
    /// </summary>
    private string[] Stored() =>
    [
        _rt.Preferences.ReadText("HiScoreName1", "?"), _rt.Preferences.ReadText("HiScoreValue1", "?"),
        _rt.Preferences.ReadText("HiScoreName2", "?"), _rt.Preferences.ReadText("HiScoreValue2", "?"),
        _rt.Preferences.ReadText("HiScoreName3", "?"), _rt.Preferences.ReadText("HiScoreValue3", "?"),
    ];

    [Fact]
    public void Instance_WithNothingStored_HoldsTheDefaultTable_OnASurvivingObject()
    {
        var table = HiScoreManager.Instance;
        Assert.Same(table, HiScoreManager.Instance);
        Assert.Equal("HiScoreManager", table.SceneObject.Name);
        Assert.True(table.SceneObject.KeepsAcrossLoads);
        Assert.Equal(["aaa", "bbb", "ccc"], Names(table));
        Assert.Equal([1000000ul, 500000ul, 10000ul], Scores(table));
        // Loading the defaults must not write them.
        Assert.Empty(_rt.Preferences.Keys);
    }

    /// <summary>
    /// The default third score is 10000: a tie with it does not qualify, 10001 does.
    /// </summary>
    [Theory]
    [InlineData(10000ul, false)]
    [InlineData(10001ul, true)]
    [InlineData(0ul, false)]
    [InlineData(ulong.MaxValue, true)]
    public void IsHiScore_OnlyStrictlyAboveTheThirdEntry(ulong score, bool expected) =>
        Assert.Equal(expected, HiScoreManager.Instance.isHiScore(score));

    [Theory]
    // A new entry goes in by score; the last one falls out.
    [InlineData(10001ul, "aaa,bbb,zed", "1000000,500000,10001")]
    [InlineData(700000ul, "aaa,zed,bbb", "1000000,700000,500000")]
    [InlineData(2000000ul, "zed,aaa,bbb", "2000000,1000000,500000")]
    // Ties: the entry already in the table stays ahead.
    [InlineData(500000ul, "aaa,bbb,zed", "1000000,500000,500000")]
    [InlineData(1000000ul, "aaa,zed,bbb", "1000000,1000000,500000")]
    // Beyond 32 bits the order still holds, and the text is the whole number.
    [InlineData(5000000000ul, "zed,aaa,bbb", "5000000000,1000000,500000")]
    [InlineData(18446744073709551615ul, "zed,aaa,bbb", "18446744073709551615,1000000,500000")]
    public void SetHiScore_InsertsSortsDropsTheLast_AndStoresAllSixKeys(ulong score, string names, string values)
    {
        var table = HiScoreManager.Instance;
        table.setHiScore("zed", score);
        Assert.Equal(names.Split(','), Names(table));
        Assert.Equal(values.Split(',').Select(ulong.Parse), Scores(table));
        var v = values.Split(',');
        var n = names.Split(',');
        // The keys are numbered by rank, so names and values interleave in the sorted order.
        Assert.Equal([n[0], v[0], n[1], v[1], n[2], v[2]], Stored());
    }

    [Fact]
    public void SetHiScore_NotEnteringTheTable_ChangesAndStoresNothing()
    {
        var table = HiScoreManager.Instance;
        // Equal to the third score, so it stays out and no key is written.
        table.setHiScore("zed", 10000);
        Assert.Equal(["aaa", "bbb", "ccc"], Names(table));
        Assert.Empty(_rt.Preferences.Keys);
    }

    [Fact]
    public void Load_SortsStoredEntries_KeepingReadOrderOnTies()
    {
        // Written before the first use of Instance, out of order and with a tie.
        var p = _rt.Preferences;
        p.WriteText("HiScoreName1", "low");
        p.WriteText("HiScoreValue1", "5");
        p.WriteText("HiScoreName2", "tie1");
        p.WriteText("HiScoreValue2", "900");
        p.WriteText("HiScoreName3", "tie2");
        p.WriteText("HiScoreValue3", "900");
        var table = HiScoreManager.Instance;
        Assert.Equal(["tie1", "tie2", "low"], Names(table));
        // After sorting, the lowest entry holds 5, so 6 is enough.
        Assert.True(table.isHiScore(6));
    }

    /// <summary>
    /// Only plain digits that fit a ulong pass. A word, a sign, an empty text, a leading space, an
    /// exponent and an overflow each fall back.
    /// </summary>
    [Theory]
    [InlineData("lots")]
    [InlineData("-5")]
    [InlineData("")]
    [InlineData(" 12")]
    [InlineData("1e6")]
    [InlineData("99999999999999999999999")]
    public void Load_ValueThatIsNotAScore_ReadsAsItsDefault_AndTheTableKeepsThreeEntries(string stored)
    {
        _rt.Preferences.WriteText("HiScoreName2", "bob");
        _rt.Preferences.WriteText("HiScoreValue2", stored);
        var table = HiScoreManager.Instance;
        Assert.Equal(3, table.hiScores.Count);
        // Only the bad value is replaced, by the default of its own rank; the stored name bob
        // stays.
        Assert.Equal(("bob", 500000ul), table.hiScores[1]);
        Assert.True(_rt.Log.Contains("HiScoreValue2"));
    }

    [Fact]
    public void Load_ValueStoredAsAnInteger_ReadsAsItsDefault()
    {
        // Stored as an integer rather than text, so the 42 is not taken and rank 1 keeps its
        // default.
        _rt.Preferences.WriteInt("HiScoreValue1", 42);
        Assert.Equal(1000000ul, HiScoreManager.Instance.hiScores[0].score);
    }

    [Fact]
    public void DebugInit_WritesTheFixedTable_AndLeavesTheTableInMemory()
    {
        var table = HiScoreManager.Instance;
        // Pushes ccc out of the table in memory, which makes it differ from the fixed one written
        // next.
        table.setHiScore("zed", 20000);
        table.debugInit();
        // The third stored value is 0 here, not the 10000 of the default table.
        Assert.Equal(["aaa", "1000000", "bbb", "500000", "ccc", "0"], Stored());
        Assert.Equal(["aaa", "bbb", "zed"], Names(table));
    }

    [Fact]
    public void LaterTable_TakesOverTheAccessor()
    {
        var first = HiScoreManager.Instance;
        // Attaching another manager is enough to make the accessor return it.
        var second = new SceneObject(_rt, "Other").Attach<HiScoreManager>();
        Assert.NotSame(first, second);
        Assert.Same(second, HiScoreManager.Instance);
    }
}

/// <summary>
/// Uses preferences on disk, with two runtimes one after the other on the same folder.
/// </summary>
public sealed class HiScoreStorageTests
{
    [Fact]
    public void Table_SurvivesARestartOfTheProgram()
    {
        // A new GUID gives each run its own folder, so no earlier table can be read.
        string dir = Path.Combine(Path.GetTempPath(), "nh-hiscore-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first runtime before the second one opens the same folder.
            using (var first = GameTestRuntime.Create(o => { o.InMemoryPreferences = false; o.DataDirectory = dir; }, install: false))
            {
                // Larger than 32 bits can hold, so the stored text must keep the full number.
                HiScoreManager.Instance.setHiScore("zed", 6000000000);
                // The third score is 500000 by now, so amy does not enter.
                HiScoreManager.Instance.setHiScore("amy", 20000);
                first.Step();
            }
            // Disposed on leaving the try block, before the finally part deletes the folder.
            using var second = GameTestRuntime.Create(o => { o.InMemoryPreferences = false; o.DataDirectory = dir; }, install: false);
            var table = HiScoreManager.Instance;
            Assert.Equal([("zed", 6000000000ul), ("aaa", 1000000ul), ("bbb", 500000ul)], table.hiScores);
            Assert.Equal("6000000000", second.Preferences.ReadText("HiScoreValue1"));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
