using NightHollow.Game.Online;

namespace NightHollow.Scores;

/// <summary>
/// The verifiers of this process: each takes the oldest queued game from the queue table, plays
/// it again with the game's own check, and writes the verdict. A submission here wakes one at
/// once; submissions to other processes sharing the database are found by looking every
/// <see cref="ScoresOptions.Poll"/>.
/// </summary>
internal sealed class Verifiers(ScoreStore store, ScoresOptions options, TimeProvider clock, ILogger<Verifiers> log) : BackgroundService
{
    private readonly SemaphoreSlim _wake = new(0);

    /// <summary>Games verified by this process (for tests and the benchmark).</summary>
    public long Done => Interlocked.Read(ref _done);

    private long _done;

    /// <summary>A game was queued here: one verifier looks now.</summary>
    public void Wake()
    {
        if (_wake.CurrentCount < options.Verifiers)
        {
            _wake.Release();
        }
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.Verifiers == 0)
        {
            return Task.CompletedTask;
        }
        // Each verifier on a thread of its own: a replay is a second of work that never waits.
        var workers = Enumerable.Range(0, options.Verifiers)
            .Select(_ => Task.Factory.StartNew(() => RunAsync(stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap());
        return Task.WhenAll(workers);
    }

    private async Task RunAsync(CancellationToken stop)
    {
        var limits = new ScoreCheckLimits
        {
            FrameBudget = options.FrameBudget,
            MemoryBudget = options.MemoryBudgetMb << 20,
            AllowAutopilot = options.AllowAutopilot,
        };
        while (!stop.IsCancellationRequested)
        {
            QueuedGame? game;
            try
            {
                game = await store.ClaimAsync(Now(), (long)options.Lease.TotalMilliseconds);
            }
            catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                Log.QueueUnread(log, ex.Message);
                game = null;
            }
            if (game is null)
            {
                try
                {
                    await _wake.WaitAsync(options.Poll, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            await VerifyAsync(game, limits);
        }
    }

    private async Task VerifyAsync(QueuedGame game, ScoreCheckLimits limits)
    {
        ScoreVerdict verdict;
        // The very file of an accepted game is a copy before anything is played.
        try
        {
            if (await store.AcceptedFileAsync(game.Recording) is { } original)
            {
                string copy = $"a copy of game {original}: the same game, frame by frame";
                await store.RejectAsync(game.Id, copy, Now());
                Log.Rejected(log, game.Id, game.Name, copy);
                Interlocked.Increment(ref _done);
                return;
            }
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            Log.VerdictUnwritten(log, game.Id, ex.Message);
            return;
        }
        using (var overTime = new CancellationTokenSource(TimeSpan.FromSeconds(options.SecondsBudget), clock))
        {
            try
            {
                verdict = ScoreCheck.Check(game.Recording, limits, overTime.Token);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A recording that breaks the game is the recording's fault; the server goes on.
                Log.Broke(log, ex, game.Id);
                verdict = ScoreVerdict.Reject("the replay failed: this recording breaks the game");
            }
        }
        if (verdict is { Accepted: true, Game.Day: { } day } && NotYet(day) is { } early)
        {
            verdict = verdict with { Accepted = false, Reason = early };
        }
        try
        {
            string? refused = verdict.Reason;
            if (verdict.Accepted && verdict.Game is { } played)
            {
                // The world of the day has a table of its own, per day.
                refused = await store.AcceptAsync(game.Id, played.Day is null ? played.Style : ScoresProtocol.DayStyle, played.Score, played.Level,
                    played.EndFrame - played.StartFrame, played.Seconds, verdict.Trace!, Now(), played.Day);
            }
            else
            {
                await store.RejectAsync(game.Id, refused ?? "rejected", Now(), verdict.Trace);
            }
            if (refused is null)
            {
                var g = verdict.Game!;
                Log.Accepted(log, game.Id, game.Name, g.Style, g.Score, g.Level, (long)g.Seconds);
            }
            else
            {
                Log.Rejected(log, game.Id, game.Name, refused);
            }
            Interlocked.Increment(ref _done);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The lease runs out and another verifier takes the game again: nothing is lost.
            Log.VerdictUnwritten(log, game.Id, ex.Message);
        }
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    // A day's table opens on its day: a world of a day still to come is refused (a day's grace for a clock that runs fast).
    private string? NotYet(string? day)
    {
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        return ScoresProtocol.ParseDay(day) is { } d && d > today.AddDays(1)
            ? $"the world of the day {day} has not come yet (it is {today:yyyy-MM-dd} UTC here)"
            : null;
    }

    public override void Dispose()
    {
        _wake.Dispose();
        base.Dispose();
    }
}
