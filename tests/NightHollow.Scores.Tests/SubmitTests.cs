/*
 * Tests the submission API from the signed request to the verdict, mostly through a ScoresHost.
 * Tests that need a verdict let the verifiers replay the game and then look at the status, the
 * tables and the served recording. Tests that only look at the immediate answer set Verifiers to
 * 0, so that accepted games stay in the queue. Refused requests go through ExpectProblemAsync,
 * which holds them to one form of error answer and is also used by the test of the server process.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using NightHollow.Game;
using NightHollow.Game.Online;

namespace NightHollow.Scores.Tests;

public sealed class SubmitTests
{
    /// <summary>
    /// Inside this class the name Databases means this property, so the helper class of that name
    /// has to be written as Tests.Databases.
    /// </summary>
    public static TheoryData<string> Databases => Tests.Databases.All();

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task ARealAutopilotGame_IsAccepted_WithTheScoreTheGameShowed_OnTheTable_AndItsRecordingServed(string database)
    {
        await using var host = new ScoresHost(database);
        using var player = new Player();
        byte[] game = Games.AutopilotClassic;
        long shown = Games.ScoreOf(game);
        // Guards the test data: a recording with a trivial score would prove little in the checks
        // that follow.
        Assert.True(shown > 1000, $"the autopilot scored only {shown}");

        var status = await host.VerdictAsync(player, "ada", game);

        Assert.Equal("accepted", status.Status);
        Assert.Null(status.Reason);
        Assert.Equal(("ada", "classic", shown), (status.Name, status.Style, status.Score));
        Assert.True(status.Level >= 1);
        Assert.True(status.Frames > 2000);
        var table = (await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/classic/all"))!;
        var row = Assert.Single(table.Rows);
        Assert.Equal((1, "ada", shown, status.Id), (row.Rank, row.Name, row.Score, row.GameId));
        Assert.True(row.Seconds > 30);
        // The host's clock has not moved since the start, so the row's date must equal it exactly.
        Assert.Equal(host.Clock.Now, row.Date);
        // An accepted game may show only under its own style, so the other table must stay empty.
        Assert.Empty((await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/worlds/all"))!.Rows);
        Assert.Equal(game, await host.Client.GetByteArrayAsync($"/v1/games/{status.Id}/recording"));

        // The same game again, under any name and whatever its bytes: a copy.
        using var other = new Player();
        // Key, name and file all differ from the first submission, so only the replayed game
        // itself can give the copy away.
        var copy = await host.VerdictAsync(other, "bob", Games.Edited(game));
        Assert.Equal("rejected", copy.Status);
        Assert.Equal($"a copy of game {status.Id}: the same game, frame by frame", copy.Reason);
        Assert.Equal(HttpStatusCode.NotFound, (await host.Client.GetAsync($"/v1/games/{copy.Id}/recording")).StatusCode);
    }

    [Fact]
    public async Task ARealAutopilotGameOfTheWorlds_IsAccepted_OnTheWorldsTable()
    {
        await using var host = new ScoresHost();
        using var player = new Player();
        byte[] game = Games.AutopilotWorlds;

        var status = await host.VerdictAsync(player, "ada", game);

        // Passes the reason as the message, so a failed run tells why the server rejected the
        // game.
        Assert.True(status.Status == "accepted", status.Reason);
        Assert.Equal(("worlds", Games.ScoreOf(game), 1), (status.Style, status.Score, status.Level));
        Assert.True(status.Score > 0);
        Assert.Equal(status.Id, Assert.Single((await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/worlds/today"))!.Rows).GameId);
        Assert.Empty((await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/classic/today"))!.Rows);
    }

    /// <summary>
    /// Pairs each kind of broken game with a part of the reason it must get, once per database. The
    /// first text is also the key that the test's switch uses to build the file, so the two must be
    /// changed together.
    /// </summary>
    public static TheoryData<string, string, string> Rejections()
    {
        var all = new TheoryData<string, string, string>();
        foreach (var db in Tests.Databases.All())
        {
            foreach (var (what, says) in new[]
            {
                ("score edited", "the recording claims 999999 points; the replay scored"),
                ("one byte of input changed", "the replay does not match: the state at frame"),
                ("another version", "the recording was made by version 0.9; this is version " + GameRecords.Version),
                ("truncated", "the recording is damaged: it is cut short"),
                ("never ended", "the game never ended"),
                ("over budget", "past the budget of 1000"),
            })
            {
                all.Add(db, what, says);
            }
        }
        return all;
    }

    [Theory]
    [MemberData(nameof(Rejections))]
    public async Task AForgedOrBrokenGame_IsRejected_WithItsReasonStoredAndShown(string database, string what, string says)
    {
        // Only the "over budget" case lowers the budget; the others assign the default back to
        // itself. The autopilot game runs for more than 2000 frames, so a budget of 1000 cannot
        // hold it.
        await using var host = new ScoresHost(database, o => o.FrameBudget = what == "over budget" ? 1000 : o.FrameBudget);
        using var player = new Player();
        byte[] game = Games.AutopilotClassic;
        // "over budget" has no arm of its own and sends the game unchanged, since there the host's
        // option causes the rejection. "truncated" drops the last 9 bytes, and "never ended" plays
        // 900 frames without quitting.
        byte[] file = what switch
        {
            "score edited" => Games.Edited(game, notes: n => n["score"] = "999999"),
            "one byte of input changed" => OneByteChanged(game),
            "another version" => Games.Edited(game, version: "0.9"),
            "truncated" => game[..^9],
            "never ended" => Games.PlayClassic(seed: 5, frames: 900, quit: false),
            _ => game,
        };

        var status = await host.VerdictAsync(player, "eve", file);

        Assert.Equal("rejected", status.Status);
        // Looks for a part only, because the full reason holds details such as the replayed score
        // or the frame number.
        Assert.Contains(says, status.Reason, StringComparison.Ordinal);
        // A rejected game keeps no score, not even the one its recording claims.
        Assert.Null(status.Score);
        Assert.Empty((await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/classic/all"))!.Rows);
    }

    // One bit of one byte of input in the second half of the game, the first (from the middle)
    // whose stream still reads, so the replay plays on and reaches another state.
    private static byte[] OneByteChanged(byte[] game)
    {
        int length = Games.Read(game).Input.Length;
        // For an input of 1000 bytes the search runs from 500 to 999 and stops at the first byte
        // that works.
        for (int at = length / 2; at < length; at++)
        {
            // XOR with 1 flips the lowest bit, so 4 becomes 5 and 5 becomes 4; the byte always
            // changes and the length stays the same.
            byte[] file = Games.Edited(game, input: i => i[at] ^= 0x01);
            // A change can also leave the game valid, which gives a null reason, or break it in
            // some other way; both move on to the next byte. Autopilot games are allowed here as
            // on the host, or the check could fail for that instead.
            if (ScoreCheck.Check(file, new ScoreCheckLimits { AllowAutopilot = true }).Reason?.StartsWith("the replay does not match", StringComparison.Ordinal) == true)
            {
                return file;
            }
        }
        throw new InvalidOperationException("no byte of input changes the game");
    }

    [Fact]
    public async Task Signatures_AndNames_AreChecked()
    {
        await using var host = new ScoresHost(configure: o => o.Verifiers = 0);
        using var ada = new Player();
        using var mallory = new Player();
        byte[] game = Games.AutopilotClassic;
        // This first accepted submission ties the name to ada's key, which the next step relies
        // on.
        Assert.Equal(HttpStatusCode.Accepted, (await host.SubmitAsync(ada, "Ada", game)).StatusCode);

        // Another key for a claimed name (as typed in any case): refused.
        var taken = await host.SubmitAsync(mallory, "ada", game);
        await ExpectProblemAsync(taken, HttpStatusCode.Forbidden, "the name 'ada' belongs to another player's key");

        // A signature of other bytes than those sent: refused.
        var signed = ada.Sign("ada", game);
        // Only the recording is replaced, so the request still carries the signature made over the
        // first bytes.
        var swapped = signed with { Recording = Convert.ToBase64String(Games.Edited(game, notes: n => n["score"] = "1")) };
        await ExpectProblemAsync(await host.Client.PostAsJsonAsync(ScoresProtocol.SubmitRoute, swapped), HttpStatusCode.Forbidden, "the signature is not the key's signature");
        // The reverse case: name, recording and signature belong together, but the key sent with
        // them is mallory's.
        var otherKey = signed with { PublicKey = Convert.ToBase64String(mallory.Key.ExportSubjectPublicKeyInfo()) };
        await ExpectProblemAsync(await host.Client.PostAsJsonAsync(ScoresProtocol.SubmitRoute, otherKey), HttpStatusCode.Forbidden, "the signature is not the key's signature");

        // In order: empty, 12 letters, a digit, a space, and a letter outside a to z. The name
        // must be refused with 400 although the signature over it is genuine.
        foreach (string bad in new[] { "", "elevenletter", "ada1", "a b", "\u00e9va" })
        {
            await ExpectProblemAsync(await host.SubmitAsync(mallory, bad, game), HttpStatusCode.BadRequest, "a name is 1 to 10 letters");
        }
    }

    [Fact]
    public async Task RateLimits_PerKeyAndPerAddress_AnswerTooManyWithRetryAfter()
    {
        // The limit per address stays at the host's 10,000, so only the limit per key can refuse
        // the third game.
        await using (var host = new ScoresHost(configure: o => { o.Verifiers = 0; o.PerKeyPerMinute = 2; }))
        {
            using var player = new Player();
            using var other = new Player();
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(HttpStatusCode.Accepted, (await host.SubmitAsync(player, "ada", Games.AutopilotClassic)).StatusCode);
            }
            var third = await host.SubmitAsync(player, "ada", Games.AutopilotClassic);
            await ExpectProblemAsync(third, HttpStatusCode.TooManyRequests, "a key may submit 2 games a minute");
            Assert.Equal("60", third.Headers.GetValues("Retry-After").Single());
            // Another key from the same address still gets through, which shows that the count
            // belongs to the key.
            Assert.Equal(HttpStatusCode.Accepted, (await host.SubmitAsync(other, "bob", Games.AutopilotClassic)).StatusCode);
        }
        // Here the limits are the other way round: 3 per address, with 10,000 per key left as it
        // was.
        await using (var host = new ScoresHost(configure: o => { o.Verifiers = 0; o.PerAddressPerMinute = 3; }))
        {
            for (int i = 0; i < 3; i++)
            {
                using var p = new Player();
                // A new key and a new name each time, "pa", "pb" and "pc", so neither the limit
                // per key nor a claimed name can interfere.
                Assert.Equal(HttpStatusCode.Accepted, (await host.SubmitAsync(p, "p" + (char)('a' + i), Games.AutopilotClassic)).StatusCode);
            }
            using var last = new Player();
            var answer = await host.SubmitAsync(last, "pz", Games.AutopilotClassic);
            await ExpectProblemAsync(answer, HttpStatusCode.TooManyRequests, "this address may submit 3 games a minute");
            Assert.True(answer.Headers.Contains("Retry-After"));
        }
    }

    [Fact]
    public async Task SizeCap_MalformedBodies_AndAFullQueue_AnswerWithProblemDetails_NeverLosingAQueuedGame()
    {
        // With no verifiers nothing leaves the queue, so one accepted game fills it for the rest
        // of the test.
        await using var host = new ScoresHost(configure: o => { o.Verifiers = 0; o.QueueCapacity = 1; });
        using var player = new Player();
        // One byte over the cap, the smallest body that must be refused for its size.
        var big = new ByteArrayContent(new byte[ScoresProtocol.MaxRequestBytes + 1]);
        big.Headers.ContentType = new("application/json");
        await ExpectProblemAsync(await host.Client.PostAsync(ScoresProtocol.SubmitRoute, big), HttpStatusCode.RequestEntityTooLarge, "a submission is at most");
        var huge = player.Sign("ada", new byte[ScoresProtocol.MaxRecordingBytes + 1]);
        // Base64 makes the recording a third longer, so more than one size check could refuse it;
        // the test asks only that it fails.
        Assert.False((await host.Client.PostAsJsonAsync(ScoresProtocol.SubmitRoute, huge)).IsSuccessStatusCode);
        // No body, cut-off JSON, an array, a null, missing fields and fields of the wrong type
        // must all end in the same 400, not in a server error.
        foreach (string body in new[] { "", "{", "[]", "null", "{\"name\":\"ada\"}", "{\"name\":1,\"publicKey\":2,\"recording\":3,\"signature\":4}" })
        {
            var answer = await host.Client.PostAsync(ScoresProtocol.SubmitRoute, new StringContent(body, Encoding.UTF8, "application/json"));
            await ExpectProblemAsync(answer, HttpStatusCode.BadRequest, "the body must be JSON with name, publicKey, recording and signature");
        }
        // The recording is replaced after signing, so the signature is wrong too; the answer must
        // name the base64 fault, since the text is decoded first.
        var bad64 = player.Sign("ada", Games.AutopilotClassic) with { Recording = "not base64!" };
        await ExpectProblemAsync(await host.Client.PostAsJsonAsync(ScoresProtocol.SubmitRoute, bad64), HttpStatusCode.BadRequest, "recording must be base64");

        // With room for one game, this is accepted only if none of the refused bodies above took a
        // place in the queue.
        var first = await host.SubmitAsync(player, "ada", Games.AutopilotClassic);
        Assert.Equal(HttpStatusCode.Accepted, first.StatusCode);
        Assert.Equal(first.Headers.Location!.ToString(), "/v1/games/" + (await first.Content.ReadFromJsonAsync<GameStatus>())!.Id);
        // The same player, name and key as before, so only the full queue can be the cause.
        var full = await host.SubmitAsync(player, "ada", Games.AutopilotClassic);
        await ExpectProblemAsync(full, HttpStatusCode.ServiceUnavailable, "the verifiers have a full queue");
        Assert.Equal("30", full.Headers.GetValues("Retry-After").Single());
        // Exactly one: the refused game was not stored, and the accepted one was not pushed out.
        Assert.Equal(1, await host.Store.QueueLengthAsync());

        // Bad reads must answer in the same problem format as bad submissions; 101 is the first
        // page size past the limit.
        await ExpectProblemAsync(await host.Client.GetAsync("/v1/games/nothing"), HttpStatusCode.NotFound, "there is no game 'nothing'");
        await ExpectProblemAsync(await host.Client.GetAsync("/v1/tables/chess/all"), HttpStatusCode.BadRequest, "the styles are worlds, classic and day");
        await ExpectProblemAsync(await host.Client.GetAsync("/v1/tables/classic/year"), HttpStatusCode.BadRequest, "the periods are all, week, today");
        await ExpectProblemAsync(await host.Client.GetAsync("/v1/tables/classic/all?pageSize=101"), HttpStatusCode.BadRequest, "a page holds 1 to 100 rows");
    }

    [Fact]
    public async Task TheApi_IsDescribedByTheOpenApiDocument_ItServes_UnderItsVersion()
    {
        await using var host = new ScoresHost(configure: o => o.Verifiers = 0);
        using var doc = JsonDocument.Parse(await host.Client.GetStringAsync("/v1/openapi.json"));
        var paths = doc.RootElement.GetProperty("paths");
        // The route constants are looked up as keys of the document's paths, so their text,
        // parameter names included, must match it exactly. The route is also the failure message.
        foreach (var route in new[] { ScoresProtocol.SubmitRoute, ScoresProtocol.GameRoute, ScoresProtocol.RecordingRoute, ScoresProtocol.TableRoute, ScoresProtocol.DayTableRoute, ScoresProtocol.InfoRoute })
        {
            Assert.True(paths.TryGetProperty(route, out _), route);
        }
        var info = (await host.Client.GetFromJsonAsync<ServerInfo>(ScoresProtocol.InfoRoute))!;
        Assert.Equal(("v1", GameRecords.Version), (info.Api, info.ProgramVersion));
    }

    /// <summary>
    /// Checks the status, the media type and a part of the detail text. The body is read as text
    /// first, because it is both parsed and searched.
    /// </summary>
    internal static async Task ExpectProblemAsync(HttpResponseMessage answer, HttpStatusCode code, string says)
    {
        Assert.Equal(code, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        string text = await answer.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        Assert.Contains(says, doc.RootElement.GetProperty("detail").GetString(), StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way; finding one would mean the server shows its
        // internals to clients.
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
    }
}
