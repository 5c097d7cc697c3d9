using System.Numerics;
using NightHollow.Engine.Rendering;
using Raylib_cs;

namespace NightHollow.Desktop;

/// <summary>
/// Colours and poses from the engine's terms to raylib's. The engine's world is left-handed
/// (+Z forward) and raylib's right-handed, so every world point is drawn with z negated; that
/// mirror flips triangle winding too, which the renderer answers with its cull setting.
/// </summary>
internal static class RaylibConvert
{
    /// <summary>Engine world to raylib world (row-vector form).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Color ToColor(this Color4 c)
    {
        static byte Q(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(Q(c.R), Q(c.G), Q(c.B), Q(c.A));
    }

    public static Vector3 ToRaylib(this Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A model matrix for raylib from an engine local-to-world one (row vectors, then raylib's transpose).</summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static Rectangle ToRect(this NightHollow.Engine.Ui.RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
