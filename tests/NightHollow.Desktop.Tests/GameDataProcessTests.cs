/*
 * Runs the program as a child process and judges it by its exit code, its error lines or a
 * screenshot. The two theories copy the built levels into a temporary folder, spoil only
 * Scene02.json there and expect exit code 4 with a single line naming that file. One hands the
 * folder over in an environment variable, the other with --levels-dir. The menu test counts bright
 * pixels where text should and should not be. Each run gets its own data folder.
 */
namespace NightHollow.Desktop.Tests;

/// <summary>The program against the game's own data and pictures, as a player starts it.</summary>
public sealed class GameDataProcessTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Content starting with '@' is key=value, one entry to change in the real file; other content
    /// replaces the whole file. The last argument is text the error line must contain: "line" where
    /// the JSON cannot be parsed, the entry's name where it can.
    /// </summary>
    [Theory]
    [InlineData("truncated", "{\"world\": \"sphere\", \"nodes\": [", "line")]
    [InlineData("not json", "a level lost its way", "line")]
    [InlineData("palette of the wrong kind", "@palette=5", ", palette:")]
    [InlineData("a size infinite as a float", "@radius=1e39", ", radius:")]
    [InlineData("a next scene that is none", "@nextScene=\"Nowhere\"", ", nextScene:")]
    [InlineData("a misspelt optional key", "@bombPickup=[]", ", key 'bombPickup':")]
    public void DamagedLevelFile_ExitsFour_WithOneLineNamingTheFileAndEntry(string kind, string content, string entry)
    {
        using var dir = new TempDir();
        string levels = Path.Combine(dir.Path, "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Levels"), "*.json"))
        {
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        }
        if (content.StartsWith('@'))
        {
            // One entry of the real file changed: everything else about it is sound.
            var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(levels, "Scene02.json")))!.AsObject();
            var (key, value) = (content[1..content.IndexOf('=')], content[(content.IndexOf('=') + 1)..]);
            // Replaces the entry, or adds it when the file has no such key, which is how a
            // misspelt key gets in.
            doc[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
            content = doc.ToJsonString();
        }
        File.WriteAllText(Path.Combine(levels, "Scene02.json"), content);

        // The shared dictionary is copied before the levels folder is added, so the other tests do
        // not inherit that variable.
        var r = ChildProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path], new Dictionary<string, string?>(NoDisplay) { [HostEnvironment.LevelsDirectoryVariable] = levels });

        Assert.True(r.ExitCode == 4, $"{kind}: exit {r.ExitCode}: {r.StdErr}");
        Assert.Single(r.ErrLines);
        Assert.Contains("Scene02.json", r.ErrLines[0], StringComparison.Ordinal);
        Assert.Contains(entry, r.ErrLines[0], StringComparison.Ordinal);
        // .NET begins each stack frame with this text, so its absence shows that no exception was
        // dumped on the user.
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData("pipe", "named pipe")]
    [InlineData("device", "a device")]
    [InlineData("oversized", "far more than such a file ever holds")]
    public void LevelFileThatIsNoPlainFileOrFarTooLarge_ExitsFourAtOnce_InOneLine(string kind, string says)
    {
        using var dir = new TempDir();
        string levels = Path.Combine(dir.Path, "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Levels"), "*.json"))
        {
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        }
        string level = Path.Combine(levels, "Scene02.json");
        // The copied file has to go first: mkfifo, the symbolic link and FileMode.CreateNew all
        // refuse a path that exists.
        File.Delete(level);
        switch (kind)
        {
            case "pipe":
                Assert.Equal(0, ChildProcess.Tool("mkfifo", level));
                break;
            case "device":
                // Reading /dev/zero never reaches an end, and opening a pipe without a writer
                // blocks, so a program that simply read the file would hang.
                File.CreateSymbolicLink(level, "/dev/zero");
                break;
            default:
                using (var f = new FileStream(level, FileMode.CreateNew))
                {
                    // Sets a length of 80 * 1,048,576 = 83,886,080 bytes without writing any
                    // content.
                    f.SetLength(80L << 20);
                }
                break;
        }

        var r = ChildProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path, "--levels-dir", levels], NoDisplay, timeoutMs: 30_000);

        Assert.True(r.ExitCode == 4, $"{kind}: exit {r.ExitCode}: {r.StdErr}");
        var line = Assert.Single(r.ErrLines);
        Assert.Contains("Scene02.json", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Menu_Screenshot_ShowsTheTitleAndBothBestScores()
    {
        using var dir = new TempDir();
        string shot = dir.File("menu.png");

        // The language is fixed because the checks below count the lit pixels of particular words.
        var r = ChildProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", dir.Path, "--lang", "en"]);

        Assert.True(r.ExitCode == 0, r.StdErr);
        var png = PngPixels.Load(shot);
        // The title banner: lit letters over the night sky, across the top of the screen.
        Assert.True(png.CountBright(300, 90, 980, 210, 140) > 5000, "no title letters in the banner");
        // "TOP 000000" under each style's heading, left and right.
        Assert.True(png.CountBright(200, 405, 480, 455) > 400, "no classic best-score text");
        // The mirror image of the left rectangle about the middle column 640: 1280 - 480 = 800 and
        // 1280 - 200 = 1080.
        Assert.True(png.CountBright(800, 405, 1080, 455) > 400, "no worlds best-score text");
        // Between the two texts there is no text, only the backdrop.
        Assert.True(png.CountBright(520, 405, 760, 455) < 50, "unexpected text between the scores");
    }
}
