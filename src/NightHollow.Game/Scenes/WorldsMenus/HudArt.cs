/*
 * Paints the HUD icons and the star backgrounds pixel by pixel and offers them as named textures.
 * Register gives the asset store one factory per name, and Get asks the store for a texture by
 * that name, so Register has to come first. An icon's factory runs Paint, which calls a shape
 * function for each pixel; the shape works out a signed distance, Cover turns it into a soft-edged
 * coverage, and Over stacks the coloured layers. The star pictures skip Paint: StarField scatters
 * the stars and StarsOverSky blends that texture with a gradient.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>The small pictures of the worlds HUD and screens, painted from distance functions and shared through the assets.</summary>
public static class HudArt
{
    public const string Life = "HudLife";
    public const string Bomb = "HudBomb";
    public const string ArrowUp = "HudArrowUp";
    public const string ArrowDown = "HudArrowDown";
    public const string ArrowLeft = "HudArrowLeft";
    public const string ArrowRight = "HudArrowRight";
    public const string Ring = "HudRing";
    public const string Knob = "HudKnob";
    public const string Jump = "HudJump";
    public const string Pause = "HudPause";
    public const string Stars = "WorldsStars";

    /// <summary>The stars over the sky's gradient, in one picture: the screens draw one full-screen layer, not two.</summary>
    public const string StarrySky = "WorldsStarrySky";

    /// <summary>
    /// The alpha falls from 0.9 at the top to 0 at the bottom, so the backdrop behind shows through
    /// more and more towards the horizon.
    /// </summary>
    private static readonly Color4 SkyTop = new(0.02f, 0.02f, 0.08f, 0.9f);
    private static readonly Color4 SkyBottom = new(0.05f, 0.05f, 0.16f, 0f);

    public static readonly Color4 Moon = new(1f, 0.86f, 0.45f);

    public static void Register(Runtime runtime)
    {
        var a = runtime.Assets;
        a.Register(Life, () => Paint(Life, 64, CrescentLife));
        a.Register(Bomb, () => Paint(Bomb, 64, BombIcon));
        a.Register(ArrowUp, () => Paint(ArrowUp, 64, p => Arrow(p, new Vector2(0, -1))));
        a.Register(ArrowDown, () => Paint(ArrowDown, 64, p => Arrow(p, new Vector2(0, 1))));
        a.Register(ArrowLeft, () => Paint(ArrowLeft, 64, p => Arrow(p, new Vector2(-1, 0))));
        a.Register(ArrowRight, () => Paint(ArrowRight, 64, p => Arrow(p, new Vector2(1, 0))));
        a.Register(Ring, () => Paint(Ring, 128, RingIcon));
        a.Register(Knob, () => Paint(Knob, 64, KnobIcon));
        a.Register(Jump, () => Paint(Jump, 64, JumpIcon));
        a.Register(Pause, () => Paint(Pause, 64, PauseIcon));
        a.Register(Stars, StarField);
        // Fetches the plain star picture through the store by name, so Stars must be registered
        // too; without it a null would reach StarsOverSky and fail there.
        a.Register(StarrySky, () => StarsOverSky(a.Get<Texture>(Stars)!));
    }

    public static Texture? Get(Runtime runtime, string name) => runtime.Assets.Get<Texture>(name);

    /// <summary>Paints a square picture; the painter gets points from -1 to 1, y down, and gives a colour.</summary>
    private static Texture Paint(string name, int size, Func<Vector2, Color4> painter)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half-pixel shift samples pixel centres, which keeps pictures symmetric: at
                // size 64 the first column is at -0.984 and the last at 0.984.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                t.SetPixel(x, y, painter(p));
            }
        }
        return t;
    }

    /// <summary>Coverage of a shape from its signed distance (negative inside), about one pixel of soft edge.</summary>
    private static float Cover(float distance, float edge = 0.04f) => Math.Clamp(0.5f - distance / edge, 0f, 1f);

    /// <summary>
    /// Lays one colour over another with plain, not premultiplied, alpha. The weight of the upper
    /// colour is its alpha times the coverage: alpha 0.5 at coverage 0.5 over an opaque colour
    /// gives a quarter of the upper and three quarters of the lower.
    /// </summary>
    private static Color4 Over(Color4 under, Color4 over, float cover)
    {
        float a = over.A * cover + under.A * (1f - over.A * cover);
        // Nothing visible in either layer; returning here avoids a division by zero below.
        if (a <= 0f)
        {
            return Color4.Clear;
        }
        float k = over.A * cover;
        return new Color4(
            (over.R * k + under.R * under.A * (1f - k)) / a,
            (over.G * k + under.G * under.A * (1f - k)) / a,
            (over.B * k + under.B * under.A * (1f - k)) / a,
            a);
    }

    // A crescent moon: the night's own letter c.
    private static Color4 CrescentLife(Vector2 p)
    {
        float outer = p.Length() - 0.86f;
        float inner = (p - new Vector2(0.42f, -0.18f)).Length() - 0.66f;
        // The larger of the two distances cuts the second disc out of the first. At the centre
        // outer is -0.86 but -inner is about 0.2, so the point lies in the bite and stays outside
        // the moon.
        float d = MathF.Max(outer, -inner);
        // The glow follows the full disc, bite included, at a quarter alpha, and fades out between
        // 0.02 inside the rim and 0.18 beyond it.
        var glow = Moon.WithAlpha(0.25f * Cover(outer - 0.08f, 0.2f));
        return Over(glow, Moon, Cover(d));
    }

    /// <summary>
    /// Layers go from back to front, so the order of the calls decides what hides what: shell,
    /// highlight, cap, spark. With y pointing down, negative offsets lie towards the top.
    /// </summary>
    private static Color4 BombIcon(Vector2 p)
    {
        var body = new Color4(0.18f, 0.2f, 0.32f);
        var c = Over(Color4.Clear, body, Cover((p - new Vector2(-0.08f, 0.14f)).Length() - 0.68f));
        // A highlight on the shell.
        c = Over(c, new Color4(0.55f, 0.6f, 0.85f, 0.7f), Cover((p - new Vector2(-0.32f, -0.12f)).Length() - 0.16f));
        // The fuse cap and the spark.
        c = Over(c, new Color4(0.5f, 0.52f, 0.6f), Cover(Box(p - new Vector2(0.36f, -0.52f), new Vector2(0.14f, 0.12f))));
        c = Over(c, new Color4(1f, 0.7f, 0.25f), Cover((p - new Vector2(0.55f, -0.74f)).Length() - 0.16f));
        return c;
    }

    /// <summary>
    /// Expects a unit vector along one axis, as Register passes; a diagonal would not be rotated
    /// properly, since only one component is used.
    /// </summary>
    private static Color4 Arrow(Vector2 p, Vector2 pointing)
    {
        // Rotate the point so the arrow always points up in its own frame.
        var q = pointing.Y != 0 ? new Vector2(p.X, p.Y * pointing.Y) : new Vector2(p.Y, p.X * pointing.X);
        // A triangle made of two slanted sides and a flat base. In the arrow's own frame the tip
        // is at q.Y = 0.38 / 0.55, about 0.69, and the base at -0.42, where it reaches about 0.68
        // to each side.
        float tri = MathF.Max(MathF.Abs(q.X) * 0.9f + q.Y * 0.55f - 0.38f, -q.Y - 0.42f);
        return Over(Color4.Clear, new Color4(0.95f, 0.93f, 0.85f), Cover(tri));
    }

    private static Color4 RingIcon(Vector2 p)
    {
        float r = p.Length();
        // This picture is 128 pixels wide, so a pixel spans about 0.016; the narrower edge of 0.02
        // keeps the rim as crisp as the default does at 64.
        var fill = Over(Color4.Clear, new Color4(0.12f, 0.14f, 0.3f, 0.55f), Cover(r - 0.96f, 0.02f));
        // The band runs from radius 0.88 to 0.96, ending exactly where the fill ends.
        return Over(fill, new Color4(0.75f, 0.78f, 1f, 0.8f), Cover(MathF.Abs(r - 0.92f) - 0.04f, 0.02f));
    }

    private static Color4 KnobIcon(Vector2 p)
    {
        float r = p.Length();
        var c = Over(Color4.Clear, new Color4(0.85f, 0.87f, 1f, 0.95f), Cover(r - 0.9f));
        return Over(c, new Color4(1f, 1f, 1f, 0.6f), Cover((p - new Vector2(-0.28f, -0.3f)).Length() - 0.25f));
    }

    private static Color4 JumpIcon(Vector2 p)
    {
        // A chevron pointing up over a short bar: off the ground.
        float ax = MathF.Abs(p.X);
        // The arms follow y = 0.9 * |x| - 0.3, so they drop away from a peak in the middle; the
        // next step cuts them off at 0.62 to each side.
        float chevron = MathF.Abs(p.Y + 0.3f - ax * 0.9f) - 0.14f;
        chevron = MathF.Max(chevron, ax - 0.62f);
        float bar = Box(p - new Vector2(0, 0.62f), new Vector2(0.55f, 0.09f));
        // The smaller distance joins the two shapes into one.
        return Over(Color4.Clear, new Color4(0.95f, 0.93f, 0.85f), Cover(MathF.Min(chevron, bar)));
    }

    private static Color4 PauseIcon(Vector2 p)
    {
        // Folding x at the middle lets one box draw both bars, centred at -0.28 and 0.28. Taking
        // 0.04 off the distance grows the box by that much and rounds its corners.
        var q = new Vector2(MathF.Abs(p.X) - 0.28f, p.Y);
        return Over(Color4.Clear, new Color4(0.95f, 0.93f, 0.85f), Cover(Box(q, new Vector2(0.13f, 0.5f)) - 0.04f));
    }

    /// <summary>
    /// Signed distance to a box centred on zero with the given half sizes. The first term counts
    /// only outside, the second only inside: for half sizes (0.13, 0.5) the centre gives -0.13, and
    /// the point (0.33, 0) gives 0.2.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>Each star pixel laid over the gradient from <see cref="SkyTop"/> to <see cref="SkyBottom"/>, as drawing the two layers in turn would show it.</summary>
    private static Texture StarsOverSky(Texture stars)
    {
        var t = new Texture(StarrySky, stars.Width, stars.Height);
        for (int y = 0; y < stars.Height; y++)
        {
            // Dividing by the height less one puts the last row exactly at SkyBottom; the picture
            // needs at least two rows for that.
            var sky = Color4.Lerp(SkyTop, SkyBottom, y / (float)(stars.Height - 1));
            for (int x = 0; x < stars.Width; x++)
            {
                var star = stars.GetPixel(x, y);
                // Where there is no star this leaves the sky's own alpha and colour. In the last
                // row the sky's alpha is 0 as well, hence the clear case before the division.
                float a = star.A + (sky.A * (1f - star.A));
                t.SetPixel(x, y, a <= 0f ? Color4.Clear : new Color4(
                    ((star.R * star.A) + (sky.R * sky.A * (1f - star.A))) / a,
                    ((star.G * star.A) + (sky.G * sky.A * (1f - star.A))) / a,
                    ((star.B * star.A) + (sky.B * sky.A * (1f - star.A))) / a,
                    a));
            }
        }
        return t;
    }

    /// <summary>A fixed scatter of stars on clear ground, the same on every run.</summary>
    private static Texture StarField()
    {
        const int w = 640, h = 360;
        var t = new Texture(Stars, w, h);
        // The fixed start value makes the scatter repeatable. It must not be zero, because the
        // shifts and xors below would then return zero for ever.
        uint state = 0x9E3779B9u;
        uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }
        for (int i = 0; i < 260; i++)
        {
            // Each star draws three numbers in this order: x, y, brightness. Another draw added in
            // between would move all the stars after it.
            int x = (int)(Next() % w);
            // Rows 0 to 197 of 360, which keeps the stars in the upper part of the sky.
            int y = (int)(Next() % (uint)(h * 0.55f));
            float bright = 0.35f + (Next() % 1000) / 1000f * 0.65f;
            var c = new Color4(0.85f + 0.15f * bright, 0.88f, 1f, bright);
            t.SetPixel(x, y, c);
            // Brightness runs from 0.35 to just under 1, so draws of 770 and up out of 1000, a
            // little under a quarter, get the faint cross of neighbours.
            if (bright > 0.85f)
            {
                var halo = c.WithAlpha(bright * 0.35f);
                t.SetPixel(x + 1, y, halo);
                t.SetPixel(x - 1, y, halo);
                t.SetPixel(x, y + 1, halo);
                t.SetPixel(x, y - 1, halo);
            }
        }
        return t;
    }
}
