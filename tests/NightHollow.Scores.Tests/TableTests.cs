/*
 * Tests how the score tables rank, filter by period and page, with games of chosen scores and
 * dates. AddAsync writes accepted games straight into the store, and RowsAsync reads them back
 * through the HTTP API as short strings. The host's clock decides what counts as today and this
 * week, so the test sets it before reading and moves it to see games drop out.
 */
using System.Net.Http.Json;
using NightHollow.Game.Online;

namespace NightHollow.Scores.Tests;

public sealed class TableTests
{
    public static TheoryData<string> Databases => Tests.Databases.All();

    // Wednesday 6 January 2027, noon UTC: the week began on Monday the 4th.
    private static readonly DateTimeOffset Now = new(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);

    private static async Task AddAsync(ScoresHost host, string name, string style, long score, DateTimeOffset at)
    {
        // 24 of the 32 hex digits of a new GUID, so two games do not share an id.
        string id = Guid.NewGuid().ToString("N")[..24];
        long ms = at.ToUnixTimeMilliseconds();
        // Follows the path of a real submission: claim the name, queue the game, accept it. The
        // key is derived from the name, so a second game of the same player passes the claim.
        await host.Store.ClaimNameAsync(name, [1], "key-" + name, ms);
        await host.Store.AddAsync(id, name, "key-" + name, [0], ms);
        // Null means the store accepted the game. The trace text is unique to the id, so games
        // with equal scores are not taken for copies.
        Assert.Null(await host.Store.AcceptAsync(id, style, score, 2, 3600, 60.5, "trace-" + id, ms));
    }

    private static async Task<string[]> RowsAsync(ScoresHost host, string table, string query = "") =>
        (await host.Client.GetFromJsonAsync<TablePage>($"/v1/tables/{table}{query}"))!.Rows
            .Select(r => $"{r.Rank} {r.Name} {r.Score}").ToArray();

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task Tables_HoldEachPlayersBest_TiesToTheEarlier_ByPeriodInUtc_Paged(string database)
    {
        // Without verifiers nothing picks up a queued game and tries to replay its one-byte
        // recording before AddAsync accepts it.
        await using var host = new ScoresHost(database, o => o.Verifiers = 0);
        host.Clock.Now = Now;
        // One minute before the week begins, while ada's next game falls on its first instant. So
        // her best is 700 in "all" but 500 in "week".
        await AddAsync(host, "ada", "classic", 700, new(2027, 1, 3, 23, 59, 0, TimeSpan.Zero));
        await AddAsync(host, "ada", "classic", 500, new(2027, 1, 4, 0, 0, 0, TimeSpan.Zero));
        await AddAsync(host, "bob", "classic", 700, new(2027, 1, 6, 9, 0, 0, TimeSpan.Zero));
        await AddAsync(host, "cy", "classic", 700, new(2027, 1, 6, 8, 0, 0, TimeSpan.Zero));
        await AddAsync(host, "dan", "classic", 300, new(2027, 1, 6, 0, 0, 0, TimeSpan.Zero));
        await AddAsync(host, "dan", "classic", 200, new(2027, 1, 6, 11, 0, 0, TimeSpan.Zero));
        await AddAsync(host, "eve", "worlds", 900, new(2026, 12, 1, 0, 0, 0, TimeSpan.Zero));

        // Three players tie at 700 and rank by date: ada on the 3rd, cy at 8:00, bob at 9:00.
        // Dan's later 200 does not replace his 300.
        Assert.Equal(["1 ada 700", "2 cy 700", "3 bob 700", "4 dan 300"], await RowsAsync(host, "classic/all"));
        Assert.Equal(["1 cy 700", "2 bob 700", "3 ada 500", "4 dan 300"], await RowsAsync(host, "classic/week"));
        Assert.Equal(["1 cy 700", "2 bob 700", "3 dan 300"], await RowsAsync(host, "classic/today"));
        Assert.Equal(["1 eve 900"], await RowsAsync(host, "worlds/all"));
        Assert.Empty(await RowsAsync(host, "worlds/week"));

        var page = (await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/classic/all?page=2&pageSize=3"))!;
        // The total of 4 counts players, not the six classic games; page 2 of size 3 holds only
        // the fourth.
        Assert.Equal((2, 3, 4), (page.Page, page.PageSize, page.Total));
        var row = Assert.Single(page.Rows);
        Assert.Equal((4, "dan", 300L, 2, 60.5), (row.Rank, row.Name, row.Score, row.Level, row.Seconds));
        Assert.Equal(new DateTimeOffset(2027, 1, 6, 0, 0, 0, TimeSpan.Zero), row.Date);

        // A day later the week goes on and today is empty; on Monday a new week begins.
        host.Clock.Now = Now.AddDays(1);
        Assert.Empty(await RowsAsync(host, "classic/today"));
        Assert.Equal(4, (await RowsAsync(host, "classic/week")).Length);
        host.Clock.Now = new(2027, 1, 11, 0, 0, 0, TimeSpan.Zero);
        Assert.Empty(await RowsAsync(host, "classic/week"));
    }

    [Fact]
    public void AWeek_BeginsOnMondayUtc_WhateverTheDay()
    {
        // Runs from Monday the 4th to Sunday the 10th at 23:30. Sunday is the case to watch, as
        // .NET numbers it 0, yet it must count as the week's last day.
        foreach (var day in Enumerable.Range(0, 7).Select(d => new DateTimeOffset(2027, 1, 4, 23, 30, 0, TimeSpan.Zero).AddDays(d)))
        {
            Assert.Equal(new DateTimeOffset(2027, 1, 4, 0, 0, 0, TimeSpan.Zero), ScoresApi.Since("week", day));
        }
        Assert.Equal(new DateTimeOffset(2027, 1, 10, 0, 0, 0, TimeSpan.Zero), ScoresApi.Since("today", new DateTimeOffset(2027, 1, 10, 23, 59, 59, TimeSpan.Zero)));
    }
}
