using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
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
internal sealed unsafe class TextDrawer(FontSet fonts)
{
    private const float ShadowOffset = 2f;
    private const int MaxCachedLayouts = 256;

    // Texts change rarely and are drawn every frame: a layout is made once per text, size and font.
    private readonly Dictionary<(string Text, float Size, int Column, uint Font), TextLayout> _layouts = [];
    private byte[] _utf8 = new byte[256];

    public FontSet Fonts { get; } = fonts;

    public void Draw(string text, RectF rect, float size, TextPlacement anchor, Color4 color, bool shadow)
    {
        if (text.Length == 0 || size <= 0f || color.A <= 0f)
        {
            return;
        }
        size = Fitted(text, rect, size, anchor);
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

    /// <summary>
    /// Draws characters that may not be a whole string (an element's own buffer, see
    /// <see cref="UiText.SetText"/>): placed exactly as the same text in a string would be,
    /// without making one, unless it holds tabs or carriage returns.
    /// </summary>
    public void Draw(ReadOnlyMemory<char> chars, RectF rect, float size, TextPlacement anchor, Color4 color, bool shadow)
    {
        if (MemoryMarshal.TryGetString(chars, out var whole, out int start, out int length) && start == 0 && length == whole.Length)
        {
            Draw(whole, rect, size, anchor, color, shadow);
            return;
        }
        var text = chars.Span;
        if (text.IsEmpty || size <= 0f || color.A <= 0f)
        {
            return;
        }
        if (text.IndexOfAny('\t', '\r') >= 0)
        {
            Draw(text.ToString(), rect, size, anchor, color, shadow);
            return;
        }
        var font = Fonts.Get(text, size);
        float spacing = Spacing(size);
        var dark = new Color4(0f, 0f, 0f, 0.65f * color.A).ToColor();
        var tint = color.ToColor();
        if (!text.Contains('\n'))
        {
            Vector2 measured;
            fixed (byte* p = Utf8(text))
            {
                measured = MeasureTextEx(font, (sbyte*)p, size, spacing);
            }
            if (measured.X > rect.Width + FitSlack || measured.Y > rect.Height + FitSlack)
            {
                // Too big for its box: the string path draws it smaller (rare, so the string is no cost).
                Draw(text.ToString(), rect, size, anchor, color, shadow);
                return;
            }
            DrawRun(font, text, Round(Place(rect, measured, anchor)), size, spacing, shadow, dark, tint);
            return;
        }
        // Lines as the layout places a text without tabs: each aligned in the widest by the
        // anchor's column; line breaks at the end start no empty line.
        var rest = text.TrimEnd('\n');
        if (rest.IsEmpty)
        {
            return;
        }
        int count = rest.Count('\n') + 1;
        float widest = 0f;
        for (var lines = rest; ;)
        {
            int nl = lines.IndexOf('\n');
            widest = MathF.Max(widest, Measure(font, nl < 0 ? lines : lines[..nl], size, spacing));
            if (nl < 0)
            {
                break;
            }
            lines = lines[(nl + 1)..];
        }
        var extent = new Vector2(widest, size + (count - 1) * size * TextLayout.LineAdvance);
        if (extent.X > rect.Width + FitSlack || extent.Y > rect.Height + FitSlack)
        {
            Draw(text.ToString(), rect, size, anchor, color, shadow);
            return;
        }
        var origin = Place(rect, extent, anchor);
        int col = (int)anchor % 3;
        int row = 0;
        for (var lines = rest; ; row++)
        {
            int nl = lines.IndexOf('\n');
            var line = nl < 0 ? lines : lines[..nl];
            if (!line.IsEmpty)
            {
                float shift = col == 0 ? 0f : widest - Measure(font, line, size, spacing);
                if (col == 1)
                {
                    shift /= 2f;
                }
                DrawRun(font, line, Round(origin + new Vector2(shift, row * size * TextLayout.LineAdvance)), size, spacing, shadow, dark, tint);
            }
            if (nl < 0)
            {
                break;
            }
            lines = lines[(nl + 1)..];
        }
    }

    /// <summary>Width and height <paramref name="text"/> takes at <paramref name="size"/>, as drawn.</summary>
    public Vector2 Extent(string text, float size, TextPlacement anchor = TextPlacement.Centre)
    {
        var font = Fonts.Get(text, size);
        return TextLayout.Needed(text) ? LayoutOf(text, font, size, anchor).Extent : MeasureTextEx(font, text, size, Spacing(size));
    }

    /// <summary>
    /// The size a text is drawn at in its rectangle: as asked, or smaller when that would spill
    /// out of the rectangle (a long translation, larger text in a small window), never past it.
    /// </summary>
    public float Fitted(string text, RectF rect, float size, TextPlacement anchor = TextPlacement.Centre)
    {
        var extent = Extent(text, size, anchor);
        if (extent.X <= rect.Width + FitSlack && extent.Y <= rect.Height + FitSlack)
        {
            return size;
        }
        float shrink = MathF.Min(rect.Width / MathF.Max(1f, extent.X), rect.Height / MathF.Max(1f, extent.Y));
        // Fonts come in steps: one more look at the smaller size settles it.
        float fitted = MathF.Max(1f, MathF.Floor(size * shrink));
        var again = Extent(text, fitted, anchor);
        if (again.X > rect.Width + FitSlack || again.Y > rect.Height + FitSlack)
        {
            fitted = MathF.Max(1f, MathF.Floor(fitted * MathF.Min(rect.Width / MathF.Max(1f, again.X), rect.Height / MathF.Max(1f, again.Y))));
        }
        return fitted;
    }

    /// <summary>Pixels a text may pass its rectangle by before it is drawn smaller.</summary>
    public const float FitSlack = 1f;

    /// <summary>Letter spacing for a size: a hair, so bold faces do not touch.</summary>
    public static float Spacing(float size) => MathF.Max(0f, size * 0.02f);

    /// <summary>The layout of a text in a font, as <see cref="Draw"/> places it.</summary>
    public static TextLayout Layout(string text, Font font, float size, TextPlacement anchor)
    {
        float spacing = Spacing(size);
        return TextLayout.Build(text, size, anchor, piece => MeasureTextEx(font, piece, size, spacing).X);
    }

    /// <summary>Top-left of a block of <paramref name="extent"/> placed in the rectangle by the anchor.</summary>
    public static Vector2 Place(RectF rect, Vector2 extent, TextPlacement anchor)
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

    private TextLayout LayoutOf(string text, Font font, float size, TextPlacement anchor)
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

    private float Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        fixed (byte* p = Utf8(text))
        {
            return MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
    }

    private void DrawRun(Font font, ReadOnlySpan<char> text, Vector2 pos, float size, float spacing, bool shadow, Color dark, Color tint)
    {
        fixed (byte* p = Utf8(text))
        {
            if (shadow)
            {
                DrawTextEx(font, (sbyte*)p, pos + new Vector2(ShadowOffset, ShadowOffset), size, spacing, dark);
            }
            DrawTextEx(font, (sbyte*)p, pos, size, spacing, tint);
        }
    }

    // The text as UTF-8 with its terminating zero, in a buffer kept for the next text.
    private Span<byte> Utf8(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most)
        {
            _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
