/*
 * Frightens the ghosts at 300 different moments, each in a freshly booted game, and follows them
 * step by step until all have been outside the house or 1500 steps have passed. Leaving through a
 * wall or standing still too long is written to a list, not asserted at once, so one failure
 * message shows several cases.
 */
using System.Numerics;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>A classic ghost leaves its house by the door whatever its mode, frightened or not.</summary>
public sealed class GhostHouseTests
{
    // The house and the walls around it (tiles x 11-18, y 15-19); its door opens upward at x 14-15.
    private static bool InHouse(Vector3 p) => p.X is > 10.5f and < 18.5f && p.Y is > 14.5f and < 19.5f;

    /// <summary>
    /// Both ends of the step must lie in the door's columns and the step must go up: (14.5, 19.4)
    /// to (14.5, 19.6) passes, while the same climb at x 12 does not.
    /// </summary>
    private static bool ThroughTheDoor(Vector3 from, Vector3 to) => from.X is >= 13.5f and <= 15.5f && to.X is >= 13.5f and <= 15.5f && to.Y > from.Y;

    [Fact]
    public void Frightened_AtEachOfTheFirst300Steps_LeavesOnlyByTheDoor_AndNeverStandsStill()
    {
        var problems = new List<string>();
        for (int k = 0; k < 300; k += 1)
        {
            using var rt = ClassicFixture.BootGame();
            rt.SkipReady();
            rt.Steps(k);
            ClassicGameManager.instance!.ScareGhosts();
            var ghosts = ClassicNames.Ghosts.Select(n => rt.Get<EnemyMove>(n)).ToArray();
            var last = ghosts.Select(g => g.Transform.Position).ToArray();
            var still = new int[ghosts.Length];
            var outside = new bool[ghosts.Length];
            for (int step = 0; step < 1500 && !outside.All(o => o); step++)
            {
                rt.Steps();
                for (int i = 0; i < ghosts.Length; i++)
                {
                    var now = ghosts[i].Transform.Position;
                    // A move of more than 1.5 tiles in one step is a relocation, not a walk, so it
                    // is not held to the door rule.
                    bool jumped = Vector3.Distance(now, last[i]) > 1.5f;
                    if (!jumped && InHouse(last[i]) && !InHouse(now) && !ThroughTheDoor(last[i], now))
                    {
                        problems.Add($"fright at step {k}: {ghosts[i].Name} left the house at {last[i]} -> {now}, step {step}");
                    }
                    still[i] = now == last[i] ? still[i] + 1 : 0;
                    // Testing for equality reports a standstill once, at its hundredth step, and
                    // not again on each step after it.
                    if (still[i] == 100)
                    {
                        problems.Add($"fright at step {k}: {ghosts[i].Name} stood still 2 s at {now} ({ghosts[i].state})");
                    }
                    // Once set, the mark stays, so a ghost that comes back in still counts as
                    // having left.
                    outside[i] |= !InHouse(now);
                    last[i] = now;
                }
            }
            if (problems.Count > 8)
            {
                break;
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
