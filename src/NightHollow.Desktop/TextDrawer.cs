using System.Numerics;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>Draws a text inside a screen rectangle, aligned by anchor, optionally over a dark shadow.</summary>
internal sealed class TextDrawer(FontSet fonts)
{
    private const float ShadowOffset = 2f;

    public FontSet Fonts { get; } = fonts;

    public void Draw(string text, RectF rect, float size, TextAnchor anchor, Color4 color, bool shadow)
    {
        if (text.Length == 0 || size <= 0f || color.A <= 0f)
        {
            return;
        }
        var font = Fonts.Get(text, size);
        float spacing = Spacing(size);
        var extent = MeasureTextEx(font, text, size, spacing);
        var pos = Place(rect, extent, anchor);
        pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        if (shadow)
        {
            var dark = new Color4(0f, 0f, 0f, 0.65f * color.A).ToColor();
            DrawTextEx(font, text, pos + new Vector2(ShadowOffset, ShadowOffset), size, spacing, dark);
        }
        DrawTextEx(font, text, pos, size, spacing, color.ToColor());
    }

    /// <summary>Letter spacing for a size: a hair, so bold faces do not touch.</summary>
    public static float Spacing(float size) => MathF.Max(0f, size * 0.02f);

    /// <summary>Top-left of a block of <paramref name="extent"/> placed in the rectangle by the anchor.</summary>
    public static Vector2 Place(RectF rect, Vector2 extent, TextAnchor anchor)
    {
        int col = (int)anchor % 3;
        int row = (int)anchor / 3;
        float x = col switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - extent.X) / 2f,
            _ => rect.Right - extent.X,
        };
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - extent.Y) / 2f,
            _ => rect.Bottom - extent.Y,
        };
        return new Vector2(x, y);
    }
}
