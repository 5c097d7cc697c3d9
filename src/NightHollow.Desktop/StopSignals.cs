using System.Runtime.InteropServices;

namespace NightHollow.Desktop;

/// <summary>
/// Interrupt, terminate and hang-up end a run the way closing the window does: the frame loop
/// stops, the report is written, preferences are saved. A second signal of the same kind, while
/// the first is still being honoured, ends the process at once. So does a run that has not taken
/// the first one in hand within <see cref="Patience"/> (stuck before its frame loop, or in a call
/// that does not return): a stop signal always ends the run.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    /// <summary>How long a run may take to notice a stop signal before the process ends without it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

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
        if (!_noticed)
        {
            Console.Error.WriteLine($"{Program.Name}: stopped by {Name} while busy; nothing more was saved");
            Environment.Exit(ExitCode);
        }
    }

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
