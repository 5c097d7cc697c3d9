using System.Diagnostics;
using System.Globalization;
using NightHollow.Game;
using NightHollow.Game.Classic;

namespace NightHollow.Bench;

/// <summary>
/// Long autopilot runs: every scene on several seeds for a million frames each. Each run plays in
/// a child process of its own (the game keeps process-wide state), several at once. A run fails
/// on any logged error, on a level that goes longer than <see cref="StuckLimitSeconds"/> of game
/// time without being finished or costing a life, or on managed memory that keeps growing.
/// </summary>
internal static class SoakBench
{
    public const double StuckLimitSeconds = 180;

    /// <summary>Managed bytes a run may hold at its end beyond what it held after its first tenth.</summary>
    public const long MemoryGrowthLimit = 4L << 20;

    /// <summary>Game seconds a finished game rests outside the levels before the run plays on.</summary>
    private const double RestAfterSeconds = 20;

    public static readonly int[] Seeds = [6, 2, -7];

    private static readonly string[] Levels = ["game", "Scene01", "Scene02", "Scene03", "Scene04", "Scene05"];

    /// <summary>Runs every scene on every seed; returns the number of runs that failed.</summary>
    public static int Run(int frames, int parallel)
    {
        Console.WriteLine($"soak: {SceneRuns.Catalogue.Length} scenes x {Seeds.Length} seeds x {frames} frames, {parallel} at once");
        var jobs = new List<(string Scene, int Seed)>();
        foreach (var seed in Seeds)
        {
            foreach (var scene in SceneRuns.Catalogue)
            {
                jobs.Add((scene, seed));
            }
        }
        var lines = new string[jobs.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            lines[i] = RunChild(jobs[i].Scene, jobs[i].Seed, frames);
        });
        int failed = 0;
        foreach (var line in lines)
        {
            Console.WriteLine(line);
            failed += line.Contains(" FAIL", StringComparison.Ordinal) ? 1 : 0;
        }
        Console.WriteLine($"soak: {jobs.Count} runs, {failed} failed, {clock.Elapsed.TotalMinutes:F1} min");
        return failed;
    }

    private static string RunChild(string scene, int seed, int frames)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(SoakBench).Assembly.Location);
        }
        foreach (var a in new[] { "--soak-one", scene, seed.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        string error = "";
        p.ErrorDataReceived += (_, e) => error = error.Length == 0 && e.Data is { Length: > 0 } line ? line : error;
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        return p.ExitCode is 0 or 1 && last.StartsWith("soak ", StringComparison.Ordinal)
            ? last
            : $"soak {scene} seed {seed}: FAIL, the run ended with {p.ExitCode}: {error}";
    }

    /// <summary>One run in this process; prints its line and returns 1 when it failed.</summary>
    public static int RunOne(string scene, int seed, int frames)
    {
        using var rt = SceneRuns.Boot(scene, seed);
        int loads = rt.Scenes.LoadCount;
        int lives = Lives();
        double since = rt.Time.Time;
        double worst = 0;
        string worstAt = "-";
        long memoryAfterTenth = 0;
        long memoryPeak = 0;
        var visited = new HashSet<string>(StringComparer.Ordinal);
        int lostFromWorld = 0;
        rt.Log.LineWritten += l => lostFromWorld += l.Text.Contains("left the world", StringComparison.Ordinal) ? 1 : 0;
        int restarts = 0;
        var samples = new List<string>();
        int restLoads = loads;
        double restingSince = since;
        for (int f = 1; f <= frames; f++)
        {
            SceneRuns.Frame(rt);
            string active = rt.Scenes.ActiveName ?? "";
            visited.Add(active);
            // A game that ended waits for a player; take the way they would (continue, or a new
            // classic game), so the whole run is spent playing.
            if (rt.Scenes.LoadCount != restLoads)
            {
                restLoads = rt.Scenes.LoadCount;
                restingSince = rt.Time.Time;
            }
            if (Levels.Contains(scene) && !Levels.Contains(active) && rt.Time.Time - restingSince > RestAfterSeconds)
            {
                restarts++;
                restingSince = rt.Time.Time;
                if (scene == "game" && rt.FindComponent<NewMenu>() is { } menu)
                {
                    menu.PlayClassic();
                }
                else if (active == "GameOverScene")
                {
                    GameManager.Instance.doContinueGame();
                }
                else
                {
                    GameManager.Instance.doStartGame();
                }
            }
            int nowLives = Lives();
            if (rt.Scenes.LoadCount != loads || nowLives != lives || !Levels.Contains(active))
            {
                loads = rt.Scenes.LoadCount;
                lives = nowLives;
                since = rt.Time.Time;
            }
            else if (rt.Time.Time - since > worst)
            {
                worst = rt.Time.Time - since;
                worstAt = $"{active} at frame {f}";
            }
            if (f % (frames / 10) == 0)
            {
                long bytes = GC.GetTotalMemory(forceFullCollection: true);
                samples.Add($"{bytes / 1048576.0:F1}");
                memoryPeak = Math.Max(memoryPeak, bytes);
                if (memoryAfterTenth == 0)
                {
                    memoryAfterTenth = bytes;
                }
            }
        }
        long memoryEnd = GC.GetTotalMemory(forceFullCollection: true);
        int errors = rt.Log.ErrorCount;
        bool ok = errors == 0 && worst <= StuckLimitSeconds && memoryEnd - memoryAfterTenth <= MemoryGrowthLimit;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak {scene} seed {seed}: {(ok ? "ok" : "FAIL")}, {frames} frames, {errors} errors, longest without progress {worst:F0} s ({worstAt}), "
            + $"managed {memoryAfterTenth / 1048576.0:F1} -> {memoryEnd / 1048576.0:F1} MB (peak {memoryPeak / 1048576.0:F1}; each tenth {string.Join(' ', samples)}), "
            + $"{rt.Scenes.LoadCount} loads, {restarts} restarts, {lostFromWorld} heroes lost from the world, scenes {string.Join(' ', visited.Order(StringComparer.Ordinal))}"));
        if (!ok)
        {
            Console.Error.WriteLine(System.Text.Json.JsonSerializer.Serialize(GameSetup.Report(rt)));
        }
        if (errors > 0)
        {
            foreach (var l in rt.Log.Recent.Where(l => l.Level == Engine.Platform.LogLevel.Error).Take(3))
            {
                Console.Error.WriteLine(l.Text.Split('\n')[0]);
            }
        }
        return ok ? 0 : 1;
    }

    /// <summary>Lives of whichever style is playing: a lost life counts as progress.</summary>
    private static int Lives() => (GameManager.Existing?.muncherData.lives ?? 0) + (ClassicGameManager.lives * 100);
}
