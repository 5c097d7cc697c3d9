/*
 * Tests how RunReport gathers a finished run's figures and how it puts them on disk. The first
 * test runs a real headless runtime, passes it to Build with some game entries and reads the JSON
 * back. The others hand Write the shared one-entry Report, each in a temporary folder of its own,
 * and look at what then stands at the report's path and at that path plus ".tmp". Refusals must
 * come as SafeFileException and leave the folder's contents as they were.
 */
using System.Text.Json;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Storage;

namespace NightHollow.Desktop.Tests;

public sealed class RunReportTests
{
    [Fact]
    public void Build_MergesTheGameEntries_HostFiguresKeepTheirMeaning()
    {
        using var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false });
        rt.Scenes.Register("s", _ => { });
        rt.Boot("s");
        // Thirty frames must come out as 0.5 seconds below, so each headless frame counts as 1/60
        // second.
        new HeadlessHost(rt).Run(30);
        rt.Log.Error("one");

        // "frames" clashes with a host figure on purpose: the report must still say 30, not -1,
        // while "classicTop" has no rival and passes through as 1200.
        var report = RunReport.Build(rt, 30, new Dictionary<string, object?> { ["classicTop"] = 1200, ["frames"] = -1 });
        using var doc = JsonDocument.Parse(RunReport.ToJson(report));
        var root = doc.RootElement;

        Assert.Equal("s", root.GetProperty("scene").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt64());
        Assert.Equal(0.5, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(0.5, root.GetProperty("realTime").GetDouble(), 3);
        Assert.Equal(1, root.GetProperty("errors").GetInt32());
        Assert.Equal(1200, root.GetProperty("classicTop").GetInt32());
    }

    private static readonly Dictionary<string, object?> Report = new() { ["scene"] = "menu" };

    [Fact]
    public void Write_IntoAMissingFolder_IsRefused_AndMakesNoFolder()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "deep", "r.json");

        var ex = Assert.Throws<SafeFileException>(() => RunReport.Write(path, Report));

        Assert.Contains("does not exist", ex.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "deep")));
    }

    [Fact]
    public void Write_OverAStaleTemporaryFile_WritesTheReport_AndLeavesNothingElse()
    {
        using var dir = new TempDir();
        string path = dir.File("r.json");
        File.WriteAllText(path + ".tmp", "left by a run that was cut off");

        RunReport.Write(path, Report);

        Assert.Equal("menu", JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("scene").GetString());
        // Listing the whole folder proves that the stale ".tmp" is gone as well as that the report
        // is there.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// Three kinds of obstacle at two places: ".tmp" plants it at the temporary file, and the empty
    /// suffix at the report's own path.
    /// </summary>
    public static TheoryData<string, string> Planted => new()
    {
        { "link", ".tmp" },
        { "link", "" },
        { "pipe", ".tmp" },
        { "pipe", "" },
        { "folder", ".tmp" },
        { "folder", "" },
    };

    /// <summary>Something other than a plain file at the report's path or its temporary file: refused, and nothing it leads to is touched.</summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public void Write_RefusesWhatIsNotAPlainFile_AndLeavesItsTargetAlone(string kind, string suffix)
    {
        // Elsewhere the case returns here and counts as passed; the pipe case needs the mkfifo
        // tool.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var dir = new TempDir();
        string path = dir.File("r.json");
        string at = path + suffix;
        string victim = dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        switch (kind)
        {
            case "link":
                File.CreateSymbolicLink(at, victim);
                break;
            case "pipe":
                Assert.Equal(0, ChildProcess.Tool("mkfifo", at));
                break;
            default:
                Directory.CreateDirectory(at);
                break;
        }

        var ex = Assert.Throws<SafeFileException>(() => RunReport.Write(path, Report));

        Assert.DoesNotContain('\n', ex.Message);
        Assert.Equal("precious", File.ReadAllText(victim));
        var expected = kind switch { "link" => SafeFile.EntryKind.Link, "pipe" => SafeFile.EntryKind.Pipe, _ => SafeFile.EntryKind.Directory };
        // The planted entry must still be of its own kind, so Write has neither replaced nor
        // removed it.
        Assert.Equal(expected, SafeFile.KindOf(at));
        // Only with ".tmp" is the report's own path free at the start, so only then does its
        // absence show that nothing was written.
        if (suffix.Length > 0)
        {
            Assert.False(File.Exists(path));
        }
    }
}
