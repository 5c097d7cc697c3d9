/*
 * Launches the game once per scene as a separate process and turns the lines it prints into
 * figures with budgets. WindowBench.Run finds the program, holds one display open for the whole
 * session and asks ChildRun.Start for one launch at a time. Start blocks until the child exits or
 * runs out of time, then returns an object holding either a Failure or the parsed key=value pairs.
 * Run therefore checks Failure before it reads any Value. Start-up times and peak memory are
 * gathered across the launches and reported after the scene loops.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace NightHollow.Bench;

/// <summary>
/// The program itself, run as a child process in a real 1280x720 window (under Xvfb when there is
/// no display): each scene drawn uncapped, played by the autopilot, in short slices taken in turn
/// with slices of an empty frame of the same window, so that a busy machine moves both alike (the
/// median ratio is the figure to trust); the five levels again at 1920x1080; bytes allocated per
/// drawn frame; the time from launch to the first menu frame on the screen; the largest resident
/// memory any run reached.
/// </summary>
internal static class WindowBench
{
    public const double MinFramesPerSecond = 120;
    public const double MinLargeFramesPerSecond = 60;
    public const double MaxCostOfEmptyFrame = 3;
    private static readonly string[] Levels = ["Scene01", "Scene02", "Scene03", "Scene04", "Scene05"];
    public const double StartupBudgetMillis = 1000;
    public const double PeakMemoryBudgetMb = 200;
    /// <summary>
    /// Wanted number of start-up samples; a menu run in the scene loop counts as one, and short
    /// extra launches supply the others.
    /// </summary>
    private const int StartupLaunches = 3;

    public static void Run(Figures figures, BenchSettings settings)
    {
        var program = ProgramPath();
        if (program is null)
        {
            figures.Skipped("window figures", "the program is not built beside the benchmarks");
            return;
        }
        // Must outlive every launch below: disposing it stops a virtual server started here, which
        // would take the window away from a running child.
        using var display = XDisplay.Open();
        if (display.Name is null)
        {
            figures.Skipped("window figures", display.Note);
            return;
        }
        figures.Note($"window runs on {display.Note}, software GL");
        var startups = new List<double>();
        long peakKb = 0;
        string peakScene = "";
        foreach (var scene in SceneRuns.Catalogue)
        {
            var run = ChildRun.Start(program, display.Name, scene, settings.RenderSeconds);
            if (run.Failure is { } why)
            {
                // A failed run is recorded as 0 fps, so it misses the floor and shows up with its
                // reason instead of vanishing from the results.
                figures.AtLeast($"render {scene}", 0, "fps", MinFramesPerSecond, why);
                continue;
            }
            double fps = run.Value("fps");
            figures.AtLeast($"render {scene}", fps, "fps", MinFramesPerSecond, $"{run.Text("draw-calls")} draw calls, {run.Text("vertices")} vertices, {run.Text("uploads-while-measuring")} uploads while measuring, ended in {run.Text("now")}");
            // The batch breakdown is noted only for a scene over its cost limit, where it helps to
            // find what is expensive.
            if (run.Value("ratio") > MaxCostOfEmptyFrame && run.Batches is { Length: > 0 } batches)
            {
                figures.Note($"{scene} batches (vertices x instances): {batches}");
            }
            figures.AtMost($"render {scene} against an empty frame", run.Value("ratio"), "x", MaxCostOfEmptyFrame, $"median of {run.Text("slices")} interleaved slices, empty window {run.Value("empty-fps"):F0} fps");
            figures.AtMost($"render {scene} allocated per drawn frame", run.Value("draw-bytes-per-frame"), "B", 0, $"whole frame with the game {run.Text("bytes-per-frame")} B");
            if (scene == "menu")
            {
                startups.Add(run.FirstFrameMillis);
            }
            // Strictly greater, so on a tie the scene that reached the peak first keeps its name.
            if (run.PeakKb > peakKb)
            {
                peakKb = run.PeakKb;
                peakScene = scene;
            }
        }
        // These larger runs feed neither the start-up samples nor the peak memory figure.
        foreach (var scene in Levels)
        {
            var run = ChildRun.Start(program, display.Name, scene, settings.RenderSeconds, "1920x1080");
            if (run.Failure is { } why)
            {
                figures.AtLeast($"render {scene} at 1920x1080", 0, "fps", MinLargeFramesPerSecond, why);
                continue;
            }
            figures.AtLeast($"render {scene} at 1920x1080", run.Value("fps"), "fps", MinLargeFramesPerSecond, $"drawn {run.Text("size")}, {run.Value("ratio"):F1}x an empty frame of {run.Value("empty-fps"):F0} fps");
        }
        // Counts attempts, not successes: with one sample already taken, i runs over 1 and 2, and
        // a launch that fails is not repeated. The median may then rest on fewer samples, which is
        // why its note gives the count.
        for (int i = startups.Count; i < StartupLaunches; i++)
        {
            var run = ChildRun.Start(program, display.Name, "menu", 0.2);
            if (run.Failure is null)
            {
                startups.Add(run.FirstFrameMillis);
            }
        }
        if (startups.Count > 0)
        {
            figures.AtMost("start-up to the first drawn menu frame", SceneRuns.Median(startups), "ms", StartupBudgetMillis, $"median of {startups.Count} launches: {string.Join(", ", startups.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))} ms");
        }
        // Stays 0 when no successful run yielded a memory reading; the figure is then left out
        // instead of passing as 0 MB.
        if (peakKb > 0)
        {
            figures.AtMost("peak memory (resident)", peakKb / 1024.0, "MB", PeakMemoryBudgetMb, $"largest in {peakScene}");
        }
    }

    /// <summary>The program's launcher, or its assembly, in its build folder.</summary>
    internal static string? ProgramPath()
    {
        // The folder is stamped into this assembly as metadata at build time, so the lookup does
        // not depend on the working directory.
        var dir = typeof(WindowBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "DesktopProgramDir")?.Value;
        if (dir is null)
        {
            return null;
        }
        var launcher = Path.Combine(dir, OperatingSystem.IsWindows() ? "NightHollow.exe" : "NightHollow");
        if (File.Exists(launcher))
        {
            return launcher;
        }
        // Without a launcher the managed assembly will do; ChildRun.Start recognises the .dll
        // ending and runs it through dotnet.
        var assembly = Path.Combine(dir, "NightHollow.dll");
        return File.Exists(assembly) ? assembly : null;
    }
}

/// <summary>One run of the program in its measuring mode, watched from outside.</summary>
internal sealed class ChildRun
{
    private readonly Dictionary<string, string> _values = [];

    /// <summary>From the launch to the first-frame line on its output.</summary>
    public double FirstFrameMillis { get; private set; } = double.NaN;

    /// <summary>The larger of what the program reported and what was read from outside while it ran.</summary>
    public long PeakKb { get; private set; }

    /// <summary>
    /// Null only when the child printed a result line and exited within the limit.
    /// </summary>
    public string? Failure { get; private set; }

    /// <summary>The scene's mesh batches in the last measured frame, largest first.</summary>
    public string? Batches { get; private set; }

    /// <summary>
    /// Throws when the key is absent or not a number, so call it only on a run without a Failure.
    /// </summary>
    public double Value(string key) => double.Parse(_values[key], CultureInfo.InvariantCulture);

    /// <summary>
    /// Meant for notes: a missing key gives "?" instead of an exception.
    /// </summary>
    public string Text(string key) => _values.GetValueOrDefault(key, "?");

    public static ChildRun Start(string program, string display, string scene, double seconds, string? size = null)
    {
        var run = new ChildRun();
        var psi = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The assembly path has to come first, because dotnet hands whatever follows it to the
        // program as its own arguments.
        if (program.EndsWith(".dll", StringComparison.Ordinal))
        {
            psi.ArgumentList.Add(program);
        }
        var data = Path.Combine(Path.GetTempPath(), "nh-bench-window");
        // Seconds are written in the invariant culture, so 0.2 never becomes "0,2" on a machine
        // with a decimal comma.
        foreach (var a in new[] { "--scene", scene, "--autoplay", "--seed", "4242", "--data-dir", data, "--bench-render", seconds.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }
        if (size is not null)
        {
            psi.ArgumentList.Add("--bench-size");
            psi.ArgumentList.Add(size);
        }
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_DATA_HOME"] = data;
        // Started before the process, so that process creation counts towards the first-frame
        // time.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        string? result = null;
        var errors = new List<string>();
        // Runs on another thread as lines arrive; null data marks the end of the stream.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }
            if (line.StartsWith("bench-render first-frame", StringComparison.Ordinal) && double.IsNaN(run.FirstFrameMillis))
            {
                run.FirstFrameMillis = clock.Elapsed.TotalMilliseconds;
            }
            else if (line.StartsWith("bench-render result", StringComparison.Ordinal))
            {
                result = line;
            }
            else if (line.StartsWith("bench-render batches ", StringComparison.Ordinal))
            {
                run.Batches = line["bench-render batches ".Length..];
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        };
        // Both streams are read continuously, since a child blocks once a redirected pipe fills
        // up.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Twice the measuring time plus a minute for loading: 0.2 s allows 60.4 s.
        var limit = TimeSpan.FromSeconds((seconds * 2) + 60);
        while (!p.WaitForExit(50))
        {
            run.PeakKb = Math.Max(run.PeakKb, PeakOf(p.Id));
            if (clock.Elapsed > limit)
            {
                p.Kill(entireProcessTree: true);
                run.Failure = $"no result after {limit.TotalSeconds:F0} s";
                return run;
            }
        }
        // The timed overload can return before the last output lines are handled; this one waits
        // for both streams to end, so result is final when tested below.
        p.WaitForExit();
        if (result is null)
        {
            lock (errors)
            {
                run.Failure = $"exit {p.ExitCode}, no result: {errors.FirstOrDefault() ?? "no message"}";
            }
            return run;
        }
        // From "bench-render result fps=240 ratio=1.8" the first two words have no "=" and are
        // skipped, leaving fps and ratio. A repeated key keeps its last value.
        foreach (var part in result.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                run._values[part[..eq]] = part[(eq + 1)..];
            }
        }
        if (run._values.TryGetValue("peak-rss-kb", out var reported) && long.TryParse(reported, CultureInfo.InvariantCulture, out long kb))
        {
            run.PeakKb = Math.Max(run.PeakKb, kb);
        }
        return run;
    }

    /// <summary>
    /// Reads the kernel's high-water mark in kB, so polling every 50 ms misses only growth after
    /// the last read. "VmHWM:  183500 kB" gives 183500. Where the file is missing, or the process
    /// has just gone, the result is 0, which the caller's Math.Max ignores.
    /// </summary>
    private static long PeakOf(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line[6..].Trim().Split(' ')[0];
                    return long.TryParse(digits, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }
}
