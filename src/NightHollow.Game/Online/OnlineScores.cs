using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using NightHollow.Engine.Core;
using NightHollow.Engine.Storage;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Online;

/// <summary>One row of an online table, checked and made fit to show.</summary>
public sealed record OnlineRow(int Rank, string Name, long Score, int Level, double Seconds, string? GameId);

/// <summary>A table as last read: its rows (null before any answer), whether a read is under way, and how the last one went.</summary>
public sealed class OnlineTable
{
    public IReadOnlyList<OnlineRow>? Rows { get; internal set; }

    public bool Loading { get; internal set; }

    public OnlineProblem Problem { get; internal set; }

    /// <summary>Answers (rows or a failure) so far: a screen waiting for one watches it go up.</summary>
    public int Answers { get; internal set; }

    /// <summary>Real time of the runtime when the last read began.</summary>
    internal double AskedAt = double.NegativeInfinity;
}

/// <summary>A recording fetched for watching, or why it could not be.</summary>
public sealed record OnlineDownload(byte[]? Bytes, OnlineProblem Problem, string? Detail);

/// <summary>Something to tell the player once: a game accepted or refused (with the server's reason).</summary>
public sealed record OnlineNotice(bool Accepted, string Reason, long Score);

/// <summary>
/// The game's side of the online tables, for the player's own runtime only (a replay, the demo
/// and the server's verifier never have one, so nothing they run goes near the network). It
/// does nothing at all until the player turns online scores on. All network and file work runs
/// on background tasks; their results come back as small jobs that the frame thread runs at the
/// end of a frame, so the game reads only finished results and never waits.
/// Games that end well (the best of the day in their style, or good enough for the table) are
/// queued in the data folder and sent, with retries that back off, across runs, until the server
/// gives its verdict.
/// </summary>
public sealed class OnlineScores : IDisposable
{
    public const string FolderName = "online";

    /// <summary>Rows read of each table.</summary>
    public const int PageSize = 10;

    /// <summary>Longest pause between two tries to send a game.</summary>
    public static readonly TimeSpan LongestPause = TimeSpan.FromMinutes(5);

    /// <summary>A table is read again when asked for after this many seconds.</summary>
    public const double TableFreshSeconds = 30;

    private static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan VerdictPoll = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan VersionFresh = TimeSpan.FromMinutes(5);

    private readonly Runtime _runtime;
    private readonly string _folder;
    private readonly SubmitQueue _queue;
    private readonly TimeProvider _clock;
    private readonly string _programVersion;
    private readonly Uri? _serverForRun;
    private readonly string? _nameForRun;
    private readonly ConcurrentQueue<Action> _done = new();
    private readonly Dictionary<(string, string), OnlineTable> _tables = [];
    private readonly Dictionary<string, OnlineDownload?> _downloads = new(StringComparer.Ordinal);
    private readonly Queue<OnlineNotice> _notices = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _clientLock = new();
    private readonly OnlineState _state;
    private readonly Func<Uri, IScoresTransport> _connect;
    private IScoresTransport? _client;
    private DateTimeOffset _versionCheckedAt = DateTimeOffset.MinValue;
    private Config? _config;
    private Task? _worker;
    private int _seenSettings = -1;
    private OnlineProblem _problem;
    private OnlineProblem _sendProblem;
    private string? _loggedProblem;

    private sealed record Config(Uri Server, string Name);

    private OnlineScores(Runtime runtime, string dataDirectory, Func<Uri, IScoresTransport> connect, Uri? serverForRun, string? nameForRun, TimeProvider? clock, string? programVersion)
    {
        _runtime = runtime;
        _connect = connect;
        _folder = Path.Combine(dataDirectory, FolderName);
        _queue = new SubmitQueue(Path.Combine(_folder, "queue"));
        _clock = clock ?? TimeProvider.System;
        _programVersion = programVersion ?? GameRecords.Version;
        _serverForRun = serverForRun;
        _nameForRun = ScoresProtocol.NormaliseName(nameForRun);
        _state = OnlineState.Load(Path.Combine(_folder, "state.json"));
        runtime.FrameEnded += OnFrameEnded;
        if (GameRecords.Of(runtime) is { } records)
        {
            records.GameKept += OnGameKept;
        }
        Reconfigure();
    }

    /// <summary>The online side of <paramref name="runtime"/>, or null when it has none (replays, the demo, tests).</summary>
    public static OnlineScores? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetService<OnlineScores>();
    }

    /// <summary>
    /// Gives the player's runtime its online side; call after <see cref="GameRecords.Start"/>, so
    /// kept games reach it. <paramref name="connect"/> makes the transport to a server (the host's
    /// network client), only once online scores are on. <paramref name="serverForRun"/> (--scores)
    /// turns them on for this run with that server, over the stored setting; <paramref name="nameForRun"/>
    /// (--name) likewise.
    /// </summary>
    public static OnlineScores Attach(Runtime runtime, string dataDirectory, Func<Uri, IScoresTransport> connect, Uri? serverForRun = null, string? nameForRun = null, TimeProvider? clock = null, string? programVersion = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(connect);
        var online = new OnlineScores(runtime, dataDirectory, connect, serverForRun, nameForRun, clock, programVersion);
        runtime.SetService(online);
        return online;
    }

    /// <summary>Notes game <paramref name="id"/> as this computer's own (sent by --submit), so the tables mark it.</summary>
    public static void RememberMine(string dataDirectory, string id)
    {
        var state = OnlineState.Load(Path.Combine(dataDirectory, FolderName, "state.json"));
        state.NoteMine(id);
        state.Save();
    }

    /// <summary>On, with a server address that reads: tables are read and games sent.</summary>
    public bool Active => _config is not null;

    /// <summary>On in the settings (or by --scores), whatever the address.</summary>
    public bool Wanted => _serverForRun is not null || PlayerSettings.Of(_runtime).OnlineScores;

    public Uri? Server => _config?.Server;

    /// <summary>The name games go under.</summary>
    public string PlayerName => _config?.Name ?? NameNow();

    /// <summary>How the last call went (<see cref="OnlineProblem.None"/> when it worked).</summary>
    public OnlineProblem Problem => Wanted && _config is null ? OnlineProblem.BadAddress : _problem != OnlineProblem.None ? _problem : _sendProblem;

    /// <summary>Games waiting to be sent, as the sender last counted them.</summary>
    public int Waiting { get; private set; }

    /// <summary>Games of this player that the server accepted (to mark their rows).</summary>
    public IReadOnlyCollection<string> MyGames => _state.Mine;

    /// <summary>The next thing to tell the player, taken once.</summary>
    public OnlineNotice? TakeNotice() => _notices.Count > 0 ? _notices.Dequeue() : null;

    /// <summary>The table as last read; asks for a fresh read when it is older than <see cref="TableFreshSeconds"/> (or <paramref name="refresh"/>).</summary>
    public OnlineTable Table(string style, string period, bool refresh = false)
    {
        if (!_tables.TryGetValue((style, period), out var table))
        {
            table = new OnlineTable();
            _tables[(style, period)] = table;
        }
        if (_config is { } config && !table.Loading && (refresh || _runtime.Time.RealTime - table.AskedAt > TableFreshSeconds))
        {
            table.Loading = true;
            table.AskedAt = _runtime.Time.RealTime;
            _ = Task.Run(() => ReadTable(config, style, period, table));
        }
        return table;
    }

    /// <summary>Starts fetching the recording of game <paramref name="id"/>; <see cref="TakeDownload"/> gives it once it is here.</summary>
    public void Download(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (_config is not { } config)
        {
            _downloads[id] = new OnlineDownload(null, Problem, "online scores are off");
            return;
        }
        _downloads[id] = null;
        _ = Task.Run(async () =>
        {
            OnlineDownload result;
            try
            {
                var client = ClientFor(config.Server);
                result = new OnlineDownload(await client.RecordingAsync(id, _stop.Token).ConfigureAwait(false), OnlineProblem.None, null);
            }
            catch (ScoresCallException ex)
            {
                result = new OnlineDownload(null, ex.Problem, ex.Message);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception ex)
            {
                result = new OnlineDownload(null, OnlineProblem.ServerFault, ex.Message);
            }
            Post(() =>
            {
                _downloads[id] = result;
                if (result.Problem != OnlineProblem.None)
                {
                    SetProblem(result.Problem, result.Detail);
                }
            });
        });
    }

    /// <summary>True while a recording is on its way.</summary>
    public bool Fetching => _downloads.ContainsValue(null);

    /// <summary>The fetched recording (or its failure) once it is here, taken once; null while it is on its way.</summary>
    public OnlineDownload? TakeDownload(string id)
    {
        if (_downloads.TryGetValue(id, out var d) && d is not null)
        {
            _downloads.Remove(id);
            return d;
        }
        return null;
    }

    /// <summary>Runs what the background tasks finished; the runtime does it at the end of each frame.</summary>
    public void Pump()
    {
        while (_done.TryDequeue(out var job))
        {
            job();
        }
    }

    /// <summary>Sends what waits now rather than at its next try (a test, or a server just set).</summary>
    public void SendNow() => _wake.Release();

    private void OnFrameEnded()
    {
        var settings = PlayerSettings.Of(_runtime);
        if (settings.Version != _seenSettings)
        {
            Reconfigure();
        }
        if (!_done.IsEmpty)
        {
            Pump();
        }
    }

    private string NameNow() => _nameForRun ?? ScoresProtocol.NormaliseName(PlayerSettings.Of(_runtime).OnlineName) ?? "player";

    private void Reconfigure()
    {
        var settings = PlayerSettings.Of(_runtime);
        _seenSettings = settings.Version;
        var server = _serverForRun ?? (settings.OnlineScores ? ScoresCalls.ParseAddress(settings.ScoresServer) : null);
        var before = _config;
        _config = server is null ? null : new Config(server, NameNow());
        if (_config is null || before?.Server != _config.Server)
        {
            _problem = OnlineProblem.None;
            _sendProblem = OnlineProblem.None;
            _loggedProblem = null;
            foreach (var t in _tables.Values)
            {
                t.Rows = null;
                t.AskedAt = double.NegativeInfinity;
            }
        }
        if (_config is not null && before?.Server != _config.Server)
        {
            _runtime.Log.Info($"Online scores on, with {_config.Server}.");
            _worker ??= Task.Run(SendLoop);
            _wake.Release();
        }
        else if (_config is null && before is not null)
        {
            _runtime.Log.Info("Online scores off.");
        }
    }

    private void OnGameKept(KeptGame game)
    {
        if (_config is null || !game.Finished || game.Score <= 0)
        {
            return;
        }
        string today = _clock.GetLocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The world of the day goes to the table of its day; its best is its own.
        var (style, period) = TableOf(game);
        string bestKey = game.Day is null ? style : style + " " + game.Day;
        bool bestToday = game.Score > _state.BestOn(today, bestKey);
        bool entersTable = _tables.TryGetValue((style, period), out var t) && t.Rows is { } rows && (rows.Count < PageSize || game.Score > rows[^1].Score);
        if (!bestToday && !entersTable)
        {
            return;
        }
        try
        {
            var queued = new QueuedGame
            {
                Name = _config.Name,
                Style = style,
                Score = game.Score,
                Recording = Convert.ToBase64String(File.ReadAllBytes(game.Path)),
                NextTry = 0,
            };
            _queue.Add(queued, _clock.GetUtcNow().ToUnixTimeMilliseconds());
            _state.NoteBest(today, bestKey, game.Score);
            _state.Save();
            Waiting++;
            _runtime.Log.Info($"A {style} game of {game.Score} points waits to be sent to the online table ({(bestToday ? "best of the day" : "enters the table")}).");
            _wake.Release();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"The game could not be queued for the online table: {ex.Message}");
        }
    }

    /// <summary>The table a kept game goes to: its style's all-time table, or the table of its world of the day.</summary>
    public static (string Style, string Period) TableOf(KeptGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Day is { } day ? (ScoresProtocol.DayStyle, day) : (game.Style, "all");
    }

    private void Post(Action job) => _done.Enqueue(job);

    // What reading says is the line until it works again; what sending says stays while games wait.
    private void SetProblem(OnlineProblem problem, string? detail, bool sending = false)
    {
        if (sending)
        {
            _sendProblem = problem;
        }
        else
        {
            _problem = problem;
        }
        problem = Problem;
        string line = problem == OnlineProblem.None ? "none" : $"{problem}: {detail}";
        if (line != _loggedProblem)
        {
            _loggedProblem = line;
            _runtime.Log.Info(problem == OnlineProblem.None ? "Online scores: the server answers." : $"Online scores: {problem} ({detail}).");
        }
    }

    private IScoresTransport ClientFor(Uri server)
    {
        lock (_clientLock)
        {
            if (_client?.Server != server)
            {
                _client?.Dispose();
                _client = _connect(server);
                _versionCheckedAt = DateTimeOffset.MinValue;
            }
            return _client;
        }
    }

    // The server must verify with this very program, or nothing it says about our games holds.
    private async Task<IScoresTransport> Checked(Uri server)
    {
        var client = ClientFor(server);
        DateTimeOffset checkedAt;
        lock (_clientLock)
        {
            checkedAt = _versionCheckedAt;
        }
        if (_clock.GetUtcNow() - checkedAt > VersionFresh)
        {
            await client.CheckVersionAsync(_programVersion, _stop.Token).ConfigureAwait(false);
            lock (_clientLock)
            {
                _versionCheckedAt = _clock.GetUtcNow();
            }
        }
        return client;
    }

    private async Task ReadTable(Config config, string style, string period, OnlineTable table)
    {
        IReadOnlyList<OnlineRow>? rows = null;
        OnlineProblem problem;
        string? detail = null;
        try
        {
            var client = await Checked(config.Server).ConfigureAwait(false);
            var page = await client.TableAsync(style, period, PageSize, _stop.Token).ConfigureAwait(false);
            rows = Clean(page);
            problem = OnlineProblem.None;
        }
        catch (ScoresCallException ex)
        {
            problem = ex.Problem;
            detail = ex.Message;
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception ex)
        {
            // A table that cannot be read is a fault of the server's; the next ask tries again.
            problem = OnlineProblem.ServerFault;
            detail = ex.Message;
        }
        Post(() =>
        {
            table.Loading = false;
            table.Answers++;
            table.Problem = problem;
            if (rows is not null)
            {
                table.Rows = rows;
            }
            if (_config?.Server == config.Server)
            {
                SetProblem(problem, detail);
            }
        });
    }

    /// <summary>The rows a player may see: at most a page, names as the tables keep them, ids that are safe to put in a route.</summary>
    internal static List<OnlineRow> Clean(TablePage page)
    {
        var rows = new List<OnlineRow>(PageSize);
        foreach (var r in page.Rows ?? [])
        {
            if (rows.Count == PageSize || r is null)
            {
                break;
            }
            string id = r.GameId ?? "";
            bool idOk = id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
            rows.Add(new OnlineRow(Math.Max(1, r.Rank), ScoresProtocol.NormaliseName(r.Name) ?? "?", Math.Max(0, r.Score), Math.Max(0, r.Level), double.IsFinite(r.Seconds) ? Math.Max(0, r.Seconds) : 0, idOk ? id : null));
        }
        return rows;
    }

    private async Task SendLoop()
    {
        var token = _stop.Token;
        // A new run tries every waiting game at once: the pause a last run chose was for that run's server.
        bool fresh = true;
        while (!token.IsCancellationRequested)
        {
            var pause = TimeSpan.FromSeconds(30);
            if (Volatile.Read(ref _config) is { } config)
            {
                try
                {
                    pause = await SendDue(config, fresh, token).ConfigureAwait(false);
                    fresh = false;
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // Whatever went wrong, the sender lives on: the games wait for the next try.
                    Post(() => _runtime.Log.Warning($"Online scores: the queue could not be worked through: {ex.Message}"));
                }
            }
            try
            {
                await _wake.WaitAsync(pause, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>Sends each game that is due; returns how long until the next one is.</summary>
    private async Task<TimeSpan> SendDue(Config config, bool fresh, CancellationToken token)
    {
        var notes = new List<string>();
        var games = _queue.All(notes.Add);
        int left = games.Count;
        var pause = TimeSpan.FromSeconds(30);
        foreach (var game in games)
        {
            long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (game.NextTry > now && !fresh)
            {
                pause = Min(pause, TimeSpan.FromMilliseconds(game.NextTry - now));
                continue;
            }
            var (gone, next) = await SendOne(config, game, token).ConfigureAwait(false);
            if (gone)
            {
                left--;
            }
            else
            {
                pause = Min(pause, next);
            }
            // A server that does not answer for this game will not for the next either.
            if (next >= FirstPause && !gone && game.GameId is null)
            {
                break;
            }
        }
        Post(() =>
        {
            Waiting = left;
            foreach (var n in notes)
            {
                _runtime.Log.Warning(n);
            }
        });
        return pause;
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private async Task<(bool Gone, TimeSpan Next)> SendOne(Config config, QueuedGame game, CancellationToken token)
    {
        string server = config.Server.ToString();
        if (game.Server != server)
        {
            // Another server never saw it.
            game.GameId = null;
            game.Server = server;
        }
        try
        {
            var client = await Checked(config.Server).ConfigureAwait(false);
            GameStatus status;
            if (game.GameId is null)
            {
                status = await client.SubmitAsync(Sign(game), token).ConfigureAwait(false);
                game.GameId = status.Id;
                game.Tries = 0;
            }
            else
            {
                try
                {
                    status = await client.StatusAsync(game.GameId, token).ConfigureAwait(false);
                }
                catch (ScoresCallException ex) when (ex.NotFound)
                {
                    // The server lost it (a new database): it goes again.
                    game.GameId = null;
                    return Later(game, TimeSpan.Zero, null);
                }
            }
            Post(() => SetProblem(OnlineProblem.None, null, sending: true));
            switch (status.Status)
            {
                case "accepted":
                    SubmitQueue.Remove(game);
                    Post(() => Verdict(game, accepted: true, "", status.Id));
                    return (true, TimeSpan.Zero);
                case "rejected":
                    SubmitQueue.Remove(game);
                    Post(() => Verdict(game, accepted: false, ScoresCalls.Tidy(status.Reason, ScoresCalls.MaxReasonLength), status.Id));
                    return (true, TimeSpan.Zero);
                default:
                    return Later(game, VerdictPoll, null);
            }
        }
        catch (FormatException)
        {
            // Its recording does not read: kept aside, as the queue keeps any file it cannot read.
            File.Move(game.Path, game.Path + ".corrupt", overwrite: true);
            Post(() => _runtime.Log.Warning($"The queued game '{game.Path}' did not read; it was kept as '{game.Path}.corrupt'."));
            return (true, TimeSpan.Zero);
        }
        catch (ScoresRefusedException ex)
        {
            SubmitQueue.Remove(game);
            Post(() => Verdict(game, accepted: false, ex.Message, null));
            return (true, TimeSpan.Zero);
        }
        catch (ScoresCallException ex)
        {
            game.Tries++;
            var pause = ex.RetryAfter ?? Min(LongestPause, FirstPause * Math.Pow(2, Math.Min(game.Tries - 1, 16)));
            Post(() => SetProblem(ex.Problem, ex.Message, sending: true));
            return Later(game, pause, ex.Problem);
        }
    }

    private (bool, TimeSpan) Later(QueuedGame game, TimeSpan pause, OnlineProblem? problem)
    {
        game.NextTry = _clock.GetUtcNow().Add(pause).ToUnixTimeMilliseconds();
        _queue.Save(game);
        return (false, problem is null ? pause : Max(pause, FirstPause));
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private System.Security.Cryptography.ECDsa? _key;

    private SubmitRequest Sign(QueuedGame game)
    {
        if (_key is null)
        {
            string? made = null;
            _key = PlayerKey.LoadOrCreate(_folder, n => made = n);
            if (made is not null)
            {
                Post(() => _runtime.Log.Info(made));
            }
        }
        string name = ScoresProtocol.NormaliseName(game.Name) ?? "player";
        byte[] recording = Convert.FromBase64String(game.Recording);
        return new SubmitRequest(name, Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo()), game.Recording, Convert.ToBase64String(ScoresProtocol.Sign(_key, name, recording)));
    }

    private void Verdict(QueuedGame game, bool accepted, string reason, string? id)
    {
        Waiting = Math.Max(0, Waiting - 1);
        _notices.Enqueue(new OnlineNotice(accepted, reason, game.Score));
        if (accepted && id is not null)
        {
            _state.NoteMine(id);
            try
            {
                _state.Save();
            }
            catch (IOException ex)
            {
                _runtime.Log.Warning($"Online scores: {ex.Message}");
            }
        }
        _runtime.Log.Info(accepted
            ? $"The {game.Style} game of {game.Score} points is on the online table (game {id})."
            : $"The {game.Style} game of {game.Score} points was not accepted by the online table: {reason}");
    }

    public void Dispose()
    {
        _stop.Cancel();
        _runtime.FrameEnded -= OnFrameEnded;
        if (GameRecords.Of(_runtime) is { } records)
        {
            records.GameKept -= OnGameKept;
        }
        lock (_clientLock)
        {
            _client?.Dispose();
            _client = null;
        }
        _key?.Dispose();
    }
}

/// <summary>What the online side keeps between runs: the best score of the day per style, and the player's accepted games.</summary>
internal sealed class OnlineState
{
    private const int MineKept = 200;

    public string Day { get; set; } = "";

    public Dictionary<string, long> Best { get; set; } = [];

    public List<string> Mine { get; set; } = [];

    [System.Text.Json.Serialization.JsonIgnore]
    public string Path { get; private set; } = "";

    public static OnlineState Load(string path)
    {
        OnlineState? s = null;
        try
        {
            if (File.Exists(path))
            {
                s = JsonSerializer.Deserialize<OnlineState>(File.ReadAllBytes(path));
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Only a convenience: without it, the next good game counts as the day's best.
        }
        s ??= new OnlineState();
        s.Best ??= [];
        s.Mine ??= [];
        s.Path = path;
        return s;
    }

    public long BestOn(string day, string style) => Day == day && Best.TryGetValue(style, out long v) ? v : 0;

    public void NoteBest(string day, string style, long score)
    {
        if (Day != day)
        {
            Day = day;
            Best.Clear();
        }
        Best[style] = Math.Max(score, BestOn(day, style));
    }

    public void NoteMine(string id)
    {
        if (!Mine.Contains(id))
        {
            Mine.Add(id);
            if (Mine.Count > MineKept)
            {
                Mine.RemoveAt(0);
            }
        }
    }

    public void Save()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        SafeFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(this));
    }
}
