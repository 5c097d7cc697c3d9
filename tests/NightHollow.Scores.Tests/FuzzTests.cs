/*
 * Sends the scores server a thousand spoiled recordings and a thousand malformed requests, each
 * run drawn from a Random with a fixed seed. Mutate spoils a good game in one of several ways; the
 * first test submits all the results and only then collects the verdicts. The second draws one of
 * eight kinds of request per round and checks the answer's time, status and text. Both end by
 * checking that the classic table holds one row.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using NightHollow.Game.Online;

namespace NightHollow.Scores.Tests;

/// <summary>Many broken inputs, seeded so a failure repeats: none accepted, none breaks the server, none hangs.</summary>
public sealed class FuzzTests
{
    /// <summary>
    /// Bounds the answer to one request. Verifying is not part of it, since a submission is
    /// answered before its verdict.
    /// </summary>
    private static readonly TimeSpan RequestBudget = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The roll gives flipped bytes 3 chances in 10, a cut 1, a tail 1, changed input 3 and changed
    /// notes 2. Each way works on a copy, so the caller can pass the same good file every time.
    /// </summary>
    private static byte[] Mutate(Random r, byte[] good)
    {
        switch (r.Next(10))
        {
            case < 3:
                {
                    // Bytes of the file flipped.
                    var b = (byte[])good.Clone();
                    for (int n = r.Next(1, 4); n > 0; n--)
                    {
                        // The XOR value runs from 1 to 255, because 0 would leave the byte as it
                        // was.
                        b[r.Next(b.Length)] ^= (byte)r.Next(1, 256);
                    }
                    return b;
                }
            case 3:
                // The upper bound is exclusive, so at least one byte is lost, and the file may end
                // up empty.
                return good[..r.Next(good.Length)];
            case 4:
                return [.. good, .. Enumerable.Range(0, r.Next(1, 64)).Select(_ => (byte)r.Next(256))];
            case < 8:
                // Input bytes changed, the file written whole again (its checksum right).
                return Games.Edited(good, input: i =>
                {
                    for (int n = r.Next(1, 3); n > 0; n--)
                    {
                        i[r.Next(i.Length)] ^= (byte)(1 << r.Next(8));
                    }
                });
            default:
                string[] keys = ["score", "startFrame", "endFrame", "endHash", "hashes", "style", "autoplay", "gameSpeed"];
                string key = keys[r.Next(keys.Length)];
                return Games.Edited(good, notes: n =>
                {
                    // A missing note is treated as "0", so the edit then adds the key. With "1234"
                    // the three results are "123", "1234" with a digit after it, and an empty
                    // text; style is switched to the other valid name instead.
                    string v = n.GetValueOrDefault(key, "0");
                    n[key] = r.Next(3) switch
                    {
                        0 => v.Length > 0 ? v[..^1] : "x",
                        1 => v + r.Next(10),
                        _ => key == "style" ? (v == "classic" ? "worlds" : "classic") : "",
                    };
                });
        }
    }

    [Fact]
    public async Task AThousandMutatedRecordings_NoneAccepted_TheServerGoesOn()
    {
        // Half the processors verify, but at least two: 16 give 8, and 1 gives 2.
        await using var host = new ScoresHost(configure: o => o.Verifiers = Math.Max(2, Environment.ProcessorCount / 2));
        using var player = new Player();
        byte[] good = Games.AutopilotClassic;
        // Shows that the unspoiled game passes, so the later refusals are due to the mutations. It
        // also leaves the one row the table must still hold at the end.
        Assert.Equal("accepted", (await host.VerdictAsync(player, "ada", good)).Status);
        var r = new Random(23);
        var ids = new List<string>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 1000; i++)
        {
            byte[] file = Mutate(r, good);
            var started = clock.Elapsed;
            var answer = await host.SubmitAsync(player, "ada", file);
            Assert.True(clock.Elapsed - started < RequestBudget, $"submission {i} took {clock.Elapsed - started}");
            // This status only says that the file was taken in for verification, so even a spoiled
            // recording gets it.
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
            ids.Add((await answer.Content.ReadFromJsonAsync<GameStatus>())!.Id);
        }
        // The verdicts are awaited after all the sending, so submissions are timed while verifiers
        // may be busy with earlier ones.
        foreach (var id in ids)
        {
            var status = await host.WaitAsync(id);
            Assert.Equal("rejected", status.Status);
            Assert.False(string.IsNullOrEmpty(status.Reason));
        }
        var table = (await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/classic/all"))!;
        Assert.Equal(Games.ScoreOf(good), Assert.Single(table.Rows).Score);
    }

    [Fact]
    public async Task AThousandMalformedRequests_EachAnsweredInTime_WithAProblem_NeverAFault()
    {
        await using var host = new ScoresHost(configure: o => o.Verifiers = 2);
        using var player = new Player();
        var r = new Random(24);
        byte[] good = Games.AutopilotClassic;
        // Signed once and reused: the with expressions below copy it, so one round's broken field
        // does not reach the next.
        var signed = player.Sign("ada", good);
        string[] strange = ["", " ", "ada'; DROP TABLE games; --", "\u0000", "%00", "../../etc/passwd", new string('a', 5000), "\u00e9\u4e2d", "null", "{}", "-1", "1e999"];
        // One call in three takes a strange text; the others give the Base64 of 0 to 199 random
        // bytes.
        string Any() => r.Next(3) == 0 ? strange[r.Next(strange.Length)] : Convert.ToBase64String(Enumerable.Range(0, r.Next(0, 200)).Select(_ => (byte)r.Next(256)).ToArray());
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 1000; i++)
        {
            HttpRequestMessage request;
            switch (r.Next(8))
            {
                case 0:
                    request = new(HttpMethod.Post, ScoresProtocol.SubmitRoute) { Content = new ByteArrayContent(Enumerable.Range(0, r.Next(0, 3000)).Select(_ => (byte)r.Next(256)).ToArray()) };
                    break;
                case 1:
                    {
                        // A good submission with one field replaced.
                        var bad = r.Next(4) switch
                        {
                            0 => signed with { Name = Any() },
                            1 => signed with { PublicKey = Any() },
                            2 => signed with { Recording = Any() },
                            _ => signed with { Signature = Any() },
                        };
                        request = new(HttpMethod.Post, ScoresProtocol.SubmitRoute) { Content = JsonContent.Create(bad) };
                        break;
                    }
                case 2:
                    {
                        string json = "{\"name\":" + Json(Any()) + ",\"publicKey\":" + (r.Next(2) == 0 ? "123" : "[]") + ",\"recording\":{},\"signature\":true}";
                        // The added 1 lets the whole text through at times, and then only the
                        // wrong types of its fields are left to refuse.
                        string cut = json[..r.Next(json.Length + 1)];
                        request = new(HttpMethod.Post, ScoresProtocol.SubmitRoute) { Content = new StringContent(cut, Encoding.UTF8, "application/json") };
                        break;
                    }
                case 3:
                    request = new(HttpMethod.Get, "/v1/games/" + InPath(Any()));
                    break;
                case 4:
                    request = new(HttpMethod.Get, "/v1/games/" + InPath(Any()) + "/recording");
                    break;
                case 5:
                    request = new(HttpMethod.Get, $"/v1/tables/{InPath(Any())}/{InPath(Any())}?page={InPath(Any())}&pageSize={r.Next(-5, 500)}");
                    break;
                case 6:
                    // The table is real and the numbers are integers, so this tries their range:
                    // negative, zero, ordinary and far past the last page.
                    request = new(HttpMethod.Get, $"/v1/tables/classic/all?page={r.Next(-3, 2_000_000)}&pageSize={r.Next(-3, 200)}");
                    break;
                default:
                    request = new(r.Next(2) == 0 ? HttpMethod.Put : HttpMethod.Delete, ScoresProtocol.SubmitRoute);
                    break;
            }
            var started = clock.Elapsed;
            using var answer = await host.Client.SendAsync(request);
            Assert.True(clock.Elapsed - started < RequestBudget, $"request {i} took {clock.Elapsed - started}");
            // Refusals in the 400s are expected here; a status of 500 or more means the server
            // itself failed.
            Assert.True((int)answer.StatusCode < 500, $"request {i} ({request.Method} {request.RequestUri}) answered {answer.StatusCode}");
            if (!answer.IsSuccessStatusCode)
            {
                string text = await answer.Content.ReadAsStringAsync();
                // Lines of a .NET stack trace begin this way, so an error text must not contain
                // one.
                Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
            }
            else if (request.Method == HttpMethod.Post)
            {
                Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
            }
            request.Dispose();
        }
        // Nothing broken got in, and the server still takes a real game.
        Assert.Equal("accepted", (await host.VerdictAsync(player, "ada", good)).Status);
        Assert.Single((await host.Client.GetFromJsonAsync<TablePage>("/v1/tables/classic/all"))!.Rows);
    }

    // The test host's own client refuses a NUL in a path before any server sees it.
    private static string InPath(string s) => Uri.EscapeDataString(s.Replace('\0', '_'));

    /// <summary>
    /// Quotes and escapes the text, so a strange name alone does not break the JSON; the cut does
    /// that.
    /// </summary>
    private static string Json(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
