using System.Numerics;
using Jitter2.LinearMath;

namespace NightHollow.Engine.Physics;

/// <summary>Conversions between the engine's vectors and the rigid-body library's (same layout, no implicit cast).</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNum(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNum(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
