using System.Numerics;

namespace NightHollow.Game;

/// <summary>Toward the attractor object's own position.</summary>
public sealed class SphereGravityAttractor : GravityAttractor
{
    public override Vector3 upAt(Vector3 position) => SurfaceMath.normalize(position - Transform.Position);
}
