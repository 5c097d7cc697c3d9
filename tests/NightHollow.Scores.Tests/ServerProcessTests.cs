/*
 * Starts the built server as a separate dotnet process and talks to it over real HTTP, and checks
 * the messages of its command-line parser. StartAsync reads the process's output until the line
 * with the address appears, and hands back the process and that address. The caller owns the
 * process and must pass it to Stop before deleting the data folder.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using NightHollow.Game.Online;

namespace NightHollow.Scores.Tests;

/// <summary>The server as its users start it: its own process, on loopback.</summary>
public sealed partial class ServerProcessTests
{
    /// <summary>
    /// Group 1 is the address up to the next white space; StartAsync turns it into the Uri.
    /// </summary>
    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex Listening();

    /// <summary>Starts the built server with <paramref name="args"/>; returns it and the address it printed.</summary>
    internal static async Task<(Process Server, Uri Address)> StartAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NightHollow.Scores.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        var server = Process.Start(start)!;
        // One limit of 60 seconds covers the whole wait for the address; when it runs out, the
        // pending read throws OperationCanceledException.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A null line means the output was closed, as when the server exits early; the loop then
        // ends and the exception below carries the error output.
        while (await server.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (Listening().Match(line) is { Success: true } m)
            {
                // Keep reading, so a full pipe never stalls the server.
                _ = server.StandardOutput.ReadToEndAsync(CancellationToken.None);
                _ = server.StandardError.ReadToEndAsync(CancellationToken.None);
                return (server, new Uri(m.Groups[1].Value));
            }
        }
        throw new InvalidOperationException("the server stopped before it listened: " + await server.StandardError.ReadToEndAsync(CancellationToken.None));
    }

    internal static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, so this waits up to ten seconds for it to
            // let go of its files.
            server.WaitForExit(10_000);
        }
        server.Dispose();
    }

    [Fact]
    public async Task TheServerProcess_OnLoopback_AcceptsARealGame_AndShowsItOnTheTable()
    {
        string data = Path.Combine(Path.GetTempPath(), "nh-scores-proc-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the test can only learn it from the printed
        // address.
        var (server, address) = await StartAsync("--data-dir", data, "--port", "0", "--allow-autopilot", "--verifiers", "2");
        try
        {
            Assert.Equal("127.0.0.1", address.Host);
            Assert.True(File.Exists(Path.Combine(data, "scores.db")));
            using var client = new HttpClient { BaseAddress = address };
            using var player = new Player();
            var answer = await client.PostAsJsonAsync(ScoresProtocol.SubmitRoute, player.Sign("ada", Games.AutopilotClassic));
            Assert.Equal(System.Net.HttpStatusCode.Accepted, answer.StatusCode);
            string id = (await answer.Content.ReadFromJsonAsync<GameStatus>())!.Id;
            GameStatus status;
            int waited = 0;
            // The count goes up only while the game is pending: 600 rounds of 100 ms, about a
            // minute. After that the loop ends and the assertion below fails, showing the last
            // status.
            while ((status = (await client.GetFromJsonAsync<GameStatus>($"/v1/games/{id}"))!).Status is "queued" or "verifying" && waited++ < 600)
            {
                await Task.Delay(100);
            }
            Assert.Equal("accepted", status.Status);
            Assert.Equal(Games.ScoreOf(Games.AutopilotClassic), status.Score);
            var table = (await client.GetFromJsonAsync<TablePage>("/v1/tables/classic/today"))!;
            Assert.Equal(id, Assert.Single(table.Rows).GameId);

            // A body past the cap, sent without a length (chunked): refused as too large, as a problem.
            var chunked = new StreamContent(new MemoryStream(new byte[ScoresProtocol.MaxRequestBytes + 100_000]));
            chunked.Headers.ContentType = new("application/json");
            using var big = new HttpRequestMessage(HttpMethod.Post, ScoresProtocol.SubmitRoute) { Content = chunked };
            // A MemoryStream has a known length, so without this flag the client would send a
            // Content-Length header.
            big.Headers.TransferEncodingChunked = true;
            await SubmitTests.ExpectProblemAsync(await client.SendAsync(big), System.Net.HttpStatusCode.RequestEntityTooLarge, "a submission is at most");
        }
        finally
        {
            // The order matters: a running server still holds scores.db in the folder that is
            // deleted next.
            Stop(server);
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A null value means the option is passed alone, so "--db" becomes a single argument with
    /// nothing after it. The error must match in full, and Parse must return null with it.
    /// </summary>
    [Theory]
    [InlineData("--port", "x", "--port takes a whole number from 0 to 65535, not 'x'")]
    [InlineData("--verbose", null, "'--verbose' is no option of this server (--help lists them)")]
    [InlineData("--db", null, "--db needs a value")]
    public void AWrongArgument_IsSaidInOneLine(string option, string? value, string says)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        Assert.Null(ScoresCommandLine.Parse(args, out string? error));
        Assert.Equal(says, error);
    }
}
