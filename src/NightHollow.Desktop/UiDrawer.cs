using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// The retained interface, drawn from the engine's draw list in order: images as textures
/// (fitted and centred when they keep their aspect) or plain, possibly rounded, panels; texts
/// aligned in their rectangles.
/// </summary>
internal sealed class UiDrawer(Runtime runtime, TextureCache textures, TextDrawer text)
{
    private const int CornerSegments = 8;

    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Draws a recorded game as it happened, not the interface it offered its player: no focus
    /// rings, no overlays (pause and quit panels, advertisements) and no invitations to act.
    /// </summary>
    public bool AsRecording { get; set; }

    private static bool Invites(Component source)
    {
        for (var t = source.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.Find<UiInvitation>() is not null || o.Find<UiModal>() is { Enabled: true })
            {
                return true;
            }
        }
        return false;
    }

    public void Draw(long frame)
    {
        var items = runtime.Ui.BuildDrawList();
        DrawnLastFrame = items.Count;
        // Index loops: a foreach over the list's interface would allocate an enumerator per frame.
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind == UiDrawKind.Text)
            {
                text.Fonts.Note(it.Chars.Span);
            }
        }
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (AsRecording && (it.Kind == UiDrawKind.Outline || Invites(it.Source)))
            {
                continue;
            }
            if (it.Kind == UiDrawKind.Text)
            {
                text.Draw(it.Chars, it.Rect, it.FontSize, it.Alignment, it.Color, it.Shadow);
                continue;
            }
            if (it.Color.A <= 0f || it.Rect.Width <= 0f || it.Rect.Height <= 0f)
            {
                continue;
            }
            var color = it.Color.ToColor();
            if (it.Kind == UiDrawKind.Outline)
            {
                // FontSize carries the ring's width; raylib draws the line outside the rectangle, so the ring hugs the button.
                float ringRoundness = Math.Clamp(2f * it.CornerRadius / MathF.Min(it.Rect.Width, it.Rect.Height), 0f, 1f);
                DrawRectangleRoundedLinesEx(it.Rect.ToRect(), ringRoundness, CornerSegments, it.FontSize, color);
                continue;
            }
            if (it.Texture is { } t)
            {
                var tex = textures.Get(t, frame);
                var dst = it.KeepAspect ? Fit(it.Rect, t.Width, t.Height) : it.Rect;
                DrawTexturePro(tex, new Rectangle(0, 0, t.Width, t.Height), dst.ToRect(), Vector2.Zero, 0f, color);
            }
            else if (it.CornerRadius > 0f)
            {
                float roundness = Math.Clamp(2f * it.CornerRadius / MathF.Min(it.Rect.Width, it.Rect.Height), 0f, 1f);
                DrawRectangleRounded(it.Rect.ToRect(), roundness, CornerSegments, color);
            }
            else
            {
                DrawRectangleRec(it.Rect.ToRect(), color);
            }
        }
    }

    /// <summary>The largest rectangle of the picture's aspect inside <paramref name="r"/>, centred.</summary>
    public static RectF Fit(RectF r, float w, float h)
    {
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s;
        float fh = h * s;
        return new RectF(r.X + (r.Width - fw) / 2f, r.Y + (r.Height - fh) / 2f, fw, fh);
    }
}
