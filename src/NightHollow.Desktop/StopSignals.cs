using System.Runtime.InteropServices;

namespace NightHollow.Desktop;

/// <summary>
/// Interrupt, terminate and hang-up end a run the way closing the window does: the frame loop
/// stops, the report is written, preferences are saved. A second signal of the same kind, while
/// the first is still being honoured, ends the process at once. So does a run that has not taken
/// the first one in hand within <see cref="Patience"/> (stuck before its frame loop, or in a call
/// that does not return): a stop signal always ends the run.
/// </summary>
public sealed partial class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    /// <summary>How long a run may take to notice a stop signal before the process ends without it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(500);

    private volatile int _received;
    private volatile bool _noticed;
    private Timer? _watchdog;

    /// <summary>The signal that asked the run to stop (1 hang-up, 2 interrupt, 15 terminate), or 0.</summary>
    public int Received => _received;

    /// <summary>True once a stop was asked for; the frame loop reading it takes the stop in hand.</summary>
    public bool StopRequested
    {
        get
        {
            if (_received == 0)
            {
                return false;
            }
            _noticed = true;
            return true;
        }
    }

    /// <summary>The exit status of a run a signal stopped: 128 plus the signal's number, as shells report it.</summary>
    public int ExitCode => 128 + _received;

    public string Name => _received switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => "none",
    };

    /// <summary>Starts listening; on systems without these signals nothing is registered.</summary>
    public static StopSignals Listen()
    {
        var s = new StopSignals();
        s.On(PosixSignal.SIGINT, 2);
        s.On(PosixSignal.SIGTERM, 15);
        s.On(PosixSignal.SIGHUP, 1);
        return s;
    }

    /// <summary>Test seam: acts as if the signal had arrived.</summary>
    internal void Raise(int number) => _received = number;

    private void On(PosixSignal signal, int number)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                // The first one is honoured at the end of the frame; a repeat takes the default way out.
                ctx.Cancel = _received == 0;
                if (_received == 0)
                {
                    _received = number;
                    _watchdog = new Timer(_ => EndUnlessNoticed(), null, Patience, Timeout.InfiniteTimeSpan);
                }
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // The window's close button still ends the run.
        }
    }

    private void EndUnlessNoticed()
    {
        if (_noticed)
        {
            return;
        }
        // The run may be stuck holding the console (a full pipe at its output): the line is said
        // if it can be, and the process ends at once without the exit handlers, which could wait too.
        var say = new Thread(SayStoppedWhileBusy) { IsBackground = true };
        say.Start();
        say.Join(TimeSpan.FromMilliseconds(150));
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            EndProcess(ExitCode);
        }
        Environment.Exit(ExitCode);
    }

    /// <summary>Straight to the error stream's descriptor: the console's own writer may be held by the stuck run.</summary>
    private void SayStoppedWhileBusy()
    {
        try
        {
            using var stderr = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write, 1);
            stderr.Write(System.Text.Encoding.UTF8.GetBytes($"{Program.Name}: stopped by {Name} while busy; nothing more was saved\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No error stream to say it on.
        }
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void EndProcess(int status);

    public void Dispose()
    {
        _watchdog?.Dispose();
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
        _registrations.Clear();
    }
}
