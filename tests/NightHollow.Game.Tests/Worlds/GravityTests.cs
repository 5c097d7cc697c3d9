using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

public sealed class GravityTests
{
    private static RigidBody Body(WorldRig rig, Vector3 at, Quaternion? rotation = null)
    {
        var go = new SceneObject(rig.Rt, "held");
        go.Transform.Position = at;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var rb = go.Attach<RigidBody>();
        rb.Mass = 1f;
        return rb;
    }

    [Theory]
    [InlineData(WorldKind.Plane, 0, 5, 0, 0, -9.8, 0)]
    [InlineData(WorldKind.Sphere, 3, 0, 4, -5.88, 0, -7.84)]
    [InlineData(WorldKind.Sphere, 0, 12, 0, 0, -9.8, 0)]
    [InlineData(WorldKind.Pill, 3, 7, 4, -5.88, 0, -7.84)]
    public void Attract_PullsAlongTheWorldsDown(WorldKind kind, float x, float y, float z, float fx, float fy, float fz)
    {
        using var rig = new WorldRig(kind, 1f);
        var attractor = rig.Planet.Find<GravityAttractor>()!;
        var rb = Body(rig, new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5236f));
        attractor.attract(rb.Transform);
        TopographyTests.AssertVec(new Vector3(fx, fy, fz), rb.PendingForce);
        TopographyTests.AssertVec(attractor.upAt(rb.Transform.Position), rb.Transform.Up);
    }

    [Fact]
    public void Attract_DoubleStrength_DoublesThePull_AndZeroUpGivesNoForce()
    {
        using var rig = new WorldRig(WorldKind.Sphere, 1f);
        var attractor = rig.Planet.Find<GravityAttractor>()!;
        attractor.gravity = -19.6f;
        var rb = Body(rig, new Vector3(0, 0, 5));
        attractor.attract(rb.Transform);
        TopographyTests.AssertVec(new Vector3(0, 0, -19.6f), rb.PendingForce);
        var centre = Body(rig, Vector3.Zero);
        attractor.attract(centre.Transform);
        Assert.Equal(Vector3.Zero, centre.PendingForce);
    }

    [Fact]
    public void GravityBody_UprightAfterOneStep_RotationFrozen_AndKeepsItsHeading()
    {
        using var rig = new WorldRig(WorldKind.Plane, 40f);
        var rb = Body(rig, new Vector3(0, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5236f));
        rb.LockRotation = false;
        rb.SceneObject.Attach<SphereCollider>().Radius = 0.5f;
        rb.SceneObject.Attach<GravityBody>();
        Assert.True(rb.LockRotation);
        rig.Rt.Step(2, 0.02f);
        TopographyTests.AssertVec(Axes.Up, rb.Transform.Up);
        Assert.True(rb.Velocity.Y < 0f);
        // It lands and rests on the board: collisions do not spin it.
        rig.Rt.Step(200, 0.02f);
        TopographyTests.AssertVec(Axes.Up, rb.Transform.Up);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }
}
