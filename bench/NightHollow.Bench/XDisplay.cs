using System.Diagnostics;

namespace NightHollow.Bench;

/// <summary>
/// The display the window figures draw on: the one in DISPLAY, or a virtual 1920x1080 one (so the large runs fit) started
/// here (and stopped again) when there is none and Xvfb is installed.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? _server;

    private readonly int _number;

    private XDisplay(string? name, Process? server, string note, int number = -1)
    {
        Name = name;
        _server = server;
        Note = note;
        _number = number;
    }

    /// <summary>The display to hand to the program, or null when none can be had.</summary>
    public string? Name { get; }

    public string Note { get; }

    public static XDisplay Open()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new XDisplay(existing, null, $"display {existing}");
        }
        const string Xvfb = "/usr/bin/Xvfb";
        if (!File.Exists(Xvfb))
        {
            return new XDisplay(null, null, "no DISPLAY and no Xvfb");
        }
        for (int n = 90 + (Environment.ProcessId % 50); n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var psi = new ProcessStartInfo(Xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // -noreset: the server must not reset between the program runs.
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
            {
                psi.ArgumentList.Add(a);
            }
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && wait.Elapsed.TotalSeconds < 10)
            {
#pragma warning disable RS0030 // the benchmark runner, not the game's loop, waits for the display server to come up
                Thread.Sleep(TimeSpan.FromMilliseconds(50));
#pragma warning restore RS0030
            }
            if (!p.HasExited)
            {
                return new XDisplay($":{n}", p, $"Xvfb :{n} 1920x1080x24 started for the run", n);
            }
            p.Dispose();
        }
        return new XDisplay(null, null, "no free display number for Xvfb");
    }

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
        // A killed server leaves its lock and socket behind; they were ours.
        foreach (var stale in new[] { $"/tmp/.X{_number}-lock", $"/tmp/.X11-unix/X{_number}" })
        {
            try
            {
                File.Delete(stale);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
