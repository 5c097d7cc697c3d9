using System.Numerics;
using Jitter2.Collision.Shapes;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> about <see cref="Collider.Center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius of the sphere (before the object's scale).</summary>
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

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(_radius * MaxAbs(scale), MinSize));

    internal override Bounds ComputeBounds(Transform t)
    {
        float r = _radius * MaxAbs(t.WorldScale);
        return Bounds.FromCenter(t.PointToWorld(Center), new Vector3(r));
    }
}
