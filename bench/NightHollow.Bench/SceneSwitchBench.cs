using System.Diagnostics;
using NightHollow.Game;

namespace NightHollow.Bench;

/// <summary>
/// A scene switch, headless: from the load request to the end of the first frame of the new
/// scene (the frame that builds it, then the frame where its objects start). The first switch to
/// each scene in a fresh process pays for compiling its code; it is shown apart.
/// </summary>
internal static class SceneSwitchBench
{
    public const double SwitchBudgetMillis = 50.0;

    public static void Run(Figures figures, BenchSettings settings)
    {
        using var rt = SceneRuns.Boot("menu");
        SceneRuns.Play(rt, 120);
        var first = new Dictionary<string, double>();
        var times = SceneRuns.Catalogue.ToDictionary(s => s, _ => new List<double>());
        var watch = new Stopwatch();
        for (int r = 0; r <= settings.Repetitions; r++)
        {
            foreach (var scene in SceneRuns.Catalogue)
            {
                watch.Restart();
                rt.Scenes.Load(scene);
                SceneRuns.Frame(rt);
                SceneRuns.Frame(rt);
                watch.Stop();
                if (r == 0)
                {
                    first[scene] = watch.Elapsed.TotalMilliseconds;
                }
                else
                {
                    times[scene].Add(watch.Elapsed.TotalMilliseconds);
                }
                // Some play in the scene, as a player would have before leaving it.
                SceneRuns.Play(rt, 60);
            }
        }
        foreach (var scene in SceneRuns.Catalogue)
        {
            var t = times[scene];
            figures.AtMost($"scene switch to {scene}", SceneRuns.Median(t), "ms", SwitchBudgetMillis, $"worst {t.Max():F1} ms; first in this process {first[scene]:F1} ms");
        }
    }
}
