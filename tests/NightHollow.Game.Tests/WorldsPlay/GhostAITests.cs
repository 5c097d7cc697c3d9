/*
 * Checks how a ghost decides: which state it is in, when it must turn about, which exit it takes
 * and what point it aims at. Loop and Cross build small mazes on a PlayRig; Loop lets the ghost
 * walk through timed steps, while Cross leaves it standing at a junction so that one decision can
 * be asked for directly. Setting the state, scaring and the schedule all act on the same state and
 * forceReverse, and the next decision uses up the turn-about. Scene01 serves the tests that need a
 * schedule, Scene03 those that need a steady chase.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>The ghost decision core: schedule, fright and turn-abouts, the choice of exit, and the four chase targets.</summary>
public sealed class GhostAITests
{
    /// <summary>
    /// Rig steps in one second, used to turn the schedule's seconds into steps.
    /// </summary>
    private const int Fps = 60;

    /// <summary>A square loop a-b-c-d, the hero alone on a far node.</summary>
    private static PlayRig Loop(string scene, out GhostWalker ghost, string kind = Tags.Hunter)
    {
        // The hero's node has no links, so the hero stays put and the ghost can't reach it however
        // long a test runs. The ghost starts at a with c as its corner.
        var rig = new PlayRig(scene);
        rig.Node("a", 0, 0);
        rig.Node("b", 6, 0);
        rig.Node("c", 6, 6);
        rig.Node("d", 0, 6);
        rig.Node("h", 20, 20);
        rig.Link("a-b", "b-c", "c-d", "d-a");
        rig.Hero("h");
        ghost = rig.Ghost(kind, "a", "c");
        rig.Step(2);
        rig.Play();
        return rig;
    }

    [Fact]
    public void Schedule_Scene01_ScattersSevenSecondsThenChases_WithoutTurningBack()
    {
        using var rig = Loop(Tags.Scene01, out var ghost);
        var ai = ghost.decisions!;
        Assert.Equal(GhostAIState.Scatter, ai.state);
        Assert.Equal(0, ai.scheduleIndex);
        // Two steps short of 420 the ghost still scatters; four more carry it just past the
        // change, which is why slightly under 20 seconds of chase remain.
        rig.Step((7 * Fps) - 2);
        Assert.Equal(GhostAIState.Scatter, ai.state);
        rig.Step(4);
        Assert.Equal(GhostAIState.Chase, ai.state);
        Assert.Equal(1, ai.scheduleIndex);
        Assert.InRange(ai.scheduleTimeLeft, 19.9f, 20f);
        // Setting the state would have asked for a turn-about and recorded Scatter as the previous
        // state. Neither happens here, so a change by schedule must leave both alone.
        Assert.False(ai.forceReverse);
        Assert.Equal(GhostAIState.Chase, ai.previousState);
        rig.Step(20 * Fps);
        Assert.Equal((GhostAIState.Scatter, 2), (ai.state, ai.scheduleIndex));
    }

    [Fact]
    public void Schedule_RunsOutOnTheLastEntry_AndRestartsWithTheWalker()
    {
        using var rig = Loop(Tags.Scene01, out var ghost);
        var ai = ghost.decisions!;
        // The seven timed entries add up to 84 seconds, or 5040 steps, and ten more land in the
        // eighth. That one has no end: its time left is -1 and the index stays at 7.
        rig.Step(((7 + 20 + 7 + 20 + 5 + 20 + 5) * Fps) + 10);
        Assert.Equal((GhostAIState.Chase, 7, -1f), (ai.state, ai.scheduleIndex, ai.scheduleTimeLeft));
        rig.Step(600);
        Assert.Equal(7, ai.scheduleIndex);
        ghost.startWalker();
        Assert.Equal((GhostAIState.Scatter, 0, 7f), (ai.state, ai.scheduleIndex, ai.scheduleTimeLeft));
    }

    [Fact]
    public void NoSchedule_ChasesForTheWholeLevel()
    {
        // An index of -1 means the level has no schedule, and 1200 steps are 20 seconds, well past
        // a first scatter in Scene01.
        using var rig = Loop(Tags.Scene03, out var ghost);
        Assert.Equal((GhostAIState.Chase, -1), (ghost.decisions!.state, ghost.decisions.scheduleIndex));
        rig.Step(1200);
        Assert.Equal(GhostAIState.Chase, ghost.decisions.state);
    }

    [Fact]
    public void Scare_MidEdge_TurnsTheGhostAboutAtOnce_ASecondScareOnlyRefills()
    {
        using var rig = Loop(Tags.Scene03, out var ghost);
        var ai = ghost.decisions!;
        rig.Step(30);
        // The two nodes must differ, or the ghost would be standing and the swap checked below
        // would prove nothing.
        var (from, to) = (ghost.getCurrentNode(), ghost.getNextNode());
        Assert.NotSame(from, to);
        ai.scare();
        Assert.Equal((GhostAIState.Frightened, GhostAIState.Chase, true), (ai.state, ai.previousState, ai.forceReverse));
        Assert.Equal(10.0, ai.remainingFrightenedTime, 5);
        rig.Step();
        Assert.Same(to, ghost.getCurrentNode());
        Assert.Same(from, ghost.getNextNode());
        Assert.False(ai.forceReverse);
        rig.Step(120);
        Assert.True(ai.remainingFrightenedTime < 9);
        // The second scare fills the time back to 10 seconds but must not turn the ghost again.
        // Chase also has to survive as the previous state; if Frightened replaced it, the ghost
        // would lose the state to return to.
        ai.scare();
        Assert.Equal(10.0, ai.remainingFrightenedTime, 5);
        Assert.False(ai.forceReverse);
        Assert.Equal(GhostAIState.Chase, ai.previousState);
    }

    [Fact]
    public void FrightRunningOut_ReturnsToScatter_WithTheScatterTimeThatWasLeft()
    {
        using var rig = Loop(Tags.Scene01, out var ghost);
        var ai = ghost.decisions!;
        rig.Step(2 * Fps);
        float left = ai.scheduleTimeLeft;
        ai.scare();
        // Fright lasts 25 seconds here, checked five steps before and five after its end. The
        // schedule stands still meanwhile, so only those last few steps, under 0.1 seconds, may be
        // missing from the scatter time.
        rig.Step((25 * Fps) - 5);
        Assert.Equal(GhostAIState.Frightened, ai.state);
        rig.Step(10);
        Assert.Equal(GhostAIState.Scatter, ai.state);
        Assert.Equal(0.0, ai.remainingFrightenedTime);
        Assert.InRange(ai.scheduleTimeLeft, left - 0.1f, left);
    }

    [Fact]
    public void Dead_IgnoresScaresAndTheSchedule_TillItIsRevivedHome()
    {
        using var rig = Loop(Tags.Scene01, out var ghost);
        var ai = ghost.decisions!;
        rig.Step(45);
        ai.state = GhostAIState.Dead;
        // Taken after death, to show that the schedule's clock stops while the ghost is dead.
        float left = ai.scheduleTimeLeft;
        ai.scare();
        Assert.Equal((GhostAIState.Dead, 0.0), (ai.state, ai.remainingFrightenedTime));
        rig.Step(20);
        Assert.Equal((GhostAIState.Dead, left), (ai.state, ai.scheduleTimeLeft));
        // Home at its spawn it scatters again, whatever the schedule says.
        for (int i = 0; i < 600 && ai.state == GhostAIState.Dead; i++)
        {
            rig.Step();
        }
        Assert.Equal(GhostAIState.Scatter, ai.state);
        Assert.Same(rig["a"], ghost.getCurrentNode());
    }

    [Theory]
    [InlineData(GhostAIState.Chase, GhostAIState.Scatter, true)]
    [InlineData(GhostAIState.Chase, GhostAIState.Frightened, true)]
    [InlineData(GhostAIState.Scatter, GhostAIState.Chase, true)]
    [InlineData(GhostAIState.Scatter, GhostAIState.Frightened, true)]
    [InlineData(GhostAIState.Chase, GhostAIState.Dead, false)]
    [InlineData(GhostAIState.Frightened, GhostAIState.Chase, false)]
    [InlineData(GhostAIState.Dead, GhostAIState.Scatter, false)]
    public void SettingTheMode_TurnsAboutOnlyBetweenChaseScatterAndFright(GhostAIState from, GhostAIState to, bool reverse)
    {
        using var rig = Loop(Tags.Scene03, out var ghost);
        var ai = ghost.decisions!;
        ai.state = from;
        // The flag starts as the opposite of what is expected, so the setter has to write it in
        // either case: it must clear a pending turn-about as well as ask for one.
        ai.forceReverse = !reverse;
        ai.state = to;
        Assert.Equal((reverse, from), (ai.forceReverse, ai.previousState));
    }

    /// <summary>A cross: centre o with the neighbours that are asked for, one unit-two step away.</summary>
    private static (PlayRig Rig, GhostWalker Ghost) Cross(string scene, string ways, Vector3? heroAt = null, string kind = Tags.Hunter, string? corner = null)
    {
        var rig = new PlayRig(scene);
        rig.Node("o", 0, 0);
        var edges = new List<string>();
        foreach (char w in ways)
        {
            var (name, x, z) = w switch
            {
                'F' => ("f", 0f, 2f),
                'B' => ("k", 0f, -2f),
                'L' => ("l", -2f, 0f),
                _ => ("r", 2f, 0f),
            };
            rig.Node(name, x, z);
            edges.Add("o-" + name);
        }
        var hero = heroAt ?? new Vector3(40, 0, 40);
        rig.Node("h", hero.X, hero.Z);
        // The corner has no links and lies to the left. It serves only as a point to aim at.
        if (corner is not null)
        {
            rig.Node("corner", -10, 0);
        }
        rig.Link([.. edges]);
        rig.Hero("h");
        var ghost = rig.Ghost(kind, "o", corner);
        ghost.startWalker();
        return (rig, ghost);
    }

    /// <summary>
    /// The target is the junction itself, so the exits are equally far from it. Each row drops the
    /// winner of the row before, which lays the order bare one place at a time.
    /// </summary>
    [Theory]
    [InlineData("FLBR", Direction.Front)]
    [InlineData("LBR", Direction.Left)]
    [InlineData("BR", Direction.Back)]
    [InlineData("R", Direction.Right)]
    [InlineData("", Direction.None)]
    public void ExitsAtTheSameDistance_GoInTheOrderFrontLeftBackRight(string ways, Direction expected)
    {
        var (rig, ghost) = Cross(Tags.Scene03, ways);
        // A deconstructed tuple can't be declared with using, so the rig is handed to a second
        // variable that disposes of it.
        using var _ = rig;
        Assert.Equal(expected, ghost.decisions!.directionToTarget(new Vector3(0, 0.5f, 0)));
    }

    /// <summary>
    /// With NaN in the target each distance is NaN too, and no less-than comparison with NaN holds,
    /// so no exit wins and the answer is None.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 0f, Direction.Right)]
    [InlineData(-5f, 0.5f, 0f, Direction.Left)]
    [InlineData(0.5f, 0.5f, -5f, Direction.Back)]
    [InlineData(float.NaN, 0.5f, 0f, Direction.None)]
    public void Exit_IsTheOneWhoseProbeLiesNearestTheTarget(float x, float y, float z, Direction expected)
    {
        var (rig, ghost) = Cross(Tags.Scene03, "FLBR");
        using var _ = rig;
        Assert.Equal(expected, ghost.decisions!.directionToTarget(new Vector3(x, y, z)));
    }

    [Fact]
    public void DeadEnd_ChasingGhostGetsNone_ThenStandingMayGoBack()
    {
        using var rig = new PlayRig(Tags.Scene03);
        rig.Node("a", 0, 0);
        rig.Node("b", 4, 0);
        rig.Node("h", 30, 30);
        rig.Link("a-b");
        rig.Hero("h");
        var ghost = rig.Ghost(Tags.Hunter, "a");
        rig.Step(2);
        rig.Play();
        bool stoodAtB = false;
        for (int i = 0; i < 120 && !stoodAtB; i++)
        {
            rig.Step();
            // At b the only exit is the way the ghost came, which a walking ghost may not take, so
            // it stops with no direction.
            stoodAtB = ghost.getCurrentNode() == rig["b"] && ghost.direction() == Direction.None;
        }
        Assert.True(stoodAtB);
        // A turn-about while standing has no way to turn to.
        ghost.decisions!.forceReverse = true;
        // Asking for the direction uses up the request even though it can't be met; left set, it
        // would still be waiting at a later decision.
        Assert.Equal(Direction.None, ghost.decisions.direction());
        Assert.False(ghost.decisions.forceReverse);
        // Standing, nothing counts as the way back: the next decision leaves by the only exit.
        rig.Step();
        Assert.Equal(Direction.Left, ghost.direction());
    }

    /// <summary>Frightened, with the draw fixed.</summary>
    private sealed class FixedDraw : GhostAI
    {
        public int draw;

        protected override Direction directionChase() => Direction.None;

        protected override int frightenedDraw() => draw;
    }

    /// <summary>
    /// The draw counts in the order front, left, back, right. Only back and right exist here, so 0
    /// and 1 miss and fall to the first way there is, back, while 2 and 3 hit.
    /// </summary>
    [Theory]
    [InlineData(0, Direction.Back)]
    [InlineData(1, Direction.Back)]
    [InlineData(2, Direction.Back)]
    [InlineData(3, Direction.Right)]
    public void Frightened_TakesTheDrawnWayIfThereIsOne_ElseTheFirstInOrder(int draw, Direction expected)
    {
        using var rig = new PlayRig(Tags.Scene03);
        rig.Node("o", 0, 0);
        rig.Node("k", 0, -2);
        rig.Node("r", 2, 0);
        rig.Link("o-k", "o-r");
        var go = new SceneObject(rig.Rt, "Odd") { Tag = Tags.Ghost };
        // Kept switched off while it is put together, so that the body, the decisions and the
        // walker with its spawn are in place before it goes live.
        go.Switch(false);
        go.Attach<RigidBody>();
        go.Attach<SphereCollider>();
        var ai = go.Attach(new FixedDraw { draw = draw });
        var walker = go.Attach(new GhostWalker { spawn = rig["o"] });
        go.Switch(true);
        walker.startWalker();
        ai.state = GhostAIState.Frightened;
        // Setting the state may have asked for a turn-about, which would be answered before the
        // draw is ever used.
        ai.forceReverse = false;
        Assert.Equal(expected, ai.direction());
    }

    [Fact]
    public void Ambusher_AimsAtTheHeroStanding_AndAheadAndLeftOfItWalkingFront()
    {
        using var rig = new PlayRig(Tags.Scene03);
        rig.Node("h", 0, 0);
        rig.Node("h2", 0, 10);
        rig.Node("g", 20, 0);
        rig.Link("h-h2");
        var hero = rig.Hero("h");
        var ambusher = rig.Ghost(Tags.Ambusher, "g").Find<Ambusher>()!;
        rig.Step(2);
        Assert.Equal(hero.Transform.Position, ambusher.target());
        rig.Play();
        rig.Tap(Key.Up);
        rig.Step(3);
        Assert.Equal(Direction.Front, hero.direction());
        var p = hero.Transform.Position;
        // Four units ahead along Z and four to the left along X: a hero at (0, 0.5, 1) gives (-4,
        // 0.5, 5).
        var expected = p + (4f * Vector3.UnitZ) - (4f * Vector3.UnitX);
        Assert.True(Vector3.Distance(expected, ambusher.target()) < 0.01f, $"{ambusher.target()} vs {expected}");
    }

    [Fact]
    public void Flanker_StandingHero_AimsAtTheHunterMirroredThroughTheHero()
    {
        using var rig = new PlayRig(Tags.Scene03);
        rig.Node("h", 0, 0);
        rig.Node("g1", 4, 2);
        rig.Node("g2", -6, 0);
        rig.Link();
        var hero = rig.Hero("h");
        var hunter = rig.Ghost(Tags.Hunter, "g1");
        var flanker = rig.Ghost(Tags.Flanker, "g2").Find<Flanker>()!;
        // Twice the hero at (0, 0.5, 0) less the hunter at (4, 0.5, 2) gives (-4, 0.5, -2), the
        // point as far beyond the hero as the hunter is before it.
        var expected = (2f * hero.Transform.Position) - hunter.Transform.Position;
        Assert.True(Vector3.Distance(expected, flanker.target()) < 1e-4f);
        Assert.Equal(new Vector3(-4, 0.5f, -2), expected);
    }

    /// <summary>
    /// The hero is to the right and the corner to the left, so the direction tells which one is the
    /// target. Exactly 8 units still counts as far enough to chase.
    /// </summary>
    [Theory]
    [InlineData(8f, Direction.Right)]
    [InlineData(7.99f, Direction.Left)]
    public void Drifter_ChasesFromEightUnits_HeadsForItsCornerWhenNearer(float heroX, Direction expected)
    {
        var (rig, ghost) = Cross(Tags.Scene03, "LR", heroAt: new Vector3(heroX, 0, 0), kind: Tags.Drifter, corner: "corner");
        using var _ = rig;
        Assert.Equal(expected, ghost.decisions!.direction());
    }

    /// <summary>
    /// The ghost has to be walking, since a standing one has no way back to leave out. A new list
    /// for each call means a caller can change its copy without touching the next decision.
    /// </summary>
    [Fact]
    public void AllowedDirections_LeaveOutOnlyTheWayBack_AndAreANewListEachTime()
    {
        using var rig = Loop(Tags.Scene03, out var ghost);
        rig.Step(20);
        var way = ghost.direction();
        var a = ghost.decisions!.allowedDirections();
        Assert.DoesNotContain(DirectionMethods.getOpposite(way), a);
        Assert.NotSame(a, ghost.decisions.allowedDirections());
    }
}
