using System.Numerics;

namespace NightHollow.Engine.Physics;

/// <summary>Input checks shared by the physics components: bad values fail with the name and the value.</summary>
internal static class PhysicsChecks
{
    public static void Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"{name} must be finite, got {v}.", name);
        }
    }

    public static void Positive(float v, string name)
    {
        if (!(v > 0f) || !float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite number above 0.");
        }
    }

    public static void Positive(Vector3 v, string name)
    {
        if (!(v.X > 0f && v.Y > 0f && v.Z > 0f) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(name, v, $"{name} must have every component finite and above 0.");
        }
    }

    /// <summary>The unit vector of <paramref name="v"/>; false for a zero or non-finite vector.</summary>
    public static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            unit = default;
            return false;
        }
        unit = v / len;
        return true;
    }
}
