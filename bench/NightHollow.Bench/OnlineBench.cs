using NightHollow.Engine.Core;
using NightHollow.Game;
using NightHollow.Game.Online;
using NightHollow.Game.Settings;

namespace NightHollow.Bench;

/// <summary>
/// Play with online scores on and a server that does not help (one that answers after 6 s, one
/// that refuses), a game waiting to be sent all along, against the same play with the setting
/// off: runs interleaved, the median frame time of each. Budget: within 5% of the run with the
/// setting off. The transports stand in for the network client (the program's own is the same
/// to the game: calls that finish on other threads).
/// </summary>
internal static class OnlineBench
{
    public const double BudgetPercent = 105;
    private const string Scene = "Scene01";

    private sealed class Unhelpful(Uri server, bool slow) : IScoresTransport
    {
        public Uri Server => server;

        private async Task<T> Fail<T>(CancellationToken ct)
        {
            if (slow)
            {
                // It answers at 6 s; the client gives up at 4.
                await Task.Delay(ScoresCalls.Wait, ct);
                throw new ScoresCallException(OnlineProblem.Slow, "no answer in 4 s");
            }
            throw new ScoresCallException(OnlineProblem.Refused, "connection refused");
        }

        public Task<ServerInfo> InfoAsync(CancellationToken ct) => Fail<ServerInfo>(ct);

        public Task<TablePage> TableAsync(string style, string period, int pageSize, CancellationToken ct) => Fail<TablePage>(ct);

        public Task<GameStatus> SubmitAsync(SubmitRequest request, CancellationToken ct) => Fail<GameStatus>(ct);

        public Task<GameStatus> StatusAsync(string id, CancellationToken ct) => Fail<GameStatus>(ct);

        public Task<byte[]> RecordingAsync(string id, CancellationToken ct) => Fail<byte[]>(ct);

        public void Dispose()
        {
        }
    }

    public static void Run(Figures figures, BenchSettings settings)
    {
        string[] variants = ["off", "slow", "refused"];
        var times = variants.ToDictionary(v => v, _ => new List<double>());
        var ratios = variants.ToDictionary(v => v, _ => new List<double>());
        for (int r = 0; r < Math.Max(9, settings.Repetitions); r++)
        {
            var run = new Dictionary<string, double>();
            foreach (var v in variants)
            {
                string dir = Path.Combine(Path.GetTempPath(), $"nh-bench-online-{Environment.ProcessId}-{v}-{r}");
                try
                {
                    using var rt = Boot(dir, v, 4242 + r);
                    SceneRuns.Play(rt, settings.WarmFrames);
                    var (micros, played) = SceneRuns.TimeInScene(rt, settings.Frames);
                    if (played >= settings.Frames / 4)
                    {
                        times[v].Add(micros);
                        run[v] = micros;
                    }
                }
                finally
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
            foreach (var v in variants.Skip(1))
            {
                if (run.TryGetValue(v, out double withOnline) && run.TryGetValue("off", out double without))
                {
                    ratios[v].Add(100 * withOnline / without);
                }
            }
        }
        if (times.Values.Any(t => t.Count == 0))
        {
            figures.Skipped("online play", "the level never stayed long enough to be timed");
            return;
        }
        double off = SceneRuns.Median(times["off"]);
        figures.Note($"{Scene} played with online scores off: {off:F1} us/frame (median of {times["off"].Count})");
        foreach (var v in variants.Skip(1))
        {
            double on = SceneRuns.Median(times[v]);
            figures.AtMost($"online on, server {v}, vs off", SceneRuns.Median(ratios[v]), "%", BudgetPercent, $"median of {ratios[v].Count} paired runs; {on:F1} against {off:F1} us/frame, a game waiting to be sent");
        }
        // What the frame thread itself does for online scores shows here, free of the machine's
        // noise: the same seeded play allocates what it did with the setting off.
        var bytes = new Dictionary<string, Allocations>();
        foreach (var v in (string[])["off", "slow"])
        {
            string allocDir = Path.Combine(Path.GetTempPath(), $"nh-bench-online-{Environment.ProcessId}-alloc-{v}");
            try
            {
                using var rt = Boot(allocDir, v, 4242);
                SceneRuns.Play(rt, settings.WarmFrames);
                bytes[v] = Allocations.Measure(rt, settings.Frames);
            }
            finally
            {
                Directory.Delete(allocDir, recursive: true);
            }
        }
        figures.AtMost("allocated, online on (server slow) less off", bytes["slow"].SteadyPerFrame - bytes["off"].SteadyPerFrame, "B/frame", 0,
            $"on: {bytes["slow"].Describe()}; off: {bytes["off"].Describe()}");
    }

    private static Runtime Boot(string dir, string variant, int seed)
    {
        var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false, Seed = seed, Language = "en", DataDirectory = dir });
        GameSetup.Install(rt);
        Autoplay.Enabled = true;
        var s = PlayerSettings.Of(rt);
        s.SetScoresServer("http://scores.invalid/");
        s.SetOnlineScores(variant != "off");
        GameRecords.Start(rt, Scene, GameRecords.FolderIn(dir));
        var queue = new SubmitQueue(Path.Combine(dir, OnlineScores.FolderName, "queue"));
        queue.Add(new QueuedGame { Name = "bench", Style = GameRecords.Worlds, Score = 100, Recording = Convert.ToBase64String(new byte[600]) }, 0);
        OnlineScores.Attach(rt, dir, a => new Unhelpful(a, variant == "slow"));
        rt.Boot(Scene);
        // The list of the worlds menu and the tables are asked for too, as the menus would.
        if (OnlineScores.Of(rt) is { Active: true } online)
        {
            online.Table(GameRecords.Worlds, "all");
            online.Table(GameRecords.Classic, "today");
        }
        return rt;
    }
}
