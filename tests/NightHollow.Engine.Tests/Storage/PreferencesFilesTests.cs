/*
 * Puts awkward things at the preferences path, its backup, its .corrupt copy and its lock, and
 * checks that loading and saving cope. Plant creates the obstacle, and Returns puts a time limit
 * on calls that could block on it. Other tests write damaged JSON or block the folder, then open a
 * second Preferences on the same path to see what really reached the disk. The shared in-memory
 * log is used to count how often a problem was reported.
 */
using System.Diagnostics;
using System.Text;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Storage;

namespace NightHollow.Engine.Tests.Storage;

/// <summary>What sits at the preferences' paths may be anything: the game never hangs on it, never reads it past its ceiling, and loses only what is damaged.</summary>
public sealed class PreferencesFilesTests : IDisposable
{
    /// <summary>
    /// The random part gives every test case its own folder, since xUnit creates a new instance per
    /// case and Dispose deletes the folder again.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nh-prefs-files-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(errorsToStderr: false);

    public PreferencesFilesTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Plants <paramref name="kind"/> at <paramref name="path"/>: a named pipe nobody writes, a link to an endless device, or a file far over the ceiling.</summary>
    internal static void Plant(string kind, string path)
    {
        // Each kind is a different trap for a plain read: opening a pipe blocks until someone
        // writes, /dev/zero has no end, and the large file is eight times the ceiling. SetLength
        // sizes that file without writing its contents.
        switch (kind)
        {
            case "pipe":
                Assert.Equal(0, Tool("mkfifo", path));
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                using (var f = new FileStream(path, FileMode.CreateNew))
                {
                    f.SetLength(PreferenceFormat.Ceiling * 8);
                }
                break;
        }
    }

    /// <summary>
    /// Starts an outside program, as mkfifo is needed for the pipe, and returns its exit code,
    /// which is 0 on success.
    /// </summary>
    private static int Tool(string name, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(name, args) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Runs <paramref name="act"/>, failing the test rather than hanging it when it does not return.</summary>
    internal static T Returns<T>(Func<T> act)
    {
        // The call runs on another thread, so a blocked read holds up that thread and the test can
        // still fail after 20 seconds. An exception thrown by the call comes out of Wait wrapped
        // in an AggregateException.
        var task = Task.Run(act);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "it hung");
        return task.Result;
    }

    public static TheoryData<string> Kinds => new() { "pipe", "device", "oversized" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AtThePreferences_TheGameStartsFromDefaults_SaysItOnce_AndLeavesItAlone(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Plant(kind, PrefsPath);
        long sizeBefore = new FileInfo(PrefsPath).Length;

        var p = Returns(() => new Preferences(_log, PrefsPath));
        p.WriteInt("highscores", 5);
        // Saving is refused because what sits at the path could not be read, and replacing it
        // might destroy something. The value stays available in memory, as the check on Keys
        // shows.
        Assert.False(Returns(p.Save));

        Assert.Equal(["highscores"], p.Keys);
        // One error in total, although both the load and the save ran into the same obstacle.
        Assert.Equal(1, _log.ErrorCount);
        Assert.True(_log.Contains("could not be read", LogLevel.Error));
        Assert.Equal(sizeBefore, new FileInfo(PrefsPath).Length);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt*"));
    }

    [Theory]
    [InlineData("pipe", ".bak")]
    [InlineData("device", ".bak")]
    [InlineData("pipe", ".corrupt")]
    [InlineData("device", ".corrupt")]
    [InlineData("oversized", ".corrupt")]
    public void BesideADamagedFile_TheRepairGoesOn_AndWhatIsThereIsLeftAlone(string kind, string suffix)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The text breaks off after the second key's colon, so highscores can be rescued and
        // HiScoreName1 has no value to read.
        byte[] damaged = Encoding.UTF8.GetBytes("{\"highscores\": 500, \"HiScoreName1\": ");
        File.WriteAllBytes(PrefsPath, damaged);
        Plant(kind, PrefsPath + suffix);

        var p = Returns(() => new Preferences(_log, PrefsPath));

        Assert.True(p.RecoveredFromCorruption);
        Assert.Equal(500, p.ReadInt("highscores"));
        // A fresh instance reads the file from disk, which shows that the repair was written and
        // not just held in memory.
        Assert.Equal(500, new Preferences(_log, PrefsPath).ReadInt("highscores"));
        // The planted device is a symbolic link to /dev/zero, so the entry itself must still be a
        // link afterwards.
        Assert.Equal(kind == "pipe" ? SafeFile.EntryKind.Pipe : kind == "device" ? SafeFile.EntryKind.Link : SafeFile.EntryKind.Regular, SafeFile.KindOf(PrefsPath + suffix));
        // With .corrupt already taken, the damaged bytes have to be kept unchanged under the next
        // name, .corrupt1.
        if (suffix == ".corrupt")
        {
            Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".corrupt1"));
        }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("folder")]
    public void SomethingElseAtTheBackup_SavesGoOnWithoutIt_SaidOnce(string kind)
    {
        string bak = PrefsPath + ".bak";
        string victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "precious");
        if (kind == "link")
        {
            File.CreateSymbolicLink(bak, victim);
        }
        else
        {
            Directory.CreateDirectory(bak);
        }
        var p = new Preferences(_log, PrefsPath);

        // Several saves are made so that the count below can tell a warning given once from one
        // repeated at each save.
        for (int i = 1; i <= 3; i++)
        {
            p.WriteInt("highscores", i);
            Assert.True(p.Save());
        }

        Assert.Equal(3, new Preferences(_log, PrefsPath).ReadInt("highscores"));
        Assert.False(p.SavingFails);
        Assert.Equal(1, _log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("without a backup", StringComparison.Ordinal)));
        // Had the backup been written through the link, this file would have been overwritten.
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    /// <summary>
    /// Damage is confined to the entry it touches. In the second row the comma after b is missing,
    /// so b is lost and c still reads. In the third, the nested x goes with a and does not surface
    /// as a key. In the last, 99999999999 exceeds the int maximum of 2147483647 and is dropped,
    /// while b reads despite the missing closing brace.
    /// </summary>
    public static TheoryData<string, string[], string[]> Salvaged => new()
    {
        // file, keys that read with their values ("key=value"), keys lost with the damage
        { "{\"highscores\":NaN,\"highscoresadv\":67890}", new[] { "highscoresadv=67890" }, new[] { "highscores" } },
        { "{\"a\":1,\"b\":\"x\" \"c\":3,\"d\":\"y\"}", new[] { "a=1", "c=3", "d=y" }, new[] { "b" } },
        { "{\"a\":{\"x\":1},\"b\":2,\"c\":tru,\"d\":-4}", new[] { "b=2", "d=-4" }, new[] { "a", "x", "c" } },
        { "{\"a\":1,\n\"b\":\"cut\n\"c\":\"after\"}", new[] { "a=1", "c=after" }, new[] { "b" } },
        { "{\"a\":99999999999,\"b\":7", new[] { "b=7" }, new[] { "a" } },
    };

    [Theory]
    [MemberData(nameof(Salvaged))]
    public void DamageCostsOnlyWhatIsDamaged_EveryOtherEntryReads_AndTheRepairedFileKeepsIt(string file, string[] kept, string[] lost)
    {
        File.WriteAllText(PrefsPath, file);

        var p = new Preferences(_log, PrefsPath);
        // Must be opened after p, because p's load repairs the file and this instance reads the
        // result.
        var again = new Preferences(_log, PrefsPath);

        Assert.True(p.RecoveredFromCorruption);
        foreach (var entry in kept)
        {
            var (key, value) = (entry[..entry.IndexOf('=', StringComparison.Ordinal)], entry[(entry.IndexOf('=', StringComparison.Ordinal) + 1)..]);
            // Numbers are read with -1 as the fallback, a value no row expects, so a missing key
            // cannot pass for a kept one.
            string Read(Preferences prefs) => int.TryParse(value, out _) ? prefs.ReadInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture) : prefs.ReadText(key);
            Assert.Equal(value, Read(p));
            Assert.Equal(value, Read(again));
        }
        Assert.All(lost, k => Assert.False(p.Contains(k), k));
    }

    [Fact]
    public void AFolderHeldByAnotherGame_IsTriedOncePerFrame_AndSavedOnceItIsFree()
    {
        var p = new Preferences(_log, PrefsPath);
        p.WriteInt("highscores", 9);
        bool saved;
        // Opening the lock file with FileShare.None stands for another game holding the folder. It
        // is released at the end of the block, before the second attempt.
        using (new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var clock = Stopwatch.StartNew();
            saved = p.SaveWhenDue();
            // The short limit shows that SaveWhenDue gives up quickly when the lock is taken and
            // does not stall the frame. The data stays dirty, so a later call can try again, and
            // this does not count as a failing save.
            Assert.True(clock.ElapsedMilliseconds < 200, $"waited {clock.ElapsedMilliseconds} ms");
            Assert.True(p.IsDirty);
            Assert.False(p.SavingFails);
        }
        Assert.False(saved);
        Assert.True(p.SaveWhenDue());
        Assert.Equal(9, new Preferences(_log, PrefsPath).ReadInt("highscores"));
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void ABestThatCannotBeSaved_IsKnownAsUnsaved()
    {
        var dataDir = Path.Combine(_dir, "data");
        // A file at the folder's path makes each save below fail.
        File.WriteAllText(dataDir, "a file where the data folder should be");
        var p = new Preferences(_log, Path.Combine(dataDir, "prefs.json"));
        p.KeepHighest("highscores");
        p.WriteInt("music", 3);
        Assert.False(p.Save());
        // The save failed, but just music was waiting. BestUnsaved concerns keys registered
        // through KeepHighest, so it turns true once highscores has a value that could not be
        // written.
        Assert.False(p.BestUnsaved);
        p.WriteInt("highscores", 100);
        Assert.False(p.Save());
        Assert.True(p.BestUnsaved);
    }
}
