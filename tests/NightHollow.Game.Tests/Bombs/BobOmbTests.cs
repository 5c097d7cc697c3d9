/*
 * Follows a bomb from planting to the end of its fire, on a flat row of three nodes. Bombs come
 * from the rig's pool and are set off by a direct call, by the fuse, by the V key or by a ghost's
 * touch; each way switches the bomb off, and the tests of the call and the key also count the
 * blasts and fire fronts left behind. The later tests take blasts and fireballs straight from the
 * pool to see whom they kill and when they go back.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;

namespace NightHollow.Game.Tests.Bombs;

public sealed class BobOmbTests
{
    /// <summary>Nodes a (−2, 0), c (0, 0), e (2, 0) in a row: a's right is c, c's right is e.</summary>
    private static BombRig Row()
    {
        var rig = new BombRig();
        rig.Node("a", -2f, 0f);
        rig.Node("c", 0f, 0f);
        rig.Node("e", 2f, 0f);
        // Link looks its nodes up by name, so they must exist by now. An edge serves both ways: a
        // front can run from c back to a.
        rig.Link("a-c", "c-e");
        rig.Play();
        rig.Step();
        return rig;
    }

    [Fact]
    public void Explode_BetweenTwoNodes_SendsTwoFrontsApart_WithABlastWhereItLay()
    {
        using var rig = Row();
        var at = new Vector3(-1f, 1f, 0f);
        var bomb = rig.Bomb(at, "a", "c", Direction.Right);

        bomb.explode();

        var fronts = rig.Fronts;
        Assert.Equal(2, fronts.Count);
        // The first front keeps the bomb's own nodes and heading; the second has the nodes swapped
        // and the opposite heading. Both exist as soon as explode returns, before any frame has
        // run.
        Assert.Equal((rig["a"], rig["c"], Direction.Right), (fronts[0].getCurrentNode(), fronts[0].getNextNode(), fronts[0].direction()));
        Assert.Equal((rig["c"], rig["a"], Direction.Left), (fronts[1].getCurrentNode(), fronts[1].getNextNode(), fronts[1].direction()));
        Assert.All(fronts, f => Assert.Equal(at, f.Transform.Position));
        Assert.Equal(at, Assert.Single(rig.Active<BombExplosion>(Tags.BombBoom)).Transform.Position);
        Assert.False(bomb.SceneObject.IsSwitchedOn);

        // Twelve frames are 0.2 s, so each front must have covered more than half a unit from x =
        // −1, one each way.
        rig.Step(12);
        Assert.True(rig.Fronts[0].Transform.Position.X > -0.5f);
        Assert.True(rig.Fronts[1].Transform.Position.X < -1.5f);
    }

    [Fact]
    public void Explode_OnANode_SendsOneFrontThatSplits()
    {
        using var rig = Row();
        // The same node as current and next, with no direction, is how a bomb lying on a node is
        // described.
        var bomb = rig.Bomb(new Vector3(0f, 1f, 0f), "c", "c", Direction.None);

        bomb.explode();
        Assert.Single(rig.Fronts);
        rig.Step();

        // The split waits for the front's first step. Node c is open only to the left and right,
        // so the first front takes left and a second is sent right.
        Assert.Equal([Direction.Left, Direction.Right], rig.Fronts.Select(f => f.direction()));
    }

    [Fact]
    public void Fuse_GoesOffAfterFiveSeconds_AlsoWhenTheBombIsPlantedAgain()
    {
        using var rig = Row();
        for (int planting = 0; planting < 2; planting++)
        {
            var bomb = rig.Bomb(new Vector3(-1f, 1f, 0f), "a", "c", Direction.Right);
            // 290 frames are 4.83 s and 302 are 5.03 s, on either side of the five-second fuse. A
            // timer left spent by the first planting would fail the second time round.
            rig.Step(290);
            Assert.True(bomb.SceneObject.IsSwitchedOn);
            rig.Step(12);
            Assert.False(bomb.SceneObject.IsSwitchedOn);
            // The pool hands the same bomb out the second time.
            Assert.Same(rig.Pool!.instancesOf(Tags.BobOmb)[0], bomb.SceneObject);
        }
    }

    [Fact]
    public void VKey_SetsOffEveryBombLyingInTheLevel_AtOnce()
    {
        using var rig = Row();
        var bombs = new[] { rig.Bomb(new Vector3(-1f, 1f, 0f), "a", "c", Direction.Right), rig.Bomb(new Vector3(1f, 1f, 0f), "c", "e", Direction.Right), rig.Bomb(new Vector3(0f, 1f, 0f), "c", "c", Direction.None) };
        rig.Step(3);
        Assert.All(bombs, b => Assert.True(b.SceneObject.IsSwitchedOn));

        rig.Tap(Key.V);
        rig.Step();

        Assert.All(bombs, b => Assert.False(b.SceneObject.IsSwitchedOn));
        Assert.Equal(3, rig.Active<BombExplosion>(Tags.BombBoom).Count);
        // Two fronts for each bomb between nodes and one for the bomb on c, counted before that
        // one has had a step in which to split.
        Assert.Equal(2 + 2 + 1, rig.Fronts.Count);
    }

    public static TheoryData<string, bool> GhostStates => new()
    {
        { nameof(GhostAIState.Dead), false },
        { nameof(GhostAIState.Frightened), true },
        { nameof(GhostAIState.Chase), true },
    };

    [Theory]
    [MemberData(nameof(GhostStates))]
    public void GhostRunningIntoABomb_SetsItOff_UnlessDead(string state, bool goesOff)
    {
        using var rig = Row();
        rig.Node("h", 0f, 12f);
        // The hero stands twelve units off the row, out of reach of ghost and bomb.
        rig.Hero("h");
        var ghost = rig.Ghost(Tags.Hunter, "a");
        rig.Gm.inGame = false;
        rig.Step();
        var ai = ghost.decisions!;
        // The Chase row matches neither branch, so that ghost keeps the state it has after its
        // first step.
        if (state == nameof(GhostAIState.Dead))
        {
            ai.state = GhostAIState.Dead;
        }
        else if (state == nameof(GhostAIState.Frightened))
        {
            ai.scare();
        }

        var bomb = rig.Bomb(ghost.Transform.Position, "a", "c", Direction.Right);
        // Five frames are far short of the fuse, so only the ghost's touch can have set the bomb
        // off.
        rig.Step(5);

        Assert.Equal(!goesOff, bomb.SceneObject.IsSwitchedOn);
    }

    [Theory]
    [InlineData(Tags.BombBoom)]
    [InlineData(Tags.BombFireball)]
    public void BlastOrFireball_EatsEveryGhostItTouches_At100EachWithoutPower_AndSparesTheHero(string entry)
    {
        using var rig = Row();
        rig.Hero("c");
        var hunter = rig.Ghost(Tags.Hunter, "a");
        var ambusher = rig.Ghost(Tags.Ambusher, "a");
        rig.Gm.inGame = false;
        rig.Step();
        rig.Gm.muncherData.score = 0;

        // Both ghosts stand on node a, so this one instance must kill the two of them, for 2 × 100
        // points. The second instance is laid right on the hero, who must keep all three lives.
        rig.Pool!.instantiate(entry, hunter.Transform.Position, Quaternion.Identity);
        rig.Pool.instantiate(entry, rig.Rt.FindTagged(Tags.Muncher)!.Transform.Position, Quaternion.Identity);
        rig.Step(3);

        Assert.True(hunter.dead());
        Assert.True(ambusher.dead());
        Assert.Equal(200UL, rig.Gm.muncherData.score);
        Assert.True(rig.Gm.muncherData.alive);
        Assert.Equal(3, rig.Gm.muncherData.lives);
    }

    [Theory]
    [InlineData(Tags.BombBoom, 0.6f)]
    [InlineData(Tags.BombFireball, 0.5f)]
    public void BlastAndFireball_GoBackToThePool_AfterTheirDuration(string entry, float seconds)
    {
        using var rig = Row();
        var o = rig.Pool!.instantiate(entry, Vector3.Zero, Quaternion.Identity)!;
        // For 0.6 s that is 34 frames, still on, then 37, gone; for 0.5 s, 28 and 31.
        rig.Step((int)(seconds * 60f) - 2);
        Assert.True(o.IsSwitchedOn);
        rig.Step(3);
        Assert.False(o.IsSwitchedOn);
    }
}
