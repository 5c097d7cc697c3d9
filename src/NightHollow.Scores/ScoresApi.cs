/*
 * Serves the HTTP side of the scores: it takes signed games into the queue and reads back
 * statuses, recordings and ranked tables. AddRateLimits registers the limits while services are
 * being set up, and Map then binds the routes to the handlers. A submission is checked step by
 * step, stored as queued and answered with 202 before any verdict exists, so the client polls the
 * game route. Handlers keep no state of their own: games live in ScoreStore, and the per-key
 * counts in the KeyLimits singleton.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.RateLimiting;
using NightHollow.Game;
using NightHollow.Game.Online;

namespace NightHollow.Scores;

/// <summary>The routes of the scores API (v1), as <see cref="ScoresProtocol"/> names them.</summary>
internal static class ScoresApi
{
    /// <summary>
    /// Ties the policy registered in AddRateLimits to the route that requires it in Map; both must
    /// use the same name.
    /// </summary>
    public const string PerAddress = "per-address";

    /// <summary>Most rows a table page holds.</summary>
    public const int MaxPageSize = 100;

    /// <summary>
    /// Must run before the application is built, since it adds services: the limiter policy and the
    /// KeyLimits that SubmitAsync takes as a parameter.
    /// </summary>
    public static void AddRateLimits(IServiceCollection services, ScoresOptions options)
    {
        services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each address gets its own one-minute window; requests with no known address share
            // the "unknown" one. With QueueLimit 0 a request over the limit is refused at once
            // rather than held.
            r.AddPolicy(PerAddress, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.PerAddressPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
            r.OnRejected = async (context, token) =>
            {
                // Set before the problem is written, because headers cannot change once the
                // response has started. 60 seconds is the window's full length, so waiting that
                // long reaches a new window.
                context.HttpContext.Response.Headers.RetryAfter = "60";
                await Results.Problem(statusCode: 429, title: "Too many submissions",
                    detail: $"this address may submit {options.PerAddressPerMinute} games a minute; try again in a minute").ExecuteAsync(context.HttpContext);
            };
        });
        // A singleton, because the counts must outlive a request; a new instance per request would
        // never reach its limit. Made through a factory, it is disposed by the container.
        services.AddSingleton(_ => new KeyLimits(options.PerKeyPerMinute));
    }

    public static void Map(WebApplication app)
    {
        // The one route with the address limit. SubmitAsync reads the raw body instead of binding
        // a model, so the request type has to be declared here for the API description.
        app.MapPost(ScoresProtocol.SubmitRoute, SubmitAsync).RequireRateLimiting(PerAddress)
            .WithSummary("Submits a finished game: a kept recording signed by the player's key")
            .Accepts<SubmitRequest>("application/json")
            .Produces<GameStatus>(StatusCodes.Status202Accepted)
            .ProducesProblem(400).ProducesProblem(403).ProducesProblem(413).ProducesProblem(429).ProducesProblem(503);
        app.MapGet(ScoresProtocol.GameRoute, GameAsync).WithSummary("A submitted game's status, and its verdict once verified")
            .Produces<GameStatus>().ProducesProblem(404);
        app.MapGet(ScoresProtocol.RecordingRoute, RecordingAsync).WithSummary("An accepted game's recording, to watch how its score was made")
            .Produces(200, contentType: "application/octet-stream").ProducesProblem(404);
        app.MapGet(ScoresProtocol.TableRoute, TableAsync).WithSummary("A table: the best accepted game of each player, ties to the earlier")
            .Produces<TablePage>().ProducesProblem(400);
        // A route of its own (its literal segment wins over the style's): the table of one day's world.
        app.MapGet(ScoresProtocol.DayTableRoute, DayTableAsync).WithSummary("The world of the day's table of one day (yyyy-MM-dd, or today): the best accepted game of each player, ties to the earlier")
            .Produces<TablePage>().ProducesProblem(400);
        app.MapGet(ScoresProtocol.InfoRoute, () => new ServerInfo(ScoresProtocol.Version, GameRecords.Version))
            .WithSummary("The API version and the program version games must be made with");
    }

    private static ProblemHttpResult Problem(int status, string title, string detail) =>
        TypedResults.Problem(statusCode: status, title: title, detail: detail);

    /// <summary>
    /// Checks run from cheap to costly: size, shape, signature, key limit, and only then the
    /// database. A name claimed here stays claimed when the queue check answers 503, and a retry
    /// with the same key finds it its own. Verifiers is looked up through the provider because it
    /// may not be registered, in which case nobody is woken.
    /// </summary>
    private static async Task<IResult> SubmitAsync(HttpContext http, ScoreStore store, ScoresOptions options, TimeProvider clock,
        KeyLimits keys, IServiceProvider services, ILogger<Verifiers> log)
    {
        var body = await ReadBodyAsync(http.Request, ScoresProtocol.MaxRequestBytes);
        if (body is null)
        {
            return Problem(413, "Too large", $"a submission is at most {ScoresProtocol.MaxRequestBytes} bytes");
        }
        SubmitRequest? request;
        try
        {
            request = JsonSerializer.Deserialize<SubmitRequest>(body);
        }
        catch (JsonException)
        {
            // Broken JSON joins the case of a body that is the literal null, so both get the same
            // 400 below.
            request = null;
        }
        if (request is null || request.Name is null || request.PublicKey is null || request.Recording is null || request.Signature is null)
        {
            return Problem(400, "Not a submission", "the body must be JSON with name, publicKey, recording and signature");
        }
        string? name = ScoresProtocol.NormaliseName(request.Name);
        if (name is null)
        {
            return Problem(400, "Not a name", $"a name is 1 to {ScoresProtocol.MaxNameLength} letters");
        }
        // The cap of 512 counts decoded bytes, not base64 characters.
        if (Base64(request.PublicKey, 512) is not { } publicKey || Base64(request.Signature, 512) is not { } signature)
        {
            return Problem(400, "Not a key", "publicKey and signature must be base64");
        }
        if (Base64(request.Recording, ScoresProtocol.MaxRecordingBytes) is not { } recording)
        {
            return Problem(400, "Not a recording", $"recording must be base64 of at most {ScoresProtocol.MaxRecordingBytes} bytes");
        }
        // Checked against the name as it was sent, not its normalised form, because the sent text
        // is what the signature has to cover.
        if (!ScoresProtocol.Verify(publicKey, request.Name, recording, signature))
        {
            return Problem(403, "Bad signature", "the signature is not the key's signature of this name and recording");
        }
        string keyId = ScoresProtocol.KeyId(publicKey);
        // Counted only after the signature holds, so a request that merely quotes someone's public
        // key does not use up that key's allowance.
        if (!keys.Take(keyId))
        {
            http.Response.Headers.RetryAfter = "60";
            return Problem(429, "Too many submissions", $"a key may submit {options.PerKeyPerMinute} games a minute; try again in a minute");
        }
        // One reading of the clock serves the name claim, the stored game and the answer, so the
        // submission time reported here equals the one GameAsync reports later.
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (await store.ClaimNameAsync(name, publicKey, keyId, now) == NameClaim.Taken)
        {
            return Problem(403, "Name taken", $"the name '{name}' belongs to another player's key");
        }
        // The length includes games being verified, since a queue row is deleted only with its
        // verdict.
        if (await store.QueueLengthAsync() >= options.QueueCapacity)
        {
            http.Response.Headers.RetryAfter = "30";
            return Problem(503, "Busy", "the verifiers have a full queue; submit again in a little while");
        }
        // 12 random bytes make 24 lowercase hex digits, exactly the form IsId accepts; change the
        // two together or new games cannot be fetched.
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        await store.AddAsync(id, name, keyId, recording, now);
        Log.Queued(log, id, name, keyId, recording.Length);
        // A verifier of this process looks at once; those of other processes find it when they next look.
        services.GetService<Verifiers>()?.Wake();
        var status = new GameStatus(id, ScoreStore.Queued, null, name, null, null, null, null, DateTimeOffset.FromUnixTimeMilliseconds(now));
        return TypedResults.Accepted(ScoresProtocol.GameRoute.Replace("{id}", id, StringComparison.Ordinal), status);
    }

    private static async Task<IResult> GameAsync(string id, ScoreStore store)
    {
        // A malformed id is answered without a database query, with the same 404 as an unknown
        // one.
        if (!IsId(id) || await store.FindAsync(id) is not { } game)
        {
            return Problem(404, "No such game", $"there is no game '{Shown(id)}'");
        }
        return TypedResults.Ok(game.ToStatus());
    }

    private static async Task<IResult> RecordingAsync(string id, ScoreStore store)
    {
        // The store returns bytes for accepted games only, so queued, rejected and unknown ids all
        // end in this 404.
        if (!IsId(id) || await store.RecordingAsync(id) is not { } bytes)
        {
            return Problem(404, "No recording", $"there is no accepted game '{Shown(id)}'; a recording is shown once its game is accepted");
        }
        return TypedResults.File(bytes, "application/octet-stream", id + GameRecords.Extension);
    }

    private static async Task<IResult> TableAsync(string style, string period, ScoreStore store, TimeProvider clock, int? page, int? pageSize)
    {
        if (Array.IndexOf(ScoresProtocol.Styles, style) < 0)
        {
            return Problem(400, "No such table", $"the styles are {string.Join(", ", ScoresProtocol.Styles)} and {ScoresProtocol.DayStyle} (by its day)");
        }
        if (Since(period, clock.GetUtcNow()) is not { } since)
        {
            return Problem(400, "No such period", $"the periods are {string.Join(", ", ScoresProtocol.Periods)}");
        }
        // The pattern fails on a null result, and otherwise unpacks the two checked numbers.
        if (Page(page, pageSize) is not ({ } p, { } size))
        {
            return Problem(400, "No such page", $"page starts at 1, and a page holds 1 to {MaxPageSize} rows");
        }
        var (total, rows) = await store.TableAsync(style, since.ToUnixTimeMilliseconds(), p, size);
        return TypedResults.Ok(new TablePage(style, period, p, size, total, rows));
    }

    private static async Task<IResult> DayTableAsync(string day, ScoreStore store, TimeProvider clock, int? page, int? pageSize)
    {
        // "today" becomes the current UTC date in the form the day column is matched against; any
        // other text is kept as given once ParseDay accepts it.
        string? named = day == "today" ? DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)
            : ScoresProtocol.ParseDay(day) is not null ? day : null;
        if (named is null)
        {
            return Problem(400, "No such day", $"'{Shown(day)}' is no day: a day is written yyyy-MM-dd (UTC), or today");
        }
        if (Page(page, pageSize) is not ({ } p, { } size))
        {
            return Problem(400, "No such page", $"page starts at 1, and a page holds 1 to {MaxPageSize} rows");
        }
        // A start of 0 switches the time filter off: the day alone selects the games, whenever
        // they were submitted.
        var (total, rows) = await store.TableAsync(ScoresProtocol.DayStyle, 0, p, size, named);
        return TypedResults.Ok(new TablePage(ScoresProtocol.DayStyle, named, p, size, total, rows));
    }

    /// <summary>
    /// Gives null when out of range; absent values default to page 1 of 10 rows. The page cap keeps
    /// the store's int arithmetic in range: the largest offset is 999,999 * 100 = 99,999,900.
    /// </summary>
    private static (int Page, int Size)? Page(int? page, int? pageSize)
    {
        int p = page ?? 1;
        int size = pageSize ?? 10;
        return p < 1 || p > 1_000_000 || size < 1 || size > MaxPageSize ? null : (p, size);
    }

    /// <summary>When a period began (UTC): today at midnight, this week on Monday at midnight, or long ago.</summary>
    public static DateTimeOffset? Since(string period, DateTimeOffset now)
    {
        var today = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        // DayOfWeek counts from Sunday = 0, so adding 6 modulo 7 gives the days since Monday:
        // Monday (1) goes back 0, Wednesday (3) goes back 2, Sunday (0) goes back 6.
        return period switch
        {
            "all" => DateTimeOffset.UnixEpoch,
            "today" => today,
            "week" => today.AddDays(-(((int)today.DayOfWeek + 6) % 7)),
            _ => null,
        };
    }

    /// <summary>
    /// Returns null when the body is over the cap, and an empty array when there is none.
    /// </summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, int max)
    {
        // Refuses a declared oversize before reading. Without a Content-Length the comparison with
        // null is false, and the loop below enforces the cap.
        if (request.ContentLength > max)
        {
            return null;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            // Never more than one byte past the cap, so the server's own limit (a little higher) is not reached first.
            for (int n; (n = await request.Body.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, max + 1 - buffer.Length)))) > 0;)
            {
                buffer.Write(chunk, 0, n);
                // With a cap of 100 and 100 bytes held, the next read asks for 1: getting it makes
                // 101 and refuses the body, getting 0 means it ended exactly at the cap. Returning
                // here also keeps the next read from asking for 0 bytes, which would look like the
                // end.
                if (buffer.Length > max)
                {
                    return null;
                }
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's own limit can still trip first; it gives the same null, so the caller
            // answers with its own 413.
            return null;
        }
        return buffer.ToArray();
    }

    private static byte[]? Base64(string text, int maxBytes)
    {
        // Refuses long text before allocating for it. Four characters carry three bytes: for 512
        // the bound is 514 / 3 * 4 = 684 characters. Those can decode to 513 bytes, which is why
        // the decoded length is checked again below.
        if (text.Length > (maxBytes + 2) / 3 * 4)
        {
            return null;
        }
        var bytes = new byte[text.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(text, bytes, out int n) && n <= maxBytes ? bytes[..n] : null;
    }

    private static bool IsId(string id) => id.Length == 24 && id.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Makes a caller's text fit to echo in an error: at most 40 characters, with control
    /// characters shown as '?'.
    /// </summary>
    private static string Shown(string text) => new([.. text.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);

    /// <summary>The per-key limit: the key is inside the body, so it is taken once the body is read and checked.</summary>
    internal sealed class KeyLimits(int perMinute) : IDisposable
    {
        /// <summary>
        /// One window per key id, held in this process's memory: a restart clears the counts, and
        /// another process keeps its own.
        /// </summary>
        private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(key =>
            RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));

        public bool Take(string keyId)
        {
            // Disposing the lease does not give the permit back; a fixed window refills only when
            // its minute is over.
            using var lease = _limiter.AttemptAcquire(keyId);
            return lease.IsAcquired;
        }

        public void Dispose() => _limiter.Dispose();
    }
}
