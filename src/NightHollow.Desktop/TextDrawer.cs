using System.Numerics;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// Draws a text inside a screen rectangle, aligned by anchor, optionally over a dark shadow.
/// Texts of several lines align each line by the anchor; tabs move on to the next tab stop
/// (see <see cref="TextLayout"/>).
/// </summary>
internal sealed class TextDrawer(FontSet fonts)
{
    private const float ShadowOffset = 2f;
    private const int MaxCachedLayouts = 256;

    // Texts change rarely and are drawn every frame: a layout is made once per text, size and font.
    private readonly Dictionary<(string Text, float Size, int Column, uint Font), TextLayout> _layouts = [];

    public FontSet Fonts { get; } = fonts;

    public void Draw(string text, RectF rect, float size, TextAnchor anchor, Color4 color, bool shadow)
    {
        if (text.Length == 0 || size <= 0f || color.A <= 0f)
        {
            return;
        }
        var font = Fonts.Get(text, size);
        float spacing = Spacing(size);
        var dark = new Color4(0f, 0f, 0f, 0.65f * color.A).ToColor();
        var tint = color.ToColor();
        if (!TextLayout.Needed(text))
        {
            var pos = Round(Place(rect, MeasureTextEx(font, text, size, spacing), anchor));
            DrawRun(font, text, pos, size, spacing, shadow, dark, tint);
            return;
        }
        var layout = LayoutOf(text, font, size, anchor);
        var origin = Place(rect, layout.Extent, anchor);
        // An index loop: a foreach over the interface would allocate an enumerator per frame.
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            DrawRun(font, run.Text, Round(origin + new Vector2(run.X, run.Y)), size, spacing, shadow, dark, tint);
        }
    }

    /// <summary>Letter spacing for a size: a hair, so bold faces do not touch.</summary>
    public static float Spacing(float size) => MathF.Max(0f, size * 0.02f);

    /// <summary>The layout of a text in a font, as <see cref="Draw"/> places it.</summary>
    public static TextLayout Layout(string text, Font font, float size, TextAnchor anchor)
    {
        float spacing = Spacing(size);
        return TextLayout.Build(text, size, anchor, piece => MeasureTextEx(font, piece, size, spacing).X);
    }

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

    private TextLayout LayoutOf(string text, Font font, float size, TextAnchor anchor)
    {
        var key = (text, size, (int)anchor % 3, font.Texture.Id);
        if (!_layouts.TryGetValue(key, out var layout))
        {
            if (_layouts.Count >= MaxCachedLayouts)
            {
                _layouts.Clear();
            }
            layout = Layout(text, font, size, anchor);
            _layouts[key] = layout;
        }
        return layout;
    }

    private static void DrawRun(Font font, string text, Vector2 pos, float size, float spacing, bool shadow, Color dark, Color tint)
    {
        if (shadow)
        {
            DrawTextEx(font, text, pos + new Vector2(ShadowOffset, ShadowOffset), size, spacing, dark);
        }
        DrawTextEx(font, text, pos, size, spacing, tint);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
