/*
 * Runs two API and three verifier processes on one new PostgreSQL database and checks that they
 * share the work without accepting a game twice. Twenty submissions alternate between the two
 * servers; the verdicts are then polled through the first and the table is read through the
 * second, so both have to show the same state.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using NightHollow.Game.Online;
using Npgsql;

namespace NightHollow.Scores.Tests;

/// <summary>Several server and verifier processes on one PostgreSQL database.</summary>
public sealed class ScaleOutTests
{
    [PostgresFact]
    public async Task ThePostgresServer_IsReachable()
    {
        // PostgresFact skips the test when no server is named outside CI, so the exception is for
        // CI runs.
        await using var c = new NpgsqlConnection(Databases.PostgresServer
            ?? throw new InvalidOperationException("CI=true and NH_SCORES_POSTGRES is not set: .ci/run starts a PostgreSQL server and sets it"));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT 1", c);
        Assert.Equal(1, await cmd.ExecuteScalarAsync());
    }

    [PostgresFact]
    public async Task TwoServersAndThreeVerifiers_OnOneDatabase_VerifyEveryGameOnce()
    {
        string db = Databases.Create(Databases.Postgres)!;
        var started = new List<Process>();
        try
        {
            // Port 0 lets the system choose a free port, so the processes do not collide. One
            // player sends all 20 games from one machine, hence the high limits per key and
            // address.
            string[] common = ["--db", db, "--port", "0", "--allow-autopilot", "--per-key", "1000", "--per-address", "1000"];
            var apis = new List<Uri>();
            for (int i = 0; i < 2; i++)
            {
                var (p, address) = await ServerProcessTests.StartAsync([.. common, "--role", "api"]);
                started.Add(p);
                apis.Add(address);
            }
            for (int i = 0; i < 3; i++)
            {
                started.Add((await ServerProcessTests.StartAsync([.. common, "--role", "verifier", "--verifiers", "2"])).Server);
            }
            // Four games, each sent five times, to both servers by turns.
            var games = new[] { Games.AutopilotClassic, Games.PlayClassic(6, 1500), Games.PlayClassic(7, 1500), Games.PlayClassic(8, 1500) };
            using var player = new Player();
            var clients = apis.Select(a => new HttpClient { BaseAddress = a }).ToArray();
            var ids = new List<string>();
            for (int n = 0; n < 20; n++)
            {
                var answer = await clients[n % 2].PostAsJsonAsync(ScoresProtocol.SubmitRoute, player.Sign("ada", games[n % 4]));
                Assert.Equal(System.Net.HttpStatusCode.Accepted, answer.StatusCode);
                ids.Add((await answer.Content.ReadFromJsonAsync<GameStatus>())!.Id);
            }
            var verdicts = new List<GameStatus>();
            foreach (var id in ids)
            {
                GameStatus s;
                int waited = 0;
                // Polls every 100 ms, for about a minute per game at most. A game still waiting
                // then keeps its last status and fails the counts below.
                while ((s = (await clients[0].GetFromJsonAsync<GameStatus>($"/v1/games/{id}"))!).Status is "queued" or "verifying" && waited++ < 600)
                {
                    await Task.Delay(100);
                }
                verdicts.Add(s);
            }
            // Of five equal submissions one is accepted and four are copies: 4 and 16 of the 20.
            Assert.Equal(4, verdicts.Count(v => v.Status == "accepted"));
            Assert.Equal(16, verdicts.Count(v => v.Status == "rejected" && v.Reason!.StartsWith("a copy of game", StringComparison.Ordinal)));
            var table = (await clients[1].GetFromJsonAsync<TablePage>("/v1/tables/classic/all"))!;
            // One name sent all the games, so the table has one row, with the best of the four
            // scores.
            Assert.Equal(games.Max(Games.ScoreOf), Assert.Single(table.Rows).Score);
            foreach (var c in clients)
            {
                c.Dispose();
            }
        }
        finally
        {
            // The processes stop before the database they use is dropped, also when an assertion
            // or a later start failed.
            foreach (var p in started)
            {
                ServerProcessTests.Stop(p);
            }
            Databases.Drop(db);
        }
    }
}
