/*
 * Runs Preferences against real files: values surviving a restart, repair of damaged files, saves
 * that fail, and two games sharing one file. xUnit makes a new instance of the class for each
 * test, so the constructor and Dispose give each test a temporary folder of its own. A typical
 * test puts bytes at PrefsPath, constructs Preferences, which loads the file and repairs it if
 * needed, and then constructs another instance on the same path to see what really reached the
 * disk. Written values stay in memory until Save, which answers false on failure instead of
 * throwing.
 */
using System.Text;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Storage;

namespace NightHollow.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nh-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Instances opened within one test mostly share this log, so a message found in it may come
    /// from any of them.
    /// </summary>
    private readonly Log _log = new(errorsToStderr: false);

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Recursive, because tests leave files such as .bak and .corrupt behind, and one even makes a
    /// folder at PrefsPath.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_SurviveARestart_InTheirKinds()
    {
        var p = new Preferences(_log, PrefsPath);
        p.WriteInt("highscores", 1230);
        p.WriteText("HiScoreName1", "星夜");
        // This is 2^64 - 1, too big for an int or a long, so it is kept as text and must come back
        // digit for digit.
        p.WriteText("HiScoreValue1", "18446744073709551615");
        Assert.True(p.Save());

        // A second instance has nothing in memory, so what it returns was read from the file.
        var again = new Preferences(_log, PrefsPath);
        Assert.Equal(1230, again.ReadInt("highscores"));
        Assert.Equal("星夜", again.ReadText("HiScoreName1"));
        Assert.Equal("18446744073709551615", again.ReadText("HiScoreValue1"));
        Assert.Equal(0, again.ReadInt("missing"));
        Assert.Equal(7, again.ReadInt("HiScoreName1", 7)); // a string read as an integer is the default
        Assert.False(again.RecoveredFromCorruption);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and the keys that must survive. In "truncated" the
    /// cut falls inside the third key, so the two finished pairs before it are kept. "wrong kinds"
    /// is valid JSON, yet counts as damaged: true, an object and 2.5 are dropped, while the good
    /// keys before and after them stay.
    /// </summary>
    public static TheoryData<string, byte[], string[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"highscores\": 500, \"HiScoreName1\": \"ANA\", \"HiScoreVal"), new[] { "highscores", "HiScoreName1" } },
        { "not json", Encoding.UTF8.GetBytes("this is not a preferences file"), Array.Empty<string>() },
        { "empty", Array.Empty<byte>(), Array.Empty<string>() },
        { "zero-filled", new byte[512], Array.Empty<string>() },
        { "wrong kinds", Encoding.UTF8.GetBytes("{\"highscores\": 500, \"highscoresadv\": true, \"HiScoreName1\": {\"x\":1}, \"HiScoreName2\": 2.5, \"HiScoreName3\": \"BOB\"}"), new[] { "highscores", "HiScoreName3" } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_StartsFromDefaults_KeepsReadableKeys_SetsFileAside_SaysSo(string kind, byte[] content, string[] kept)
    {
        // The bytes must be in place before the constructor runs, since loading and repair happen
        // there.
        File.WriteAllBytes(PrefsPath, content);

        var p = new Preferences(_log, PrefsPath);

        Assert.True(p.RecoveredFromCorruption, kind);
        // Both sides are sorted, so the order in which Keys lists them does not matter.
        Assert.Equal(kept.OrderBy(k => k), p.Keys.OrderBy(k => k));
        // In the rows this key is either absent or holds true, and both must read as the default
        // 0.
        Assert.Equal(0, p.ReadInt("highscoresadv"));
        Assert.True(File.Exists(PrefsPath + ".corrupt"), kind);
        // The file set aside is the damaged one byte for byte, even when it is empty.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.True(_log.Contains("damaged", LogLevel.Warning));
        // The rewritten file is sound again.
        var again = new Preferences(_log, PrefsPath);
        // If the repair had left the damage in place, this second start would report recovery once
        // more.
        Assert.False(again.RecoveredFromCorruption);
        Assert.Equal(kept.OrderBy(k => k), again.Keys.OrderBy(k => k));
    }

    [Fact]
    public void DamagedFile_FallsBackToBackupForKeysItLost()
    {
        var p = new Preferences(_log, PrefsPath);
        p.WriteInt("highscores", 100);
        p.WriteInt("highscoresadv", 200);
        p.Save();
        p.WriteInt("highscores", 300);
        p.Save(); // prefs.json.bak now holds the first save
        // The cut falls inside the second key, so highscoresadv can now be found in the backup
        // alone.
        File.WriteAllText(PrefsPath, "{\"highscores\": 300, \"highsc");

        var again = new Preferences(_log, PrefsPath);
        // The backup holds 100 for this key. The damaged file's own 300 is newer and readable, so
        // it wins, and the backup fills in just what is missing.
        Assert.Equal(300, again.ReadInt("highscores"));
        Assert.Equal(200, again.ReadInt("highscoresadv"));
    }

    [Fact]
    public void InterruptedWrite_LeavesThePreviousFileWhole()
    {
        var p = new Preferences(_log, PrefsPath);
        p.WriteInt("highscores", 42);
        p.Save();
        // Taken after the good save, so the failed one can be compared with it byte for byte.
        byte[] before = File.ReadAllBytes(PrefsPath);

        p.WriteInt("highscores", 43);
        // Swaps the stream that Save writes through for one that breaks off halfway.
        p.OpenWrite = path => new FailingStream(path);
        Assert.False(p.Save());

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // The half-written temporary file must be cleared away by the failed Save itself, not left
        // for the next start.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(43, p.ReadInt("highscores")); // kept in memory, written at the next save
        // CreateNew throws if the file exists. As prefs.json is already there, this save relies on
        // being handed the path of a new file.
        p.OpenWrite = path => new FileStream(path, FileMode.CreateNew);
        Assert.True(p.Save());
        Assert.Equal(43, new Preferences(_log, PrefsPath).ReadInt("highscores"));
    }

    [Fact]
    public void UnwritableFolder_IsReported_NotThrown()
    {
        // A plain file stands where the folder should be, so nothing can be created below it,
        // whatever rights the test runs with.
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var p = new Preferences(_log, Path.Combine(blocker, "prefs.json"));
        p.WriteInt("a", 1);
        Assert.False(p.Save());
        Assert.True(_log.Contains("could not be saved", LogLevel.Error));
    }

    /// <summary>
    /// Joins text, turned into UTF-8, with raw byte arrays, so that a row can splice invalid bytes
    /// into readable JSON. An argument of another type fails on the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var list = new List<byte>();
        foreach (var p in parts)
        {
            list.AddRange(p is string s ? Encoding.UTF8.GetBytes(s) : (byte[])p);
        }
        return [.. list];
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it. 0x28 is
    /// outside that range, so the pair can never be decoded.
    /// </summary>
    private static readonly byte[] BadUtf8 = [0xC3, 0x28];

    /// <summary>
    /// The bad bytes sit in the middle pair, once in its value and once in its key. That pair is
    /// lost, but reading must go on past it: HiScoreName2 comes later and is expected to survive.
    /// </summary>
    public static TheoryData<string, byte[], string[]> InvalidUtf8Files => new()
    {
        { "in a value", Bytes("{\"highscores\": 500, \"HiScoreName1\": \"A", BadUtf8, "\", \"HiScoreName2\": \"BOB\"}"), new[] { "highscores", "HiScoreName2" } },
        { "in a key", Bytes("{\"highscores\": 500, \"Hi", BadUtf8, "\": \"ANA\", \"HiScoreName2\": \"BOB\"}"), new[] { "highscores", "HiScoreName2" } },
    };

    [Theory]
    [MemberData(nameof(InvalidUtf8Files))]
    public void InvalidUtf8_TakesTheDamagedFilePath_KeepingEveryReadableKey(string where, byte[] content, string[] kept)
    {
        File.WriteAllBytes(PrefsPath, content);

        var p = new Preferences(_log, PrefsPath);

        Assert.True(p.RecoveredFromCorruption, where);
        Assert.Equal(kept.Order(), p.Keys.Order());
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.True(_log.Contains("damaged", LogLevel.Warning));
        // A third reading, from the repaired file, shows that the kept keys were written back and
        // not just held in memory.
        Assert.Equal(kept.Order(), new Preferences(_log, PrefsPath).Keys.Order());
    }

    [Fact]
    public void InvalidUtf8_InTheBackup_ServesItsReadableKeys()
    {
        // The main file gives 300 and breaks off in its second key, which sends the repair to the
        // backup. The backup is damaged too, but its first pair is whole and must be used.
        File.WriteAllText(PrefsPath, "{\"highscores\": 300, \"hi");
        File.WriteAllBytes(PrefsPath + ".bak", Bytes("{\"highscoresadv\": 200, \"HiScoreName1\": \"", BadUtf8, "\"}"));

        var p = new Preferences(_log, PrefsPath);

        Assert.Equal(300, p.ReadInt("highscores"));
        Assert.Equal(200, p.ReadInt("highscoresadv"));
        // A value with undecodable bytes counts as absent, rather than coming back with substitute
        // characters.
        Assert.False(p.Contains("HiScoreName1"));
    }

    /// <summary>
    /// A type of its own, so that the catch below swallows the staged cut and lets other exceptions
    /// fail the test.
    /// </summary>
    private sealed class Kill : Exception;

    /// <summary>A repair cut off after each of its steps in turn: the next start still has every key that could be read.</summary>
    [Fact]
    public void RepairCutOffAtAnyStep_LosesNoReadableKey()
    {
        byte[] damaged = Encoding.UTF8.GetBytes("{\"highscores\": 500, \"HiScoreName1\": \"ANA\", \"HiScoreVal");
        var cuts = new List<string>();
        // The loop has no end condition of its own. Once cut is past the last step, nothing is
        // thrown, cutAt stays null and the round ends with the break below.
        for (int cut = 0; ; cut++)
        {
            // Each round starts from the damaged file alone, without the backup, aside copy or
            // temporary file of the round before.
            foreach (var f in Directory.GetFiles(_dir))
            {
                File.Delete(f);
            }
            File.WriteAllBytes(PrefsPath, damaged);
            int seen = 0;
            string? cutAt = null;
            try
            {
                // The last argument is called with a step's name during the repair. Throwing from
                // it leaves the disk as a crash at that point would.
                _ = new Preferences(_log, PrefsPath, null, name =>
                {
                    // seen is compared before it is raised, so cut 0 stops at the first step and
                    // cut 3 at the fourth. With cut 4 no step matches.
                    if (seen++ == cut)
                    {
                        cutAt = name;
                        throw new Kill();
                    }
                });
            }
            catch (Kill)
            {
            }

            // The first start may have to finish the repair, and the second must still find both
            // keys after that.
            for (int start = 0; start < 2; start++)
            {
                var next = new Preferences(_log, PrefsPath);
                Assert.True(next.ReadInt("highscores") == 500 && next.ReadText("HiScoreName1") == "ANA", $"cut after '{cutAt}', start {start}");
            }
            Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".corrupt"));
            if (cutAt is null)
            {
                break;
            }
            cuts.Add(cutAt);
        }
        // Pins the steps and their order, so the test cannot pass because a step was no longer
        // announced.
        Assert.Equal(["recovered", "kept-aside", "temp-written", "replaced"], cuts);
    }

    [Fact]
    public void LeftoverTemporaryFiles_OfRunsThatEnded_AreRemovedAtStart()
    {
        // A process id that no running process is expected to have. The temporary names carry the
        // id after the preferences path, and that tells a leftover from a file still in use.
        int gone = 999_999_999;
        File.WriteAllText($"{PrefsPath}.{gone}.1.tmp", "half a file");
        File.WriteAllText($"{PrefsPath}.{gone}.7.tmp", "");
        File.WriteAllText($"{PrefsPath}.1.1.tmp", "another game, still running"); // pid 1 is always running
        File.WriteAllText(Path.Combine(_dir, "notes.1.tmp"), "not ours");

        // The constructor does the clearing, with no Save and no prefs.json present.
        _ = new Preferences(_log, PrefsPath);

        Assert.Equal(
            new[] { $"{PrefsPath}.1.1.tmp", Path.Combine(_dir, "notes.1.tmp") }.Order(),
            Directory.GetFiles(_dir, "*.tmp").Order());
    }

    [Fact]
    public void FailingSave_IsSaidOnce_RetriedWithPauses_AndSaidOnceWhenItWorksAgain()
    {
        var dataDir = Path.Combine(_dir, "data");
        // With a file in the folder's place the runtime cannot save, until the test deletes that
        // file further down.
        File.WriteAllText(dataDir, "a file where the data folder should be");
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = dataDir, LogToFile = false, ErrorsToStderr = false });
        Assert.True(rt.Preferences.SavingFails);
        Assert.Equal(1, rt.Log.ErrorCount); // said at the start

        // Each frame changes the value, so there is something to save throughout. The 1000 frames
        // are about 17 seconds of game time, in which the error count must stay at 1.
        for (int i = 0; i < 1000; i++)
        {
            rt.Preferences.WriteInt("highscores", i);
            rt.Frame(1f / 60f);
        }
        Assert.Equal(1, rt.Log.ErrorCount);
        Assert.True(rt.Preferences.IsDirty);

        File.Delete(dataDir);
        // Allows up to 3660 frames, or 61 seconds of game time, for the next try to come round,
        // and stops as soon as nothing is left to save.
        for (int i = 0; i < 60 * 61 && rt.Preferences.IsDirty; i++)
        {
            rt.Frame(1f / 60f);
        }
        Assert.False(rt.Preferences.SavingFails);
        Assert.True(rt.Log.Contains("saved to", LogLevel.Info) && rt.Log.Contains("again", LogLevel.Info));
        // 999 is the last value the loop wrote, so changes made while saving failed were kept in
        // memory.
        Assert.Equal(999, new Preferences(_log, Path.Combine(dataDir, "prefs.json")).ReadInt("highscores"));
        Assert.Equal(1, rt.Log.ErrorCount);
    }

    [Fact]
    public void UnreadableFile_IsNotReplaced()
    {
        Directory.CreateDirectory(PrefsPath); // cannot be read as a file, whoever runs the test
        var p = new Preferences(_log, PrefsPath);
        p.WriteInt("highscores", 5);
        // Save must refuse here: what could not be read might still hold values, and replacing it
        // would lose them.
        Assert.False(p.Save());
        Assert.True(Directory.Exists(PrefsPath));
        Assert.True(p.SavingFails);
    }

    [Fact]
    public void TwoGamesOnOneFile_KeepBothBests_AndEachOnesOtherChanges()
    {
        string[] table = ["HiScoreName1", "HiScoreValue1", "HiScoreName2", "HiScoreValue2", "HiScoreName3", "HiScoreValue3"];
        Preferences Open()
        {
            var p = new Preferences(_log, PrefsPath);
            // Each game states its merge rules on its own instance, before it writes anything.
            p.KeepHighest("highscores");
            p.KeepBestTable([("HiScoreName1", "HiScoreValue1"), ("HiScoreName2", "HiScoreValue2"), ("HiScoreName3", "HiScoreValue3")]);
            return p;
        }
        // Entry i fills two neighbouring keys, the name at 2i and the score at 2i + 1. For i = 1
        // these are HiScoreName2 and HiScoreValue2.
        void Table(Preferences p, params (string Name, int Score)[] entries)
        {
            for (int i = 0; i < entries.Length; i++)
            {
                p.WriteText(table[2 * i], entries[i].Name);
                p.WriteText(table[(2 * i) + 1], entries[i].Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        var seed = Open();
        Table(seed, ("aaa", 1000), ("bbb", 500), ("ccc", 100));
        seed.WriteText("lang", "en");
        Assert.True(seed.Save());

        // Both open before either saves, so both start from the seed and neither sees the other's
        // changes until it saves.
        var first = Open();
        var second = Open();
        first.WriteInt("highscores", 63760);
        Table(first, ("ANA", 2000), ("aaa", 1000), ("bbb", 500));
        second.WriteInt("highscores", 32760);
        Table(second, ("aaa", 1000), ("BOB", 800), ("bbb", 500));
        second.WriteText("lang", "zh-TW");
        Assert.True(first.Save());
        Assert.True(second.Save());

        var after = new Preferences(_log, PrefsPath);
        Assert.Equal(63760, after.ReadInt("highscores"));
        // The best three of both tables: ANA 2000, aaa 1000, BOB 800. aaa stands in both but is
        // listed once, and bbb with 500 drops out.
        Assert.Equal(["ANA", "2000", "aaa", "1000", "BOB", "800"], table.Select(k => after.ReadText(k)));
        Assert.Equal("zh-TW", after.ReadText("lang")); // the newer write
        Assert.Equal(63760, second.ReadInt("highscores")); // the second game now knows the better score too
    }

    public static TheoryData<string> Merges => new() { "entry held twice, by the game saving first", "entry held twice, by the game saving last", "key deleted by one game" };

    /// <summary>Two games on one file, each saving what it changed: the merge keeps what each meant.</summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void TwoGamesOnOneFile_MergeKeepsWhatEachMeant(string merge)
    {
        string[] table = ["HiScoreName1", "HiScoreValue1", "HiScoreName2", "HiScoreValue2", "HiScoreName3", "HiScoreValue3"];
        Preferences Open()
        {
            var p = new Preferences(_log, PrefsPath);
            p.KeepBestTable([("HiScoreName1", "HiScoreValue1"), ("HiScoreName2", "HiScoreValue2"), ("HiScoreName3", "HiScoreValue3")]);
            return p;
        }
        var seed = Open();
        seed.WriteText("lang", "en");
        Assert.True(seed.Save());
        var first = Open();
        var second = Open();
        string[] expected;
        if (merge.StartsWith("entry held twice", StringComparison.Ordinal))
        {
            // Two games of one player with one score: both stay in the table.
            var (holder, other) = merge.EndsWith("first", StringComparison.Ordinal) ? (first, second) : (second, first);
            // An entry that one game holds twice is two results and must not be folded into one.
            // The other game's ddd with 50 is below the 100 in third place, so it falls out.
            string[] twice = ["ann", "900", "ann", "900", "ccc", "100"];
            for (int i = 0; i < twice.Length; i++)
            {
                holder.WriteText(table[i], twice[i]);
            }
            other.WriteText(table[0], "ddd");
            other.WriteText(table[1], "50");
            expected = [.. twice, "en"];
        }
        else
        {
            // The second game loaded lang but never changed it, so its later save must not bring
            // the key back.
            first.Forget("lang");
            second.WriteText(table[0], "ddd");
            second.WriteText(table[1], "50");
            expected = ["ddd", "50", "", "", "", "", "(gone)"];
        }
        Assert.True(first.Save());
        Assert.True(second.Save());

        var after = new Preferences(_log, PrefsPath);
        string[] stored = [.. table.Select(k => after.ReadText(k)), after.Contains("lang") ? after.ReadText("lang") : "(gone)"];
        Assert.Equal(expected, stored);
    }

    /// <summary>
    /// A game that saved once saves again without reading its own file anew; what another game
    /// wrote between its saves (here of the very same length) still reaches the merge.
    /// </summary>
    [Fact]
    public void SavingAgain_TakesInWhatAnotherGameWroteBetween()
    {
        var first = new Preferences(_log, PrefsPath);
        first.KeepHighest("highscores");
        first.WriteText("lang", "en");
        first.WriteInt("highscores", 500);
        Assert.True(first.Save());
        first.WriteInt("highscores", 600);
        Assert.True(first.Save());

        // Turning en into fr and 600 into 900 leaves the file's length as it was, so length alone
        // cannot reveal the change.
        var second = new Preferences(_log, PrefsPath);
        second.KeepHighest("highscores");
        second.WriteText("lang", "fr");
        second.WriteInt("highscores", 900);
        Assert.True(second.Save());

        // 700 is below the 900 now on disk, so the higher score stays. lang was not changed here
        // since the last save, so the other game's fr stands.
        first.WriteInt("highscores", 700);
        Assert.True(first.Save());
        var after = new Preferences(_log, PrefsPath);
        Assert.Equal(("fr", 900), (after.ReadText("lang"), after.ReadInt("highscores")));
        Assert.Equal(900, first.ReadInt("highscores"));
        // The backup is the second game's file, the one this last save replaced. Line endings are
        // evened out so that the text compares alike on each platform.
        Assert.Equal("{\n  \"highscores\": 900,\n  \"lang\": \"fr\"\n}", File.ReadAllText(PrefsPath + ".bak").ReplaceLineEndings("\n"));
    }

    /// <summary>Writes half of what it is given, then fails, like a write cut off by a crash.</summary>
    private sealed class FailingStream(string path) : FileStream(path, FileMode.CreateNew)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Half goes out and is flushed before the throw, so a partial file really exists on
            // disk: of 40 bytes, 20 are written.
            base.Write(buffer[..(buffer.Length / 2)]);
            base.Flush();
            throw new IOException("disk full");
        }
    }
}
