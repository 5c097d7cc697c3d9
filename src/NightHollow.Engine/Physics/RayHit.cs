using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, and the distance from the ray's origin.</summary>
public readonly struct RayHit
{
    /// <summary>A hit of <paramref name="collider"/> at <paramref name="point"/>, <paramref name="distance"/> along the ray.</summary>
    public RayHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>Where the ray hit, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the surface that was hit, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance along the (normalised) ray direction.</summary>
    public float Distance { get; }

    /// <summary>The collider hit; null for an empty result.</summary>
    public Collider? Collider { get; }

    /// <summary>The hit collider's object.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The body carrying the hit collider, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider?.AttachedBody;

    /// <summary>The hit collider's transform, or null.</summary>
    public Transform? Transform => Collider?.SceneObject.Transform;
}
