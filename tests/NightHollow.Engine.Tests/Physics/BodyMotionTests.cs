/*
 * Checks how a RigidBody moves under pushes, MoveTo, a pull toward a centre, contacts and direct
 * changes of its pose. A test builds its scene in the PhysicsScene callback, fetches bodies by
 * name, acts on them and advances time with Steps. The expected numbers are worked out from mass,
 * speed and the step length Dt. Steady pushes and MoveTo given between steps wait for the next
 * step, while kicks act at once, so the order of call, step and assertion matters.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Tests.Physics;

public class BodyMotionTests
{
    private const float Dt = PhysicsScene.Dt;

    [Fact]
    public void Push_InFixedStep_ChangesVelocityInThatStepExactly()
    {
        using var s = new PhysicsScene(rt =>
        {
            var o = PhysicsScene.Ball(rt, "b", new Vector3(0, 50, 0));
            o.Find<RigidBody>()!.Mass = 2f;
            // The centre is so far below that the pull keeps pointing straight down during the
            // test.
            o.Attach<Pull>().Centre = new Vector3(0, -1000, 0);
        });
        var rb = s.Get<RigidBody>("b");

        s.Steps(1);
        // The pull is a force of 9.8, so mass 2 halves its effect: -4.9 * 0.02 = -0.098.
        Assert.Equal(-9.8f / 2f * Dt, rb.Velocity.Y, 6);
        // The position moves by the velocity already changed in this step, 50 - 0.098 * 0.02 =
        // 49.99804; moving by the old velocity would leave it at 50.
        Assert.Equal(50f + (-9.8f / 2f * Dt * Dt), rb.Position.Y, 5);

        s.Steps(1);
        Assert.Equal(2 * -9.8f / 2f * Dt, rb.Velocity.Y, 5);
    }

    [Fact]
    public void Push_OutsideFixedStep_WaitsForTheNextStep()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero).Find<RigidBody>()!.Mass = 10f);
        var rb = s.Get<RigidBody>("b");

        // The jump of the hero: 400 along up, mass 10, one 0.02 s step: 0.8 units per second.
        rb.Push(new Vector3(0, 400, 0));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(0, 400, 0), rb.PendingForce);
        s.Steps(1);
        Assert.Equal(0.8f, rb.Velocity.Y, 5);
        Assert.Equal(Vector3.Zero, rb.PendingForce);
        // The force was used up by the first step, so a second one must leave the speed as it is.
        s.Steps(1);
        Assert.Equal(0.8f, rb.Velocity.Y, 5);
    }

    /// <summary>
    /// Both rows push with 200 for one step of 0.02 s: on mass 4 that gives 200 / 4 * 0.02 = 1, and
    /// with mass left out 200 * 0.02 = 4.
    /// </summary>
    [Theory]
    [InlineData(PushKind.Steady, 1f)]
    [InlineData(PushKind.SteadyNoMass, 4f)]
    public void Push_ContinuousModes_ScaleByMassAsTheySay(PushKind mode, float expectedSpeed)
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero).Find<RigidBody>()!.Mass = 4f);
        var rb = s.Get<RigidBody>("b");
        rb.Push(new Vector3(200, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 5);
    }

    /// <summary>
    /// The step length plays no part in a kick: 2 on mass 4 gives 0.5, and with mass left out the 2
    /// is added whole. No step is run before the assertion.
    /// </summary>
    [Theory]
    [InlineData(PushKind.Kick, 0.5f)]
    [InlineData(PushKind.KickNoMass, 2f)]
    public void Push_InstantModes_ChangeVelocityAtOnce(PushKind mode, float expectedSpeed)
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero).Find<RigidBody>()!.Mass = 4f);
        var rb = s.Get<RigidBody>("b");
        rb.Push(new Vector3(2, 0, 0), mode);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 5);
    }

    [Fact]
    public void GravityForce_TowardSphereCentre_BodyComesToRestOnTheSurface()
    {
        // One start lies on a world axis and the other, at distance 13, on none, so a pull that
        // worked only along an axis would fail.
        var starts = new[] { new Vector3(0, 12, 0), Vector3.Normalize(new Vector3(3, -4, 10)) * 13f };
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Ball(rt, "planet", Vector3.Zero, radius: 10f, body: false);
            for (int i = 0; i < starts.Length; i++)
            {
                PhysicsScene.Ball(rt, "b" + i, starts[i]).Attach<Pull>();
            }
        });

        s.Steps(200);

        for (int i = 0; i < starts.Length; i++)
        {
            var rb = s.Get<RigidBody>("b" + i);
            // The radii 10 and 0.5 put the resting centre at 10.5; the range lets it sink by 0.02.
            Assert.InRange(rb.Position.Length(), 10.48f, 10.51f);
            Assert.True(Vector3.Dot(Vector3.Normalize(rb.Position), Vector3.Normalize(starts[i])) > 0.9999f, "it fell straight toward the centre");
            Assert.True(rb.Velocity.Length() < 0.25f, $"resting speed {rb.Velocity.Length()}");
            // The comparison is exact: neither the fall nor the contact may turn the body at all.
            Assert.Equal(Quaternion.Identity, rb.Rotation);
        }
    }

    [Fact]
    public void Landing_AtJumpSpeed_SinksBarelyIntoTheGround()
    {
        // From 3.3 units up under 9.8: about 8 units per second at touchdown, a jump's landing.
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Ball(rt, "planet", Vector3.Zero, radius: 10f, body: false);
            PhysicsScene.Ball(rt, "hero", new Vector3(0, 13.8f, 0)).Attach<Pull>();
        });
        var rb = s.Get<RigidBody>("hero");
        float lowest = float.MaxValue;
        float fastest = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Speed is read before the step and depth after it, because the step that finds the
            // ground may also take the landing speed away.
            fastest = MathF.Max(fastest, rb.Velocity.Length());
            s.Steps(1);
            lowest = MathF.Min(lowest, rb.Position.Length());
        }
        Assert.True(fastest > 7.5f, $"landing speed {fastest}");
        // The impact may press the ball 0.03 into the ground for a moment, a little more than the
        // 0.02 allowed at rest below.
        Assert.InRange(lowest, 10.47f, 10.51f);
        Assert.InRange(rb.Position.Length(), 10.48f, 10.51f);
    }

    [Fact]
    public void MoveTo_ReachesTargetInOneStep_AndLeavesNoVelocity()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", new Vector3(1, 2, 3)));
        var rb = s.Get<RigidBody>("b");
        rb.MoveTo(new Vector3(1.1f, 2, 2.95f));
        Assert.True(rb.HasPendingMove);
        // MoveTo only stores the target; the body stays where it is until the step carries it out.
        Assert.Equal(new Vector3(1, 2, 3), rb.Position);

        s.Steps(1);

        Assert.False(rb.HasPendingMove);
        Assert.Equal(1.1f, rb.Position.X, 5);
        Assert.Equal(2.95f, rb.Position.Z, 5);
        // Covering 0.1 in one step of 0.02 s takes a speed of 5, and none of it may remain, or the
        // next step would carry the body past the target.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Steps(1);
        Assert.Equal(1.1f, rb.Position.X, 5);
    }

    [Fact]
    public void MoveTo_IntoWall_IsStoppedByIt()
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "wall", new Vector3(2, 0, 0), new Vector3(0.2f, 4, 4));
            PhysicsScene.Ball(rt, "b", Vector3.Zero).Attach<Walk>().Velocity = new Vector3(5, 0, 0);
        });
        var rb = s.Get<RigidBody>("b");

        // At 0.1 per step the ball covers the free 1.4 units in about 14 steps, and for the rest
        // it keeps pressing on the wall.
        s.Steps(60);

        // Wall face at x = 1.9, ball radius 0.5, and the solver's 0.01 of allowed overlap.
        Assert.InRange(rb.Position.X, 1.38f, 1.42f);
        Assert.Equal(0f, rb.Position.Y, 4);
    }

    [Fact]
    public void MoveTo_KeepingUp_FallsLandsAndWalks_WithOnlyTheFallInItsVelocity()
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            var o = PhysicsScene.Ball(rt, "b", new Vector3(0, 2, 0));
            o.Attach<Pull>().Centre = new Vector3(0, -1000, 0);
            o.Attach<Walk>().Velocity = new Vector3(0, 0, 5);
        });
        var rb = s.Get<RigidBody>("b");

        // After 0.2 s the ball is still in the air, with a fall speed of about 9.8 * 0.2 = 1.96.
        s.Steps(10);
        Assert.Equal(10 * 5 * Dt, rb.Position.Z, 4);
        Assert.True(rb.Velocity.Y < -1.5f, "falling under the pull while walking");
        // Exactly zero although the body walks along Z at 5: moves shift the position and leave no
        // trace in the velocity.
        Assert.Equal(0f, rb.Velocity.Z);

        s.Steps(90);
        Assert.Equal(100 * 5 * Dt, rb.Position.Z, 3);
        Assert.InRange(rb.Position.Y, 0.48f, 0.51f);
        // Walking on the ground reads as standing still: only the pull, stopped by the ground, is left.
        Assert.True(rb.Velocity.Length() <= 0.4f, $"speed {rb.Velocity.Length()}");
    }

    [Fact]
    public void SurfaceWalker_OnASphere_StaysOnTheSurface_AndReadsAsStanding()
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Ball(rt, "planet", Vector3.Zero, radius: 10f, body: false);
            PhysicsScene.Ball(rt, "hero", new Vector3(0, 10.5f, 0)).Attach<SurfaceWalker>();
        });
        var rb = s.Get<RigidBody>("hero");
        float maxSpeed = 0f;
        for (int i = 0; i < 250; i++)
        {
            s.Steps(1);
            Assert.InRange(rb.Position.Length(), 10.47f, 10.52f);
            // The first six steps do not count toward the top speed, which leaves the body time to
            // settle on the surface.
            if (i > 5)
            {
                maxSpeed = MathF.Max(maxSpeed, rb.Velocity.Length());
            }
        }

        // 250 steps of 0.1 along the surface at radius 10.5: about 25 units of arc.
        float arc = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(rb.Position), Axes.Up), -1f, 1f)) * 10.5f;
        // The angle from the starting pole times 10.5 equals the way walked only up to half a
        // turn, about 33 units; with many more steps it would shrink again.
        Assert.InRange(arc, 24f, 25.5f);
        Assert.True(maxSpeed <= 0.4f, $"own speed reached {maxSpeed}");
        // Sliding over the curved ground is one touch; a jump and its landing make a new one.
        Assert.Single(s.Get<Recorder>("hero").Collisions);
        // The kick points outward from the planet's centre, which is up for the hero wherever the
        // walk ended. The 100 steps, 2 s, must cover both the flight and the landing.
        rb.Push(Vector3.Normalize(rb.Position) * 6f, PushKind.KickNoMass);
        s.Steps(100);
        Assert.Equal(2, s.Get<Recorder>("hero").Collisions.Count);
    }

    [Fact]
    public void Kinematic_IgnoresForcesAndContacts_ButPushesBodies()
    {
        using var s = new PhysicsScene(rt =>
        {
            var k = PhysicsScene.Ball(rt, "k", Vector3.Zero);
            k.Find<RigidBody>()!.IgnoresForces = true;
            k.Attach<Walk>().Velocity = new Vector3(5, 0, 0);
            PhysicsScene.Ball(rt, "d", new Vector3(1.5f, 0, 0));
            PhysicsScene.Box(rt, "wall", new Vector3(4, 0, 0), new Vector3(0.2f, 4, 4));
        });
        var k = s.Get<RigidBody>("k");
        // On a body of mass 1 that obeys forces, this would give 20 units per second in one step;
        // the exact zero in Y below shows that none of it arrives.
        k.Push(new Vector3(0, 1000, 0));

        s.Steps(50);

        // 50 steps of 0.1 end at 5, past the wall at 4, so neither the wall nor the ball in the
        // way has held the body back.
        Assert.Equal(5f, k.Position.X, 3);
        Assert.Equal(0f, k.Position.Y);
        Assert.True(s.Get<RigidBody>("d").Position.X > 2f, "the dynamic ball was pushed along");
    }

    [Fact]
    public void Position_Set_JumpsTheBody_AndTransformMovesAreCarriedIn()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero));
        var rb = s.Get<RigidBody>("b");
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Position = new Vector3(0, 0, 7);
        s.Steps(1);
        // The velocity outlives the jump: the step starts from the new place and adds 1 * 0.02
        // along X.
        Assert.Equal(new Vector3(Dt, 0, 7), rb.Position);

        // This writes to the Transform and not to the body, so the step has to take the new pose
        // in before it moves: -3 + 0.02, with the velocity kept.
        rb.Transform.Position = new Vector3(-3, 0, 0);
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 1f);
        s.Steps(1);
        Assert.Equal(-3f + Dt, rb.Position.X, 5);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Axes.Up, 1f), rb.Rotation);
    }

    [Fact]
    public void BadValues_FailWithTheirName()
    {
        using var s = new PhysicsScene(rt => PhysicsScene.Ball(rt, "b", Vector3.Zero));
        var rb = s.Get<RigidBody>("b");
        Assert.Contains("Mass", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f).Message);
        Assert.Contains("force", Assert.Throws<ArgumentException>(() => rb.Push(new Vector3(float.NaN, 0, 0))).Message);
        Assert.Contains("Radius", Assert.Throws<ArgumentOutOfRangeException>(() => s.Get<SphereCollider>("b").Radius = -1f).Message);
        // The refused values must leave the old ones in force, so the check has to come before
        // anything is stored.
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(0.5f, s.Get<SphereCollider>("b").Radius);
    }
}
