/*
 * Runs the desktop program in a child process with its level-making and endless-mode arguments,
 * then judges it by exit code, output streams and the files it leaves. Each test works in a
 * TempDir of its own. What is expected comes from calling the generator in this process or from
 * the level file beside the test binaries, so levels are compared as exact text.
 */
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Desktop.Tests;

/// <summary>The level tools and endless mode from the command line, in a process of their own.</summary>
public sealed class MadeLevelProcessTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void GenerateLevel_InAnotherProcess_WritesTheBytesThisOneMakes()
    {
        using var dir = new TempDir();
        // One seed for each kind, with 0 and a nine-digit number among them, so short and long
        // seeds both go through the command line.
        foreach (var (kind, seed) in new[] { ("plane", 0), ("sphere", 48213), ("pill", 999_999_999) })
        {
            string file = Path.Combine(dir.Path, $"{kind}.json");
            var r = ChildProcess.Run(["--generate-level", kind, seed.ToString(System.Globalization.CultureInfo.InvariantCulture), file]);
            // The child's error text is the failure message, so a failed run explains itself.
            Assert.True(r.ExitCode == 0, r.StdErr);
            // Exact equality across two processes catches a generator that leans on per-process
            // state, such as .NET's randomised string hash codes.
            Assert.Equal(LevelGenerator.Generate(LevelGenerator.KindOf(kind)!.Value, seed).Json, File.ReadAllText(file));
            Assert.Contains("sound", r.StdOut, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void MakeLevel_SoundMap_Exits0_AnUnfairOneExits4WithTheCheckReason_ABrokenOneWritesNothing()
    {
        using var dir = new TempDir();
        // Four steps up from an output folder such as bin/Debug/net reach the tests folder, so
        // this needs the source tree around the binaries.
        string map = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "NightHollow.Game.Tests", "Worlds", "Maps", "Scene01.txt"));
        string good = Path.Combine(dir.Path, "good.txt");
        File.WriteAllText(good, map);
        var ok = ChildProcess.Run(["--make-level", good, Path.Combine(dir.Path, "good.json")]);
        Assert.True(ok.ExitCode == 0, ok.StdErr);
        // The map and the built level must change together, or this comparison fails.
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Scene01.json")), File.ReadAllText(Path.Combine(dir.Path, "good.json")));

        // A fire zone on the hero's doorstep: written, so it can be looked at, and refused.
        string unfair = Path.Combine(dir.Path, "unfair.txt");
        // Replace does nothing when the text is absent, so an edit to the map's fireZones line
        // must be repeated here; otherwise the level stays sound and exits 0.
        File.WriteAllText(unfair, map.Replace("fireZones: [\"r03c09\", \"r09c03\"]", "fireZones: [\"r02c05\"]", StringComparison.Ordinal));
        var refused = ChildProcess.Run(["--make-level", unfair, Path.Combine(dir.Path, "unfair.json")]);
        Assert.Equal(ExitCodes.BadGameData, refused.ExitCode);
        // Assert.Single returns the one element, so this also demands exactly one error line.
        Assert.Contains("a fire zone 1 edges from the hero's start", Assert.Single(refused.ErrLines), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir.Path, "unfair.json")));

        string broken = Path.Combine(dir.Path, "broken.txt");
        File.WriteAllText(broken, "world: \"plane\"\n");
        var bad = ChildProcess.Run(["--make-level", broken, Path.Combine(dir.Path, "broken.json")]);
        Assert.Equal(ExitCodes.BadGameData, bad.ExitCode);
        Assert.Contains("no 'maze:' line", Assert.Single(bad.ErrLines), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir.Path, "broken.json")));
    }

    [Fact]
    public void Endless_HeadlessAutoplay_PlaysItsSeedsWorlds_AndTheReportNamesTheScene()
    {
        using var dir = new TempDir();
        string report = Path.Combine(dir.Path, "r.json");
        // The data directory is the temporary one, which is why the log can be read from there
        // below.
        var r = ChildProcess.Run(["--endless", "48213", "--headless", "--autoplay", "--frames", "600", "--report", report, "--data-dir", dir.Path], NoDisplay);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(MadeWorlds.EndlessScene, doc["scene"]!.GetValue<string>());
        Assert.Equal(0, doc["errors"]!.GetValue<int>());
        Assert.Contains("World 1 of seed 48213: plane", File.ReadAllText(Path.Combine(dir.Path, "night-hollow.log")), StringComparison.Ordinal);
    }
}
