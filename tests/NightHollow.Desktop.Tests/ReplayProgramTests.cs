/*
 * Runs the desktop program's record and replay options inside the test process and checks exit
 * codes, error text and the JSON report, then kills child processes that are saving recordings.
 * The first class records a run, replays the file and compares the two reports, then gives the
 * program files and options it must refuse. The kill test needs real processes, so it starts the
 * built program, and its collection keeps other tests from running at the same time.
 */
using System.Diagnostics;
using System.Text.Json;
using NightHollow.Engine.Recording;
using NightHollow.Game;

namespace NightHollow.Desktop.Tests;

/// <summary>--record and --replay from the command line, run in this process; and kills in the middle of writing a recording.</summary>
public sealed class ReplayProgramTests
{
    /// <summary>
    /// Gives each run its own data folder and report, both named after the run, so a recording and
    /// its replay in one directory share only what the caller passes to both. The program's error
    /// text becomes the assertion message, so a failed run says why.
    /// </summary>
    private static JsonElement RunReport(TempDir dir, string name, params string[] args)
    {
        var err = new StringWriter();
        string report = dir.File(name + ".json");
        int code = Program.Run([.. args, "--data-dir", dir.File("data-" + name), "--report", report], TextWriter.Null, err);
        Assert.True(code == ExitCodes.Ok, err.ToString());
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    [Theory]
    [InlineData("game", "classic")]
    [InlineData("Scene02", "worlds")]
    public void RecordThenReplay_Headless_GivesTheRecordedHashesAndScore(string scene, string records)
    {
        using var dir = new TempDir();
        var recorded = RunReport(dir, "rec", "--headless", "--frames", "1800", "--scene", scene, "--autoplay", "--seed", "11", "--record", dir.File("run.nhr"));
        // The replay is given no scene, seed or frame count, so the 1800 frames checked below can
        // only have come from the recording.
        var replayed = RunReport(dir, "play", "--headless", "--replay", dir.File("run.nhr"));

        var rec = recorded.GetProperty("recording");
        var play = replayed.GetProperty("replay");
        Assert.Equal(rec.GetProperty("hashes").GetString(), play.GetProperty("hashes").GetString());
        Assert.Equal(3, play.GetProperty("hashes").GetString()!.Split(',').Length);
        Assert.Equal(rec.GetProperty("endHash").GetString(), play.GetProperty("endHash").GetString());
        Assert.True(play.GetProperty("matches").GetBoolean());
        Assert.Equal(1800, replayed.GetProperty("frames").GetInt64());
        Assert.Equal(recorded.GetProperty(records).GetRawText(), replayed.GetProperty(records).GetRawText());
        // The replay keeps nothing: no replays, no preferences of its own.
        Assert.False(Directory.Exists(Path.Combine(dir.File("data-play"), "replays")));
        Assert.False(File.Exists(Path.Combine(dir.File("data-play"), "prefs.json")));
    }

    /// <summary>
    /// Each row holds a label, the exit code and words the error must contain. The labels must
    /// match the cases in the test's switch: an unmatched one writes no file, which is how
    /// "missing" gets its state.
    /// </summary>
    public static TheoryData<string, int, string> Refused => new()
    {
        { "missing", ExitCodes.BadArguments, "Could not find" },
        { "not a recording", ExitCodes.BadArguments, "not a recording" },
        { "truncated", ExitCodes.BadGameData, "damaged" },
        { "damaged", ExitCodes.BadGameData, "damaged" },
        { "other version", ExitCodes.BadGameData, "version 0.9" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Replay_OfAFileThatCannotBePlayed_IsRefusedInOneLineWithItsExitCode(string what, int exitCode, string says)
    {
        using var dir = new TempDir();
        // Carries the current version, so the truncated and damaged copies are refused for their
        // bytes and not for their version.
        var good = new Recording { Version = GameRecords.Version, Scene = "game", Frames = 2, Input = [0, 1, 16, 1, 0, 0] }.ToBytes();
        string path = dir.File("x.nhr");
        switch (what)
        {
            case "not a recording": File.WriteAllText(path, "{\"scores\": [1, 2]}"); break;
            case "truncated": File.WriteAllBytes(path, good[..^5]); break;
            // Flips one bit and keeps the length, so a check of size alone would let this one
            // through.
            case "damaged": good[20] ^= 1; File.WriteAllBytes(path, good); break;
            case "other version": new Recording { Version = "0.9", Scene = "game", Input = [] }.Save(path); break;
        }
        var err = new StringWriter();

        int code = Program.Run(["--headless", "--replay", path, "--data-dir", dir.File("data")], TextWriter.Null, err);

        Assert.Equal(exitCode, code);
        // Dropping empty pieces removes the one after the final line break; Single then fails on a
        // second line, such as a stack trace.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"night-hollow: cannot replay '{path}': ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Replay_ThatEndsElsewhereThanItsRecording_FailsInOneLine_NeverPassesAsGood()
    {
        using var dir = new TempDir();
        string path = dir.File("x.nhr");
        // The file itself can be read and played; only its claimed end hash differs from where the
        // two frames lead, so the exit code is Failure and not BadGameData.
        var notes = new Dictionary<string, string> { ["endHash"] = "0000000000000000" };
        new Recording { Version = GameRecords.Version, Scene = "game", Frames = 2, Input = [0, 1, 16, 1, 0, 0], Notes = notes }.Save(path);
        var err = new StringWriter();

        int code = Program.Run(["--headless", "--replay", path, "--data-dir", dir.File("data"), "--report", dir.File("r.json")], TextWriter.Null, err);

        Assert.Equal(ExitCodes.Failure, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("does not match the recorded run: it ends in another state than the recording claims", line, StringComparison.Ordinal);
        Assert.False(JsonDocument.Parse(File.ReadAllText(dir.File("r.json"))).RootElement.GetProperty("replay").GetProperty("matches").GetBoolean());
    }

    [Fact]
    public void Replay_WithOptionsThatWouldChangeTheRun_IsAWrongArgument()
    {
        var err = new StringWriter();
        Assert.Equal(ExitCodes.BadArguments, Program.Run(["--replay", "x.nhr", "--seed", "3"], TextWriter.Null, err));
        // A missing file also gives BadArguments, so the message is what proves that the seed was
        // refused.
        Assert.Contains("--replay plays the recording's own", err.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>A hundred kills in the middle of writing a recording. It runs alone: four programs writing at once load the disk enough to slow other process tests.</summary>
[Collection(KillCollection.Name)]
public sealed class RecordingKillTests
{
    [Fact]
    public void KillsWhileARecordingIsWritten_NeverLeaveABrokenFile()
    {
        using var dir = new TempDir();
        // Four files side by side, twenty-five kills each, so the hundred kills take a quarter of the time.
        int[] found = new int[4];
        Parallel.For(0, 4, lane =>
        {
            string path = dir.File($"kept-{lane}.nhr");
            var random = new Random(15 + lane);
            for (int i = 0; i < 25; i++)
            {
                using var p = Start(path);
                // Blocks until the child reports that it has started, so the delay is not spent on
                // process start-up; a child that dies first gives null and fails here.
                Assert.Equal(SaveMeasure.StartedMarker, p.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 60));
                p.Kill(entireProcessTree: true);
                // Kill does not wait for the end, so the file is looked at only once the process
                // is gone.
                p.WaitForExit();
                // The file is kept between the lane's runs: once one run has completed it, later
                // kills are counted too and must leave it whole.
                if (File.Exists(path))
                {
                    found[lane]++;
                    var r = Recording.Load(path, GameRecords.Version);
                    Assert.Equal(SaveMeasure.InputBytes, r.Input.Length);
                }
            }
        });
        Assert.True(found.Sum() > 50, $"only {found.Sum()} of 100 runs got as far as a whole file: the kills missed the writing");
        // What a kill leaves is a temporary file of its own, never under the recording's name;
        // that there are many shows the kills came in the middle of writing.
        Assert.True(Directory.GetFiles(dir.Path, "*" + Recording.TempSuffix).Length >= 10, "few kills came while a file was being written");
        Assert.All(Directory.GetFiles(dir.Path), f => Assert.True(f.EndsWith(".nhr", StringComparison.Ordinal) || f.EndsWith(Recording.TempSuffix, StringComparison.Ordinal), f));
    }

    private static Process Start(string path)
    {
        // The SDK names its own host in DOTNET_HOST_PATH; without it, dotnet is looked up on the
        // path. Reading the marker needs redirected output, which in turn needs UseShellExecute
        // off.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ChildProcess.ProgramPath);
        psi.ArgumentList.Add("--bench-save");
        psi.ArgumentList.Add(path);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "nh-desktop-tests-xdg");
        return Process.Start(psi)!;
    }
}

/// <summary>Runs its tests with nothing beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KillCollection
{
    /// <summary>
    /// Shared by the definition and the test class's attribute: with differing names the test would
    /// still run, but without the ban on parallel runs.
    /// </summary>
    public const string Name = "Kills";
}
