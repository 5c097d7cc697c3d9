using NightHollow.Engine.Core;
using NightHollow.Game;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Bench;

/// <summary>
/// How long eaten ghosts take to get home, on game time: every level played headless by the
/// autopilot for ten seeds. Ghosts the autopilot eats are timed from being eaten to being
/// revived; on top, in each run one ghost out of its house is eaten 8 to 16 s in (the trial that
/// used to leave eyes circling for a minute). Budget: every eaten ghost home within 15 s, and no
/// errors or exceptions.
/// </summary>
internal static class HomingBench
{
    public const float HomeBudgetSeconds = 15f;
    private const int Seeds = 10;
    private const float RunSeconds = 75f;

    public static int Run(bool quick)
    {
        int over = 0;
        float seconds = quick ? 30f : RunSeconds;
        foreach (var scene in WorldsLevels.Names)
        {
            int eaten = 0, home = 0, late = 0, errors = 0, exceptions = 0;
            float longest = 0f;
            double total = 0;
            for (int seed = 1; seed <= Seeds; seed++)
            {
                var run = Trial(scene, seed, seconds);
                eaten += run.Eaten;
                home += run.Home;
                late += run.Late;
                errors += run.Errors;
                exceptions += run.Exception ? 1 : 0;
                longest = MathF.Max(longest, run.Longest);
                total += run.TotalHome;
            }
            bool ok = late == 0 && errors == 0 && exceptions == 0;
            over += ok ? 0 : 1;
            Console.WriteLine($"{scene} eaten ghosts home ({Seeds} seeds x {seconds:F0} s): {eaten} eaten, {home} home, longest {longest:F1} s, mean {(home > 0 ? total / home : 0):F1} s, {late} not home within {HomeBudgetSeconds} s, {errors} errors, {exceptions} exceptions (budget 0) {(ok ? "ok" : "OVER")}");
        }
        return over;
    }

    internal readonly record struct Result(int Eaten, int Home, int Late, float Longest, double TotalHome, int Errors, bool Exception, float FirstDeath = float.PositiveInfinity);

    /// <summary>One run of <paramref name="scene"/> (booted by <paramref name="boot"/> when given); <see cref="Result.FirstDeath"/> is the game seconds from the start of play to the hero's first death.</summary>
    internal static Result Trial(string scene, int seed, float seconds, Func<Runtime>? boot = null)
    {
        using var rt = boot?.Invoke() ?? SceneRuns.Boot(scene, seed);
        var random = new Random(seed);
        float planned = 8f + ((float)random.NextDouble() * 8f);
        bool plantedDone = false;
        var deadSince = new Dictionary<GhostAI, double>();
        int eaten = 0, home = 0, late = 0;
        float longest = 0f;
        double total = 0;
        bool exception = false;
        double playFrom = -1;
        float firstDeath = float.PositiveInfinity;
        try
        {
            Autoplay.Enabled = true;
            int frames = (int)(seconds / SceneRuns.FrameSeconds);
            for (int f = 0; f < frames && rt.Scenes.ActiveName == scene; f++)
            {
                SceneRuns.Frame(rt);
                var gm = GameManager.Instance;
                double now = rt.Time.Time;
                if (playFrom < 0 && gm.inGame)
                {
                    playFrom = now;
                }
                if (playFrom >= 0 && float.IsPositiveInfinity(firstDeath) && !gm.muncherData.alive)
                {
                    firstDeath = (float)(now - playFrom);
                }
                if (!plantedDone && gm.inGame && now >= planned)
                {
                    plantedDone = EatOneOutside(rt, random);
                }
                foreach (var ai in rt.FindComponents<GhostAI>())
                {
                    bool dead = ai.state == GhostAIState.Dead;
                    if (dead && !deadSince.ContainsKey(ai))
                    {
                        deadSince[ai] = now;
                        eaten++;
                    }
                    else if (!dead && deadSince.TryGetValue(ai, out double since))
                    {
                        float took = (float)(now - since);
                        deadSince.Remove(ai);
                        home++;
                        total += took;
                        longest = MathF.Max(longest, took);
                        late += took > HomeBudgetSeconds ? 1 : 0;
                    }
                }
            }
            // Still dead at the end: late only if it has been dead longer than the budget.
            foreach (var since in deadSince.Values)
            {
                late += rt.Time.Time - since > HomeBudgetSeconds ? 1 : 0;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            Console.WriteLine($"{scene} seed {seed}: {ex.GetType().Name}: {ex.Message}");
            exception = true;
        }
        finally
        {
            Autoplay.Enabled = false;
        }
        return new Result(eaten, home, late, longest, total, rt.Log.ErrorCount, exception, firstDeath);
    }

    /// <summary>Eats one ghost that has left its house (as a power pellet and a touch would).</summary>
    private static bool EatOneOutside(Runtime rt, Random random)
    {
        var outside = rt.FindComponents<GhostWalker>()
            .Where(g => g.decisions is { state: GhostAIState.Chase or GhostAIState.Scatter } && g.getCurrentNode() is { muncherWalkable: true })
            .ToList();
        if (outside.Count == 0)
        {
            return false;
        }
        var gm = GameManager.Instance;
        gm.killGhost(outside[random.Next(outside.Count)].Name);
        return true;
    }
}
