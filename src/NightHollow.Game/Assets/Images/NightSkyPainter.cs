using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Assets.Images;

/// <summary>
/// Paints the title banner's picture: a night sky over a hollow between hills, a full moon, seeded
/// stars, and a glowing trail of pellets winding through the hollow like a maze corridor. The
/// edges fade out so the banner melts into whatever the menu has behind it.
/// </summary>
internal static class NightSkyPainter
{
    private const int StarSeed = 1987;
    private const float Feather = 40;

    private static readonly Color4 SkyTop = Color4.FromHex("#060818");
    private static readonly Color4 SkyMiddle = Color4.FromHex("#141A42");
    private static readonly Color4 SkyLow = Color4.FromHex("#3B2D62");
    private static readonly Color4 FarHill = Color4.FromHex("#221F4A");
    private static readonly Color4 MiddleHill = Color4.FromHex("#15143A");
    private static readonly Color4 NearHill = Color4.FromHex("#090818");
    private static readonly Color4 HillRim = Color4.FromHex("#5A5AA8");
    private static readonly Color4 MoonFace = Color4.FromHex("#FFF3D1");
    private static readonly Color4 MoonShade = Color4.FromHex("#E3D2A6");
    private static readonly Color4 StarWarm = Color4.FromHex("#FFF1D6");
    private static readonly Color4 StarCool = Color4.FromHex("#D6E4FF");

    public static void Paint(Texture texture)
    {
        var canvas = new PixelCanvas(texture.Width, texture.Height);
        float w = canvas.Width, h = canvas.Height;
        Sky(canvas);
        Stars(canvas);
        // High in the corner, clear of where the title runs.
        var moon = (X: w * 0.92f, Y: h * 0.19f, R: h * 0.09f);
        canvas.Glow(moon.X, moon.Y, moon.R * 4.5f, Palette.Moonlight, 0.28f);
        Moon(canvas, moon.X, moon.Y, moon.R);
        Hill(canvas, x => h * 0.66f + 14 * MathF.Sin(x * 0.0061f + 1.3f) + 9 * MathF.Sin(x * 0.019f + 0.4f), FarHill, 0.55f);
        Hill(canvas, x => h * 0.72f + Hollow(x, w) * h * 0.08f + 10 * MathF.Sin(x * 0.011f + 2.1f), MiddleHill, 0.35f);
        Func<float, float> near = x => h * 0.75f + Hollow(x, w) * h * 0.12f + 6 * MathF.Sin(x * 0.023f + 0.7f);
        Hill(canvas, near, NearHill, 0.2f);
        PelletTrail(canvas, near);
        FadeEdges(canvas);
        canvas.WriteTo(texture);
    }

    /// <summary>How far the ground sinks: +0.5 in the middle of the picture, -0.5 at its sides (the hollow between the hills).</summary>
    private static float Hollow(float x, float width)
    {
        float u = MathF.Abs(x - width / 2) / (width / 2);
        return 1 - u * u * (3 - 2 * u) - 0.5f;
    }

    private static void Sky(PixelCanvas c)
    {
        for (int y = 0; y < c.Height; y++)
        {
            float t = (float)y / (c.Height - 1);
            var row = t < 0.55f
                ? Color4.Lerp(SkyTop, SkyMiddle, t / 0.55f)
                : Color4.Lerp(SkyMiddle, SkyLow, (t - 0.55f) / 0.45f);
            for (int x = 0; x < c.Width; x++)
            {
                c.Blend(x, y, row);
            }
        }
    }

    private static void Stars(PixelCanvas c)
    {
        var random = new RandomSource(StarSeed);
        int count = c.Width * c.Height / 900;
        for (int i = 0; i < count; i++)
        {
            float x = random.Value * c.Width;
            // More stars high up, thinning towards the glow of the horizon.
            float y = MathF.Pow(random.Value, 1.5f) * c.Height * 0.72f;
            float brightness = 0.25f + 0.75f * MathF.Pow(random.Value, 2.5f);
            var tint = random.Value < 0.5f ? StarWarm : StarCool;
            int px = (int)x, py = (int)y;
            c.AddLight(px, py, tint, brightness);
            if (brightness > 0.6f)
            {
                c.Glow(x, y, 2.5f + brightness * 3, tint, brightness * 0.5f);
            }
            if (brightness > 0.9f)
            {
                for (int k = 1; k <= 6; k++)
                {
                    float glint = brightness * 0.5f * (1 - k / 7f);
                    c.AddLight(px + k, py, tint, glint);
                    c.AddLight(px - k, py, tint, glint);
                    c.AddLight(px, py + k, tint, glint);
                    c.AddLight(px, py - k, tint, glint);
                }
            }
        }
    }

    private static void Moon(PixelCanvas c, float cx, float cy, float r)
    {
        c.Disc(cx, cy, r, MoonFace);
        // A few soft seas on its face.
        c.Disc(cx - r * 0.35f, cy - r * 0.2f, r * 0.28f, MoonShade.WithAlpha(0.55f));
        c.Disc(cx + r * 0.25f, cy + r * 0.3f, r * 0.2f, MoonShade.WithAlpha(0.45f));
        c.Disc(cx + r * 0.4f, cy - r * 0.35f, r * 0.12f, MoonShade.WithAlpha(0.4f));
        c.Glow(cx, cy, r * 1.25f, Palette.Moonlight, 0.25f);
    }

    /// <summary>Fills everything below the ridge line, with a thin moonlit rim along the top.</summary>
    private static void Hill(PixelCanvas c, Func<float, float> ridge, Color4 fill, float rim)
    {
        for (int x = 0; x < c.Width; x++)
        {
            float top = ridge(x);
            for (int y = Math.Max(0, (int)top - 1); y < c.Height; y++)
            {
                float cover = Math.Clamp(y + 1 - top, 0, 1);
                c.Blend(x, y, fill, cover);
                float depth = y - top;
                if (depth is >= 0 and < 2.5f)
                {
                    c.AddLight(x, y, HillRim, rim * (1 - depth / 2.5f));
                }
            }
        }
    }

    /// <summary>Pellets along the floor of the hollow between two faint corridor walls, one big pellet at the centre.</summary>
    private static void PelletTrail(PixelCanvas c, Func<float, float> ridge)
    {
        float w = c.Width;
        float from = w * 0.28f, to = w * 0.72f, spacing = w * 0.026f;
        for (float x = from; x <= to; x++)
        {
            float y = ridge(x) + 13;
            bool gap = ((int)(x / (spacing * 3)) % 4) == 1;
            if (!gap)
            {
                c.AddLight((int)x, (int)(y - 8), Palette.Accent, 0.35f);
                c.AddLight((int)x, (int)(y + 8), Palette.Accent, 0.35f);
            }
        }
        for (float x = from + spacing / 2; x < to; x += spacing)
        {
            float y = ridge(x) + 13;
            bool power = MathF.Abs(x - w / 2) < spacing / 2;
            c.Glow(x, y, power ? 11 : 6, Palette.Pellet, power ? 0.9f : 0.6f);
            c.Disc(x, y, power ? 3.5f : 1.6f, Palette.Pellet);
        }
    }

    /// <summary>Lets the picture fade out over its outer band, corners rounded.</summary>
    private static void FadeEdges(PixelCanvas c)
    {
        float halfW = c.Width / 2f, halfH = c.Height / 2f;
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                // Distance inside a rounded rectangle whose corners have the feather's radius.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - halfW) - (halfW - Feather), 0);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - halfH) - (halfH - Feather), 0);
                float inside = Feather - MathF.Sqrt(qx * qx + qy * qy);
                float u = Math.Clamp(inside / Feather, 0, 1);
                c.Fade(x, y, u * u * (3 - 2 * u));
            }
        }
    }
}
