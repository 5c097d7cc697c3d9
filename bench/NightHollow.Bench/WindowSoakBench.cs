using System.Diagnostics;
using System.Globalization;

namespace NightHollow.Bench;

/// <summary>
/// The program left on its main menu in a real window for a long while: the menu asks for the
/// attract demo every 30 s, and the demos take turns (each worlds level, then a classic game),
/// each played by the autopilot on a runtime of its own and then disposed. Resident memory is
/// read from outside once a minute. The peak must stay within the window's budget, and the
/// memory must be flat once the run has settled: what each demo leaves behind shows as growth
/// between minute 5 and the end.
/// </summary>
internal static class WindowSoakBench
{
    public const double PeakBudgetMb = WindowBench.PeakMemoryBudgetMb;

    /// <summary>Growth allowed from minute 5 to the last minute, in percent.</summary>
    public const double GrowthBudgetPercent = 5;

    private const int SettledMinute = 5;

    public static int Run(Figures figures, int minutes)
    {
        var program = WindowBench.ProgramPath();
        using var display = XDisplay.Open();
        if (program is null || display.Name is null || !OperatingSystem.IsLinux())
        {
            figures.Skipped("window soak", program is null ? "the program is not built beside the benchmarks" : display.Name is null ? display.Note : "needs Linux");
            return 0;
        }
        string data = Path.Combine(Path.GetTempPath(), "nh-bench-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (program.EndsWith(".dll", StringComparison.Ordinal))
        {
            psi.ArgumentList.Add(program);
        }
        foreach (var a in new[] { "--data-dir", data, "--seed", "4242", "--lang", "en" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display.Name;
        Console.WriteLine($"window soak: the idle menu and its demos for {minutes} min, resident memory each minute");
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var samples = new List<double>();
        try
        {
            for (int minute = 0; minute <= minutes && !p.HasExited; minute++)
            {
                if (minute > 0)
                {
#pragma warning disable RS0030 // the benchmark runner waits between samples, not the game's loop
                    Thread.Sleep(TimeSpan.FromMinutes(1));
#pragma warning restore RS0030
                }
                if (Resident(p.Id, "VmRSS") is double mb)
                {
                    samples.Add(mb);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  minute {minute,2}: {mb:F1} MB"));
                }
            }
            double peak = Resident(p.Id, "VmHWM") ?? samples.DefaultIfEmpty(0).Max();
            if (p.HasExited || samples.Count <= SettledMinute)
            {
                figures.AtMost("window soak: the run ended early", 1, "", 0, $"exit {(p.HasExited ? p.ExitCode : -1)} after {samples.Count} samples");
                return 1;
            }
            p.Kill();
            p.WaitForExit();
            int errors = File.Exists(Path.Combine(data, "night-hollow.log"))
                ? File.ReadLines(Path.Combine(data, "night-hollow.log")).Count(l => l.Contains("[error]", StringComparison.Ordinal))
                : 0;
            double settled = samples[SettledMinute];
            double growth = (samples[^1] - settled) / settled * 100;
            string each = string.Join(' ', samples.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)));
            figures.AtMost("window soak: peak resident memory", peak, "MB", PeakBudgetMb, $"{minutes} min of the idle menu and its demos; each minute {each}");
            figures.AtMost($"window soak: growth from minute {SettledMinute} to {samples.Count - 1}", growth, "%", GrowthBudgetPercent, string.Create(CultureInfo.InvariantCulture, $"{settled:F1} -> {samples[^1]:F1} MB"));
            figures.AtMost("window soak: errors in the log", errors, "", 0);
            return 0;
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill();
            }
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temporary directory is harmless.
            }
        }
    }

    /// <summary>A memory figure of the process's status (VmRSS now, VmHWM the peak), in MB.</summary>
    private static double? Resident(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                {
                    return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
            // Gone.
        }
        return null;
    }
}
