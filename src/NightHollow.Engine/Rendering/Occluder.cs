using System.Numerics;

namespace NightHollow.Engine.Rendering;

/// <summary>
/// A solid world a camera cannot see through: a sphere, or a pill (a sphere stretched along Y by
/// <see cref="HalfLength"/> each way). Small things wholly behind it need not be drawn.
/// </summary>
public readonly record struct Occluder(Vector3 Centre, float Radius, float HalfLength = 0f)
{
    /// <summary>
    /// Whether a ball of <paramref name="margin"/> around <paramref name="point"/> lies behind the
    /// world as seen from <paramref name="eye"/>. Never true for an eye inside the world. For a pill
    /// it answers for the ball of the pill level with the point, which the pill holds, so it never
    /// hides what shows.
    /// </summary>
    public bool Hides(Vector3 eye, Vector3 point, float margin)
    {
        float r = Radius - margin;
        if (r <= 0f)
        {
            return false;
        }
        var c = Centre + new Vector3(0f, Math.Clamp(point.Y - Centre.Y, -HalfLength, HalfLength), 0f);
        var toEye = eye - c;
        if (toEye.LengthSquared() <= Radius * Radius)
        {
            return false;
        }
        // The segment from the eye to the point passes through the shrunk ball.
        var d = point - eye;
        float len2 = d.LengthSquared();
        if (len2 < 1e-12f)
        {
            return false;
        }
        float t = Math.Clamp(Vector3.Dot(c - eye, d) / len2, 0f, 1f);
        return Vector3.DistanceSquared(eye + (d * t), c) < r * r;
    }
}
