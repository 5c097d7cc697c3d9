using System.Diagnostics;
using System.Globalization;
using System.Text;
using NightHollow.Engine.Core;

namespace NightHollow.Bench;

/// <summary>One run of the built program as a child process, and what it left on its outputs.</summary>
internal sealed class ChildResult
{
    public int ExitCode { get; init; }

    public bool TimedOut { get; init; }

    public bool Killed { get; init; }

    public required List<string> Stdout { get; init; }

    public required List<string> Stderr { get; init; }

    /// <summary>A crash as the runtime prints it, or the program's own line for an unexpected failure.</summary>
    public string? CrashLine => Stderr.Concat(Stdout).FirstOrDefault(l =>
        l.Contains("Unhandled exception", StringComparison.Ordinal)
        || l.Contains("unexpected failure", StringComparison.Ordinal)
        || l.StartsWith("   at ", StringComparison.Ordinal)
        || l.Contains("Stack overflow", StringComparison.Ordinal));

    public string Said => Stderr.Count == 0 ? "nothing on stderr" : $"{Stderr.Count} stderr line(s), first: {Shorten(Stderr[0])}";

    public static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "...";
}

/// <summary>Starting the program, waiting for it with a time limit, and killing or signalling it.</summary>
internal static class FuzzRuns
{
    /// <summary>The program to run: its launcher, or "dotnet" before its assembly.</summary>
    public static ProcessStartInfo StartInfo(string program, string dataDir, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (program.EndsWith(".dll", StringComparison.Ordinal))
        {
            psi.ArgumentList.Add(program);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["XDG_DATA_HOME"] = dataDir;
        psi.Environment.Remove("DISPLAY");
        return psi;
    }

    /// <summary>
    /// Runs to its end, or kills it at <paramref name="limit"/>; <paramref name="killAfter"/> kills it
    /// (SIGKILL) at that moment instead, as a power cut or a killed task would.
    /// </summary>
    public static ChildResult Run(ProcessStartInfo psi, TimeSpan limit, TimeSpan? killAfter = null)
    {
        using var p = Start(psi, out var stdout, out var stderr);
        bool killed = false, timedOut = false;
        if (killAfter is { } k && !p.WaitForExit(k))
        {
            p.Kill();
            killed = true;
        }
        if (!killed && !p.WaitForExit(limit))
        {
            p.Kill();
            timedOut = true;
        }
        p.WaitForExit();
        return Result(p, stdout, stderr, killed, timedOut);
    }

    public static Process Start(ProcessStartInfo psi, out List<string> stdout, out List<string> stderr)
    {
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var outLines = new List<string>();
        var errLines = new List<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } l)
            {
                lock (outLines)
                {
                    outLines.Add(l);
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } l)
            {
                lock (errLines)
                {
                    errLines.Add(l);
                }
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        stdout = outLines;
        stderr = errLines;
        return p;
    }

    public static ChildResult Result(Process p, List<string> stdout, List<string> stderr, bool killed, bool timedOut)
    {
        // The last lines arrive after the exit; WaitForExit() without a limit waits for them.
        p.WaitForExit();
        lock (stdout)
        {
            lock (stderr)
            {
                return new ChildResult { ExitCode = p.ExitCode, Killed = killed, TimedOut = timedOut, Stdout = [.. stdout], Stderr = [.. stderr] };
            }
        }
    }

    /// <summary>Sends a signal by its number through the system's kill command.</summary>
    public static void Signal(int pid, int signal)
    {
        using var k = Process.Start(new ProcessStartInfo("/bin/kill") { ArgumentList = { "-" + signal.ToString(CultureInfo.InvariantCulture), pid.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        k.WaitForExit();
    }

    /// <summary>The seed of case <paramref name="index"/> of a part: different for each part and base seed, printed so one case can be run again.</summary>
    public static int CaseSeed(int baseSeed, int part, int index)
    {
        var r = new RandomSource(unchecked((baseSeed * 7919) + (part * 104729) + index));
        return r.Range(1, int.MaxValue);
    }

    public static string Bytes(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>A fresh empty folder under <paramref name="root"/>.</summary>
    public static string Folder(string root, string name)
    {
        string dir = Path.Combine(root, name);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Remove(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A folder left in the temporary directory is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public static T Pick<T>(RandomSource r, IReadOnlyList<T> from) => from[r.Range(0, from.Count)];
}
