/*
 * Runs the built program as a separate process and judges it by its exit code, its error lines and
 * the files it leaves. Each test makes its own temporary folder and passes it as the data folder,
 * so logs and reports of different runs stay apart. ChildProcess.Run starts the program and
 * collects its output, except in the blocked-run test, which must leave standard output unread and
 * so starts the process itself. The codes expected are 0 for success, 2 for wrong arguments or
 * output paths, 3 for no display, and 128 plus the signal number after a signal.
 */
using System.Text.Json;

namespace NightHollow.Desktop.Tests;

/// <summary>The built program as a child process: what a player, a script or CI sees.</summary>
public sealed class ProgramProcessTests
{
    /// <summary>
    /// Covers both X11 and Wayland, since either variable could lead the child to a real display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Headless_MenuFor600Frames_ExitsZeroAndReports()
    {
        using var dir = new TempDir();
        string report = dir.File("r.json");

        var r = ChildProcess.Run(["--headless", "--scene", "menu", "--frames", "600", "--report", report, "--data-dir", dir.Path], NoDisplay);

        // Passing the error text as the message shows what the program said when the code is
        // wrong.
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("menu", root.GetProperty("scene").GetString());
        Assert.Equal(600, root.GetProperty("frames").GetInt64());
        // 600 frames at 1/60 s each make 10.00 s, so the time reported must follow the frame count
        // and not the speed of the machine.
        Assert.Equal(10.0, root.GetProperty("realTime").GetDouble(), 2);
        Assert.True(root.TryGetProperty("errors", out _));
    }

    [Fact]
    public void Headless_LogLevelDebug_EveryLineCarriesItsFrame()
    {
        using var dir = new TempDir();

        var r = ChildProcess.Run(["--headless", "--scene", "game", "--frames", "5", "--log-level", "debug", "--data-dir", dir.Path], NoDisplay);

        Assert.True(r.ExitCode == 0, r.StdErr);
        var lines = File.ReadAllLines(dir.File("night-hollow.log"));
        Assert.Contains(lines, l => l.StartsWith("[frame 0] [debug] Scene 'game' built: ", StringComparison.Ordinal));
        // Assert.All passes on an empty list; the check before it rules that out, and also shows
        // that the debug level took effect.
        Assert.All(lines, l => Assert.Matches(@"^\[frame \d+\] ", l));
    }

    [LinuxFact]
    public void Headless_NeverLoadsRaylib()
    {
        using var dir = new TempDir();

        // LD_DEBUG=libs makes the Linux loader print each library it searches for, so a missing
        // name means that raylib was not even looked for.
        var r = ChildProcess.Run(["--headless", "--frames", "30", "--data-dir", dir.Path], new Dictionary<string, string?> { ["LD_DEBUG"] = "libs" });

        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("libraylib", r.StdErr + r.StdOut, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second row stops after the first known scene, so scenes can be added without touching
    /// it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "night-hollow: unknown argument '--bogus' (see --help)")]
    [InlineData("--headless --frames 10 --scene Nope", "night-hollow: unknown scene 'Nope' (known: menu")]
    public void BadInput_ExitsTwoWithOneLine(string args, string line)
    {
        using var dir = new TempDir();

        var r = ChildProcess.Run([.. args.Split(' '), "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.ErrLines);
        Assert.StartsWith(line, r.ErrLines[0], StringComparison.Ordinal);
        // Three spaces and "at" open a line of a .NET stack trace, which must not reach the
        // player.
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Window_WithoutDisplay_ExitsThreeWithOneLine()
    {
        using var dir = new TempDir();

        var r = ChildProcess.Run(["--frames", "5", "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(3, r.ExitCode);
        Assert.Equal(["night-hollow: no display available (use --headless)"], r.ErrLines);
    }

    [Fact]
    public void Window_WithUnreachableDisplay_ExitsThreeNotACrash()
    {
        using var dir = new TempDir();

        // DISPLAY is set here but leads nowhere, so checking that the variable exists is not
        // enough: the failure to open it must give the same code and line.
        var r = ChildProcess.Run(["--frames", "5", "--data-dir", dir.Path], new Dictionary<string, string?> { ["DISPLAY"] = ":97531", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, r.ExitCode);
        Assert.Equal(["night-hollow: no display available (use --headless)"], r.ErrLines);
    }

    [Fact]
    public void Report_Unwritable_ExitsTwoWithOneLine_BeforePlay()
    {
        using var dir = new TempDir();
        // A plain file is used as the report's parent folder, which fails whatever rights the user
        // running the tests has.
        File.WriteAllText(dir.File("file"), "");

        var r = ChildProcess.Run(["--headless", "--frames", "3", "--report", Path.Combine(dir.File("file"), "r.json"), "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.ErrLines);
        Assert.StartsWith("night-hollow: cannot write report", r.ErrLines[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--report", "missing/r.json", "cannot write report")]
    [InlineData("--screenshot", "missing/shot.png", "cannot write screenshot")]
    public void OutputIntoAMissingFolder_ExitsTwoBeforePlay_AndMakesNoFolder(string option, string file, string line)
    {
        using var dir = new TempDir();
        // The screenshot case runs without --headless and without a display, yet expects 2 and not
        // 3: the output path has to be checked before the display.
        string[] args = option == "--report" ? ["--headless", "--frames", "3"] : ["--frames", "3"];

        var r = ChildProcess.Run([.. args, option, dir.File(file), "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.ErrLines);
        Assert.Contains(line, r.ErrLines[0], StringComparison.Ordinal);
        Assert.Contains("does not exist", r.ErrLines[0], StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir.File("missing")));
    }

    [LinuxFact]
    public void Report_ALinkAtThePath_IsRefused_AndItsTargetUntouched()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("victim"), "precious");
        // The target exists and can be written, so an ordinary write would follow the link and
        // succeed; only a check for the link itself gives the refusal.
        File.CreateSymbolicLink(dir.File("r.json"), dir.File("victim"));

        var r = ChildProcess.Run(["--headless", "--frames", "3", "--report", dir.File("r.json"), "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.ErrLines);
        Assert.Contains("symbolic link", r.ErrLines[0], StringComparison.Ordinal);
        Assert.Equal("precious", File.ReadAllText(dir.File("victim")));
    }

    [Fact]
    public void ControlCharactersInAnArgument_AreShownEscaped()
    {
        using var dir = new TempDir();

        // Printed raw, the escape sequence would act on the terminal and the line break would
        // split the message in two.
        var r = ChildProcess.Run(["--headless", "--frames", "3", "--scene", "a\u001b[2J\nb", "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.ErrLines);
        Assert.StartsWith("night-hollow: unknown scene 'a\\u001b[2J\\nb'", r.ErrLines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The codes are 128 plus the signal number: TERM is 15, INT is 2 and HUP is 1.
    /// </summary>
    [LinuxTheory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void Signal_EndsTheRunAsAWindowCloseWould(string signal, int exitCode)
    {
        using var dir = new TempDir();
        string report = dir.File("r.json");
        // Two thousand million frames last over a year at 60 a second, so the signal is what ends
        // the run.
        var r = ChildProcess.Run(
            ["--headless", "--frames", "2000000000", "--scene", "Scene01", "--autoplay", "--report", report, "--data-dir", dir.Path],
            NoDisplay,
            whenStarted: p =>
            {
                // Signalled once the game is in its stride: its log has a line from play, after
                // the start's lines of the version and the seed (on a busy machine the start alone
                // can take a while).
                for (int i = 0; i < 200 && LogLines(dir.File("night-hollow.log")) < 3; i++)
                {
                    // Waits at most 200 times 50 ms, about 10 s, and then goes on to the signal in
                    // any case.
                    Thread.Sleep(TimeSpan.FromMilliseconds(50));
                }
                Thread.Sleep(TimeSpan.FromMilliseconds(500));
                Assert.Equal(0, ChildProcess.Tool("kill", "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            });

        Assert.Equal(exitCode, r.ExitCode);
        // A stop by signal is no error: nothing is said on standard error, and the report is still
        // written in full.
        Assert.Empty(r.ErrLines);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("SIG" + signal, doc.RootElement.GetProperty("stoppedBy").GetString());
        Assert.True(doc.RootElement.GetProperty("frames").GetInt64() > 0);
        Assert.Contains($"Stopped by SIG{signal}", File.ReadAllText(dir.File("night-hollow.log")), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// A run stuck where the frame loop cannot see the signal (here: writing its log to a pipe that
    /// nobody reads) still ends at the signal, with its code, in about half a second.
    /// </summary>
    [LinuxFact]
    public void Signal_EndsARunBlockedOutsideItsFrameLoop()
    {
        using var dir = new TempDir();
        // DOTNET_HOST_PATH names the dotnet that runs the tests when the SDK sets it; otherwise
        // the one on the path is used.
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ChildProcess.ProgramPath, "--headless", "--frames", "2000000000", "--scene", "Scene01", "--autoplay", "--verbose", "--log-level", "debug", "--data-dir", dir.Path })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = null;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard error is drained from the start, so only standard output can fill up and block
        // the game.
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Standard output is never read: once the pipe is full, the game waits in a write.
            string wchan = "";
            // On Linux, wchan names the kernel function that the process's main thread sleeps in.
            // It is polled for up to 600 times 100 ms, a minute, until that is a pipe write.
            for (int i = 0; i < 600 && !wchan.Contains("pipe_write", StringComparison.Ordinal); i++)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(100));
                wchan = File.ReadAllText($"/proc/{p.Id}/wchan");
            }
            Assert.Contains("pipe_write", wchan, StringComparison.Ordinal);
            // Started before the kill tool runs, so the time measured includes sending the signal.
            var clock = System.Diagnostics.Stopwatch.StartNew();

            Assert.Equal(0, ChildProcess.Tool("kill", "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

            // The 5 s wait tells a run that does not end from one that ends too slowly, which the
            // 3 s limit below catches.
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(5)), "the blocked run did not end at the signal");
            Assert.Equal(143, p.ExitCode);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"ended {clock.Elapsed.TotalSeconds:F1} s after the signal");
            Assert.Contains("stopped by SIGTERM while busy", stderr.GetAwaiter().GetResult(), StringComparison.Ordinal);
        }
        finally
        {
            // After a failed check the process would otherwise stay behind, still blocked on its
            // pipe.
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
    }

    /// <summary>
    /// Counts finished lines while the game still has the log open, hence the wide sharing flags. A
    /// log that does not exist yet raises an IOException and counts as 0, so callers can simply
    /// poll.
    /// </summary>
    private static int LogLines(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(f);
            return r.ReadToEnd().Count(c => c == '\n');
        }
        catch (IOException)
        {
            return 0;
        }
    }

    [WindowFact]
    public void Window_120FramesWithScreenshot_SavesTheLastFrame()
    {
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "shots", "x.png");
        // The folder has to be made first, because the program refuses to write into a missing
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        var r = ChildProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", dir.Path]);

        Assert.True(r.ExitCode == 0, r.StdErr);
        var png = PngPixels.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A blank or cleared window would have the right size too; more than 8 colours shows that
        // something was drawn.
        Assert.True(png.DistinctColours > 8, "the screenshot is (nearly) one colour");
    }
}
