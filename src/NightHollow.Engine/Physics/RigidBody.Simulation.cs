using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NightHollow.Engine.Physics;

/// <summary>The body's side of a physics step: forces and moves before it, the write-back after it.</summary>
public sealed partial class RigidBody
{
    /// <summary>Own speed (moves not counted) above which contacts are swept.</summary>
    internal const float SweepSpeed = 3f;

    private Vector3 _stepMoveVelocity;
    private Vector3 _stepKeepAxis;
    private bool _stepMoved;

    internal JBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal List<Collider> Colliders { get; } = [];

    internal TransformWatch Watch;

    /// <summary>Velocity to restore when the body joins the world again.</summary>
    internal Vector3 StoredVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Mass, rotation lock and kinematic mode onto the library body.</summary>
    internal void ApplyMotionSettings()
    {
        if (Body is not { } b)
        {
            return;
        }
        var allowed = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (b.AllowedMotion != allowed)
        {
            b.AllowedMotion = allowed;
        }
        if (_isKinematic)
        {
            // Infinite mass: contacts never move it, yet it still pushes others and meets triggers.
            b.SetMassInertia(JSymmetricMatrix.Zero, 0f, setAsInverse: true);
        }
        else if (_freezeRotation || b.Shapes.Count == 0)
        {
            b.SetMassInertia(JSymmetricMatrix.Zero, 1f / _mass, setAsInverse: true);
        }
        else
        {
            b.SetMassInertia(_mass);
        }
        if (_freezeRotation)
        {
            b.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Turns the collected forces and the pending move into the velocity the solver steps with.</summary>
    internal void PrepareStep(float dt)
    {
        var b = Body!;
        if (!_isKinematic && (_force != Vector3.Zero || _acceleration != Vector3.Zero))
        {
            var dv = ((_force / _mass) + _acceleration) * dt;
            b.Velocity += dv.ToJ();
        }
        _force = Vector3.Zero;
        _acceleration = Vector3.Zero;

        // Swept contacts only while the body's own motion is fast (a fall or a jump): a landing
        // would otherwise sink in by several hundredths before the contact catches it, and
        // sweeping every walking body would triple the cost of a step.
        bool fast = b.Velocity.LengthSquared() > SweepSpeed * SweepSpeed;
        if (b.EnableCcd != fast)
        {
            b.EnableCcd = fast;
        }
        if (!_hasMove)
        {
            return;
        }
        _hasMove = false;
        var move = (_moveTarget - b.Position.ToNum()) / dt;
        PhysicsChecks.TryNormalize(_keepAlong, out var axis);
        var kept = axis * Vector3.Dot(b.Velocity.ToNum(), axis);
        b.Velocity = (move + kept).ToJ();
        _stepMoveVelocity = move;
        _stepKeepAxis = axis;
        _stepMoved = true;
    }

    /// <summary>Takes the move back out of the velocity and writes the pose to the transform.</summary>
    internal void FinishStep()
    {
        var b = Body!;
        if (_stepMoved)
        {
            _stepMoved = false;
            var axis = _stepKeepAxis;
            float along = Vector3.Dot(b.Velocity.ToNum() - _stepMoveVelocity, axis);
            b.Velocity = (axis * along).ToJ();
        }
        var t = Transform;
        t.Position = b.Position.ToNum();
        if (!_freezeRotation)
        {
            t.Rotation = b.Orientation.ToNum();
        }
        Watch.Capture(t);
    }
}
