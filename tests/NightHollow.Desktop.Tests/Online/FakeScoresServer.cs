/*
 * Answers the scores routes over an HttpListener so that tests can exercise the online client
 * without a real service. The constructor starts it; Serve then accepts requests in a loop and
 * hands each to Answer, which applies the delay and busy switches before it picks a route. Submit
 * verifies and replays a game and stores the verdict in the dictionary that the status, table and
 * recording routes read. Requests run on tasks of their own beside the test's thread, so games and
 * counters are kept in thread-safe ways. Games survive Stop and Start.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using NightHollow.Engine.Recording;
using NightHollow.Game;
using NightHollow.Game.Online;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>
/// A small scores server on loopback that keeps to the wire format: it checks each submission's
/// signature, replays the recording headless and accepts it when the replay ends where the
/// recording says, keeps the games in memory and serves the tables and the recordings. It can be
/// stopped and started again on the same port, made slow or made to answer 503.
/// </summary>
internal sealed class FakeScoresServer : IDisposable
{
    private readonly ConcurrentDictionary<string, Game> _games = new();
    /// <summary>
    /// Guards the listener field, so that Start and Stop never see each other half done.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Null while the server is stopped.
    /// </summary>
    private HttpListener? _listener;
    private int _next;
    private int _requests;

    /// <summary>
    /// Stored games are either "accepted" or "rejected"; "queued" appears only in the copy that
    /// answers a submission. Reason is null for an accepted game.
    /// </summary>
    public sealed record Game(string Id, string Name, string Style, long Score, byte[] Recording, string Status, string? Reason);

    public FakeScoresServer(int? port = null)
    {
        // The port is chosen once and kept, so a restart after Stop listens on the same address.
        Port = port ?? FreePort();
        Start();
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    /// <summary>Seconds to wait before each answer (a slow server).</summary>
    public double Delay { get; set; }

    /// <summary>Answer every submission 503 with Retry-After 1.</summary>
    public bool Full { get; set; }

    /// <summary>Answer every request 503 with Retry-After 1 (a server that takes nothing now).</summary>
    public bool Busy { get; set; }

    /// <summary>Every game verified is rejected with this reason.</summary>
    public string? RejectWith { get; set; }

    /// <summary>The program version /v1/info names.</summary>
    public string ProgramVersion { get; set; } = GameRecords.Version;

    /// <summary>Requests answered so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>
    /// A copy in no particular order, so a test can count it while submissions still arrive.
    /// </summary>
    public IReadOnlyCollection<Game> Games => _games.Values.ToList();

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. It is released again at once, because
    /// an HttpListener prefix needs a definite number.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Start()
    {
        lock (_gate)
        {
            // A second Start without a Stop changes nothing; two listeners cannot share one
            // prefix.
            if (_listener is not null)
            {
                return;
            }
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{Port}/");
            l.Start();
            _listener = l;
            // The loop gets the local listener, not the field, so after a restart an old loop can
            // never serve from the new one.
            _ = Task.Run(() => Serve(l));
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            // Closing makes the pending GetContextAsync throw, which is how Serve ends. The null
            // below lets Start open a new listener.
            _listener?.Close();
            _listener = null;
        }
    }

    /// <summary>Puts a game straight on the tables (another player's).</summary>
    public Game Put(string name, string style, long score, byte[] recording)
    {
        // Goes in as accepted without a signature check or a replay, so any bytes will do as the
        // recording.
        var g = new Game(NewId(), name, style, score, recording, "accepted", null);
        _games[g.Id] = g;
        return g;
    }

    /// <summary>
    /// Ids run g0001, g0002 and so on. The four-digit padding makes ordinal order match creation
    /// order up to g9999, which the table's tie-break uses.
    /// </summary>
    private string NewId() => "g" + Interlocked.Increment(ref _next).ToString("D4", CultureInfo.InvariantCulture);

    private async Task Serve(HttpListener l)
    {
        while (l.IsListening)
        {
            HttpListenerContext c;
            try
            {
                c = await l.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // The normal way out after Stop, not a failure.
                return;
            }
            // Not awaited, so a delayed answer or a long replay does not hold up the next request.
            _ = Task.Run(() => Answer(c));
        }
    }

    private async Task Answer(HttpListenerContext c)
    {
        // Counted on arrival, before the delay and the routing, so requests that end in 404 or 503
        // count too.
        Interlocked.Increment(ref _requests);
        try
        {
            if (Delay > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(Delay));
            }
            if (Busy)
            {
                // Headers must be set before the body is written, so this comes before the call to
                // Problem.
                c.Response.AddHeader("Retry-After", "1");
                await Problem(c, 503, "the server is busy");
                return;
            }
            string path = c.Request.Url!.AbsolutePath;
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (c.Request.HttpMethod == "GET" && path == ScoresProtocol.InfoRoute)
            {
                await Json(c, 200, new ServerInfo(ScoresProtocol.Version, ProgramVersion));
            }
            else if (c.Request.HttpMethod == "POST" && path == ScoresProtocol.SubmitRoute)
            {
                await Submit(c);
            }
            else if (c.Request.HttpMethod == "GET" && parts is ["v1", "games", var id] && _games.TryGetValue(id, out var g))
            {
                // The lookup is part of the condition, so an unknown id falls through to the 404
                // at the end.
                await Json(c, 200, StatusOf(g));
            }
            else if (c.Request.HttpMethod == "GET" && parts is ["v1", "games", var rid, "recording"] && _games.TryGetValue(rid, out var rg) && rg.Status == "accepted")
            {
                // Only accepted games reach this point; the recording of a rejected one answers
                // 404, like an unknown id.
                c.Response.ContentType = "application/octet-stream";
                await c.Response.OutputStream.WriteAsync(rg.Recording);
                c.Response.Close();
            }
            else if (c.Request.HttpMethod == "GET" && parts is ["v1", "tables", var style, var period])
            {
                // Highest score first, ties going to the lower id: 500 for g0002, 500 for g0001
                // and 300 for g0003 rank as g0001, g0002, g0003. The period is echoed in the
                // answer but does not filter.
                var rows = _games.Values.Where(x => x.Status == "accepted" && x.Style == style).OrderByDescending(x => x.Score).ThenBy(x => x.Id, StringComparer.Ordinal)
                    .Take(10).Select((x, i) => new TableRow(i + 1, x.Name, x.Score, 1, 42.5, DateTimeOffset.UnixEpoch, x.Id)).ToList();
                await Json(c, 200, new TablePage(style, period, 1, 10, rows.Count, rows));
            }
            else
            {
                await Problem(c, 404, "no such thing");
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The listener was stopped under the answer.
        }
    }

    private async Task Submit(HttpListenerContext c)
    {
        // Refuses submissions only; the other routes keep answering, unlike with Busy.
        if (Full)
        {
            c.Response.AddHeader("Retry-After", "1");
            await Problem(c, 503, "the queue is full");
            return;
        }
        SubmitRequest? req;
        try
        {
            req = await JsonSerializer.DeserializeAsync<SubmitRequest>(c.Request.InputStream);
        }
        catch (JsonException)
        {
            await Problem(c, 400, "the request does not read");
            return;
        }
        byte[] recording = Convert.FromBase64String(req!.Recording);
        // The name must arrive already normalised, and it is verified together with the recording,
        // so neither can change after signing.
        if (ScoresProtocol.NormaliseName(req.Name) != req.Name || !ScoresProtocol.Verify(Convert.FromBase64String(req.PublicKey), req.Name, recording, Convert.FromBase64String(req.Signature)))
        {
            await Problem(c, 400, "the signature does not match the game");
            return;
        }
        Game g;
        try
        {
            var r = Recording.FromBytes(recording, ProgramVersion);
            using var replay = GameReplay.Start(r);
            // The largest possible limit lets the replay run to the recording's own end.
            replay.RunTo(long.MaxValue);
            // Style and score come from the recording's notes, not from the request; missing notes
            // give an empty style and 0.
            string style = r.Notes.GetValueOrDefault("style") ?? "";
            long score = long.Parse(r.Notes.GetValueOrDefault("score") ?? "0", CultureInfo.InvariantCulture);
            // RejectWith wins even over a matching replay. Matches can be null, and only a
            // definite true is accepted.
            g = RejectWith is { } why ? new Game(NewId(), req.Name, style, score, recording, "rejected", why)
                : replay.Matches == true
                ? new Game(NewId(), req.Name, style, score, recording, "accepted", null)
                : new Game(NewId(), req.Name, style, score, recording, "rejected", "the replay ended in another state than the game sent");
        }
        catch (RecordingException ex)
        {
            // A recording that cannot be read or replayed is still stored, as a rejected game with
            // an id, so the client learns the reason by asking for its status.
            g = new Game(NewId(), req.Name, "", 0, recording, "rejected", ex.Message);
        }
        _games[g.Id] = g;
        // The verdict comes at the first question, as from a queue of one.
        await Json(c, 202, StatusOf(g with { Status = "queued", Reason = null }));
    }

    /// <summary>
    /// Style and score are filled in for accepted games only; for a rejected one they are null.
    /// </summary>
    private static GameStatus StatusOf(Game g) =>
        new(g.Id, g.Status, g.Reason, g.Name, g.Status == "accepted" ? g.Style : null, g.Status == "accepted" ? g.Score : null, null, null, DateTimeOffset.UnixEpoch);

    private static async Task Json<T>(HttpListenerContext c, int code, T body)
    {
        c.Response.StatusCode = code;
        c.Response.ContentType = "application/json";
        await JsonSerializer.SerializeAsync(c.Response.OutputStream, body);
        c.Response.Close();
    }

    private static async Task Problem(HttpListenerContext c, int code, string detail)
    {
        c.Response.StatusCode = code;
        c.Response.ContentType = "application/problem+json";
        await JsonSerializer.SerializeAsync(c.Response.OutputStream, new { title = "refused", status = code, detail });
        c.Response.Close();
    }

    public void Dispose() => Stop();
}
