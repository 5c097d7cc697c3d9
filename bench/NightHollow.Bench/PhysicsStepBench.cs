using NightHollow.Engine.Physics;
using NightHollow.Engine.Physics2D;
using NightHollow.Game;

namespace NightHollow.Bench;

/// <summary>
/// Where a level's frame goes: the physics steps (moved transforms carried in, the library's
/// step, the poses written back) and their notifications, per physics step, against the whole
/// frame. For reading the simulation figures; the budget is the frame's.
/// </summary>
internal static class PhysicsStepBench
{
    private static readonly string[] Scenes = ["game", "Scene01", "Scene02", "Scene03", "Scene04", "Scene05"];

    public static void Run(Figures figures, BenchSettings settings)
    {
        foreach (var scene in Scenes)
        {
            var stepRuns = new List<double>();
            var notifyRuns = new List<double>();
            var frameRuns = new List<double>();
            string bodies = "";
            for (int r = 0; r < settings.Repetitions; r++)
            {
                using var rt = SceneRuns.Boot(scene, seed: 4242 + r);
                SceneRuns.Play(rt, settings.WarmFrames);
                var world = rt.GetService<PhysicsWorld>();
                var spaces = TimedSpace.Wrap(rt, world, rt.GetService<PhysicsSpace2D>());
                bodies = world is null ? "no 3D world" : $"{world.Bodies.Count} bodies, {world.StaticColliders.Count} static colliders";
                var (micros, played) = rt.Scenes.ActiveName == scene ? SceneRuns.TimeInScene(rt, settings.Frames) : (0, 0);
                if (played < settings.Frames / 4)
                {
                    continue;
                }
                long steps = Math.Max(1, spaces.Count == 0 ? 0 : spaces.Max(s => s.Steps));
                stepRuns.Add(spaces.Sum(s => s.StepMicros) / steps);
                notifyRuns.Add(spaces.Sum(s => s.NotifyMicros) / steps);
                frameRuns.Add(micros);
            }
            if (frameRuns.Count == 0)
            {
                figures.Note($"{scene}: never stayed long enough to be timed");
                continue;
            }
            figures.Note($"{scene}: physics {SceneRuns.Median(stepRuns):F1} us/step + notifications {SceneRuns.Median(notifyRuns):F1} us/step; whole frame {SceneRuns.Median(frameRuns):F1} us ({bodies})");
        }
    }
}
