using System.Numerics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Settings;

/// <summary>The common colour-vision deficiencies, each simulated at full strength.</summary>
public enum ColourDeficiency
{
    None,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// How colours look to players with a colour-vision deficiency, and how far apart two colours
/// then are: the colour in linear light through the deficiency's matrix (the physiological model
/// at full severity), then the distance in CIELAB (1 is about the smallest step one can see).
/// The ghost palette is checked with this to stay apart for every kind.
/// </summary>
public static class ColourVision
{
    /// <summary>The least distance the ghosts and the frightened look keep under every deficiency.</summary>
    public const float MinimumDifference = 12f;

    public static Vector3 Simulate(Color4 colour, ColourDeficiency kind)
    {
        var lin = new Vector3(Linear(colour.R), Linear(colour.G), Linear(colour.B));
        var m = kind switch
        {
            ColourDeficiency.Protanopia => new Matrix4x4(0.152286f, 1.052583f, -0.204868f, 0, 0.114503f, 0.786281f, 0.099216f, 0, -0.003882f, -0.048116f, 1.051998f, 0, 0, 0, 0, 1),
            ColourDeficiency.Deuteranopia => new Matrix4x4(0.367322f, 0.860646f, -0.227968f, 0, 0.280085f, 0.672501f, 0.047413f, 0, -0.011820f, 0.042940f, 0.968881f, 0, 0, 0, 0, 1),
            ColourDeficiency.Tritanopia => new Matrix4x4(1.255528f, -0.076749f, -0.178779f, 0, -0.078411f, 0.930809f, 0.147602f, 0, 0.004733f, 0.691367f, 0.303900f, 0, 0, 0, 0, 1),
            _ => Matrix4x4.Identity,
        };
        var seen = new Vector3(
            (m.M11 * lin.X) + (m.M12 * lin.Y) + (m.M13 * lin.Z),
            (m.M21 * lin.X) + (m.M22 * lin.Y) + (m.M23 * lin.Z),
            (m.M31 * lin.X) + (m.M32 * lin.Y) + (m.M33 * lin.Z));
        return Vector3.Clamp(seen, Vector3.Zero, Vector3.One);
    }

    /// <summary>CIELAB distance between two colours as a player with the deficiency sees them.</summary>
    public static float Difference(Color4 a, Color4 b, ColourDeficiency kind) =>
        Vector3.Distance(Lab(Simulate(a, kind)), Lab(Simulate(b, kind)));

    /// <summary>The closest pair of a palette under a deficiency, and their distance.</summary>
    public static (int A, int B, float Distance) ClosestPair(IReadOnlyList<Color4> palette, ColourDeficiency kind)
    {
        (int, int, float) best = (-1, -1, float.PositiveInfinity);
        for (int i = 0; i < palette.Count; i++)
        {
            for (int j = i + 1; j < palette.Count; j++)
            {
                float d = Difference(palette[i], palette[j], kind);
                if (d < best.Item3)
                {
                    best = (i, j, d);
                }
            }
        }
        return best;
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>Linear sRGB to CIELAB (D65 white).</summary>
    public static Vector3 Lab(Vector3 lin)
    {
        float x = ((0.4124f * lin.X) + (0.3576f * lin.Y) + (0.1805f * lin.Z)) / 0.95047f;
        float y = (0.2126f * lin.X) + (0.7152f * lin.Y) + (0.0722f * lin.Z);
        float z = ((0.0193f * lin.X) + (0.1192f * lin.Y) + (0.9505f * lin.Z)) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
        float fx = F(x);
        float fy = F(y);
        float fz = F(z);
        return new Vector3((116f * fy) - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
