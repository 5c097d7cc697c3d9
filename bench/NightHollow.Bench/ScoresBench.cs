/*
 * Records real games by driving the game headless, then uses their bytes in three ways: checked in
 * this process for speed, submitted to child server processes under load, and stored many times
 * over to measure database growth. RunAsync makes the games first, because each later part needs
 * them, and runs the parts in sequence so they do not compete for the machine. Temporary folders,
 * child processes and databases are cleaned up in finally blocks, with the servers stopped before
 * their storage is removed. The PostgreSQL parts are reported as skipped when no server is named.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game;
using NightHollow.Game.Classic;
using NightHollow.Game.Online;
using NightHollow.Scores;

namespace NightHollow.Bench;

/// <summary>
/// The scores server: verifications a second per core on real games of each style, submission
/// latency under 200 clients on loopback (one process on SQLite; two servers and three verifiers
/// on PostgreSQL, where NH_SCORES_POSTGRES names one), and what the database holds per 100,000 games.
/// </summary>
internal static partial class ScoresBench
{
    /// <summary>
    /// A floor, in whole games checked per second on one thread; the latency budget after it is a
    /// ceiling in milliseconds.
    /// </summary>
    public const double VerificationsPerCoreBudget = 1;
    public const double LatencyP99Budget = 2000;

    public static async Task RunAsync(Figures figures, BenchSettings settings)
    {
        bool quick = settings.Name == "quick";
        // At 3600 frames a minute this gives games of 3600 or 10800 frames.
        int minutes = quick ? 1 : 3;
        var classic = ClassicGame(seed: 31, frames: minutes * 3600, steerFromOutside: false);
        var steered = ClassicGame(seed: 32, frames: minutes * 3600, steerFromOutside: true);
        var worlds = WorldsGame(seed: 33, frames: minutes * 3600);
        // The allowance must match how the game was made: games the autopilot plays itself are
        // checked with it allowed, the one steered by key presses with it forbidden.
        Verifications(figures, "classic, autopilot's own", classic, allowAutopilot: true, quick);
        Verifications(figures, "classic, steered by keys (autopilot beside)", steered, allowAutopilot: false, quick);
        Verifications(figures, "worlds, autopilot's own", worlds, allowAutopilot: true, quick);

        // Short games for the load: forty different runs, each sent again and again.
        var pool = Enumerable.Range(0, 40).Select(i => ClassicGame(seed: 100 + i, frames: 900, steerFromOutside: false)).ToArray();
        int seconds = quick ? 10 : 60;
        string data = Path.Combine(Path.GetTempPath(), "nh-bench-scores-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One inner list is one server process; the empty last list starts no separate
            // verifiers.
            await LoadAsync(figures, "SQLite, one process", pool, seconds, [["--data-dir", data]], []);
        }
        finally
        {
            // LoadAsync has already killed its server and waited for it, so the files are no
            // longer being written.
            Directory.Delete(data, true);
        }
        if (Environment.GetEnvironmentVariable("NH_SCORES_POSTGRES") is { Length: > 0 } server)
        {
            // A new database for this run, shared by all five processes through the same
            // connection string.
            string db = CreateDatabase(server);
            try
            {
                string[] common = ["--db", db];
                await LoadAsync(figures, "PostgreSQL, 2 servers + 3 verifiers", pool, seconds,
                    [[.. common, "--role", "api"], [.. common, "--role", "api"]],
                    [[.. common, "--role", "verifier", "--verifiers", "5"], [.. common, "--role", "verifier", "--verifiers", "5"], [.. common, "--role", "verifier", "--verifiers", "5"]]);
            }
            finally
            {
                DropDatabase(server, db);
            }
        }
        else
        {
            figures.Skipped("submission latency, PostgreSQL", "set NH_SCORES_POSTGRES (tools/ci-postgres.sh starts a throwaway server)");
        }
        await DatabaseBytesAsync(figures, classic, quick, Environment.GetEnvironmentVariable("NH_SCORES_POSTGRES"));
    }

    /// <summary>
    /// Checks run one after another on this thread, which is what makes the rate a per-core one.
    /// Ten runs in 5 s give 2 games/s, or 21,600 frames/s for a game of 10,800 frames.
    /// </summary>
    private static void Verifications(Figures figures, string what, byte[] game, bool allowAutopilot, bool quick)
    {
        var limits = new ScoreCheckLimits { AllowAutopilot = allowAutopilot };
        // The first check is kept out of the timing, as it also pays for compiling the code. It
        // supplies the allocation figure and the verdict shown in the note; the counter sees only
        // what this thread allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var first = ScoreCheck.Check(game, limits);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int runs = quick ? 3 : 10;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++)
        {
            ScoreCheck.Check(game, limits);
        }
        double perSecond = runs / clock.Elapsed.TotalSeconds;
        long frames = NightHollow.Engine.Recording.Recording.FromBytes(game, GameRecords.Version).Frames;
        figures.AtLeast($"verifications/s/core, {what}", perSecond, "games/s", VerificationsPerCoreBudget,
            $"{frames} frames ({frames / 3600.0:F1} min), {perSecond * frames:F0} frames/s, {allocated / 1e6:F0} MB allocated; {(first.Accepted ? "accepted" : first.Reason)}");
    }

    /// <summary>
    /// 200 clients submit the pool's games for <paramref name="seconds"/>; then every answered
    /// submission must reach a verdict, and each run be accepted at most once.
    /// </summary>
    private static async Task LoadAsync(Figures figures, string what, byte[][] pool, int seconds, string[][] apis, string[][] verifiers)
    {
        // Also the connection limit of the HTTP client below, so no client waits for another's
        // connection and has that wait counted as latency.
        const int clients = 200;
        // Port 0 lets the system pick a free port, which Start reads back from the output. The
        // limits per key and per address are raised because all clients share the loopback address
        // and each sends many games with one key.
        string[] open = ["--port", "0", "--allow-autopilot", "--per-key", "1000000", "--per-address", "1000000"];
        var processes = new List<Process>();
        try
        {
            // ToArray starts the servers here, once, each listening before the next begins. Left
            // lazy, the query would start new processes every time it was enumerated.
            var addresses = apis.Select(a => Start(processes, [.. a, .. open])).ToArray();
            foreach (var v in verifiers)
            {
                // The address is not needed, but Start still waits for the listening line, so a
                // verifier has to print one too.
                Start(processes, [.. v, .. open]);
            }
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(60) };
            var latencies = new ConcurrentBag<double>();
            var ids = new ConcurrentDictionary<string, int>();
            int busy = 0, failed = 0;
            var until = Stopwatch.StartNew();
            // Each client has its own key and name and sends one game at a time. Time is checked
            // only before a send, so the last answers may arrive after the deadline.
            var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
                // Two letters from the client number keep the names distinct: client 27 is "pbb"
                // and client 199 is "prh".
                string name = "p" + new string((char)('a' + (c % 26)), 1) + new string((char)('a' + (c / 26)), 1);
                // Starting at the client's own number spreads the clients over the pool: with 40
                // runs, client 45 begins at run 5.
                int n = c;
                while (until.Elapsed.TotalSeconds < seconds)
                {
                    int which = n++ % pool.Length;
                    byte[] game = pool[which];
                    // The signature covers the name and the game together, so it has to be made
                    // from the same two values that are sent.
                    var body = new SubmitRequest(name, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), Convert.ToBase64String(game),
                        Convert.ToBase64String(ScoresProtocol.Sign(key, name, game)));
                    var sent = Stopwatch.StartNew();
                    try
                    {
                        // n has already moved on, so with two servers a client's successive sends
                        // alternate between them.
                        using var answer = await http.PostAsJsonAsync(new Uri(addresses[n % addresses.Length], ScoresProtocol.SubmitRoute), body);
                        // Any answer counts towards latency, a 503 or a refusal included; a
                        // connection that fails adds no sample.
                        latencies.Add(sent.Elapsed.TotalMilliseconds);
                        if (answer.StatusCode == HttpStatusCode.Accepted)
                        {
                            // Remembers which run an id stands for, so that accepted copies of one
                            // run can be found afterwards.
                            ids[(await answer.Content.ReadFromJsonAsync<GameStatus>())!.Id] = which;
                        }
                        else if (answer.StatusCode == HttpStatusCode.ServiceUnavailable)
                        {
                            Interlocked.Increment(ref busy);
                            // A busy server is given a second's rest and is not counted as a
                            // failure. The client then goes on to the next run instead of
                            // repeating this one.
                            await Task.Delay(1000);
                        }
                        else
                        {
                            Interlocked.Increment(ref failed);
                        }
                    }
                    catch (HttpRequestException)
                    {
                        Interlocked.Increment(ref failed);
                    }
                }
            })).ToArray();
            await Task.WhenAll(tasks);
            var sorted = latencies.Order().ToArray();
            // Percentiles are picked by index from the sorted samples: of 1000, p50 is at index
            // 500 and p99 at 990. No samples gives 0.
            double p50 = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
            double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
            var drain = Stopwatch.StartNew();
            // Asking the first server is enough, because several servers share one database. The
            // drain time starts only when all clients have stopped.
            var verdicts = await VerdictsAsync(http, addresses[0], ids.Keys.ToArray());
            int accepted = verdicts.Count(v => v.Status == "accepted");
            // Whatever still has no verdict when VerdictsAsync stops waiting counts as lost.
            int lost = verdicts.Count(v => v.Status is not ("accepted" or "rejected"));
            // Each run of the pool at most once, whichever of its submissions came first.
            int twice = verdicts.Where(v => v.Status == "accepted").GroupBy(v => ids[v.Id]).Count(g => g.Count() > 1);
            figures.AtMost($"submission p99, {what}", p99, "ms", LatencyP99Budget,
                $"p50 {p50:F1} ms; {sorted.Length} submissions in {seconds} s by {clients} clients ({sorted.Length / (double)seconds:F0}/s), {ids.Count} queued, {busy} turned away busy (503), {failed} failed");
            // Rejected copies and 503 answers are expected and stay out of the sum. With 40 runs
            // sent thousands of times, at most 40 acceptances are right.
            figures.AtMost($"submissions lost or accepted twice, {what}", lost + twice + failed, "games", 0,
                $"{accepted} accepted of {pool.Length} runs, the rest refused as copies; queue drained in {drain.Elapsed.TotalSeconds:F0} s");
        }
        finally
        {
            // Covers a failed start as well, since Start lists a process before waiting for it.
            // Waiting for the exit lets the caller remove the folder or database afterwards.
            foreach (var p in processes)
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit(10_000);
                }
                p.Dispose();
            }
        }
    }

    /// <summary>
    /// Polls each id every 200 ms, up to 16 at once, until it has a verdict. The ten-minute limit
    /// is shared by all ids; past it each remaining id is asked once more and returned with
    /// whatever status it has, so the result holds one entry per id.
    /// </summary>
    private static async Task<List<GameStatus>> VerdictsAsync(HttpClient http, Uri server, string[] ids)
    {
        var all = new ConcurrentBag<GameStatus>();
        var limit = Stopwatch.StartNew();
        await Parallel.ForEachAsync(ids, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (id, token) =>
        {
            while (true)
            {
                var s = (await http.GetFromJsonAsync<GameStatus>(new Uri(server, $"/v1/games/{id}"), token))!;
                if (s.Status is "accepted" or "rejected" || limit.Elapsed > TimeSpan.FromMinutes(10))
                {
                    all.Add(s);
                    return;
                }
                await Task.Delay(200, token);
            }
        });
        return [.. all];
    }

    /// <summary>
    /// Group 1 is the base address, ending at the first white space.
    /// </summary>
    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex Listening();

    /// <summary>
    /// Starts the scores server with the given arguments and blocks until it prints its address,
    /// which is returned. The caller owns the process through the list, even when this throws.
    /// </summary>
    private static Uri Start(List<Process> processes, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server's assembly is expected beside the benchmark's own.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NightHollow.Scores.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        var p = Process.Start(start)!;
        processes.Add(p);
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (Listening().Match(line) is { Success: true } m)
            {
                // Both pipes must be read for as long as the server lives; once a pipe's buffer
                // filled, the server would block on its next write.
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                return new Uri(m.Groups[1].Value);
            }
        }
        // Reached when the output closes without a listening line; the error stream then supplies
        // the reason.
        throw new InvalidOperationException("the server stopped before it listened: " + p.StandardError.ReadToEnd());
    }

    /// <summary>Rows and bytes for 100,000 accepted games like <paramref name="game"/> (fewer in a quick run, scaled up).</summary>
    private static async Task DatabaseBytesAsync(Figures figures, byte[] game, bool quick, string? postgres)
    {
        int games = quick ? 10_000 : 100_000;
        foreach (var (name, connection) in new[] { ("SQLite", (string?)null), ("PostgreSQL", postgres) })
        {
            // SQLite has a null connection too, so the name decides which of the two is skipped.
            if (name == "PostgreSQL" && connection is null)
            {
                figures.Skipped("database bytes per 100,000 games, PostgreSQL", "set NH_SCORES_POSTGRES");
                continue;
            }
            string folder = Path.Combine(Path.GetTempPath(), "nh-bench-db-" + Guid.NewGuid().ToString("N"));
            string? db = connection is null ? null : CreateDatabase(connection);
            try
            {
                var store = new ScoreStore(db, folder);
                store.Migrate();
                // Taken after Migrate, so the empty schema's own size is subtracted from the
                // result.
                long before = (await store.SizeAsync()).Bytes;
                store.FillForSize(games, game);
                long after = (await store.SizeAsync()).Bytes;
                // A quick run stores 10,000 games and multiplies by 10: growth of 30,000,000 B is
                // shown as 286 MiB per 100,000.
                double per100k = (after - before) * (100_000.0 / games);
                figures.Note($"database, {name}: {per100k / (1 << 20):F0} MiB per 100,000 accepted games of {game.Length} B ({(after - before) / (double)games:F0} B a game, recording included)");
            }
            finally
            {
                if (db is not null)
                {
                    DropDatabase(connection!, db);
                }
                // Pooled SQLite connections keep the file open after use, which can make deleting
                // the folder fail.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, true);
                }
            }
        }
    }

    /// <summary>
    /// Creates an empty database with a unique name and returns the server's connection string
    /// pointed at it. A database name cannot be a query parameter, so it is put into the text; a
    /// fixed prefix and lower-case hex digits need no quoting.
    /// </summary>
    private static string CreateDatabase(string server)
    {
        string name = "nh_bench_" + Guid.NewGuid().ToString("N");
        using var c = new Npgsql.NpgsqlConnection(server);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", c);
        cmd.ExecuteNonQuery();
        return new Npgsql.NpgsqlConnectionStringBuilder(server) { Database = name }.ToString();
    }

    private static void DropDatabase(string server, string db)
    {
        // Idle pooled connections would count as users of the database. FORCE ends any other
        // sessions still on it, and the command runs from the server string's own database because
        // PostgreSQL cannot drop the one it is connected to.
        Npgsql.NpgsqlConnection.ClearAllPools();
        using var c = new Npgsql.NpgsqlConnection(server);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {new Npgsql.NpgsqlConnectionStringBuilder(db).Database} WITH (FORCE)", c);
        cmd.ExecuteNonQuery();
    }

    private static Runtime NewRuntime(int seed) => new(new RuntimeOptions
    {
        InMemoryPreferences = true,
        LogToFile = false,
        ErrorsToStderr = false,
        Seed = seed,
        Language = "en",
        DataDirectory = Path.Combine(Path.GetTempPath(), "nh-bench-unused"),
    });

    /// <summary>
    /// A classic game from the menu, quit by the pause menu after <paramref name="frames"/> frames:
    /// the autopilot's own, or its choices pressed as keys a few frames late, as a player would.
    /// </summary>
    private static byte[] ClassicGame(int seed, int frames, bool steerFromOutside)
    {
        string folder = Path.Combine(Path.GetTempPath(), "nh-bench-games-" + Guid.NewGuid().ToString("N"));
        using var rt = NewRuntime(seed);
        try
        {
            GameSetup.Install(rt);
            rt.MakeCurrent();
            // A static switch shared by the whole process, so every game sets it for itself, and
            // games are made one at a time.
            Autoplay.Enabled = !steerFromOutside;
            var records = GameRecords.Start(rt, "menu", folder);
            ClassicAutopilot? pilot = null;
            if (steerFromOutside)
            {
                // The hero exists only once the game scene has loaded, so the pilot is attached
                // then. Subscribing before the boot catches the first load, and each later load of
                // that scene puts a new pilot in the variable.
                rt.Scenes.Loaded += name =>
                {
                    if (name == GUINav.GameScene && rt.FindByName(ClassicNames.Muncher) is { } hero)
                    {
                        pilot = hero.Attach<ClassicAutopilot>();
                        pilot.Beside = true;
                    }
                };
            }
            rt.Boot("menu");
            // Key choices waiting for their frame, in the order they were made.
            var pending = new Queue<(long At, Key Key)>();
            var held = Key.None;
            var reactions = new RandomSource(seed);
            var host = new HeadlessHost(rt)
            {
                BeforeFrame = f =>
                {
                    // Only the front of the queue is looked at, so choices keep their order even
                    // when a later one drew a shorter delay: if the first is due at frame 113 and
                    // the next at 105, both are fed at 113. The old key goes up before the new one
                    // goes down, leaving one key held at most.
                    while (pending.Count > 0 && pending.Peek().At <= f)
                    {
                        if (held != Key.None)
                        {
                            rt.Input.Feed.KeyUp(held);
                        }
                        held = pending.Dequeue().Key;
                        rt.Input.Feed.KeyDown(held);
                    }
                },
            };
            host.Run(10);
            Press(rt, host, "ClassicButton");
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                // Without outside steering the pilot stays null and nothing is queued. Otherwise
                // the choice is due at least 4 frames later, plus a seeded random delay, so the
                // same seed gives the same reactions.
                if (pilot is { IsAlive: true, Pressed: not Key.None } p)
                {
                    pending.Enqueue((rt.Time.FramesStepped + 4 + reactions.Range(0, 10), p.Pressed));
                }
            }
            // Late choices must not be pressed while the menus are being clicked. The extra step
            // lets the game see the held key released before it is paused.
            pending.Clear();
            if (held != Key.None)
            {
                rt.Input.Feed.KeyUp(held);
                host.Step();
            }
            Press(rt, host, "PauseButton");
            Press(rt, host, "Quit");
            Press(rt, host, "Yes");
            // Quitting through the menu ends the game and so leaves a recording to read; with none
            // kept, the read throws. The bytes are in memory before the folder is deleted.
            return File.ReadAllBytes(records.LastGame(GameRecords.Classic)!);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    /// <summary>A worlds game from the menu by the autopilot, quit by the pause menu after <paramref name="frames"/> frames.</summary>
    private static byte[] WorldsGame(int seed, int frames)
    {
        string folder = Path.Combine(Path.GetTempPath(), "nh-bench-games-" + Guid.NewGuid().ToString("N"));
        using var rt = NewRuntime(seed);
        try
        {
            GameSetup.Install(rt);
            rt.MakeCurrent();
            Autoplay.Enabled = true;
            var records = GameRecords.Start(rt, "menu", folder);
            rt.Boot("menu");
            var host = new HeadlessHost(rt);
            host.Run(10);
            Press(rt, host, "WorldsButton");
            // Stops early if the game ends by itself and is kept. Only a game still running is
            // quit through the menu, with up to 120 more frames for its recording to appear.
            host.Run(frames, () => records.GamesKept > 0);
            if (records.GamesKept == 0)
            {
                Press(rt, host, "PauseButton");
                Press(rt, host, "QuitButton");
                host.Run(120, () => records.GamesKept > 0);
            }
            return File.ReadAllBytes(records.LastGame(GameRecords.Worlds)!);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    /// <summary>
    /// Clicks the centre of the first active object with this name, then runs three frames so the
    /// game can act on it before the next press. Inactive objects of the same name are passed over,
    /// and a missing button throws, so a changed menu stops the benchmark here.
    /// </summary>
    private static void Press(Runtime rt, HeadlessHost host, string button)
    {
        var rect = rt.Objects.First(o => o.Name == button && o.IsActiveInScene).Find<UiRect>()!.ScreenRect;
        rt.Input.Feed.Click(rect.Center);
        host.Run(3);
    }
}
