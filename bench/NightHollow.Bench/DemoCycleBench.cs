/*
 * Plays a series of short-lived demo runtimes beside one long-lived player runtime and checks that
 * they leave nothing behind. `Run` keeps only a weak reference to each demo, returns to the
 * player, forces a collection and samples managed memory. Reachable runtimes and memory growth are
 * then judged against budgets, while the per-demo lists are notes that show where a rise begins.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Recording;
using NightHollow.Game;

namespace NightHollow.Bench;

/// <summary>
/// The idle menu's attract demos, as the window runs them: each on a fresh runtime beside the
/// player's, played, then disposed. Whatever a demo leaves behind shows as managed memory that
/// grows from demo to demo, or as a demo runtime still reachable after its end.
/// </summary>
internal static class DemoCycleBench
{
    /// <summary>Managed bytes the last demos may hold beyond the first few.</summary>
    public const long GrowthLimit = 2L << 20;

    public static void Run(Figures figures, int demos, int framesEach, bool trace = false)
    {
        using var player = SceneRuns.Boot("menu");
        Autoplay.Enabled = false;
        SceneRuns.Play(player, 60);
        var alive = new List<WeakReference>();
        var samples = new List<long>();
        var allocated = new List<long>();
        for (int d = 0; d < demos; d++)
        {
            // Counts all threads, so for a traced demo the figure also includes what the trace
            // itself allocates.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            if (trace && d == 5)
            {
                Console.WriteLine($"  demo {d}, what it allocated most:");
                AllocationTrace.During(() => alive.Add(PlayOne(player, d, framesEach)), 16);
            }
            else
            {
                alive.Add(PlayOne(player, d, framesEach));
            }
            allocated.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
            // The player becomes current and runs a few frames before the collection, so the
            // sample shows the state after the return to the menu.
            player.MakeCurrent();
            SceneRuns.Play(player, 10);
            GC.Collect();
            // Objects with finalizers are freed only by a collection after those have run; the
            // forced one in `GetTotalMemory` does that.
            GC.WaitForPendingFinalizers();
            samples.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        int reachable = alive.Count(w => w.IsAlive);
        // Growth counts from the fourth demo, leaving out caches filled by the first ones. With
        // four demos or fewer the baseline is the last sample and growth is 0; at least one demo
        // is required.
        long warm = samples[Math.Min(3, samples.Count - 1)];
        figures.Note($"demos: managed MB after each {string.Join(' ', samples.Select(b => (b / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))}");
        figures.Note($"demos: allocated MB by each {string.Join(' ', allocated.Select(b => (b / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))}");
        figures.AtMost("demos: runtimes still reachable after their end", reachable, "", 0);
        figures.AtMost("demos: managed growth, 4th demo to last", (samples[^1] - warm) / 1048576.0, "MB", GrowthLimit / 1048576.0);
    }

    /// <summary>
    /// Kept apart from `Run` so that no local there holds the demo strongly, which would make it
    /// count as reachable.
    /// </summary>
    private static WeakReference PlayOne(Runtime player, int index, int frames)
    {
        var demo = new Runtime(new RuntimeOptions
        {
            Seed = 77 + index,
            Language = "en",
            DataDirectory = player.DataDirectory,
            InMemoryPreferences = true,
            LogToFile = false,
            ErrorsToStderr = false,
        });
        GameSetup.Install(demo);
        GameSetup.MakeDemo(demo, player);
        string scene = GuestScenes[index % GuestScenes.Length];
        demo.Boot(scene);
        player.MakeCurrent();
        for (int f = 0; f < frames; f++)
        {
            SceneRuns.Frame(demo);
            // A demo ends early once it leaves its scene, so demos may differ in frames played and
            // in bytes allocated.
            if (demo.Scenes.ActiveName != scene)
            {
                break;
            }
        }
        demo.Dispose();
        return new WeakReference(demo);
    }

    /// <summary>
    /// Demo 12 takes entry 12 % 10 = 2, "Scene02". Scene03 to Scene05 first come up after the
    /// growth baseline, so whatever their first boot leaves cached counts as growth.
    /// </summary>
    private static readonly string[] GuestScenes = ["Scene01", "game", "Scene02", "game", "Scene03", "game", "Scene04", "game", "Scene05", "game"];
}
