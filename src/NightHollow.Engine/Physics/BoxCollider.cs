using System.Numerics;
using Jitter2.Collision.Shapes;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local axes) about <see cref="Collider.Center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box along its object's axes (before the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            PhysicsChecks.Positive(value, nameof(Size));
            _size = value;
            Reshape();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(_size * Vector3.Abs(scale), new Vector3(MinSize));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        var half = _size * Vector3.Abs(t.WorldScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        // Rows are the world images of the local axes.
        var ext = (Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * half.X) +
                  (Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * half.Y) +
                  (Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * half.Z);
        return Bounds.FromCenter(t.PointToWorld(Center), ext);
    }
}
