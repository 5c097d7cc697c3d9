using System.Numerics;

namespace NightHollow.Game;

/// <summary>Toward the world Y axis, horizontally, whatever the height (not toward the pill object).</summary>
public sealed class PillGravityAttractor : GravityAttractor
{
    public override Vector3 upAt(Vector3 position) => SurfaceMath.normalize(new Vector3(position.X, 0f, position.Z));
}
