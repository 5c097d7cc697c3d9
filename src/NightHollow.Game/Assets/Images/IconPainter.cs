using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Assets.Images;

/// <summary>
/// The game's icon: the golden hero under a crescent moon on the night, heading for a row of
/// pellets, on a rounded square. Painted at any size from the same shapes (sixteen samples a
/// pixel), so the small sizes are drawn, not shrunk; below 32 pixels the stars are left out and
/// the square fills the whole picture, where every pixel counts.
/// </summary>
public static class IconPainter
{
    private static readonly Color4 SkyTop = Color4.FromHex("#1C2458");
    private static readonly Color4 SkyBottom = Palette.Background;
    private static readonly Color4 Hero = Color4.FromHex("#FFC93C");
    private static readonly Color4 HeroLit = Color4.FromHex("#FFE58A");
    private static readonly Color4 Eye = Color4.FromHex("#1A1030");
    private static readonly (float X, float Y, float R)[] Stars = [(0.22f, 0.20f, 0.016f), (0.40f, 0.12f, 0.012f), (0.50f, 0.30f, 0.010f), (0.14f, 0.38f, 0.010f), (0.88f, 0.52f, 0.012f)];
    private const int Samples = 4;

    /// <summary>Straight-alpha RGBA bytes, rows top to bottom, <paramref name="size"/> pixels square.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 4096);
        var pixels = new byte[size * size * 4];
        bool small = size < 32;
        float margin = small ? 0f : 0.035f;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (px + (sx + 0.5f) / Samples) / size;
                        float v = (py + (sy + 0.5f) / Samples) / size;
                        if (!InRoundedSquare(u, v, margin, 0.2f))
                        {
                            continue;
                        }
                        var c = Sample(u, v, small);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += 1;
                    }
                }
                int i = (py * size + px) * 4;
                if (a > 0)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
                pixels[i + 3] = ToByte(a / (Samples * Samples));
            }
        }
        return pixels;
    }

    // The colour at one point inside the square, painted back to front.
    private static Color4 Sample(float u, float v, bool small)
    {
        var c = Mix(SkyTop, SkyBottom, v);
        // The moon's light over the sky.
        float glow = MathF.Max(0, 1 - Distance(u, v, 0.70f, 0.28f) / 0.42f);
        c = Add(c, Palette.Moonlight, 0.35f * glow * glow);
        if (!small)
        {
            foreach (var (x, y, rad) in Stars)
            {
                if (Distance(u, v, x, y) < rad)
                {
                    c = Mix(c, Palette.Moonlight, 0.9f);
                }
            }
        }
        // A crescent: the moon's disc less a disc set up and right of it.
        if (Distance(u, v, 0.70f, 0.28f) < 0.17f && Distance(u, v, 0.78f, 0.21f) >= 0.15f)
        {
            c = Palette.Moonlight;
        }
        foreach (var x in (ReadOnlySpan<float>)[0.66f, 0.79f, 0.92f])
        {
            if (Distance(u, v, x, 0.68f) < (small ? 0.05f : 0.038f))
            {
                c = Palette.Pellet;
            }
        }
        // The hero, mouth open towards the pellets, lit from the moon's side.
        float hx = 0.34f, hy = 0.66f, hr = 0.26f;
        float d = Distance(u, v, hx, hy);
        if (d < hr)
        {
            float angle = MathF.Abs(MathF.Atan2(v - hy, u - hx));
            if (angle > 0.62f)
            {
                float light = Math.Clamp(0.5f - (v - hy) / (1.6f * hr) - (u - hx) / (3f * hr), 0, 1);
                c = Mix(Hero, HeroLit, light * 0.8f);
                if (Distance(u, v, hx + 0.03f, hy - 0.14f) < (small ? 0.045f : 0.036f))
                {
                    c = Eye;
                }
            }
        }
        return c;
    }

    private static bool InRoundedSquare(float u, float v, float margin, float corner)
    {
        float lo = margin + corner, hi = 1 - margin - corner;
        float dx = MathF.Max(0, MathF.Max(lo - u, u - hi));
        float dy = MathF.Max(0, MathF.Max(lo - v, v - hi));
        return u >= margin && u <= 1 - margin && v >= margin && v <= 1 - margin && dx * dx + dy * dy <= corner * corner;
    }

    private static float Distance(float u, float v, float x, float y) => MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));

    private static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static Color4 Add(Color4 a, Color4 b, float k) =>
        new(MathF.Min(1, a.R + b.R * k), MathF.Min(1, a.G + b.G * k), MathF.Min(1, a.B + b.B * k));

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);
}
