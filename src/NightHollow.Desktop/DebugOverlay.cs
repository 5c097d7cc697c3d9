using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>What the overlay counts in the frame just drawn.</summary>
internal readonly record struct DebugCounts(int MeshDraws, int Sprites, int UiItems, int Objects, int Seed);

/// <summary>
/// A few figures for whoever chases a slow or odd frame: frame rate, frame time, simulation time
/// per frame, draw calls, objects and the seed, drawn small over everything in the bottom-right
/// corner, where neither style keeps its interface. Off until asked for (F3), and never stored:
/// each run starts without it. The times are averaged over half a second, so they can be read.
/// </summary>
internal sealed class DebugOverlay
{
    public const double RefreshSeconds = 0.5;
    private const float FontSize = 16f;
    private const float LineHeight = 20f;
    private const float Margin = 8f;
    private const float Padding = 6f;

    private static readonly Color4 Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color4 Ink = new(0.75f, 1f, 0.75f);

    private readonly string[] _lines = ["", "", "", "", ""];
    private int _frames;
    private double _real;
    private double _sim;
    private bool _ready;

    public bool Shown { get; set; }

    /// <summary>The lines as last refreshed (empty before the first frame is measured).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Takes one frame's real and simulation time; refreshes the lines every half second (and at the first frame).</summary>
    public void Measure(double frameSeconds, double simSeconds, in DebugCounts counts)
    {
        _frames++;
        _real += frameSeconds;
        _sim += simSeconds;
        if (_ready && _real < RefreshSeconds)
        {
            return;
        }
        var c = CultureInfo.InvariantCulture;
        double fps = _real > 0 ? _frames / _real : 0;
        _lines[0] = string.Format(c, "fps {0:F0}   frame {1:F1} ms", fps, _real * 1000 / _frames);
        _lines[1] = string.Format(c, "sim {0:F2} ms per frame", _sim * 1000 / _frames);
        _lines[2] = string.Format(c, "draws {0}: {1} mesh, {2} sprite, {3} ui", counts.MeshDraws + counts.Sprites + counts.UiItems, counts.MeshDraws, counts.Sprites, counts.UiItems);
        _lines[3] = string.Format(c, "objects {0}", counts.Objects);
        _lines[4] = string.Format(c, "seed {0}", counts.Seed);
        _frames = 0;
        _real = 0;
        _sim = 0;
        _ready = true;
    }

    public void Draw(TextDrawer text)
    {
        if (!Shown || !_ready)
        {
            return;
        }
        float width = 0f;
        foreach (var line in _lines)
        {
            var font = text.Fonts.Get(line, FontSize);
            width = MathF.Max(width, MeasureTextEx(font, line, FontSize, TextDrawer.Spacing(FontSize)).X);
        }
        float w = width + 2 * Padding;
        float h = _lines.Length * LineHeight + 2 * Padding;
        var box = new Rectangle(GetScreenWidth() - Margin - w, GetScreenHeight() - Margin - h, w, h);
        DrawRectangleRec(box, Backdrop.ToColor());
        for (int i = 0; i < _lines.Length; i++)
        {
            var at = new Vector2(box.X + Padding, box.Y + Padding + i * LineHeight);
            text.Draw(_lines[i], new RectF(at.X, at.Y, width, LineHeight), FontSize, TextPlacement.TopLeft, Ink, shadow: false);
        }
    }
}
