using System.Numerics;
using NightHollow.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NightHollow.Engine.Physics;

/// <summary>
/// Makes its object a moving body of the physics world; the colliders on the object and its
/// children move with it. The engine applies no gravity of its own (game code pulls bodies with
/// <see cref="Push"/>), rotation is frozen unless <see cref="LockRotation"/> is cleared,
/// and nothing sleeps.
/// <para>
/// Timing: continuous forces (<see cref="PushKind.Steady"/>, <see cref="PushKind.SteadyNoMass"/>)
/// and <see cref="MoveTo(Vector3)"/> requests are collected and act in the next physics
/// step, exactly: a force F adds F × dt ÷ mass to the velocity in that step. Impulses and
/// velocity changes act at once. Before each step a transform that game code moved or turned is
/// carried into the body (a teleport); after the step the body's position (and, when free to turn,
/// its rotation) is written back to the transform.
/// </para>
/// </summary>
public sealed partial class RigidBody : Component
{
    private float _mass = 1f;
    private bool _freezeRotation = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _force;
    private Vector3 _acceleration;
    private bool _hasMove;
    private Vector3 _moveTarget;
    private Vector3 _keepAlong;

    /// <summary>Mass in the game's units; a continuous force F changes the velocity by F × dt ÷ mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            PhysicsChecks.Positive(value, nameof(Mass));
            _mass = value;
            ApplyMotionSettings();
        }
    }

    /// <summary>Kept for scenes that state it; the engine never applies gravity of its own.</summary>
    public bool FallsByGravity { get; set; }

    /// <summary>True (the default): contacts never turn the body; only code rotates it.</summary>
    public bool LockRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            ApplyMotionSettings();
        }
    }

    /// <summary>
    /// A kinematic body ignores forces and contacts; it moves only by its velocity and by
    /// <see cref="MoveTo(Vector3)"/>, pushes other bodies, and still enters triggers.
    /// </summary>
    public bool IgnoresForces
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value)
            {
                _force = _acceleration = Vector3.Zero;
            }
            ApplyMotionSettings();
        }
    }

    /// <summary>
    /// The body's own velocity in world units per second: what forces, impulses and contacts
    /// made of it. A <see cref="MoveTo(Vector3)"/> move is not part of it.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToNum() : _velocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(Velocity));
            _velocity = value;
            if (Body is { } b)
            {
                b.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>World position; setting it jumps the body there at once (no sweep, contacts are rebuilt, drawn there at once).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            PhysicsChecks.Finite(value, nameof(Position));
            Transform.Position = value;
            Transform.Snap();
            if (Body is { } b)
            {
                b.Position = value.ToJ();
                Watch.Capture(Transform);
            }
        }
    }

    /// <summary>World rotation; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is { } b)
            {
                b.Orientation = Transform.Rotation.ToJ();
                Watch.Capture(Transform);
            }
        }
    }

    /// <summary>True while the body takes part in the physics world.</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>True when a move waits for the next physics step.</summary>
    public bool HasPendingMove => _hasMove;

    /// <summary>The continuous force collected for the next step (forces plus mass × accelerations).</summary>
    public Vector3 PendingForce => _force + (_acceleration * _mass);

    /// <summary>The colliders moving with this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>
    /// Asks the next physics step to carry the body to <paramref name="target"/>. It gets there
    /// through its velocity, so walls and other bodies still stop it. Its own velocity plays no
    /// part in that step and is zero afterwards; use
    /// <see cref="MoveTo(Vector3, Vector3)"/> to keep gravity and jumps acting along an axis.
    /// The last request before a step wins.
    /// </summary>
    public void MoveTo(Vector3 target) => MoveTo(target, Vector3.Zero);

    /// <summary>
    /// As <see cref="MoveTo(Vector3)"/>, but the component of the body's own velocity along
    /// <paramref name="keepAlong"/> (after this step's forces) is kept: it moves the body on top of
    /// the move, contacts stop it (a landing), and it stays the body's velocity after the step.
    /// Everything across that axis is replaced by the move. A walker passes its up axis, so it
    /// reaches its target along the surface while gravity and its jump act along up.
    /// </summary>
    public void MoveTo(Vector3 target, Vector3 keepAlong)
    {
        PhysicsChecks.Finite(target, nameof(target));
        PhysicsChecks.Finite(keepAlong, nameof(keepAlong));
        _moveTarget = target;
        _keepAlong = keepAlong;
        _hasMove = true;
    }

    /// <summary>
    /// Pushes the body. Continuous modes are collected and turned into a velocity change in the
    /// next physics step (force ÷ mass × dt, or acceleration × dt); instant modes change
    /// <see cref="Velocity"/> now. A kinematic body ignores every mode.
    /// </summary>
    public void Push(Vector3 force, PushKind mode = PushKind.Steady)
    {
        PhysicsChecks.Finite(force, nameof(force));
        if (_isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case PushKind.Steady:
                _force += force;
                break;
            case PushKind.SteadyNoMass:
                _acceleration += force;
                break;
            case PushKind.Kick:
                Velocity += force / _mass;
                break;
            case PushKind.KickNoMass:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld.Of(Runtime).Attach(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => World?.Detach(this);
}
