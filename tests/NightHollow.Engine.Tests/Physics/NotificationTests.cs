/*
 * Checks who hears of trigger entries and collisions, how often and at what moment. The scenes use
 * Walk to drive one object into another, and Recorder components collect what their objects are
 * told, to be read after stepping. Some tests set OnEntered, which runs in the middle of a
 * delivery, to switch off, destroy or throw there and see what the remaining listeners get.
 * Contacts are found during a step and delivered after it, once the poses are written back.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Tests.Physics;

public class NotificationTests
{
    /// <summary>A static trigger at the origin and a ball that passes through it, out and back in.</summary>
    private static PhysicsScene Crossing(bool kinematic) => new(rt =>
    {
        PhysicsScene.Ball(rt, "pellet", Vector3.Zero, radius: 0.25f, body: false, trigger: true);
        var hero = PhysicsScene.Ball(rt, "hero", new Vector3(-2, 0, 0));
        hero.Find<RigidBody>()!.IgnoresForces = kinematic;
        // A speed of 5 is 0.1 per step, so 40 steps take the hero from -2 to 2, well clear of the
        // trigger on the far side.
        hero.Attach<Walk>().Velocity = new Vector3(5, 0, 0);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerEntered_OncePerOverlap_AgainAfterLeaving_ToBothObjects(bool kinematic)
    {
        using var s = Crossing(kinematic);
        var pellet = s.Get<Recorder>("pellet");
        var hero = s.Get<Recorder>("hero");

        s.Steps(40);
        // The two overlap for about 15 steps, while the centres are less than 0.25 + 0.5 apart,
        // and that still counts as one entry.
        Assert.Single(pellet.Entered);
        Assert.Same(s.Get<SphereCollider>("hero"), pellet.Entered[0]);
        Assert.Single(hero.Entered);
        Assert.Same(s.Get<SphereCollider>("pellet"), hero.Entered[0]);
        Assert.Empty(pellet.Collisions);
        Assert.Empty(hero.Collisions);

        // The hero has left the trigger by now, so the way back is a new overlap and a second
        // entry for both.
        s.Get<Walk>("hero").Velocity = new Vector3(-5, 0, 0);
        s.Steps(40);
        Assert.Equal(2, pellet.Entered.Count);
        Assert.Equal(2, hero.Entered.Count);
        // The trigger pushed nothing.
        Assert.Equal(-2f, s.Get<RigidBody>("hero").Position.X, 3);
    }

    [Fact]
    public void TriggerEntered_ColliderSwitchedOffByAnEarlierEntry_IsNotEnteredAgain()
    {
        using var s = new PhysicsScene(rt =>
        {
            // Two hero volumes reach the pellet in the same step.
            var hero = PhysicsScene.Ball(rt, "hero", new Vector3(-1, 0, 0), radius: 0.2f);
            var second = new SceneObject(rt, "second");
            second.Transform.MoveUnder(hero.Transform, keepWorld: false);
            second.Transform.RelativePosition = new Vector3(0, 0.1f, 0);
            second.Attach<SphereCollider>().Radius = 0.2f;
            var pellet = PhysicsScene.Ball(rt, "pellet", new Vector3(0.3f, 0, 0), radius: 0.25f, body: false, trigger: true);
            // This runs during the delivery, when the entry of the other hero volume may still be
            // waiting; with the collider off, that one must be dropped.
            pellet.Find<Recorder>()!.OnEntered = _ => pellet.Find<SphereCollider>()!.Enabled = false;
        });
        // From the origin the two volumes are 0.3 and about 0.32 away from the pellet, both within
        // the reach of 0.2 + 0.25 = 0.45. At the former place, -1, neither was.
        s.Get<RigidBody>("hero").Position = Vector3.Zero;

        s.Steps(3);

        Assert.Single(s.Get<Recorder>("pellet").Entered);
        Assert.False(s.Get<SphereCollider>("pellet").IsInWorld);
    }

    [Fact]
    public void TriggerEntered_ByAPartOfABody_OwnedByTheBodysObject()
    {
        using var s = new PhysicsScene(rt =>
        {
            var hero = new SceneObject(rt, "hero");
            hero.Transform.Position = new Vector3(-2, 0, 0);
            hero.Attach<RigidBody>();
            hero.Attach<Walk>().Velocity = new Vector3(5, 0, 0);
            // The Recorder sits on the body's object and not on the hand, so what it hears shows
            // that entries of a part are passed to the body's object.
            hero.Attach<Recorder>();
            var hand = new SceneObject(rt, "hand");
            hand.Transform.MoveUnder(hero.Transform, keepWorld: false);
            hand.Attach<SphereCollider>().Radius = 0.3f;
            PhysicsScene.Ball(rt, "pellet", Vector3.Zero, radius: 0.25f, body: false, trigger: true);
        });
        s.Steps(40);

        var entered = Assert.Single(s.Get<Recorder>("pellet").Entered);
        // The pellet is given the very collider that touched it; the object behind it has to be
        // asked for through OwningObject.
        Assert.Same(s.Get<SphereCollider>("hand"), entered);
        Assert.Same(s.Get("hero"), entered.OwningObject);
        var pellet = Assert.Single(s.Get<Recorder>("hero").Entered);
        Assert.Same(s.Get("pellet"), pellet.OwningObject); // a static collider owns itself
    }

    [Fact]
    public void CollisionBegan_DeliveredOnceAfterTheStep_ToBothObjects()
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Ball(rt, "ghost", new Vector3(-2, 0, 0)).Attach<Walk>().Velocity = new Vector3(5, 0, 0);
            PhysicsScene.Ball(rt, "hero", new Vector3(0.5f, 0, 0));
        });
        var ghost = s.Get<Recorder>("ghost");
        var hero = s.Get<Recorder>("hero");

        // Stops at the first contact, so the pose and step count noted by the recorder can be
        // compared with the present ones before another step changes them.
        int frames = s.Host.Run(30, () => ghost.Collisions.Count > 0);
        Assert.True(frames < 30);
        // Told after the step that found the contact had written the poses back.
        Assert.Equal(s.Get("ghost").Transform.Position, ghost.PositionsSeen[0]);
        Assert.Equal(s.World.StepCount, ghost.StepsSeen[0]);
        // The ghost keeps pressing for twenty more steps, which must not be told as another
        // collision.
        s.Steps(20);

        var c = Assert.Single(ghost.Collisions);
        Assert.Same(s.Get("hero"), c.Other);
        Assert.Same(s.Get<SphereCollider>("hero"), c.OtherCollider);
        // The normal points from the other object toward the one being told, so the two sides get
        // opposite signs.
        Assert.True(c.Normal.X < -0.99f, "the ghost is pushed back, away from the hero");
        var h = Assert.Single(hero.Collisions);
        Assert.Same(s.Get("ghost"), h.Other);
        Assert.True(h.Normal.X > 0.99f);
        // The ghost meets the hero's near side at 0.5 - 0.5 = 0.
        Assert.InRange(c.Point.X, -0.2f, 0.2f);
        Assert.Equal(ghost.StepsSeen[0], hero.StepsSeen[0]);
        Assert.Empty(ghost.Entered);
    }

    [Fact]
    public void CollisionBegan_StaticColliderHit_BothSidesHear()
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "bomb", new Vector3(1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
            PhysicsScene.Ball(rt, "ghost", new Vector3(-1, 0, 0)).Attach<Walk>().Velocity = new Vector3(5, 0, 0);
        });
        // The ghost touches after 1.25 units, about 13 steps, and leans on the box for the rest; a
        // static object without a body is told all the same.
        s.Steps(30);
        Assert.Single(s.Get<Recorder>("bomb").Collisions);
        Assert.Same(s.Get("ghost"), s.Get<Recorder>("bomb").Collisions[0].Other);
        Assert.Single(s.Get<Recorder>("ghost").Collisions);
    }

    [Fact]
    public void Notifications_ObjectDestroyedEarlierInTheSameDelivery_GetsNothing()
    {
        using var s = new PhysicsScene(rt =>
        {
            var hero = PhysicsScene.Ball(rt, "hero", new Vector3(-3, 0, 0));
            hero.Attach<Walk>().Velocity = new Vector3(5, 0, 0);
            // Two triggers side by side, entered in the same step; whichever hears first destroys the other.
            var a = PhysicsScene.Ball(rt, "a", new Vector3(0, 0.2f, 0), radius: 0.2f, body: false, trigger: true);
            var b = PhysicsScene.Ball(rt, "b", new Vector3(0, -0.2f, 0), radius: 0.2f, body: false, trigger: true);
            // Both entries may already be waiting when this runs, so the delivery has to check
            // again that a listener is still alive before it tells it.
            a.Find<Recorder>()!.OnEntered = _ => b.Destroy();
            b.Find<Recorder>()!.OnEntered = _ => a.Destroy();
        });
        var a = s.Get<Recorder>("a");
        var b = s.Get<Recorder>("b");
        var hero = s.Get<Recorder>("hero");

        s.Steps(40);

        // Which trigger is told first is left open; only the sum is fixed, and the roles are
        // sorted out from the counts.
        Assert.Equal(1, a.Entered.Count + b.Entered.Count);
        var (heard, gone) = a.Entered.Count == 1 ? (a, b) : (b, a);
        Assert.True(heard.SceneObject.IsAlive);
        Assert.False(gone.SceneObject.IsAlive);
        Assert.Empty(gone.Entered);
        // The hero heard about the trigger that survived only.
        Assert.Equal([heard.SceneObject.Name], hero.Entered.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Notifications_DestroyedObject_LeavesTheWorldAndHearsNothingMore()
    {
        using var s = Crossing(kinematic: false);
        var pellet = s.Get("pellet");
        // Taken before the object is destroyed, so its list can still be read afterwards.
        var recorder = s.Get<Recorder>("pellet");
        pellet.Destroy();
        // The hero still crosses the place where the pellet was, so a shape left behind in the
        // world would be reported.
        s.Steps(40);
        Assert.False(pellet.IsAlive);
        Assert.Empty(recorder.Entered);
        Assert.Empty(s.Get<Recorder>("hero").Entered);
        Assert.Empty(s.World.StaticColliders);
    }

    [Fact]
    public void Notifications_HandlerThatThrows_IsLoggedAndTheOthersStillHear()
    {
        using var s = new PhysicsScene(rt =>
        {
            var o = PhysicsScene.Ball(rt, "hero", new Vector3(-2, 0, 0));
            o.Attach<Walk>().Velocity = new Vector3(5, 0, 0);
            PhysicsScene.Ball(rt, "pellet", Vector3.Zero, radius: 0.25f, body: false, trigger: true)
                .Find<Recorder>()!.OnEntered = _ => throw new InvalidOperationException("boom");
        });
        // Set before the first step, so the handler's exception goes to the log and does not end
        // the test.
        s.Runtime.RethrowHookExceptions = false;
        s.Steps(40);
        // The hero is the other side of the same entry and must hear of it although the pellet's
        // handler threw.
        Assert.Single(s.Get<Recorder>("hero").Entered);
        Assert.True(s.Runtime.Log.Contains("boom", NightHollow.Engine.Platform.LogLevel.Error));
    }
}
