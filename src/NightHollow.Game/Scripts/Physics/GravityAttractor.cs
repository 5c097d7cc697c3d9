using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>
/// The world's pull, on the object tagged "Planet": every physics step it turns each held body
/// upright and pushes it toward the surface with a continuous force.
/// </summary>
public abstract class GravityAttractor : Component
{
    /// <summary>Signed strength along the local up; negative pulls toward the surface.</summary>
    public float gravity = -9.8f;

    /// <summary>Align one body with the world's up at its position and pull it.</summary>
    public void attract(Transform body)
    {
        var up = upAt(body.Position);
        SurfaceMath.turnUpTo(body, up);
        var rb = body.SceneObject.Find<RigidBody>();
        rb?.Push(up * gravity, PushKind.Steady);
    }

    /// <summary>The world's up direction at a point (zero where it has none).</summary>
    public abstract Vector3 upAt(Vector3 position);
}
