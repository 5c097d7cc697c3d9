using System.Runtime.InteropServices;

namespace NightHollow.Desktop;

/// <summary>
/// Interrupt, terminate and hang-up end a run the way closing the window does: the frame loop
/// stops, the report is written, preferences are saved. A second signal of the same kind, while
/// the first is still being honoured, ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile int _received;

    /// <summary>The signal that asked the run to stop (1 hang-up, 2 interrupt, 15 terminate), or 0.</summary>
    public int Received => _received;

    public bool StopRequested => _received != 0;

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
                _received = number;
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // The window's close button still ends the run.
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
        _registrations.Clear();
    }
}
