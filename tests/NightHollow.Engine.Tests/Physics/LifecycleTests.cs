/*
 * Checks how colliders and bodies enter, follow and leave the PhysicsWorld while their objects are
 * switched, moved, resized, parented or destroyed. Rays cast through HitsAt show the shape the
 * world really holds, and the lists Bodies and StaticColliders show how it is filed. Several tests
 * cast right after a change with no step between, so the world must have taken the change in by
 * the time of the query.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Tests.Physics;

public class LifecycleTests
{
    /// <summary>
    /// Distances are measured from the start of the ray, so a ray straight down from height h onto
    /// a top at height t gives h - t.
    /// </summary>
    private static bool HitsAt(PhysicsScene s, Vector3 from, Vector3 dir, out RayHit hit) =>
        s.World.CastRay(from, dir, 100f, PhysicsWorld.AllLayers, out hit);

    [Fact]
    public void Collider_Disabled_LeavesTheWorld_AndComesBackWhenEnabled()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Box(rt, "wall", Vector3.Zero, Vector3.One));
        var wall = s.Get<BoxCollider>("wall");
        Assert.True(HitsAt(s, new Vector3(-5, 0, 0), Vector3.UnitX, out _));

        wall.Enabled = false;
        Assert.False(wall.IsInWorld);
        Assert.False(HitsAt(s, new Vector3(-5, 0, 0), Vector3.UnitX, out _));
        // The collider's own ray test has to miss as well; it may not answer from a shape that has
        // left the world.
        Assert.False(wall.CastRay(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out _));

        // Collider and object must both be on: enabling the collider while its object is off does
        // not bring it back, and switching the object on then does.
        wall.SceneObject.Switch(false);
        wall.Enabled = true;
        Assert.False(wall.IsInWorld);
        wall.SceneObject.Switch(true);
        Assert.True(HitsAt(s, new Vector3(-5, 0, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void StaticCollider_PooledAndPlacedAgain_FollowsItsObject()
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "bomb", Vector3.Zero, Vector3.One);
            PhysicsScene.Ball(rt, "ghost", new Vector3(4, 0, -3)).Attach<Walk>().Velocity = new Vector3(0, 0, 5);
        });
        var bomb = s.Get("bomb");
        bomb.Switch(false);
        // The move happens while the object is off, so the new place has to be picked up when it
        // is switched on again.
        bomb.Transform.Position = new Vector3(4, 0, 0);
        bomb.Switch(true);

        Assert.True(HitsAt(s, new Vector3(4, 5, 0), -Axes.Up, out var hit));
        // From height 5 down to the top of the unit cube at 0.5.
        Assert.Equal(4.5f, hit.Distance, 4);

        // Moved again while active: the next step carries it along, and the ghost runs into it.
        bomb.Transform.Position = new Vector3(4, 0, 1);
        s.Steps(40);
        Assert.Single(s.Get<Recorder>("bomb").Collisions);
        // The box now begins at z = 0.5 and the ghost has radius 0.5, so it stops near 0.
        // Unhindered, 40 steps of 0.1 would take it to 1; against the box's former place it would
        // stop near -1.
        Assert.InRange(s.Get<RigidBody>("ghost").Position.Z, -0.01f, 0.03f);
    }

    [Fact]
    public void StaticCollider_UnderAMovingParent_FollowsTheParent_AndItsScale()
    {
        using var s = new PhysicsScene(rt =>
        {
            var group = new SceneObject(rt, "group");
            var child = PhysicsScene.Ball(rt, "child", new Vector3(1, 0, 0), body: false);
            child.Transform.MoveUnder(group.Transform);
        });
        var group = s.Get("group");
        group.Transform.Position = new Vector3(0, 0, 10);
        group.Transform.RelativeScale = new Vector3(2, 2, 2);

        Assert.True(HitsAt(s, new Vector3(2, 10, 10), -Axes.Up, out var hit));
        // The child's offset (1, 0, 0) doubles and shifts to (2, 0, 10), and its radius grows from
        // 0.5 to 1, so the ray from height 10 travels 9.
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Collider_ChangedRadius_IsRebuiltAtOnce()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero, body: false));
        s.Get<SphereCollider>("b").Radius = 2f;
        Assert.True(HitsAt(s, new Vector3(0, 10, 0), -Axes.Up, out var hit));
        Assert.Equal(8f, hit.Distance, 4);
        s.Get<SphereCollider>("b").Center = new Vector3(0, 1, 0);
        Assert.True(HitsAt(s, new Vector3(0, 10, 0), -Axes.Up, out hit));
        // The radius of 2 stays and the centre rises by 1, which puts the top at 3.
        Assert.Equal(7f, hit.Distance, 4);
    }

    [Fact]
    public void RigidBody_AddedAfterTheCollider_TakesItAlong_AndLeavesItStaticWhenRemoved()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero, body: false));
        var collider = s.Get<SphereCollider>("b");
        Assert.Single(s.World.StaticColliders);

        var rb = collider.SceneObject.Attach<RigidBody>();
        Assert.Same(rb, collider.AttachedBody);
        // Attaching the body refiles the collider at once, before any step is run.
        Assert.Empty(s.World.StaticColliders);
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(50);
        Assert.True(HitsAt(s, new Vector3(1, 5, 0), -Axes.Up, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Same(rb, hit.RigidBody);

        rb.Destroy();
        // The position below, 51 * 0.02 = 1.02, shows that this step still carries the object once
        // more after Destroy.
        s.Steps(1);
        Assert.Null(collider.AttachedBody);
        Assert.True(collider.IsInWorld);
        Assert.Single(s.World.StaticColliders);
        Assert.Empty(s.World.Bodies);
        // It stays where the body had carried it (51 steps at 1 unit per second).
        Assert.Equal(1.02f, collider.Transform.Position.X, 4);
    }

    [Fact]
    public void BodyObject_SwitchedOffAndOn_LeavesWholly_AndComesBackAsABody()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "front", Vector3.Zero));
        var o = s.Get("front");
        o.Switch(false);
        Assert.Empty(s.World.Bodies);
        // The collider must not stay behind as a static one when its body leaves.
        Assert.Empty(s.World.StaticColliders);

        o.Transform.Position = new Vector3(3, 0, 0);
        o.Switch(true);
        Assert.Single(s.World.Bodies);
        Assert.Empty(s.World.StaticColliders);
        // Coming back must join the same body and collider again, not leave two separate entries.
        Assert.Same(s.Get<RigidBody>("front"), s.Get<SphereCollider>("front").AttachedBody);
        Assert.True(HitsAt(s, new Vector3(3, 5, 0), -Axes.Up, out _));
    }

    [Fact]
    public void ChildCollider_OfATurnedBody_SitsAtTheChildsPlace_AndMovesWithTheBody()
    {
        using var s = new PhysicsScene(rt =>
        {
            var o = new SceneObject(rt, "body");
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2);
            var rb = o.Attach<RigidBody>();
            rb.Velocity = new Vector3(0, 0, 1);
            var child = new SceneObject(rt, "arm");
            // With keepWorld false the arm takes on the body's turn. Keeping its world pose would
            // leave it unturned, with its long side along world Z.
            child.Transform.MoveUnder(o.Transform, keepWorld: false);
            child.Transform.RelativePosition = new Vector3(0, 0, 2);
            child.Attach<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 1f);
        });
        Assert.Same(s.Get<RigidBody>("body"), s.Get<BoxCollider>("arm").AttachedBody);
        s.Steps(50);

        // Local +Z of a body turned a quarter about Y is world +X; the body went 1 unit along Z.
        Assert.True(HitsAt(s, new Vector3(2, 5, 1), -Axes.Up, out var hit));
        Assert.Equal("arm", hit.SceneObject!.Name);
        // The long side (local Z) lies along world X.
        Assert.True(HitsAt(s, new Vector3(2.4f, 5, 1), -Axes.Up, out _));
        Assert.True(HitsAt(s, new Vector3(1.6f, 5, 1.2f), -Axes.Up, out _));
        // Around (2, 0, 1) the turned box spans x from 1.5 to 2.5 and z from 0.75 to 1.25, so 2.4
        // and 1.2 hit and 1.4 misses. Unturned, it would reach z = 1.5 and this ray would hit.
        Assert.False(HitsAt(s, new Vector3(2, 5, 1.4f), -Axes.Up, out _));
    }

    [Fact]
    public void World_IsOnePerRuntime_AndGoesWithIt()
    {
        // Disposed by hand below and not by a using, since the test looks at what is left
        // afterwards.
        var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero));
        Assert.Same(s.World, PhysicsWorld.Of(s.Runtime));
        Assert.Same(s.World, s.Runtime.GetService<PhysicsWorld>());
        Assert.Single(s.World.Bodies);
        s.Dispose();
        Assert.True(s.World.IsDisposed);
        // Asking a disposed runtime for its world must fail and not make a new one.
        Assert.Throws<ObjectDisposedException>(() => PhysicsWorld.Of(s.Runtime));
    }
}
