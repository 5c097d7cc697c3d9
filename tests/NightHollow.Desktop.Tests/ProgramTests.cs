using NightHollow.Engine.Core;

namespace NightHollow.Desktop.Tests;

/// <summary>Exit codes and messages of the program, run in this process where no window is involved.</summary>
public sealed class ProgramTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames nope")]
    [InlineData("--headless")]
    public void Run_BadArguments_ExitTwoWithOneLine(string args)
    {
        var err = new StringWriter();

        int code = Program.Run(args.Split(' '), TextWriter.Null, err);

        Assert.Equal(ExitCodes.BadArguments, code);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("night-hollow: ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Run_Help_PrintsEveryOptionAndExitsZero()
    {
        var outw = new StringWriter();

        int code = Program.Run(["--help"], outw, TextWriter.Null);

        Assert.Equal(ExitCodes.Ok, code);
        foreach (var opt in new[] { "--scene", "--frames", "--headless", "--screenshot", "--data-dir", "--lang", "--seed", "--report", "--verbose", "--help" })
        {
            Assert.Contains(opt, outw.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Run_UnexpectedFailure_OneLineOnStderrTraceInLogExitOne()
    {
        using var dir = new TempDir();
        var err = new StringWriter();

        int code = Program.Run(["--data-dir", dir.Path], TextWriter.Null, err, (_, _, _) => throw new InvalidOperationException("boom\nsecond line"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal("night-hollow: boom", err.ToString().TrimEnd());
        string log = File.ReadAllText(dir.File("night-hollow.log"));
        Assert.Contains("Unexpected failure: System.InvalidOperationException: boom", log, StringComparison.Ordinal);
        Assert.Contains(nameof(Run_UnexpectedFailure_OneLineOnStderrTraceInLogExitOne), log, StringComparison.Ordinal);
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
        Assert.Equal(new RuntimeOptions().Seed, Program.RuntimeOptionsFor(CommandLine.Parse([]).Options!).Seed);
    }
}
