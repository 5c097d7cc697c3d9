/*
 * Runs the scores server in memory for tests and plays the part of the game that submits to it.
 * ScoresHost builds the app on a test server with its own data folder or database, and starts it
 * in the constructor. A Player signs a recording, SubmitAsync posts it, and VerdictAsync goes on
 * through WaitAsync until the game is accepted or rejected. The host, its server and the test
 * share one TestClock, so a test moves the server's time by setting Clock.Now.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using NightHollow.Game.Online;

namespace NightHollow.Scores.Tests;

/// <summary>A clock the tests set; timers still run on real time.</summary>
internal sealed class TestClock : TimeProvider
{
    /// <summary>
    /// Stands still until a test sets it, so a date the server stores can be compared exactly.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A player: a key, as the game makes one per install.</summary>
internal sealed class Player : IDisposable
{
    public ECDsa Key { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// The signature is made over the name and the raw recording bytes, not over their base64 text.
    /// A test that changes a field of the result with a "with" expression keeps the old signature.
    /// </summary>
    public SubmitRequest Sign(string name, byte[] recording) =>
        new(name, Convert.ToBase64String(Key.ExportSubjectPublicKeyInfo()), Convert.ToBase64String(recording),
            Convert.ToBase64String(ScoresProtocol.Sign(Key, name, recording)));

    public void Dispose() => Key.Dispose();
}

/// <summary>The server on the framework's test host, on a database of its own (SQLite in a temp folder, or a fresh PostgreSQL database).</summary>
internal sealed class ScoresHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    /// <summary>
    /// Null when no PostgreSQL database was made; kept so that DisposeAsync can drop what the
    /// constructor created.
    /// </summary>
    private readonly string? _postgres;

    public ScoresHost(string database = Databases.Sqlite, Action<ScoresOptions>? configure = null)
    {
        string? postgres = _postgres = Databases.Create(database);
        _folder = Path.Combine(Path.GetTempPath(), "nh-scores-" + Guid.NewGuid().ToString("N"));
        Options = new ScoresOptions
        {
            DataDirectory = _folder,
            Database = postgres,
            Port = 0,
            Verifiers = 4,
            AllowAutopilot = true,
            PerKeyPerMinute = 10_000,
            PerAddressPerMinute = 10_000,
            Poll = TimeSpan.FromMilliseconds(50),
        };
        // Runs after the defaults above and before Build, so a test's own values win and the
        // server is built with them.
        configure?.Invoke(Options);
        _app = ScoresServer.Build(Options, b =>
        {
            b.WebHost.UseTestServer();
            b.Services.AddSingleton<TimeProvider>(Clock);
            b.Logging.ClearProviders();
        });
        // A constructor cannot await, so the start is waited for here; the host is ready for
        // requests once it is constructed.
        _app.StartAsync().GetAwaiter().GetResult();
        Client = _app.GetTestClient();
    }

    public ScoresOptions Options { get; }

    public TestClock Clock { get; } = new();

    public HttpClient Client { get; }

    internal ScoreStore Store => _app.Services.GetRequiredService<ScoreStore>();

    public async Task<HttpResponseMessage> SubmitAsync(Player player, string name, byte[] recording) =>
        await Client.PostAsJsonAsync(ScoresProtocol.SubmitRoute, player.Sign(name, recording));

    /// <summary>Submits and waits for the verdict.</summary>
    public async Task<GameStatus> VerdictAsync(Player player, string name, byte[] recording)
    {
        var answer = await SubmitAsync(player, name, recording);
        Assert.Equal(System.Net.HttpStatusCode.Accepted, answer.StatusCode);
        var queued = (await answer.Content.ReadFromJsonAsync<GameStatus>())!;
        Assert.Equal("queued", queued.Status);
        return await WaitAsync(queued.Id);
    }

    public async Task<GameStatus> WaitAsync(string id)
    {
        // Five minutes: a loaded machine running every suite at once verifies slowly.
        for (int i = 0; i < 6000; i++)
        {
            var status = (await Client.GetFromJsonAsync<GameStatus>($"/v1/games/{id}"))!;
            if (status.Status is "accepted" or "rejected")
            {
                return status;
            }
            // 6000 rounds of 50 ms make 300 seconds, and the time of the requests comes on top.
            await Task.Delay(50);
        }
        throw new TimeoutException($"game {id} was not verified in five minutes");
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the app is gone, which on
        // Windows would make deleting the folder fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Databases.Drop(_postgres);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }
}
