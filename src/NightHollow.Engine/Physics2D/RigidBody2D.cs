using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics2D;

/// <summary>
/// A body of the 2D layer. The game moves it with <see cref="MoveTo"/>: the object is put
/// there by the next physics step, and trigger entries along the way are found at that step. The
/// colliders on its object and its descendants move with it. There are no forces and no solid
/// contacts: the classic characters go where the game sends them.
/// </summary>
public sealed class RigidBody2D : Component
{
    private bool _hasTarget;
    private Vector2 _target;

    /// <summary>The position now (x and y of the object's world position).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>True while a move waits for the next physics step.</summary>
    public bool HasPendingMove => _hasTarget;

    /// <summary>Asks for the body to stand at <paramref name="position"/> after the next physics step (the last request wins).</summary>
    public void MoveTo(Vector2 position)
    {
        _target = position;
        _hasTarget = true;
        PhysicsSpace2D.Of(Runtime).RequestMove(this);
    }

    /// <summary>Puts the object there at once (drawn there at once too) and drops a move that was waiting.</summary>
    public void Teleport(Vector2 position)
    {
        _hasTarget = false;
        var p = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, p.Z);
        Transform.Snap();
    }

    internal void ApplyMove()
    {
        if (!_hasTarget)
        {
            return;
        }
        _hasTarget = false;
        if (!IsAlive || !SceneObject.IsActiveInScene)
        {
            return;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(_target.X, _target.Y, p.Z);
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        // Colliders already on the object start moving with it; the grid of statics loses them.
        foreach (var c in SceneObject.FindAllInSubtree<Collider2D>())
        {
            if (c.AttachedBody is null)
            {
                c.AttachedBody = this;
                PhysicsSpace2D.Of(Runtime).MarkStaticsMoved();
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => _hasTarget = false;
}
