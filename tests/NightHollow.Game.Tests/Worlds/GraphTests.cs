using System.Numerics;

namespace NightHollow.Game.Tests.Worlds;

public sealed class GraphTests
{
    [Theory]
    [InlineData(Direction.Front, Direction.Back, true)]
    [InlineData(Direction.Back, Direction.Front, true)]
    [InlineData(Direction.Left, Direction.Right, true)]
    [InlineData(Direction.Right, Direction.Left, true)]
    [InlineData(Direction.Front, Direction.Front, false)]
    [InlineData(Direction.Front, Direction.Left, false)]
    [InlineData(Direction.None, Direction.None, false)]
    [InlineData(Direction.None, Direction.Front, false)]
    public void IsOpposite_OnlyTheFourTruePairs(Direction a, Direction b, bool expected) =>
        Assert.Equal(expected, DirectionMethods.isOpposite(a, b));

    /// <summary>
    /// None maps to itself here, although isOpposite does not count None and None as a pair. A
    /// value outside the enum gives None and does not throw.
    /// </summary>
    [Theory]
    [InlineData(Direction.Front, Direction.Back)]
    [InlineData(Direction.Left, Direction.Right)]
    [InlineData(Direction.None, Direction.None)]
    [InlineData((Direction)7, Direction.None)]
    public void GetOpposite_FollowsTheTable(Direction d, Direction expected) => Assert.Equal(expected, DirectionMethods.getOpposite(d));

    [Theory]
    // Plane: Right is +X, Front is +Z; a tie goes front/back; a shared position links one.front.
    [InlineData(-3, 1, "left")]
    [InlineData(1, -3, "back")]
    [InlineData(2, 2, "front")]
    [InlineData(2, -2, "back")]
    [InlineData(0, 0, "front")]
    [InlineData(4, 1, "right")]
    public void PlaneLinking_LabelsByTheLargerDifference(float x, float z, string slot)
    {
        using var rig = new WorldRig();
        var one = rig.Node("one", Vector3.Zero);
        var two = rig.Node("two", new Vector3(x, 0, z));
        rig.Link("one-two");
        // Pairs the slot on node one with the facing slot on node two. For (1, -3) the z
        // difference is larger and negative, so two belongs in one.back and one in two.front.
        var (mine, back) = slot switch
        {
            "left" => (one.left, two.right),
            "right" => (one.right, two.left),
            "front" => (one.front, two.back),
            _ => (one.back, two.front),
        };
        Assert.Same(two, mine);
        Assert.Same(one, back);
        // Exactly two of the eight slots may be filled, which rules out an edge that also lands in
        // a second direction.
        Assert.Equal(2, new[] { one.front, one.back, one.left, one.right, two.front, two.back, two.left, two.right }.Count(n => n is not null));
    }

    [Fact]
    public void Linking_LaterEdgeTakesTheSlot_EarlierNeighbourKeepsItsLinkBack()
    {
        using var rig = new WorldRig();
        var a = rig.Node("a", Vector3.Zero);
        var b = rig.Node("b", new Vector3(2, 0, 0));
        // From a, this node lies 4 along x and 0.5 along z, so it is labelled right, the same slot
        // b takes first. The second edge overwrites a.right, yet b.left still points to a, which
        // leaves that link one-way.
        var c = rig.Node("c", new Vector3(4, 0, 0.5f));
        rig.Link("a-b", "a-c");
        Assert.Same(c, a.right);
        Assert.Same(a, b.left);
        Assert.Same(a, c.left);
    }

    [Fact]
    public void SphereLinking_AtThePole_EveryNeighbourIsBack_LaterWins()
    {
        using var rig = new WorldRig(Scenes.Worlds.WorldKind.Sphere, 10f);
        // At the pole itself no direction leads further toward it, so both neighbours land in the
        // back slot and the later edge keeps it. Seen from x and z the pole is front, and both
        // keep that link.
        var pole = rig.Node("pole", new Vector3(0, 10, 0));
        var x = rig.Node("x", new Vector3(1, 10, 0));
        var z = rig.Node("z", new Vector3(0, 10, 1));
        rig.Link("pole-x", "pole-z");
        Assert.Same(z, pole.back);
        Assert.Same(pole, x.front);
        Assert.Same(pole, z.front);
        Assert.Null(pole.left);
        Assert.Null(pole.right);
    }

    [Fact]
    public void SphereLinking_FrontTowardThePlusYPole_LeftTowardPlusXOnThePlusZSide()
    {
        using var rig = new WorldRig(Scenes.Worlds.WorldKind.Sphere, 10f);
        // This node sits on the +Z side of the sphere, where +Y leads to the pole and is front,
        // and +X is left. On the plane, +X is right instead.
        var o = rig.Node("o", new Vector3(0, 0, 10));
        var l = rig.Node("l", new Vector3(1, 0, 10));
        var f = rig.Node("f", new Vector3(0, 1, 10));
        rig.Link("o-l", "o-f");
        Assert.Same(l, o.left);
        Assert.Same(f, o.front);
        Assert.Same(o, f.back);
    }

    [Fact]
    public void Discovery_FillsEmptySlotsAlongWorldAxes_OneEdgePerPair()
    {
        using var rig = new WorldRig(size: 200f);
        // Both a and b search, and so find each other, yet the pair must end up as one edge. The
        // listed edge a-f fills a.front beforehand, which keeps a from linking to g behind it. The
        // node 60 away stays unlinked, while b at 10 is reached.
        var a = rig.Node("a", Vector3.Zero, doMagic: true);
        var b = rig.Node("b", new Vector3(10, 0, 0), doMagic: true);
        var linkedFront = rig.Node("f", new Vector3(0, 0, 3));
        var behindFront = rig.Node("g", new Vector3(0, 0, 6));
        var far = rig.Node("far", new Vector3(0, 0, -60));
        var graph = rig.Link("a-f");
        rig.Step();
        Assert.Same(b, a.right);
        Assert.Same(a, b.left);
        Assert.Same(linkedFront, a.front);
        Assert.Null(a.back);
        Assert.Null(far.front);
        // a-f listed, then one discovered a-b; nothing toward g, whose way is already filled.
        Assert.Equal(2, graph.edges.Count);
        Assert.Single(graph.edges, e => (e.one == a && e.two == b) || (e.one == b && e.two == a));
        Assert.Null(behindFront.back);
    }

    [Fact]
    public void Discovery_OffWithoutDoMagic_AndIgnoresNonNodeColliders()
    {
        using var rig = new WorldRig(size: 200f);
        var a = rig.Node("a", Vector3.Zero);
        rig.Node("b", new Vector3(5, 0, 0));
        var seeker = rig.Node("s", new Vector3(100, 0, 20), doMagic: true);
        var blocker = new NightHollow.Engine.Core.SceneObject(rig.Rt, "blocker") { Layer = Scenes.Worlds.LevelSceneBuilder.WaypointLayer };
        blocker.Transform.Position = new Vector3(105, 0, 20);
        blocker.Attach<NightHollow.Engine.Physics.SphereCollider>().Radius = 0.5f;
        rig.Node("hidden", new Vector3(109, 0, 20));
        var graph = rig.Link();
        rig.Step();
        Assert.Null(a.right);
        Assert.Null(seeker.right);
        Assert.Empty(graph.edges);
    }
}
