using System.Diagnostics;
using System.Text.Json;
using NightHollow.Engine.Recording;
using NightHollow.Game;

namespace NightHollow.Desktop.Tests;

/// <summary>--record and --replay from the command line, run in this process; and kills in the middle of writing a recording.</summary>
public sealed class ReplayProgramTests
{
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

    private static void AudioRun(TempDir dir, params string[] args)
    {
        var err = new StringWriter();
        Assert.True(Program.Run(args, TextWriter.Null, err) == ExitCodes.Ok, err.ToString());
    }

    [Fact]
    public void AudioOut_Headless_ARunAndItsReplayWriteTheSameSound() => RunAndReplaySound(window: false);

    [WindowFact]
    public void AudioOut_InTheWindow_TheHeadlessReplaySoundsTheSame() => RunAndReplaySound(window: true);

    /// <summary>The run's sound, heard in the window or headless, and its headless replay's, are the same file.</summary>
    private static void RunAndReplaySound(bool window)
    {
        using var dir = new TempDir();
        string[] run = ["--frames", "300", "--scene", "game", "--autoplay", "--seed", "5", "--record", dir.File("run.nhr"), "--audio-out", dir.File("run.wav"), "--data-dir", dir.File("data")];
        AudioRun(dir, window ? run : [.. run, "--headless"]);
        AudioRun(dir, "--headless", "--replay", dir.File("run.nhr"), "--audio-out", dir.File("replay.wav"), "--data-dir", dir.File("data"));

        var heard = File.ReadAllBytes(dir.File("run.wav"));
        Assert.Equal(heard, File.ReadAllBytes(dir.File("replay.wav")));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(heard, 0, 4));
        int samples = BitConverter.ToInt32(heard, 40) / 2;
        Assert.Equal(heard.Length - 44, samples * 2);
        if (!window)
        {
            Assert.Equal(300 * 735, samples);
        }
        // The intro jingle plays from the first frames.
        Assert.Contains(Enumerable.Range(0, samples), i => Math.Abs(BitConverter.ToInt16(heard, 44 + 2 * i)) > 1000);
    }

    public static TheoryData<string, int, string> Refused => new()
    {
        { "missing", ExitCodes.BadArguments, "Could not find" },
        { "not a recording", ExitCodes.BadArguments, "not a recording" },
        { "truncated", ExitCodes.BadGameData, "damaged" },
        { "damaged", ExitCodes.BadGameData, "damaged" },
        { "other version", ExitCodes.BadGameData, "version 0.9" },
        { "named pipe", ExitCodes.BadArguments, "named pipe, not a plain file" },
        { "endless device", ExitCodes.BadArguments, "a device, not a plain file" },
        { "far too large", ExitCodes.BadArguments, "far too large" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Replay_OfAFileThatCannotBePlayed_IsRefusedInOneLineWithItsExitCode(string what, int exitCode, string says)
    {
        using var dir = new TempDir();
        var good = new Recording { Version = GameRecords.Version, Scene = "game", Frames = 2, Input = [0, 1, 16, 1, 0, 0] }.ToBytes();
        string path = dir.File("x.nhr");
        switch (what)
        {
            case "not a recording": File.WriteAllText(path, "{\"scores\": [1, 2]}"); break;
            case "truncated": File.WriteAllBytes(path, good[..^5]); break;
            case "damaged": good[20] ^= 1; File.WriteAllBytes(path, good); break;
            case "other version": new Recording { Version = "0.9", Scene = "game", Input = [] }.Save(path); break;
            case "named pipe": Assert.Equal(0, ChildProcess.Tool("mkfifo", path)); break;
            case "endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "far too large":
                using (var f = new FileStream(path, FileMode.CreateNew))
                {
                    f.SetLength(65L << 20);
                }
                break;
        }
        var err = new StringWriter();

        // A pipe nobody writes would hold a blocking open forever: a hang fails the test rather than stalling it.
        int code = await Task.Run(() => Program.Run(["--headless", "--replay", path, "--data-dir", dir.File("data")], TextWriter.Null, err)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(exitCode, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"night-hollow: cannot replay '{path}': ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Replay_ThatEndsElsewhereThanItsRecording_FailsInOneLine_NeverPassesAsGood()
    {
        using var dir = new TempDir();
        string path = dir.File("x.nhr");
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
                Assert.Equal(SaveMeasure.StartedMarker, p.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 60));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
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
        return Process.Start(ChildProcess.ProgramStart(["--bench-save", path]))!;
    }
}

/// <summary>Runs its tests with nothing beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KillCollection
{
    public const string Name = "Kills";
}
