using System.Numerics;
using Jitter2.Collision.Shapes;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics;

/// <summary>
/// A capsule standing along the object's local Y axis about <see cref="Collider.Center"/>:
/// <see cref="Height"/> is the total height, caps included. The radius scales with the larger of
/// the X and Z scales, the height with the Y scale; a height below two radii makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the capsule's ends.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            PhysicsChecks.Positive(value, nameof(Radius));
            _radius = value;
            Reshape();
        }
    }

    /// <summary>Full height of the capsule, ends included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            PhysicsChecks.Positive(value, nameof(Height));
            _height = value;
            Reshape();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, halfSegment) = Dimensions(scale);
        return halfSegment > 0f ? new CapsuleShape(r, 2f * halfSegment) : new SphereShape(r);
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        var (r, halfSegment) = Dimensions(t.WorldScale);
        var axis = Vector3.Transform(Axes.Up, t.Rotation);
        return Bounds.FromCenter(t.PointToWorld(Center), (Vector3.Abs(axis) * halfSegment) + new Vector3(r));
    }

    private (float Radius, float HalfSegment) Dimensions(Vector3 scale)
    {
        float r = MathF.Max(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), MinSize);
        float half = (_height * MathF.Abs(scale.Y) * 0.5f) - r;
        return (r, half > MinSize ? half : 0f);
    }
}
