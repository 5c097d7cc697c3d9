using System.Numerics;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Core;

/// <summary>
/// A contact that began between two bodies; delivered to both objects after the physics step.
/// A value, so that the contacts of play cost the heap nothing.
/// </summary>
public readonly struct Collision
{
    /// <summary>A contact with <paramref name="other"/> (through <paramref name="otherCollider"/>) at <paramref name="point"/>.</summary>
    public Collision(SceneObject other, Collider otherCollider, Vector3 point, Vector3 normal)
    {
        Other = other;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The object on the other side of the contact.</summary>
    public SceneObject Other { get; }

    /// <summary>The collider on the other side that made the contact.</summary>
    public Collider OtherCollider { get; }

    /// <summary>A point of the contact, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact's normal, in world space.</summary>
    public Vector3 Normal { get; }
}
