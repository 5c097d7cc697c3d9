/*
 * Checks ray casts and collider bounds against points and distances worked out by hand. Casts go
 * through the whole world, a single collider or the static facade, and cover range, layer masks,
 * triggers and unusable directions. Several tests share a row of trigger balls along x with a
 * solid box off to the side; the others build their own volumes. No physics step is run here, so
 * the answers must already reflect the scene as it was built and moved.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using PhysicsApi = NightHollow.Engine.Physics.Physics;

namespace NightHollow.Engine.Tests.Physics;

public class QueryTests
{
    private const int WaypointLayer = 8;

    /// <summary>
    /// Nodes end up at x 0, 4 and 8 with radius 0.3, so a ray along +x from the origin meets node1
    /// at 3.7. The block spans z 4.5 to 5.5, clear of that line.
    /// </summary>
    private static PhysicsScene NodeRow() => new(rt =>
    {
        rt.Layers.Define(WaypointLayer, "Waypoint");
        // Built first and placed afterwards, as level builders do.
        for (int i = 0; i < 3; i++)
        {
            var node = PhysicsScene.Ball(rt, "node" + i, Vector3.Zero, radius: 0.3f, body: false, trigger: true);
            node.Layer = WaypointLayer;
            node.Transform.Position = new Vector3(i * 4, 0, 0);
        }
        PhysicsScene.Box(rt, "block", new Vector3(0, 0, 5), Vector3.One);
    });

    [Fact]
    public void CastRay_FromInsideANode_SkipsItsOwnVolumeAndFindsTheNextNode()
    {
        using var s = NodeRow();
        int mask = s.Runtime.Layers.MaskOf("Waypoint");

        // Before any frame: the nodes were moved after their colliders joined the world.
        Assert.True(s.World.CastRay(Vector3.Zero, Vector3.UnitX, 50f, mask, out var hit));
        Assert.Same(s.Get("node1"), hit.SceneObject);
        Assert.Equal(3.7f, hit.Distance, 4);
        Assert.Equal(new Vector3(3.7f, 0, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Null(hit.RigidBody);
    }

    /// <summary>
    /// The ray starts inside node0, so the first surface that counts is node1's at 3.7: a limit of
    /// exactly 3.7 still hits, 3.6 stops short.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(3.7f, true)]
    [InlineData(3.6f, false)]
    public void CastRay_MaxDistance_IsInclusive(float maxDistance, bool hits)
    {
        using var s = NodeRow();
        Assert.Equal(hits, s.World.CastRay(Vector3.Zero, Vector3.UnitX, maxDistance, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void CastRay_LayerLeftOutOfMask_Misses()
    {
        using var s = NodeRow();
        int waypoint = 1 << WaypointLayer;
        // The block's near face is 2.5 away, well within 10, so the mask alone causes this miss.
        Assert.False(s.World.CastRay(new Vector3(0, 0, 2), Vector3.UnitZ, 10f, waypoint, out _));
        Assert.True(s.World.CastRay(new Vector3(0, 0, 2), Vector3.UnitZ, 10f, PhysicsWorld.AllLayers & ~waypoint, out var hit));
        Assert.Same(s.Get("block"), hit.SceneObject);
        Assert.False(s.World.CastRay(new Vector3(-2, 0, 0), Vector3.UnitX, 50f, PhysicsWorld.AllLayers & ~waypoint, out _));
    }

    /// <summary>
    /// A trigger, node0, is first in the ray's path, so a hit shows that triggers count. AsWorld
    /// follows RaysHitTriggers; PassThrough and Hit override it, each tried against the opposite
    /// global value.
    /// </summary>
    [Theory]
    [InlineData(true, TriggerRule.AsWorld, true)]
    [InlineData(false, TriggerRule.AsWorld, false)]
    [InlineData(true, TriggerRule.PassThrough, false)]
    [InlineData(false, TriggerRule.Hit, true)]
    public void CastRay_Triggers_FollowTheGlobalDefaultUnlessTold(bool global, TriggerRule triggers, bool hits)
    {
        using var s = NodeRow();
        Assert.True(s.World.RaysHitTriggers);
        s.World.RaysHitTriggers = global;
        Assert.Equal(hits, s.World.CastRay(new Vector3(-2, 0, 0), Vector3.UnitX, 50f, PhysicsWorld.AllLayers, out _, triggers));
    }

    [Fact]
    public void CastRayThroughAll_ReturnsEveryHitNearestFirst()
    {
        using var s = NodeRow();
        var hits = new List<RayHit>();
        // The near surfaces lie 1.7, 5.7 and 9.7 from the start, which fixes the expected order.
        Assert.Equal(3, s.World.CastRayThroughAll(new Vector3(-2, 0, 0), Vector3.UnitX, 50f, PhysicsWorld.AllLayers, hits));
        Assert.Equal(["node0", "node1", "node2"], hits.Select(h => h.SceneObject!.Name));
        Assert.Equal(0, s.World.CastRayThroughAll(new Vector3(-2, 0, 0), -Vector3.UnitX, 50f, PhysicsWorld.AllLayers, hits));
    }

    [Fact]
    public void CastRay_StaticFacade_UsesTheCurrentRuntimesWorld()
    {
        using var s = NodeRow();
        // The facade finds its world through the current runtime, so this must come before any
        // call on it. PhysicsApi is an alias because plain Physics would name a namespace from in
        // here.
        s.Runtime.MakeCurrent();
        Assert.Same(s.World, PhysicsApi.World);
        Assert.True(PhysicsApi.CastRay(new Vector3(-2, 0, 0), Vector3.UnitX, 50f, PhysicsApi.AllLayers, out var hit));
        Assert.Same(s.Get("node0"), hit.SceneObject);
    }

    /// <summary>
    /// A direction along +x would hit node0 from this start, so the miss is due to the direction
    /// itself: one of zero length, one not a number.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void CastRay_WithoutDirection_HitsNothing(float x, float y, float z)
    {
        using var s = NodeRow();
        Assert.False(s.World.CastRay(new Vector3(-2, 0, 0), new Vector3(x, y, z), 50f, PhysicsWorld.AllLayers, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void ColliderCastRay_SeesOnlyThatCollider_WhateverStandsInFront()
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Ball(rt, "planet", new Vector3(0, 0, 0), radius: 10f, body: false);
            PhysicsScene.Box(rt, "roof", new Vector3(0, 15, 0), new Vector3(4, 1, 4));
        });
        var planet = s.Get<SphereCollider>("planet");

        // Going down from y 20, the roof's top is at 15.5 and the planet's surface at 10. The
        // planet alone answers at distance 10, a limit of 9 falls short, and the world cast below
        // stops at the roof.
        Assert.True(planet.CastRay(new Vector3(0, 20, 0), -Axes.Up, 20f, out var hit));
        Assert.Same(planet, hit.Collider);
        Assert.Equal(new Vector3(0, 10, 0), hit.Point);
        Assert.Equal(Axes.Up, hit.Normal);
        Assert.Equal(10f, hit.Distance, 5);
        Assert.False(planet.CastRay(new Vector3(0, 20, 0), -Axes.Up, 9f, out _));
        Assert.False(planet.CastRay(new Vector3(0, 20, 0), Axes.Up, 100f, out _));
        Assert.True(s.World.CastRay(new Vector3(0, 20, 0), -Axes.Up, 20f, out hit));
        Assert.Equal("roof", hit.SceneObject!.Name);
    }

    [Fact]
    public void ColliderCastRay_OnACapsule_GivesTheSurfaceNormal()
    {
        using var s = new PhysicsScene(rt =>
        {
            var o = new SceneObject(rt, "pill");
            var c = o.Attach<CapsuleCollider>();
            c.Radius = 5f;
            // Height takes in both caps, so the straight part runs from y -5 to 5 and the upper
            // cap is centred at (0, 5, 0).
            c.Height = 20f;
        });
        var pill = s.Get<CapsuleCollider>("pill");

        Assert.True(pill.CastRay(new Vector3(20, 3, 0), -Vector3.UnitX, 20f, out var side));
        Assert.Equal(0f, Vector3.Distance(new Vector3(5, 3, 0), side.Point), 4);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitX, side.Normal), 4);
        var dir = Vector3.Normalize(new Vector3(0, -1, -1));
        // Aimed at the cap's centre from 20 away, the ray meets the surface after 15, and the
        // normal points straight back along it.
        Assert.True(pill.CastRay(new Vector3(0, 5, 0) - (dir * 20f), dir, 20f, out var cap));
        Assert.InRange(Vector3.Distance(cap.Point, new Vector3(0, 5, 0) - (dir * 5f)), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(cap.Normal, -dir), 0f, 0.01f);
    }

    /// <summary>
    /// Expected minimum and maximum corners by object name; each name must match an object built in
    /// the test below.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoundsCases() => new()
    {
        // Sphere radius 0.5 scaled by 2 at (1, 2, 3) with its centre 1 up in local space (2 in world).
        { "sphere", new Vector3(0, 3, 2), new Vector3(2, 5, 4) },
        // Box 2 x 1 x 4 turned a quarter about Y: x and z swap.
        { "box", new Vector3(-2, -0.5f, -1), new Vector3(2, 0.5f, 1) },
        // Capsule radius 1, height 6 at (0, 10, 0).
        { "capsule", new Vector3(-1, 7, -1), new Vector3(1, 13, 1) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_AreTheWorldBoxOfTheVolume(string name, Vector3 min, Vector3 max)
    {
        using var s = new PhysicsScene(rt =>
        {
            var sphere = new SceneObject(rt, "sphere");
            sphere.Transform.Position = new Vector3(1, 2, 3);
            sphere.Transform.RelativeScale = new Vector3(2, 2, 2);
            sphere.Attach<SphereCollider>().Center = new Vector3(0, 1, 0);

            var box = new SceneObject(rt, "box");
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2);
            box.Attach<BoxCollider>().Size = new Vector3(2, 1, 4);

            var capsule = new SceneObject(rt, "capsule");
            capsule.Transform.Position = new Vector3(0, 10, 0);
            var c = capsule.Attach<CapsuleCollider>();
            c.Radius = 1f;
            c.Height = 6f;
        });
        // Asking for the base type lets one lookup serve all three shapes. The corners are
        // compared by distance to four places, as the box's quarter turn brings rounding.
        var b = s.Get<Collider>(name).Bounds;
        Assert.Equal(0f, Vector3.Distance(min, b.Min), 4);
        Assert.Equal(0f, Vector3.Distance(max, b.Max), 4);
    }

    [Fact]
    public void Bounds_OfPlaneBox_GiveTheLargerOfMaxXAndMaxZ()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Box(rt, "plane", new Vector3(1, -0.5f, 0), new Vector3(24, 1, 30)));
        // Half of 24 and 30 gives extents 12 and 15. The centre's shift of 1 puts the largest x at
        // 13, so z decides with 15.
        var b = s.Get<BoxCollider>("plane").Bounds;
        Assert.Equal(new Vector3(1, -0.5f, 0), b.Center);
        Assert.Equal(new Vector3(12, 0.5f, 15), b.Extents);
        Assert.Equal(15f, MathF.Max(b.Max.X, b.Max.Z));
    }
}
