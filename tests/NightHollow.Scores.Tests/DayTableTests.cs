/*
 * Checks the scores server's tables for single days. A real autopilot game of 2027-01-06 goes
 * through verification and must show on that day's table, edited copies must be refused with a
 * reason, and rows that AddAsync puts straight into the store exercise ranking, paging and the
 * reading of days. Each test case starts a ScoresHost of its own, and DayRoute builds the address
 * of every day table asked for.
 */
using System.Net;
using System.Net.Http.Json;
using NightHollow.Game.Online;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Scores.Tests;

/// <summary>The world of the day on a table of its own: one per day, verified like any game.</summary>
public sealed class DayTableTests
{
    /// <summary>
    /// The property shares its name with the Databases class, so the class is reached through its
    /// namespace.
    /// </summary>
    public static TheoryData<string> Databases => Tests.Databases.All();

    /// <summary>
    /// The query is appended as it stands and must bring its own question mark, as in
    /// "?page=2&amp;pageSize=2".
    /// </summary>
    private static string DayRoute(string day, string query = "") => ScoresProtocol.DayTableRoute.Replace("{day}", day, StringComparison.Ordinal) + query;

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task ADayGame_IsAccepted_OnItsDaysTable_AndNowhereElse(string database)
    {
        await using var host = new ScoresHost(database);
        using var player = new Player();
        byte[] game = Games.AutopilotDay;
        var notes = Games.Read(game).Notes;
        // Checks the test's own material first: without these notes the game would not count as
        // one of that day.
        Assert.Equal(("day", "2027-01-06"), (notes["madeRun"], notes["day"]));

        var status = await host.VerdictAsync(player, "ada", game);

        Assert.True(status.Status == "accepted", status.Reason);
        Assert.Equal((ScoresProtocol.DayStyle, Games.ScoreOf(game), 1), (status.Style, status.Score, status.Level));
        Assert.True(status.Score > 0);
        var page = (await host.Client.GetFromJsonAsync<TablePage>(DayRoute("2027-01-06")))!;
        Assert.Equal((ScoresProtocol.DayStyle, "2027-01-06", 1), (page.Style, page.Period, page.Total));
        Assert.Equal((1, "ada", status.Id), (page.Rows[0].Rank, page.Rows[0].Name, page.Rows[0].GameId));
        // The test clock stands on the day of the game, so "today" must lead to the same row.
        Assert.Equal(status.Id, Assert.Single((await host.Client.GetFromJsonAsync<TablePage>(DayRoute("today")))!.Rows).GameId);
        Assert.Empty((await host.Client.GetFromJsonAsync<TablePage>(DayRoute("2027-01-05")))!.Rows);
        Assert.Empty((await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/worlds/all"))!.Rows);
        Assert.Equal(game, await host.Client.GetByteArrayAsync($"/v1/games/{status.Id}/recording"));
    }

    /// <summary>
    /// The first text picks the edit in the test's switch, the second must occur in the server's
    /// reason. The two must stay in step: a name the switch does not know sends the game unchanged.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "another generator", $"made by maze generator 0; this server's is {LevelGenerator.Version}" },
        { "a level of the player's own", "visits the player's own levels" },
        { "endless worlds", "the recording plays endless worlds" },
        { "no day", "'' is no day" },
        { "a day to come", "the world of the day 2027-01-06 has not come yet (it is 2027-01-03 UTC here)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ADayGame_OfAnotherGenerator_OrOwnLevels_OrNotYetBegun_IsRefused_WithItsReason(string what, string says)
    {
        await using var host = new ScoresHost();
        if (what == "a day to come")
        {
            // Set before the game is sent, so its day, the 6th, is still ahead on the 3rd. The
            // file itself goes in unedited.
            host.Clock.Now = new(2027, 1, 3, 23, 0, 0, TimeSpan.Zero);
        }
        using var player = new Player();
        byte[] game = Games.AutopilotDay;
        // Each edit touches one note and the file is written whole again, so the refusal comes
        // from that note and not from a damaged file.
        byte[] file = what switch
        {
            "another generator" => Games.Edited(game, notes: n => n["generatorVersion"] = "0"),
            "a level of the player's own" => Games.Edited(game, notes: n => n["levelPlayed:mine.json"] = MadeWorlds.Hash("{}")),
            "endless worlds" => Games.Edited(game, notes: n => n["madeRun"] = "endless"),
            "no day" => Games.Edited(game, notes: n => n.Remove("day")),
            _ => game,
        };

        var status = await host.VerdictAsync(player, "eve", file);

        Assert.Equal("rejected", status.Status);
        Assert.Contains(says, status.Reason, StringComparison.Ordinal);
        Assert.Empty((await host.Client.GetFromJsonAsync<TablePage>(DayRoute("2027-01-06")))!.Rows);
    }

    /// <summary>
    /// Takes a game through the store's own steps, claim, add and accept, with no verifier. A null
    /// day files it under the worlds style. The key follows from the name, so calls with one name
    /// count as one player, and the trace holds the new id, so no two rows share one.
    /// </summary>
    private static async Task AddAsync(ScoresHost host, string name, string? day, long score, DateTimeOffset at)
    {
        string id = Guid.NewGuid().ToString("N")[..24];
        long ms = at.ToUnixTimeMilliseconds();
        await host.Store.ClaimNameAsync(name, [1], "key-" + name, ms);
        await host.Store.AddAsync(id, name, "key-" + name, [0], ms);
        Assert.Null(await host.Store.AcceptAsync(id, day is null ? "worlds" : ScoresProtocol.DayStyle, score, 2, 3600, 60.5, "trace-" + id, ms, day));
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task DayTables_HoldEachPlayersBestOfThatDay_TiesToTheEarlier_Paged_AndRefuseWhatIsNoDay(string database)
    {
        // With no verifiers running, the rows come from AddAsync alone.
        await using var host = new ScoresHost(database, o => o.Verifiers = 0);
        var noon = new DateTimeOffset(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);
        // Ada's 800 replaces her 500. Bob has 800 too, but from 08:00 against her 10:00, so he
        // ranks first.
        await AddAsync(host, "ada", "2027-01-06", 500, noon.AddHours(-3));
        await AddAsync(host, "ada", "2027-01-06", 800, noon.AddHours(-2));
        await AddAsync(host, "bob", "2027-01-06", 800, noon.AddHours(-4));
        await AddAsync(host, "cy", "2027-01-06", 300, noon);
        // Sent a day late, it stays on its own day's table.
        await AddAsync(host, "cy", "2027-01-05", 900, noon);
        await AddAsync(host, "dan", null, 950, noon);

        async Task<string[]> Rows(string day, string query = "") =>
            (await host.Client.GetFromJsonAsync<TablePage>(DayRoute(day, query)))!.Rows.Select(r => $"{r.Rank} {r.Name} {r.Score}").ToArray();

        Assert.Equal(["1 bob 800", "2 ada 800", "3 cy 300"], await Rows("2027-01-06"));
        Assert.Equal(["1 cy 900"], await Rows("2027-01-05"));
        // The second page of two starts at the third row, and its rank goes on from the first
        // page: 3, not 1.
        Assert.Equal(["3 cy 300"], await Rows("2027-01-06", "?page=2&pageSize=2"));
        Assert.Equal(["1 dan 950"], (await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/worlds/all"))!.Rows.Select(r => $"{r.Rank} {r.Name} {r.Score}"));

        // The first is well formed but not in the calendar; the others are not written as
        // yyyy-MM-dd, though 2027-1-6 and 20270106 could pass a looser parser.
        foreach (var bad in new[] { "2027-02-30", "2027-1-6", "yesterday", "20270106" })
        {
            var answer = await host.Client.GetAsync(DayRoute(bad));
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.Contains("a day is written yyyy-MM-dd", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        Assert.Equal(HttpStatusCode.BadRequest, (await host.Client.GetAsync(DayRoute("2027-01-06", "?pageSize=101"))).StatusCode);
    }
}
