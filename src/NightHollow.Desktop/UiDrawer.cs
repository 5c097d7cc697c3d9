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
internal sealed class UiDrawer(Runtime runtime, TextureCache textures, TextDrawer text, UiPicture? picture = null)
{
    private const int CornerSegments = 8;

    /// <summary>Frames the list must stay the same before it is drawn into the picture (a list that changes every other frame is drawn directly).</summary>
    private const int StillFrames = 2;

    // The last frame's list as it was, texts copied out (a text may be a buffer written over in place).
    private readonly List<UiDrawItem> _last = [];
    private readonly List<(int Start, int Length, int Version)> _lastExtras = [];
    private char[] _lastChars = new char[1024];
    private int _lastFonts = -1;
    private bool _lastAsRecording;
    private (int W, int H) _lastSize;
    private int _still;
    private bool _pictured;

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
        if (picture is null || !UiPicture.Possible || !CoversMuch(items))
        {
            _pictured = false;
            DrawItems(items, frame);
            return;
        }
        if (Unchanged(items))
        {
            _still++;
        }
        else
        {
            Keep(items);
            _still = 0;
            _pictured = false;
        }
        if (_still < StillFrames)
        {
            DrawItems(items, frame);
            return;
        }
        if (!_pictured || !picture.Held)
        {
            picture.Begin();
            DrawItems(items, frame);
            picture.End();
            _pictured = true;
        }
        else
        {
            // Still in use: the texture cache must not let them go.
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Texture is { } t)
                {
                    textures.Get(t, frame);
                }
            }
        }
        picture.Show(frame);
    }

    /// <summary>
    /// Whether the items cover much of the window (a screen with its own sky and panels): laying
    /// the whole picture over the scene costs as much as a full-window image, more than drawing a
    /// thin bar of a level's score line directly.
    /// </summary>
    private static bool CoversMuch(IReadOnlyList<UiDrawItem> items)
    {
        float window = (float)GetScreenWidth() * GetScreenHeight();
        float covered = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i].Rect;
            if (items[i].Kind != UiDrawKind.Text && items[i].Color.A > 0f)
            {
                covered += MathF.Max(0f, r.Width) * MathF.Max(0f, r.Height);
            }
        }
        return covered >= window * CoverForPicture;
    }

    /// <summary>Share of the window the items' boxes must cover before the interface is kept as a picture.</summary>
    private const float CoverForPicture = 0.5f;

    /// <summary>Whether this frame's list draws exactly what the last one did.</summary>
    private bool Unchanged(IReadOnlyList<UiDrawItem> items)
    {
        if (items.Count != _last.Count || text.Fonts.Generation != _lastFonts || AsRecording != _lastAsRecording
            || _lastSize != (GetScreenWidth(), GetScreenHeight()))
        {
            return false;
        }
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            var b = _last[i];
            var (start, length, version) = _lastExtras[i];
            if (a.Kind != b.Kind || a.Rect != b.Rect || a.Color != b.Color || !ReferenceEquals(a.Texture, b.Texture)
                || (a.Texture?.Version ?? 0) != version || a.FontSize != b.FontSize || a.Alignment != b.Alignment
                || a.Shadow != b.Shadow || a.KeepAspect != b.KeepAspect || a.CornerRadius != b.CornerRadius
                || !ReferenceEquals(a.Source, b.Source) || !a.Chars.Span.SequenceEqual(_lastChars.AsSpan(start, length)))
            {
                return false;
            }
        }
        return true;
    }

    private void Keep(IReadOnlyList<UiDrawItem> items)
    {
        _last.Clear();
        _lastExtras.Clear();
        int used = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var chars = it.Chars.Span;
            if (used + chars.Length > _lastChars.Length)
            {
                Array.Resize(ref _lastChars, Math.Max(_lastChars.Length * 2, used + chars.Length));
            }
            chars.CopyTo(_lastChars.AsSpan(used));
            _last.Add(it);
            _lastExtras.Add((used, chars.Length, it.Texture?.Version ?? 0));
            used += chars.Length;
        }
        _lastFonts = text.Fonts.Generation;
        _lastAsRecording = AsRecording;
        _lastSize = (GetScreenWidth(), GetScreenHeight());
    }

    private void DrawItems(IReadOnlyList<UiDrawItem> items, long frame)
    {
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
