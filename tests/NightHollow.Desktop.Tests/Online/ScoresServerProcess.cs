/*
 * Gives the window tests a scores server whose behaviour can be switched while the game runs. The
 * constructor looks for the built server program; when it is there, it is started behind a TCP
 * relay, and otherwise the calls go to a FakeScoresServer. The game knows only the relay's port,
 * which stays the same while Mode stops, restarts or slows what lies behind it. StartServer
 * records the port the server reports, and Relay reads it for each new connection. Submit places
 * another player's game through the same address and waits for the verdict.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using NightHollow.Game.Online;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>
/// The real scores server (src/NightHollow.Scores) as a process of its own on loopback, started
/// by the test in a folder of its own, behind a small relay of the test's: the game talks to the
/// relay, which passes everything on, holds the server's answers back 6 s when slow, and is
/// gone (connections refused) while the server is stopped. Without a built server program the
/// tests' own server stands in, and says so in the log.
/// </summary>
internal sealed partial class ScoresServerProcess : IDisposable
{
    /// <summary>
    /// Handed to the server at each start, so what it stores there outlasts a change of mode.
    /// </summary>
    private readonly TempDir _data = new();
    private readonly int _relayPort = FakeScoresServer.FreePort();
    private readonly FakeScoresServer? _fake;
    private Process? _server;
    private Uri? _upstream;
    /// <summary>
    /// Zero until the first start, then the port the server reported, which later starts ask for
    /// again.
    /// </summary>
    private int _serverPort;
    private TcpListener? _relay;
    /// <summary>
    /// Volatile because the test's thread sets it while relay tasks read it.
    /// </summary>
    private volatile bool _slow;

    public ScoresServerProcess()
    {
        if (ServerProgram() is null)
        {
            _fake = new FakeScoresServer();
            return;
        }
        StartServer([]);
        StartRelay();
    }

    /// <summary>True when the real server program runs (false: the tests' own server stands in).</summary>
    public bool Real => _fake is null;

    public Uri Address => _fake?.Address ?? new Uri($"http://127.0.0.1:{_relayPort}/");

    private static string? ServerProgram()
    {
        // Climbs from the tests' output folder to the root and takes the first match. Only a Debug
        // build for net10.0 is looked for.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string dll = Path.Combine(dir.FullName, "src", "NightHollow.Scores", "bin", "Debug", "net10.0", "NightHollow.Scores.dll");
            if (File.Exists(dll))
            {
                return dll;
            }
        }
        return null;
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();

    private void StartServer(string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ServerProgram()!);
        // The extra arguments come last: mode "full" repeats --verifiers with 0 after the 2 given
        // here and relies on the later value counting.
        foreach (var a in (string[])["--data-dir", _data.Path, "--port", _serverPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--verifiers", "2", .. extra])
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        // Error output is read and dropped, since a pipe nobody empties would in time block the
        // server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 30)
        {
            string? line = p.StandardOutput.ReadLine();
            // Null means the output was closed, so the server ended before it reported an address.
            // The loop is left for the failure below.
            if (line is null)
            {
                break;
            }
            if (ListeningLine().Match(line) is { Success: true } m)
            {
                // Strips punctuation that the log line may put after the address, then adds one
                // slash: an ending of ":5080/." becomes ":5080/".
                _upstream = new Uri(m.Groups[1].Value.TrimEnd('/', '.', ',', ')') + "/");
                _serverPort = _upstream.Port;
                _server = p;
                // Goes on emptying standard output after the line was found, so the server cannot
                // stall on a full pipe.
                _ = Task.Run(() => p.StandardOutput.ReadToEnd());
                return;
            }
        }
        p.Kill(entireProcessTree: true);
        throw new InvalidOperationException("the scores server did not start");
    }

    private void StopServer()
    {
        if (_server is { } p)
        {
            p.Kill(entireProcessTree: true);
            // Waits until the process is really gone, so that the next start finds the port and
            // the data folder free.
            p.WaitForExit();
            p.Dispose();
            _server = null;
        }
    }

    private void StartRelay()
    {
        // Does nothing when the relay already listens, so Mode can call it without asking first.
        if (_relay is not null)
        {
            return;
        }
        var l = new TcpListener(IPAddress.Loopback, _relayPort);
        // Set before Start, which binds the port: the same port is bound again after each stop,
        // when old connections may still linger on it.
        l.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        l.Start();
        _relay = l;
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await l.AcceptTcpClientAsync();
                }
                catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                    // Stopping the listener makes the waiting accept fail, and that is how this
                    // loop ends.
                    return;
                }
                // Each connection gets a task of its own, so one held back by the slow mode does
                // not delay the next.
                _ = Task.Run(() => Relay(client));
            }
        });
    }

    private void StopRelay()
    {
        _relay?.Stop();
        _relay = null;
    }

    private async Task Relay(TcpClient client)
    {
        using (client)
        using (var upstream = new TcpClient())
        {
            try
            {
                await upstream.ConnectAsync(IPAddress.Loopback, _serverPort);
                var a = client.GetStream();
                var b = upstream.GetStream();
                var up = a.CopyToAsync(b);
                var down = Task.Run(async () =>
                {
                    var buffer = new byte[16384];
                    for (int n; (n = await b.ReadAsync(buffer)) > 0;)
                    {
                        // Asked for each piece read, so a change of mode reaches open connections
                        // too. An answer that arrives in three pieces is held back three times, 18
                        // s in all.
                        if (_slow)
                        {
                            await Task.Delay(TimeSpan.FromSeconds(6));
                        }
                        await a.WriteAsync(buffer.AsMemory(0, n));
                    }
                });
                // Once either direction ends, leaving the usings closes both sockets, which ends
                // the other direction as well.
                await Task.WhenAny(up, down);
            }
            catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// "normal"; "stopped" (nothing listens); "slow" (every answer 6 s late); "full" (the server
    /// verifies nothing and its queue holds one game, already there: a game sent gets 503).
    /// </summary>
    public void Mode(string mode)
    {
        if (_fake is { } fake)
        {
            fake.Delay = mode == "slow" ? 6 : 0;
            fake.Full = mode == "full";
            if (mode == "stopped")
            {
                fake.Stop();
            }
            else
            {
                // Also reached when the server is already running, as in a change to "slow", so
                // Start has to bear being called twice.
                fake.Start();
            }
            return;
        }
        _slow = mode == "slow";
        switch (mode)
        {
            case "stopped":
                StopRelay();
                StopServer();
                break;
            case "full":
                StopServer();
                StartServer(["--verifiers", "0", "--queue", "1"]);
                StartRelay();
                // Takes the only place in the queue. It is sent through the relay, which must
                // therefore be up, and with no verifiers it is never worked off.
                Send("filler", OnlineTablesWindowTests.OtherGame(out _, seed: 21));
                break;
            default:
                // "slow" keeps a running server and changes only the flag. "normal" restarts it
                // regardless, to drop the arguments that "full" gave it.
                if (_server is null || mode == "normal")
                {
                    StopServer();
                    StartServer([]);
                }
                StartRelay();
                break;
        }
    }

    private GameStatus Send(string name, byte[] recording)
    {
        // A new key for each call, so games sent under different names do not share one.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var http = new ScoresHttp(Address, TimeSpan.FromSeconds(30));
        var request = new SubmitRequest(name, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), Convert.ToBase64String(recording), Convert.ToBase64String(ScoresProtocol.Sign(key, name, recording)));
        return http.SubmitAsync(request, CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>Sends <paramref name="recording"/> under <paramref name="name"/> with a key of its own, and waits for it to be accepted; its id.</summary>
    public string Submit(string name, byte[] recording)
    {
        var status = Send(name, recording);
        using var http = new ScoresHttp(Address, TimeSpan.FromSeconds(30));
        // Asks every 100 ms, up to 600 times, so about a minute at least before giving up. A
        // rejection ends the loop at once and fails the check below with its reason.
        for (int i = 0; i < 600 && status.Status is not ("accepted" or "rejected"); i++)
        {
            Thread.Sleep(100);
            status = http.StatusAsync(status.Id, CancellationToken.None).GetAwaiter().GetResult();
        }
        Assert.True(status.Status == "accepted", $"the server did not accept {name}'s game: {status.Status} {status.Reason}");
        return status.Id;
    }

    public void Dispose()
    {
        // The relay goes first so that no new connection reaches a dying server, and the folder
        // last, once the process using it has ended.
        StopRelay();
        StopServer();
        _fake?.Dispose();
        _data.Dispose();
    }
}
