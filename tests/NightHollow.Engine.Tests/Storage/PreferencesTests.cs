using System.Text;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Storage;

namespace NightHollow.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nh-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(errorsToStderr: false);

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_SurviveARestart_InTheirKinds()
    {
        var p = new Preferences(_log, PrefsPath);
        p.SetInt("highscores", 1230);
        p.SetString("HiScoreName1", "星夜");
        p.SetString("HiScoreValue1", "18446744073709551615");
        Assert.True(p.Save());

        var again = new Preferences(_log, PrefsPath);
        Assert.Equal(1230, again.GetInt("highscores"));
        Assert.Equal("星夜", again.GetString("HiScoreName1"));
        Assert.Equal("18446744073709551615", again.GetString("HiScoreValue1"));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Equal(7, again.GetInt("HiScoreName1", 7)); // a string read as an integer is the default
        Assert.False(again.RecoveredFromCorruption);
    }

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
        File.WriteAllBytes(PrefsPath, content);

        var p = new Preferences(_log, PrefsPath);

        Assert.True(p.RecoveredFromCorruption, kind);
        Assert.Equal(kept.OrderBy(k => k), p.Keys.OrderBy(k => k));
        Assert.Equal(0, p.GetInt("highscoresadv"));
        Assert.True(File.Exists(PrefsPath + ".corrupt"), kind);
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.True(_log.Contains("damaged", LogLevel.Warning));
        // The rewritten file is sound again.
        var again = new Preferences(_log, PrefsPath);
        Assert.False(again.RecoveredFromCorruption);
        Assert.Equal(kept.OrderBy(k => k), again.Keys.OrderBy(k => k));
    }

    [Fact]
    public void DamagedFile_FallsBackToBackupForKeysItLost()
    {
        var p = new Preferences(_log, PrefsPath);
        p.SetInt("highscores", 100);
        p.SetInt("highscoresadv", 200);
        p.Save();
        p.SetInt("highscores", 300);
        p.Save(); // prefs.json.bak now holds the first save
        File.WriteAllText(PrefsPath, "{\"highscores\": 300, \"highsc");

        var again = new Preferences(_log, PrefsPath);
        Assert.Equal(300, again.GetInt("highscores"));
        Assert.Equal(200, again.GetInt("highscoresadv"));
    }

    [Fact]
    public void InterruptedWrite_LeavesThePreviousFileWhole()
    {
        var p = new Preferences(_log, PrefsPath);
        p.SetInt("highscores", 42);
        p.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        p.SetInt("highscores", 43);
        p.OpenWrite = path => new FailingStream(path);
        Assert.False(p.Save());

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(43, p.GetInt("highscores")); // kept in memory, written at the next save
        p.OpenWrite = path => new FileStream(path, FileMode.CreateNew);
        Assert.True(p.Save());
        Assert.Equal(43, new Preferences(_log, PrefsPath).GetInt("highscores"));
    }

    [Fact]
    public void UnwritableFolder_IsReported_NotThrown()
    {
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var p = new Preferences(_log, Path.Combine(blocker, "prefs.json"));
        p.SetInt("a", 1);
        Assert.False(p.Save());
        Assert.True(_log.Contains("could not be saved", LogLevel.Error));
    }

    /// <summary>Writes half of what it is given, then fails, like a write cut off by a crash.</summary>
    private sealed class FailingStream(string path) : FileStream(path, FileMode.CreateNew)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            base.Write(buffer[..(buffer.Length / 2)]);
            base.Flush();
            throw new IOException("disk full");
        }
    }
}
