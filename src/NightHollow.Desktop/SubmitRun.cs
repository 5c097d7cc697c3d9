/*
 * Reads one recorded game, checks it locally, signs it and sends it to the scores server, then
 * polls until the game is accepted or rejected. RunAsync does the steps in order, and one time
 * limit covers every server call and wait. Each handled outcome becomes an exit code with one
 * final line, on stdout for an accepted game and on stderr through Rejected or Wrong for the
 * others.
 */
using NightHollow.Engine.Recording;
using NightHollow.Game;
using NightHollow.Game.Online;

namespace NightHollow.Desktop;

/// <summary>
/// --submit: one kept game sent to the scores server, signed with this computer's key, then its
/// verdict waited for. Exit 0 accepted, 1 rejected (the reason on one line), 2 a server that
/// cannot be reached or a wrong argument.
/// </summary>
internal static class SubmitRun
{
    /// <summary>How long the verdict may take (the server may have others to verify first).</summary>
    public static readonly TimeSpan VerdictWait = TimeSpan.FromMinutes(5);

    /// <summary>
    /// At this pace the five minutes of VerdictWait allow at most about 1200 status queries.
    /// </summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// SubmitPath, Name and ScoresServer must be set on cl before the call. If the caller cancels
    /// ct, the OperationCanceledException passes through to the caller instead of becoming an exit
    /// code.
    /// </summary>
    public static async Task<int> RunAsync(CommandLine cl, string dataDirectory, TextWriter stdout, TextWriter stderr, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(cl);
        string path = cl.SubmitPath!;
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(path, ct).ConfigureAwait(false);
            if (bytes.Length > ScoresProtocol.MaxRecordingBytes)
            {
                return Wrong(stderr, $"'{CommandLine.Shown(path)}' is larger than any game the server takes");
            }
            // The server would refuse what this program cannot read; better said here.
            Recording.FromBytes(bytes, GameRecords.Version);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Wrong(stderr, $"cannot read '{CommandLine.Shown(path)}': {CommandLine.Shown(ex.Message)}");
        }
        catch (RecordingException ex)
        {
            return Wrong(stderr, $"cannot send '{CommandLine.Shown(path)}': {CommandLine.Shown(ex.Message)}");
        }
        string name = cl.Name!;
        // Reached only after the file has passed its checks, so a bad file ends the run before the
        // key or the network is touched.
        using var key = PlayerKey.LoadOrCreate(Path.Combine(dataDirectory, OnlineScores.FolderName));
        // The signature is made over the name and the raw bytes, not their Base64 text, so both
        // must be the same values that go into the request.
        var request = new SubmitRequest(name, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), Convert.ToBase64String(bytes), Convert.ToBase64String(ScoresProtocol.Sign(key, name, bytes)));
        using var client = new ScoresHttp(cl.ScoresServer!);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // The clock starts before the version check, so time spent waiting on a busy server also
        // comes out of VerdictWait.
        deadline.CancelAfter(VerdictWait);
        try
        {
            await client.CheckVersionAsync(GameRecords.Version, deadline.Token).ConfigureAwait(false);
            GameStatus status;
            // Only a full queue leads to another try, with the same request; any other failure
            // leaves the loop for the outer handlers.
            while (true)
            {
                try
                {
                    status = await client.SubmitAsync(request, deadline.Token).ConfigureAwait(false);
                    break;
                }
                catch (ScoresCallException ex) when (ex.Problem == OnlineProblem.QueueFull)
                {
                    // With a RetryAfter of 12 s this prints 12 and waits 12 s; with none it prints
                    // 30 and waits 30 s.
                    await stderr.WriteLineAsync($"{Program.Name}: the server is busy; trying again in {ex.RetryAfter?.TotalSeconds ?? 30:0} s").ConfigureAwait(false);
                    await Task.Delay(ex.RetryAfter ?? TimeSpan.FromSeconds(30), deadline.Token).ConfigureAwait(false);
                }
            }
            // Any other status counts as pending and is polled until the deadline. A verdict
            // already in the submit answer skips the loop.
            while (status.Status is not ("accepted" or "rejected"))
            {
                await Task.Delay(Poll, deadline.Token).ConfigureAwait(false);
                status = await client.StatusAsync(status.Id, deadline.Token).ConfigureAwait(false);
            }
            if (status.Status == "accepted")
            {
                try
                {
                    OnlineScores.RememberMine(dataDirectory, status.Id);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Only the mark on the tables is lost.
                }
                await stdout.WriteLineAsync($"accepted: {status.Style} game of {status.Score} points (game {status.Id})").ConfigureAwait(false);
                return ExitCodes.Ok;
            }
            return Rejected(stderr, ScoresCalls.Tidy(status.Reason, ScoresCalls.MaxReasonLength));
        }
        catch (ScoresRefusedException ex)
        {
            return Rejected(stderr, ex.Message);
        }
        catch (ScoresCallException ex)
        {
            return Wrong(stderr, $"the scores server cannot take the game: {CommandLine.Shown(ex.Message)}");
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // The filter leaves only cancellations the caller did not ask for, which are reported
            // as the deadline running out.
            return Wrong(stderr, $"no verdict from the scores server within {VerdictWait.TotalMinutes:0} minutes");
        }
    }

    private static int Rejected(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"{Program.Name}: rejected: {CommandLine.Shown(reason)}");
        return ExitCodes.Failure;
    }

    /// <summary>
    /// Shared by unreadable files, failed server calls and a missing verdict, so scripts see one
    /// exit code for all three.
    /// </summary>
    private static int Wrong(TextWriter stderr, string message)
    {
        stderr.WriteLine($"{Program.Name}: {message}");
        return ExitCodes.BadArguments;
    }
}
