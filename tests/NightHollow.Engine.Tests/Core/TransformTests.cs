/*
 * Checks the pose arithmetic of Transform: axis convention, turning toward a point, the rotation
 * between two directions, parenting and orbiting. A test that needs an object makes its own
 * runtime and disposes it, so no state passes between tests. Results are compared by distance
 * through Near, because rotations leave rounding errors that exact equality would reject.
 */
using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Axes_AreLeftHanded_YawTurnsForwardOntoRight()
    {
        using var rt = TestRuntime.Create();
        var t = new SceneObject(rt).Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        t.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
    }

    [Fact]
    public void TurnToward_PointsForwardAtTarget_UpClosestToHint()
    {
        using var rt = TestRuntime.Create();
        var t = new SceneObject(rt).Transform;
        t.Position = new Vector3(0, 5, 0);
        t.TurnToward(new Vector3(0, 5, 10), Axes.Up);
        Near(Vector3.UnitZ, t.Forward);
        Near(Axes.Up, t.Up);
        // The direction is target minus position, (3, 5, 0) - (0, 5, 0) = (3, 0, 0); being level,
        // it lets up equal the hint exactly.
        t.TurnToward(new Vector3(3, 5, 0), Axes.Up);
        Near(Vector3.UnitX, t.Forward);
        Near(Axes.Up, t.Up);
    }

    [Fact]
    public void FromTo_TurnsOneDirectionOntoAnother_IncludingOpposite()
    {
        // Up onto -up is the special case: their cross product is zero and gives no turning axis.
        // The last pair has a vector that is not of unit length.
        var cases = new[] { (Axes.Up, Vector3.UnitX), (Axes.Up, -Axes.Up), (new Vector3(1, 1, 0), Vector3.UnitZ) };
        foreach (var (a, b) in cases)
        {
            Near(Vector3.Normalize(b), Vector3.Transform(Vector3.Normalize(a), Transform.FromTo(a, b)));
        }
    }

    [Fact]
    public void Parenting_ComposesWorldPose_AndKeepsItWhenAsked()
    {
        using var rt = TestRuntime.Create();
        var parent = new SceneObject(rt).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2);
        parent.RelativeScale = new Vector3(2);
        var child = new SceneObject(rt).Transform;
        child.Position = new Vector3(10, 0, 4);
        child.MoveUnder(parent);
        Near(new Vector3(10, 0, 4), child.Position);
        // The world offset (0, 0, 4), turned back by the parent's quarter yaw, is (-4, 0, 0), and
        // its scale of 2 halves that.
        Near(new Vector3(-2, 0, 0), child.RelativePosition);
        child.RelativePosition = new Vector3(0, 0, 1);
        // The other way round: (0, 0, 1) doubled, then turned to (2, 0, 0), then added to the
        // parent's 10.
        Near(new Vector3(12, 0, 0), child.Position);
        // The child already hangs under this parent, so the move would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.MoveUnder(child));
    }

    [Fact]
    public void OrbitAbout_MovesAndTurns()
    {
        using var rt = TestRuntime.Create();
        var t = new SceneObject(rt).Transform;
        t.Position = new Vector3(0, 0, 5);
        // The angle is in degrees, unlike the radians of CreateFromAxisAngle.
        t.OrbitAbout(Vector3.Zero, Axes.Up, 90f);
        Near(new Vector3(5, 0, 0), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }
}
