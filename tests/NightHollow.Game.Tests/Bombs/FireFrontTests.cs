/*
 * Tests how a fire front runs along the waypoint graph, splits at nodes, drops fireballs and burns
 * out. Each test lays out nodes, links them, starts play and steps once before it launches a front
 * from the rig's pool with a current node, a next node and a heading; one test leaves play off on
 * purpose. Fronts are read back in the order the pool holds them, so the lists of headings also
 * check the order in which splits are made. Objects are reused, and a front taken for the first
 * time behaves differently from a used one, which one test prepares for with UseEveryFrontOnce.
 */
using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Tests.Bombs;

public sealed class FireFrontTests
{
    private static Vector3 Above(WaypointNode n) => n.Transform.Position + (Axes.Up * 0.5f);

    /// <summary>Takes every front of the pool once and gives them back, so that none is fresh.</summary>
    private static void UseEveryFrontOnce(BombRig rig)
    {
        // Copied first, and exactly as many are taken as the pool holds, so it need not make
        // another.
        var all = rig.Pool!.instancesOf(Tags.ExplosionWalker).ToList();
        foreach (var _ in all)
        {
            rig.Pool.instantiate(Tags.ExplosionWalker);
        }
        // Lets the start-up of the new objects run while they are switched on; switched off
        // without this step, they would still be fresh.
        rig.Step();
        all.ForEach(o => o.Switch(false));
    }

    [Fact]
    public void Front_StartedOnANode_TakesFrontThenSplitsLeftBackRight()
    {
        using var rig = new BombRig();
        rig.Cross("f", "b", "l", "r");
        rig.Play();
        rig.Step();
        // With the same node twice and no heading, the front chooses its way in its first step;
        // until then there is only one.
        ExplosionWalker.launch(rig.Pool!, Above(rig["c"]), Quaternion.Identity, rig["c"], rig["c"], Direction.None);
        Assert.Single(rig.Fronts);

        rig.Step();

        var fronts = rig.Fronts;
        // The launched front takes the first open way, and the others are sent out in this order.
        Assert.Equal([Direction.Front, Direction.Left, Direction.Back, Direction.Right], fronts.Select(f => f.direction()));
        Assert.All(fronts, f => Assert.Same(rig["c"], f.getCurrentNode()));
        Assert.All(fronts, f => Assert.Same(rig["c"].getAdjacent(f.direction()), f.getNextNode()));
    }

    [Fact]
    public void Front_ArrivingRightAtAT_GoesFrontAndSplitsBack_NeverTurnsBack()
    {
        using var rig = new BombRig();
        rig.Node("w", -2f, 0f);
        rig.Cross("f", "b");
        // Must follow Cross, which makes node c. It attaches a second graph to the planet beside
        // the one Cross made, and the edges of both hold.
        rig.Link("w-c");
        Assert.Same(rig["c"], rig["w"].getAdjacent(Direction.Right));
        rig.Play();
        rig.Step();
        ExplosionWalker.launch(rig.Pool!, rig["w"].Transform.Position, Quaternion.Identity, rig["w"], rig["c"], Direction.Right);

        // Waits for the arrival rather than for a set frame, and gives up after a second so that a
        // lost front fails below instead of hanging.
        for (int i = 0; i < 60 && rig.Fronts.Count < 2; i++)
        {
            rig.Step();
        }

        var fronts = rig.Fronts;
        // The node has no way on to the right, and left is where the front came from, so only
        // front and back remain.
        Assert.Equal([Direction.Front, Direction.Back], fronts.Select(f => f.direction()));
        Assert.Equal([rig["f"], rig["b"]], fronts.Select(f => f.getNextNode()));
        // Each runs on toward its own end, and none comes back.
        rig.Step(30);
        Assert.DoesNotContain(rig.Fronts, f => f.direction() is Direction.Left or Direction.Right);
        Assert.True(rig.Fronts.All(f => MathF.Abs(f.Transform.Position.Z) > 1f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SplitOff_LivesWhatItsParentHadLeft_UnlessItsObjectIsFresh(bool usedBefore)
    {
        // With one instance made in advance and used, the split needs a new one.
        using var rig = new BombRig(numEntries: usedBefore ? 4 : 1);
        rig.Cross("f", "b");
        rig.Play();
        rig.Step();
        UseEveryFrontOnce(rig);
        // In the second case the pool's one object becomes the parent, so the split has to make a
        // new one.
        var parent = ExplosionWalker.launch(rig.Pool!, Above(rig["c"]), Quaternion.Identity, rig["c"], rig["c"], Direction.None)!;
        parent.durationTimer = 0.4f;

        rig.Step();

        var child = rig.Fronts.Single(f => f != parent);
        Assert.Equal(Direction.Back, child.direction());
        // Exactly 0.4: the child gets the parent's time before this frame is taken off it, and
        // does not age in the frame of its launch. A fresh child gets it too, but loses it in the
        // next step.
        Assert.Equal(0.4f, child.durationTimer);
        rig.Step();
        if (usedBefore)
        {
            // 0.4 s is 24 frames. With the step above this makes 23, one short of the end; three
            // more go past it.
            rig.Step(22);
            Assert.True(child.SceneObject.IsSwitchedOn);
            rig.Step(3);
            Assert.False(child.SceneObject.IsSwitchedOn);
        }
        else
        {
            // A fresh object's own start-up resets it to a full life.
            Assert.Equal(child.duration - BombRig.Dt, child.durationTimer, 4);
            // 41 frames since the split are 0.68 s, well past the 0.4 s the parent had left.
            rig.Step(40);
            Assert.True(child.SceneObject.IsSwitchedOn);
        }
    }

    [Fact]
    public void Fireballs_DropInTheFirstStep_ThenEveryInterval_WithoutCarryingTheExcess()
    {
        using var rig = new BombRig();
        rig.Node("a", 0f, 0f);
        // Thirty units away, so that the front does not arrive and split while the drops are
        // counted.
        rig.Node("z", 0f, 30f);
        rig.Link("a-z");
        rig.Play();
        rig.Step();
        var front = ExplosionWalker.launch(rig.Pool!, rig["a"].Transform.Position, Quaternion.Identity, rig["a"], rig["z"], Direction.Front)!;
        front.interval = 0.1f;

        var drops = new List<int>();
        int before = 0;
        // Fourteen frames of 0.03 s are 0.42 s, less than a fireball's half second, so none goes
        // back and the count can only rise.
        for (int frame = 1; frame <= 14; frame++)
        {
            rig.Step(dt: 0.03f);
            int now = rig.Pool!.instancesOf(Tags.BombFireball).Count(o => o.IsSwitchedOn);
            if (now > before)
            {
                Assert.Equal(before + 1, now);
                drops.Add(frame);
            }
            before = now;
        }

        // 0.1 s at 0.03 s a frame runs out in the fourth frame after each drop; carried over, the second gap would be three.
        Assert.Equal([1, 5, 9, 13], drops);
    }

    [Fact]
    public void Front_AtADeadEnd_RunsStraightOn_AndGoesOutAfterItsDuration()
    {
        using var rig = new BombRig();
        rig.Node("a", 0f, 0f);
        rig.Node("z", 0f, 2f);
        rig.Link("a-z");
        rig.Play();
        rig.Step();
        var front = ExplosionWalker.launch(rig.Pool!, rig["a"].Transform.Position, Quaternion.Identity, rig["a"], rig["z"], Direction.Front)!;
        // Both the timer and the full duration are set, so the front lasts one second whichever of
        // the two it goes by.
        front.durationTimer = front.duration = 1f;

        rig.Step(54);

        Assert.Single(rig.Fronts);
        Assert.Equal(Direction.Front, front.direction());
        // The last node is at z = 2, so the front has run on well past it after 0.9 s.
        Assert.True(front.Transform.Position.Z > 3.5f, $"at {front.Transform.Position}");
        Assert.Equal(0f, front.Transform.Position.X, 3);
        // 62 frames in all, just over the second it was given.
        rig.Step(8);
        Assert.Empty(rig.Fronts);
    }

    [Fact]
    public void Front_OutOfPlay_NeitherMovesNorAges()
    {
        using var rig = new BombRig();
        rig.Node("a", 0f, 0f);
        rig.Node("z", 0f, 10f);
        rig.Link("a-z");
        rig.Step();
        var front = ExplosionWalker.launch(rig.Pool!, rig["a"].Transform.Position, Quaternion.Identity, rig["a"], rig["z"], Direction.Front)!;
        rig.Step(30);
        // Compared exactly: half a second out of play may not shift the front at all, nor take
        // anything off its timer.
        Assert.Equal(rig["a"].Transform.Position, front.Transform.Position);
        Assert.Equal(front.duration, front.durationTimer);
        rig.Play();
        rig.Step(30);
        // The same front moves once play starts, so it was only waiting.
        Assert.True(front.Transform.Position.Z > 2f);
    }

    [Fact]
    public void Front_OnASphere_GlidesAlongTheSurface_AtItsOwnHeight_AndArrives()
    {
        using var rig = new BombRig(sphere: true);
        float r = SphereTopography.PlanetRadius + 1f;
        // Two nodes half a radian apart on the equator.
        rig.NodeAt("a", new Vector3(0f, 0f, r));
        // Turned by 0.5 radians from the +z axis toward +x, at the same distance from the centre
        // as the first node.
        rig.NodeAt("z", new Vector3(MathF.Sin(0.5f) * r, 0f, MathF.Cos(0.5f) * r));
        rig.Link("a-z");
        // Which heading leads from a to z depends on how the node lies on the sphere, so it is
        // looked up; First throws if the two are not linked.
        var way = Enum.GetValues<Direction>().First(d => rig["a"].getAdjacent(d) == rig["z"]);
        rig.Play();
        rig.Step();
        var front = ExplosionWalker.launch(rig.Pool!, rig["a"].Transform.Position, Quaternion.Identity, rig["a"], rig["z"], way)!;
        float lo = float.MaxValue, hi = 0f;
        for (int i = 0; i < 80 && front.getCurrentNode() == rig["a"]; i++)
        {
            rig.Step();
            // The planet stands at the origin, so the length of the position is the height above
            // its centre.
            float len = front.Transform.Position.Length();
            (lo, hi) = (MathF.Min(lo, len), MathF.Max(hi, len));
            Assert.True(MathF.Abs(front.Transform.Position.Y) < 0.01f, $"left the equator at {front.Transform.Position}");
        }

        Assert.Same(rig["z"], front.getCurrentNode());
        // A straight line between the nodes would dip by 1 − cos 0.25, about 3% of r, at its
        // middle; the lowest and highest points both staying within 0.01 rule that out.
        Assert.InRange(lo, r - 0.01f, r + 0.01f);
        Assert.InRange(hi, r - 0.01f, r + 0.01f);
        // A cosine above 0.999 keeps the front's up within about 2.6 degrees of straight away from
        // the centre.
        Assert.True(Vector3.Dot(front.Transform.Up, SurfaceMath.normalize(front.Transform.Position)) > 0.999f);
    }
}
