using System.Data.Common;
using Dapper;
using DbUp;
using DbUp.Engine;
using Microsoft.Data.Sqlite;
using NightHollow.Game.Online;
using Npgsql;

namespace NightHollow.Scores;

/// <summary>A game as the store keeps it, without its recording.</summary>
internal sealed class GameRecord
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string KeyId { get; set; } = "";
    public string Status { get; set; } = "";
    public string? Reason { get; set; }
    public string? Style { get; set; }
    public long? Score { get; set; }
    public long? Level { get; set; }
    public long? Frames { get; set; }
    public double? Seconds { get; set; }
    public long SubmittedAt { get; set; }

    public GameStatus ToStatus() => new(Id, Status, Reason, Name, Style, Score, Level is null ? null : (int)Level, Frames,
        DateTimeOffset.FromUnixTimeMilliseconds(SubmittedAt));
}

/// <summary>What a verifier claimed from the queue.</summary>
internal sealed record QueuedGame(string Id, string Name, byte[] Recording);

/// <summary>How a name claim went.</summary>
internal enum NameClaim
{
    Ours,
    Taken,
}

/// <summary>
/// The database: SQLite in the data folder, or PostgreSQL when a connection string is given, with
/// one schema and one set of statements (plain SQL with parameters; the two differ only where
/// queue rows are claimed). Migrated at start by the migration runner.
/// </summary>
internal sealed class ScoreStore : IDisposable
{
    public const string Queued = "queued";
    public const string Verifying = "verifying";
    public const string Accepted = "accepted";
    public const string Rejected = "rejected";

    private readonly string _connection;

    // Names never change hands: once a claim is confirmed it is known here without asking the database.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _owners = new(StringComparer.Ordinal);

    // SQLite takes one writer at a time: writers of this process queue here, in turn, rather
    // than back off and retry on the database's lock (which starves some for seconds).
    private readonly SemaphoreSlim _writer = new(1, 1);

    private async Task<Turn> WritingAsync()
    {
        if (IsPostgres)
        {
            return default;
        }
        await _writer.WaitAsync();
        return new Turn(_writer);
    }

    private readonly struct Turn(SemaphoreSlim? writer) : IDisposable
    {
        public void Dispose() => writer?.Release();
    }

    public ScoreStore(string? postgres, string dataDirectory)
    {
        IsPostgres = postgres is not null;
        if (postgres is not null)
        {
            _connection = postgres;
        }
        else
        {
            Directory.CreateDirectory(dataDirectory);
            DatabasePath = Path.Combine(dataDirectory, "scores.db");
            _connection = new SqliteConnectionStringBuilder { DataSource = DatabasePath, DefaultTimeout = 30, Pooling = true }.ToString();
        }
    }

    public bool IsPostgres { get; }

    /// <summary>The SQLite file; null on PostgreSQL.</summary>
    public string? DatabasePath { get; }

    public string Describe() => IsPostgres ? "PostgreSQL" : $"SQLite at {DatabasePath}";

    /// <summary>Brings the schema up to date; throws with the runner's reason when it cannot.</summary>
    public void Migrate()
    {
        var assembly = typeof(ScoreStore).Assembly;
        string folder = IsPostgres ? ".Migrations.Postgres." : ".Migrations.Sqlite.";
        var builder = IsPostgres ? DeployChanges.To.PostgresqlDatabase(_connection) : DeployChanges.To.SqliteDatabase(_connection);
        var upgrader = builder
            .WithScriptsEmbeddedInAssembly(assembly, name => name.Contains(folder, StringComparison.Ordinal))
            .WithTransactionPerScript()
            .LogToNowhere()
            .Build();
        DatabaseUpgradeResult result = upgrader.PerformUpgrade();
        if (!result.Successful)
        {
            throw new InvalidOperationException($"the database could not be brought up to date: {result.Error.Message}", result.Error);
        }
        if (!IsPostgres)
        {
            using var c = Open();
            // Readers never wait for the writer, and several verifiers write in turn.
            c.Execute("PRAGMA journal_mode=WAL;");
        }
    }

    /// <summary>A connection opened without holding a thread while the server answers.</summary>
    public async Task<DbConnection> OpenAsync()
    {
        DbConnection c = IsPostgres ? new NpgsqlConnection(_connection) : new SqliteConnection(_connection);
        await c.OpenAsync();
        if (!IsPostgres)
        {
            await c.ExecuteAsync("PRAGMA busy_timeout=30000;");
        }
        return c;
    }

    public DbConnection Open()
    {
        DbConnection c = IsPostgres ? new NpgsqlConnection(_connection) : new SqliteConnection(_connection);
        c.Open();
        if (!IsPostgres)
        {
            c.Execute("PRAGMA busy_timeout=30000;");
        }
        return c;
    }

    /// <summary>Claims <paramref name="name"/> for the key, or says whose it is.</summary>
    public async Task<NameClaim> ClaimNameAsync(string name, byte[] publicKey, string keyId, long now)
    {
        if (_owners.TryGetValue(name, out var known))
        {
            return known == keyId ? NameClaim.Ours : NameClaim.Taken;
        }
        using var turn = await WritingAsync();
        await using var c = await OpenAsync();
        await c.ExecuteAsync(
            "INSERT INTO players (name, public_key, key_id, claimed_at) VALUES (@name, @publicKey, @keyId, @now) ON CONFLICT (name) DO NOTHING",
            new { name, publicKey, keyId, now });
        string owner = await c.ExecuteScalarAsync<string>("SELECT key_id FROM players WHERE name = @name", new { name }) ?? "";
        _owners.TryAdd(name, owner);
        return owner == keyId ? NameClaim.Ours : NameClaim.Taken;
    }

    public async Task<long> QueueLengthAsync()
    {
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM queue");
    }

    /// <summary>Keeps a submitted game and puts it in the queue, in one transaction.</summary>
    public async Task AddAsync(string id, string name, string keyId, byte[] recording, long now)
    {
        using var turn = await WritingAsync();
        await using var c = await OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        await c.ExecuteAsync(
            "INSERT INTO games (id, name, key_id, status, submitted_at, file_hash, recording) VALUES (@id, @name, @keyId, @status, @now, @fileHash, @recording)",
            new { id, name, keyId, status = Queued, now, fileHash = FileHash(recording), recording }, t);
        await c.ExecuteAsync("INSERT INTO queue (game_id, enqueued_at) VALUES (@id, @now)", new { id, now }, t);
        await t.CommitAsync();
    }

    /// <summary>
    /// Takes the oldest game no verifier holds (or whose verifier let its lease run out), for
    /// <paramref name="leaseMs"/>. On PostgreSQL the row is claimed with SKIP LOCKED, so verifiers
    /// in many processes never take the same game; SQLite has one writer at a time anyway.
    /// </summary>
    public async Task<QueuedGame?> ClaimAsync(long now, long leaseMs)
    {
        string skip = IsPostgres ? " FOR UPDATE SKIP LOCKED" : "";
        using var turn = await WritingAsync();
        await using var c = await OpenAsync();
        string? id = await c.ExecuteScalarAsync<string>(
            "UPDATE queue SET lease_until = @until WHERE game_id = (SELECT game_id FROM queue WHERE lease_until IS NULL OR lease_until < @now ORDER BY enqueued_at, game_id LIMIT 1"
            + skip + ") RETURNING game_id",
            new { now, until = now + leaseMs });
        if (id is null)
        {
            return null;
        }
        await c.ExecuteAsync("UPDATE games SET status = @status WHERE id = @id", new { id, status = Verifying });
        var row = await c.QuerySingleAsync<(string Name, byte[] Recording)>("SELECT name, recording FROM games WHERE id = @id", new { id });
        return new QueuedGame(id, row.Name, row.Recording);
    }

    /// <summary>
    /// Accepts a verified game: null, or the reason it was rejected instead (an accepted game
    /// already has its run: a copy). A game of the world of the day has its <paramref name="day"/>.
    /// </summary>
    public async Task<string?> AcceptAsync(string id, string style, long score, int level, long frames, double seconds, string trace, long now, string? day = null)
    {
        string? original = await TryAcceptAsync(id, style, score, level, frames, seconds, trace, now, day);
        if (original is null)
        {
            return null;
        }
        string reason = $"a copy of game {original}: the same game, frame by frame";
        await RejectAsync(id, reason, now, trace);
        return reason;
    }

    // Null once accepted; else the accepted game with the same run.
    private async Task<string?> TryAcceptAsync(string id, string style, long score, int level, long frames, double seconds, string trace, long now, string? day)
    {
        using var turn = await WritingAsync();
        await using var c = await OpenAsync();
        const string same = "SELECT id FROM games WHERE trace = @trace AND status = @status";
        if (await c.ExecuteScalarAsync<string>(same, new { trace, status = Accepted }) is { } original)
        {
            return original;
        }
        try
        {
            await using var t = await c.BeginTransactionAsync();
            await c.ExecuteAsync(
                "UPDATE games SET status = @status, reason = NULL, style = @style, score = @score, level = @level, frames = @frames, seconds = @seconds, trace = @trace, day = @day, verified_at = @now WHERE id = @id",
                new { id, status = Accepted, style, score, level, frames, seconds, trace, day, now }, t);
            await c.ExecuteAsync("DELETE FROM queue WHERE game_id = @id", new { id }, t);
            await t.CommitAsync();
            return null;
        }
        catch (DbException ex) when (IsUniqueViolation(ex))
        {
            // A verifier of another process accepted the same run a moment ago.
            return await c.ExecuteScalarAsync<string>(same, new { trace, status = Accepted }) ?? "another game";
        }
    }

    /// <summary>The accepted game whose file is byte for byte <paramref name="recording"/>; null when none.</summary>
    public async Task<string?> AcceptedFileAsync(byte[] recording)
    {
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<string>("SELECT id FROM games WHERE file_hash = @hash AND status = @status",
            new { hash = FileHash(recording), status = Accepted });
    }

    private static string FileHash(byte[] recording) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(recording));

    public async Task RejectAsync(string id, string reason, long now, string? trace = null)
    {
        using var turn = await WritingAsync();
        await using var c = await OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        await c.ExecuteAsync("UPDATE games SET status = @status, reason = @reason, trace = @trace, verified_at = @now WHERE id = @id",
            new { id, status = Rejected, reason, trace, now }, t);
        await c.ExecuteAsync("DELETE FROM queue WHERE game_id = @id", new { id }, t);
        await t.CommitAsync();
    }

    public async Task<GameRecord?> FindAsync(string id)
    {
        await using var c = await OpenAsync();
        return await c.QuerySingleOrDefaultAsync<GameRecord>(
            "SELECT id AS Id, name AS Name, key_id AS KeyId, status AS Status, reason AS Reason, style AS Style, score AS Score, level AS Level, frames AS Frames, seconds AS Seconds, submitted_at AS SubmittedAt FROM games WHERE id = @id",
            new { id });
    }

    /// <summary>An accepted game's recording; null when there is none or it is not accepted.</summary>
    public async Task<byte[]?> RecordingAsync(string id)
    {
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<byte[]>("SELECT recording FROM games WHERE id = @id AND status = @status", new { id, status = Accepted });
    }

    /// <summary>
    /// The best accepted game of each player in <paramref name="style"/> since <paramref name="since"/>
    /// (of one <paramref name="day"/> for the world of the day's); ties go to the earlier.
    /// </summary>
    public async Task<(int Total, List<TableRow> Rows)> TableAsync(string style, long since, int page, int pageSize, string? day = null)
    {
        string games = "FROM games WHERE status = @status AND style = @style AND submitted_at >= @since" + (day is null ? "" : " AND day = @day");
        string best = "SELECT id, name, score, level, seconds, submitted_at, ROW_NUMBER() OVER (PARTITION BY name ORDER BY score DESC, submitted_at, id) AS nth " + games;
        await using var c = await OpenAsync();
        var args = new { status = Accepted, style, since, day, take = pageSize, skip = (long)(page - 1) * pageSize };
        long total = await c.ExecuteScalarAsync<long>("SELECT COUNT(DISTINCT name) " + games, args);
        var rows = await c.QueryAsync<(string Id, string Name, long Score, long Level, double Seconds, long SubmittedAt)>(
            "SELECT id, name, score, CAST(level AS BIGINT), seconds, submitted_at FROM (" + best + ") AS b WHERE nth = 1 ORDER BY score DESC, submitted_at, id LIMIT @take OFFSET @skip",
            args);
        int rank = (page - 1) * pageSize;
        var list = rows.Select(r => new TableRow(++rank, r.Name, r.Score, (int)r.Level, r.Seconds, DateTimeOffset.FromUnixTimeMilliseconds(r.SubmittedAt), r.Id)).ToList();
        return ((int)total, list);
    }

    /// <summary>Rows and bytes the games take (for the benchmark's cost of a day of games).</summary>
    public async Task<(long Games, long Bytes)> SizeAsync()
    {
        await using var c = await OpenAsync();
        long games = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM games");
        long bytes = IsPostgres
            ? await c.ExecuteScalarAsync<long>("SELECT pg_database_size(current_database())")
            : await c.ExecuteScalarAsync<long>("SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size()");
        return (games, bytes);
    }

    /// <summary>Adds <paramref name="games"/> accepted games with <paramref name="recording"/>, in one transaction (the benchmark's cost of a day of games).</summary>
    internal void FillForSize(int games, byte[] recording)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        for (int i = 0; i < games; i++)
        {
            string name = "p" + (i % 5000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string id = i.ToString("x24", System.Globalization.CultureInfo.InvariantCulture);
            c.Execute("INSERT INTO players (name, public_key, key_id, claimed_at) VALUES (@name, @key, @name, 0) ON CONFLICT (name) DO NOTHING",
                new { name, key = new byte[91] }, t);
            c.Execute(
                "INSERT INTO games (id, name, key_id, status, style, score, level, frames, seconds, trace, file_hash, submitted_at, verified_at, recording) "
                + "VALUES (@id, @name, @name, @status, 'classic', @score, 3, 10800, 180.0, @trace, @trace, @at, @at, @recording)",
                new { id, name, status = Accepted, score = (long)i * 7 % 200_000, trace = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i))), at = 1_800_000_000_000L + i, recording }, t);
        }
        t.Commit();
    }

    public void Dispose() => _writer.Dispose();

    private static bool IsUniqueViolation(DbException ex) =>
        ex is SqliteException { SqliteErrorCode: 19 } || ex is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };
}
