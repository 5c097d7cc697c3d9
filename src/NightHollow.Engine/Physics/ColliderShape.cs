using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NightHollow.Engine.Physics;

/// <summary>
/// The shape a collider puts into the rigid-body world: its base shape placed at the collider's
/// centre (and, for a collider on a child of a body, at the child's pose), remembering its owner
/// so filters and queries get back to the component without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix transformation)
        : base(shape, translation, transformation) => Owner = owner;

    public Collider Owner { get; }
}
