using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>The vector rules every world shares: a normalise with a floor, angles, slerp, rotations.</summary>
public static class SurfaceMath
{
    public const float NormalizeFloor = 0.00001f;

    /// <summary>v / |v|, or zero when |v| is at or below the floor.</summary>
    public static Vector3 normalize(Vector3 v)
    {
        float len = v.Length();
        return len > NormalizeFloor ? v / len : Vector3.Zero;
    }

    /// <summary>The angle between two vectors in radians; 0 when either is (nearly) zero.</summary>
    public static float angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f));
    }

    /// <summary>
    /// Turns a toward b by the fraction t (clamped to 0..1) of the angle between them, and blends
    /// their lengths; for unit vectors the result is a unit vector.
    /// </summary>
    public static Vector3 slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length();
        float lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f)
        {
            return Vector3.Lerp(a, b, t);
        }
        var ua = a / la;
        var ub = b / lb;
        float theta = angle(ua, ub);
        float len = la + ((lb - la) * t);
        if (theta < 1e-5f)
        {
            return normalize(Vector3.Lerp(ua, ub, t)) * len;
        }
        if (MathF.PI - theta < 1e-5f)
        {
            // Opposite directions: any great circle will do; turn about an axis perpendicular to a.
            var axis = Vector3.Cross(ua, MathF.Abs(ua.Y) < 0.99f ? Axes.Up : Vector3.UnitX);
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * t);
            return Vector3.Transform(ua, q) * len;
        }
        float s = MathF.Sin(theta);
        var dir = (ua * (MathF.Sin((1f - t) * theta) / s)) + (ub * (MathF.Sin(t * theta) / s));
        return dir * len;
    }

    /// <summary>The shortest rotation turning direction a onto direction b.</summary>
    public static Quaternion fromTo(Vector3 a, Vector3 b) => Transform.FromTo(a, b);

    /// <summary>Forward along f, up the direction perpendicular to it closest to u.</summary>
    public static Quaternion lookRotation(Vector3 f, Vector3 u) => Transform.FacingRotation(f, u);

    /// <summary>Turns a body by fromTo(its up axis, up), applied after its current rotation in world space.</summary>
    public static void turnUpTo(Transform body, Vector3 up)
    {
        if (up.LengthSquared() < 1e-12f)
        {
            return;
        }
        var turn = fromTo(body.Up, up);
        // Already upright: leave the rotation untouched so the body is not re-posed for nothing.
        if (!turn.IsIdentity)
        {
            body.Rotation = turn * body.Rotation;
        }
    }

    /// <summary>The signed distance of a point from a plane (normal·p + offset).</summary>
    public static float signedDistance(in Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D;
}
