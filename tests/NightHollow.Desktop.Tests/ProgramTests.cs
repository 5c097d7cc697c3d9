/*
 * Calls Program.Run inside the test process, with string writers in place of the console, and
 * checks the exit code and the text. Its optional last argument is the function that plays the
 * game; tests replace it to throw, to look at the Runtime they are handed, or to note whether play
 * succeeded. The other tests call single pieces directly: crash files, the last attempt to save
 * the best score, and the merging of command line and environment into RuntimeOptions. Variables
 * for the merging tests come from a function, so their expected values do not hang on the
 * machine's own settings.
 */
using NightHollow.Engine.Ads;
using NightHollow.Engine.Core;

namespace NightHollow.Desktop.Tests;

/// <summary>Exit codes and messages of the program, run in this process where no window is involved.</summary>
public sealed class ProgramTests
{
    /// <summary>
    /// An unknown option, a frame count that is no number, and --headless on its own are all
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames nope")]
    [InlineData("--headless")]
    public void Run_BadArguments_ExitTwoWithOneLine(string args)
    {
        var err = new StringWriter();

        int code = Program.Run(args.Split(' '), TextWriter.Null, err);

        Assert.Equal(ExitCodes.BadArguments, code);
        // Dropping empty pieces removes the one after the final line break, so the count is of
        // lines with text.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("night-hollow: ", lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The placeholders are filled in when the test runs, since attribute values must be constants
    /// and the temporary folder is not known before.
    /// </summary>
    [Theory]
    [InlineData("levels-dir", "--levels-dir {dir}/no\u001b[2Jsuch", "the levels folder", "\\u001b[2J")]
    [InlineData("levels-dir is a file", "--levels-dir {dir}/night-hollow.log", "is not a folder", "night-hollow.log")]
    [InlineData("report name too long", "--report {dir}/{long}.json", "too long", "cannot write report")]
    public void Run_WrongPathsAreWrongArguments_SaidBeforePlayInOneEscapedLine(string what, string args, string says, string alsoSays)
    {
        using var dir = new TempDir();
        // Gives the second row an existing plain file to name as its levels folder.
        File.WriteAllText(dir.File("night-hollow.log"), "");
        var err = new StringWriter();
        bool played = false;
        // The long name comes to 305 characters with its ending, more than the 255 that common
        // file systems allow for one name.
        var argv = args.Replace("{dir}", dir.Path, StringComparison.Ordinal).Replace("{long}", new string('r', 300), StringComparison.Ordinal).Split(' ');

        // Wraps the real game run, so a path may be refused before it or inside it; played turns
        // true only if the run itself ends well.
        int code = Program.Run([.. argv, "--data-dir", dir.Path, "--headless", "--frames", "2"], TextWriter.Null, err, (cl, rt, e) =>
        {
            int c = GameRun.Run(cl, rt, e);
            played = c == ExitCodes.Ok;
            return c;
        });

        Assert.False(played, what);
        Assert.Equal(ExitCodes.BadArguments, code);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
        Assert.Contains(alsoSays, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void ABestThatCouldNotBeKept_IsSaidAtExit_AfterOneLastTry()
    {
        using var dir = new TempDir();
        string data = dir.File("data");
        // A file in the folder's place makes each save fail until it is deleted further down.
        File.WriteAllText(data, "a file where the data folder should be");
        // Log file and error echo are off, so the text in err comes from SayUnsavedBest alone.
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = data, LogToFile = false, ErrorsToStderr = false });
        rt.Preferences.KeepHighest("highscores");
        var err = new StringWriter();

        // The volume cannot be saved either, but its loss is not announced: the message is for the
        // key given to KeepHighest.
        rt.Preferences.WriteInt("volume", 3);
        GameRun.SayUnsavedBest(rt, err);
        Assert.Equal("", err.ToString());

        rt.Preferences.WriteInt("highscores", 4200);
        GameRun.SayUnsavedBest(rt, err);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("night-hollow: the best score could not be kept: ", line, StringComparison.Ordinal);

        // Saving works again before the end: the last try keeps it, and nothing is said.
        File.Delete(data);
        var quiet = new StringWriter();
        GameRun.SayUnsavedBest(rt, quiet);
        Assert.Equal("", quiet.ToString());
        // A new Preferences object reads the file again, which proves that the score reached the
        // disk and not just memory.
        Assert.Equal(4200, new Engine.Storage.Preferences(new Engine.Platform.Log(errorsToStderr: false), Path.Combine(data, "prefs.json")).ReadInt("highscores"));
    }

    [Fact]
    public void Run_Help_PrintsEveryOptionAndExitsZero()
    {
        var outw = new StringWriter();

        int code = Program.Run(["--help"], outw, TextWriter.Null);

        Assert.Equal(ExitCodes.Ok, code);
        foreach (var opt in new[] { "--scene", "--frames", "--headless", "--screenshot", "--data-dir", "--lang", "--seed", "--report", "--verbose", "--version", "--help" })
        {
            Assert.Contains(opt, outw.ToString(), StringComparison.Ordinal);
        }
        // Cuts the text at the heading, so the options below must be listed after it. If the
        // heading is missing, the index is -1 and the slice throws, which fails the test as well.
        string developers = outw.ToString()[outw.ToString().IndexOf("For developers:", StringComparison.Ordinal)..];
        foreach (var opt in new[] { "--levels-dir", "--fire-demo", "--show-interstitial", "--banner-ad-unit", "--interstitial-ad-unit", "--rewarded-ad-unit", "--bench-render", "--make-icons" })
        {
            Assert.Contains(opt, developers, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Run_UnexpectedFailure_OneLineNamingTheCrashFile_TraceInLogAndCrashFile()
    {
        using var dir = new TempDir();
        var err = new StringWriter();

        // The failure is thrown from the play function, after one log line that should turn up
        // again in the crash file.
        int code = Program.Run(["--data-dir", dir.Path], TextWriter.Null, err, (_, rt, _) =>
        {
            rt.Log.Info("the hero ate a pellet");
            throw new InvalidOperationException("boom\nsecond line");
        });

        Assert.Equal(ExitCodes.Failure, code);
        string crash = Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"));
        // The exception's message has two lines, but only "boom" is shown, which keeps the output
        // to one line; the log and the crash file hold the trace.
        Assert.Equal($"night-hollow {Game.ProgramVersion.Full}: unexpected failure: boom (details in '{crash}')", err.ToString().TrimEnd());
        string log = File.ReadAllText(dir.File("night-hollow.log"));
        Assert.StartsWith($"Night Hollow {Game.ProgramVersion.Text} ({Game.ProgramVersion.Full}) on ", log, StringComparison.Ordinal);
        Assert.Contains("Unexpected failure: System.InvalidOperationException: boom", log, StringComparison.Ordinal);
        // The lambda's stack frame carries this method's name, so finding it shows that the trace
        // was written and not just the message.
        Assert.Contains(nameof(Run_UnexpectedFailure_OneLineNamingTheCrashFile_TraceInLogAndCrashFile), log, StringComparison.Ordinal);

        string text = File.ReadAllText(crash);
        Assert.StartsWith($"Night Hollow {Game.ProgramVersion.Text} ({Game.ProgramVersion.Full}) stopped on an unexpected failure\n", text, StringComparison.Ordinal);
        Assert.Contains($"Platform: {Game.ProgramVersion.Platform}", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: boom", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Run_UnexpectedFailure_OneLineNamingTheCrashFile_TraceInLogAndCrashFile), text, StringComparison.Ordinal);
        // Searching from the "log lines:" heading on makes sure that the line was copied from the
        // log and does not come from another section.
        Assert.Contains("the hero ate a pellet", text[text.IndexOf("log lines:", StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    [Fact]
    public void Run_UnexpectedFailure_DataFolderUnwritable_StillOneLine()
    {
        using var dir = new TempDir();
        // With a file as the data folder no crash file can be made there, so the message must
        // leave out the "details in" part.
        File.WriteAllText(dir.File("file"), "");
        var err = new StringWriter();

        int code = Program.Run(["--data-dir", dir.File("file")], TextWriter.Null, err, (_, _, _) => throw new InvalidOperationException("boom"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal($"night-hollow {Game.ProgramVersion.Full}: unexpected failure: boom", err.ToString().TrimEnd());
    }

    [Fact]
    public void UnhandledFailureOnAnotherThread_LeavesACrashFileWithTheWatchedRunsLog()
    {
        using var dir = new TempDir();
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir.Path });
        runtime.Log.Info("a ghost turned blue");
        var err = new StringWriter();

        // With no fallback folder, the crash file has to land in the runtime's own data folder.
        // The line returned must be the same as the one written to err.
        string line = CrashFile.OnUnhandled(new InvalidOperationException("far away"), err, runtime, fallbackDirectory: null);

        string crash = Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"));
        Assert.Equal($"night-hollow {Game.ProgramVersion.Full}: unexpected failure: far away (details in '{crash}')", line);
        Assert.Equal(line, err.ToString().TrimEnd());
        Assert.Contains("a ghost turned blue", File.ReadAllText(crash), StringComparison.Ordinal);
    }

    [Fact]
    public void Run_Version_PrintsTheBuildsVersion()
    {
        var outw = new StringWriter();

        Assert.Equal(ExitCodes.Ok, Program.Run(["--version"], outw, TextWriter.Null));
        Assert.Equal($"night-hollow {Game.ProgramVersion.Full}", outw.ToString().TrimEnd());
        Assert.Matches(@"^\d+\.\d+\.\d+$", Game.ProgramVersion.Text);
        // The version kept with game records may carry more after the three numbers, so only its
        // start is compared.
        Assert.StartsWith(Game.ProgramVersion.Text, Game.GameRecords.Version, StringComparison.Ordinal);
    }

    [Fact]
    public void RuntimeOptionsFor_CarriesSeedLanguageDataDirAndVerbose()
    {
        var cl = CommandLine.Parse(["--seed", "99", "--lang", "zh-TW", "--data-dir", "/tmp/x", "--verbose"]).Options!;

        var o = Program.RuntimeOptionsFor(cl);

        Assert.Equal(99, o.Seed);
        Assert.Equal("zh-TW", o.Language);
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.True(o.Verbose);
    }

    /// <summary>
    /// Each value is different, so a wrong result shows which variable it was read from.
    /// </summary>
    private static readonly Dictionary<string, string?> Env = new()
    {
        ["NH_LEVELS_DIR"] = "/env/levels",
        ["NH_FIRE_DEMO"] = "120",
        ["NH_SHOW_INTERSTITIAL"] = "1",
        ["NH_BANNER_AD_UNIT"] = "env-strip",
        // set only under the old prefix: still read
        ["NIGHT_HOLLOW_REWARDED_AD_UNIT"] = "env-gift",
        // both: ours wins
        ["NH_INTERSTITIAL_AD_UNIT"] = "env-full",
        ["NIGHT_HOLLOW_INTERSTITIAL_AD_UNIT"] = "old-full",
        ["XDG_DATA_HOME"] = "/env/data",
    };

    [Fact]
    public void RuntimeOptionsFor_TheEnvironmentFillsWhatTheCommandLineLeaves()
    {
        // Names missing from the table give null, as an unset variable would.
        var env = new HostEnvironment(k => Env.GetValueOrDefault(k));

        // Three cases: the environment alone, the command line over the environment, and neither.
        var fromEnv = Program.RuntimeOptionsFor(CommandLine.Parse([]).Options!, env);
        var given = Program.RuntimeOptionsFor(CommandLine.Parse(["--levels-dir", "/cl", "--fire-demo", "7", "--rewarded-ad-unit", "cl-gift", "--data-dir", "/d"]).Options!, env);
        var bare = Program.RuntimeOptionsFor(CommandLine.Parse([]).Options!, new HostEnvironment(_ => null));

        Assert.Equal(("/env/levels", 120, true), (fromEnv.LevelsDirectory, fromEnv.FireDemoFrame, fromEnv.ShowFirstInterstitial));
        Assert.Equal(("env-strip", "env-full", "env-gift"), (fromEnv.AdUnits.BannerAdUnit, fromEnv.AdUnits.InterstitialAdUnit, fromEnv.AdUnits.RewardedAdUnit));
        // The folder from XDG_DATA_HOME gets the game's name added, while the one from --data-dir
        // is used as given: "/d" stays "/d".
        Assert.Equal(Path.Combine("/env/data", "NightHollow"), fromEnv.DataDirectory);
        // Filling goes value by value: giving one ad unit on the command line does not drop the
        // others from the environment.
        Assert.Equal(("/cl", 7, "cl-gift", "env-strip", "/d"), (given.LevelsDirectory, given.FireDemoFrame, given.AdUnits.RewardedAdUnit, given.AdUnits.BannerAdUnit, given.DataDirectory));
        Assert.Equal((null, null, false), (bare.LevelsDirectory, bare.FireDemoFrame, bare.ShowFirstInterstitial));
        // These are two separate objects, so the check relies on AdUnitSettings comparing by
        // value.
        Assert.Equal(new AdUnitSettings(), bare.AdUnits);
    }

    [Fact]
    public void Help_ListsEveryVariableTheHostReads()
    {
        // A variable added to the list without a mention in the usage text fails here.
        foreach (var name in HostEnvironment.Variables)
        {
            Assert.StartsWith(HostEnvironment.Prefix, name, StringComparison.Ordinal);
            Assert.Contains(name, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Unset, empty and "0" mean no demo. "1" and text that is no number mean frame 240, and a
    /// larger number such as 600 is taken as the frame itself.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("1", 240)]
    [InlineData("yes", 240)]
    [InlineData("600", 600)]
    public void FireDemoVariable_KeepsItsOldReading(string? value, int? frame) =>
        Assert.Equal(frame, new HostEnvironment(k => k == HostEnvironment.FireDemoVariable ? value : null).FireDemoFrame);

    [Fact]
    public void Run_WithoutSeed_SeedsFromTheClock_LogsIt_AndTheReportCarriesIt()
    {
        using var dir = new TempDir();
        var seeds = new List<int>();

        // Two runs, one right after the other, must get different seeds, so the clock reading
        // behind them has to change within that short time.
        for (int run = 0; run < 2; run++)
        {
            int code = Program.Run(["--data-dir", dir.Path], TextWriter.Null, TextWriter.Null, (_, rt, _) =>
            {
                int seed = rt.Options.Seed;
                seeds.Add(seed);
                Assert.True(rt.Log.Contains($"Seed {seed} from the clock"));
                Assert.Equal(seed, RunReport.Build(rt, 0, null)["seed"]);
                return ExitCodes.Ok;
            });
            // Program.Run turns an exception from the play function into a failure code, so this
            // check is what brings a failed assertion inside the lambda to light.
            Assert.Equal(ExitCodes.Ok, code);
        }
        Assert.NotEqual(seeds[0], seeds[1]);

        // Starts at 0, so the final comparison also fails if the play function was not called.
        int given = 0;
        Program.Run(["--data-dir", dir.Path, "--seed", "31"], TextWriter.Null, TextWriter.Null, (_, rt, _) =>
        {
            given = rt.Options.Seed;
            Assert.False(rt.Log.Contains("from the clock"));
            return ExitCodes.Ok;
        });
        Assert.Equal(31, given);
    }
}
