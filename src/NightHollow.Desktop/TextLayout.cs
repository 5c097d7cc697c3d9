using System.Numerics;
using NightHollow.Engine.Ui;

namespace NightHollow.Desktop;

/// <summary>
/// A text of several lines or with tabs, cut into runs placed from the top-left of its block.
/// Each line is aligned in the block by the anchor's column. A text with a tab is a table: its
/// lines share the block's left edge so the tab stops line up as columns, and the block as a
/// whole is placed by the anchor.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line to line distance, in font sizes.</summary>
    public const float LineAdvance = 1.12f;

    /// <summary>Tab stops lie this many figure widths apart, from the block's left edge.</summary>
    /// <remarks>
    /// Four figures: the score rows put two tabs after four or more digits and three after fewer,
    /// and with stops four figures apart both kinds of row reach the same stop, in any face.
    /// </remarks>
    public const int FiguresPerTab = 4;

    private TextLayout(Run[] runs, Vector2 extent)
    {
        Runs = runs;
        Extent = extent;
    }

    /// <summary>A piece of one line drawn with its top-left at (X, Y) from the block's top-left.</summary>
    public readonly record struct Run(string Text, float X, float Y);

    public IReadOnlyList<Run> Runs { get; }

    /// <summary>Width of the widest line; height from the first line's top to the last line's bottom.</summary>
    public Vector2 Extent { get; }

    /// <summary>Whether the text needs laying out (a single plain line is drawn as it is).</summary>
    public static bool Needed(string text) => text.AsSpan().IndexOfAny('\n', '\t') >= 0;

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="size"/>; <paramref name="measure"/> gives
    /// the width of a piece without tabs or line breaks. A trailing line break ends the last line
    /// rather than starting an empty one.
    /// </summary>
    public static TextLayout Build(string text, float size, TextPlacement anchor, Func<string, float> measure)
    {
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        int count = lines.Length;
        while (count > 1 && lines[count - 1].Length == 0)
        {
            count--;
        }
        bool table = text.Contains('\t', StringComparison.Ordinal);
        float tab = FiguresPerTab * measure("0");
        var runs = new List<Run>();
        var widths = new float[count];
        var firstRun = new int[count + 1];
        for (int i = 0; i < count; i++)
        {
            firstRun[i] = runs.Count;
            float y = i * size * LineAdvance;
            float x = 0f;
            var pieces = lines[i].Split('\t');
            for (int p = 0; p < pieces.Length; p++)
            {
                if (p > 0)
                {
                    x = NextStop(x, tab);
                }
                if (pieces[p].Length > 0)
                {
                    runs.Add(new Run(pieces[p], x, y));
                    x += measure(pieces[p]);
                }
            }
            widths[i] = x;
        }
        firstRun[count] = runs.Count;
        float blockWidth = widths.Max();
        int col = (int)anchor % 3;
        if (!table && col != 0)
        {
            for (int i = 0; i < count; i++)
            {
                float shift = blockWidth - widths[i];
                if (col == 1)
                {
                    shift /= 2f;
                }
                for (int r = firstRun[i]; r < firstRun[i + 1]; r++)
                {
                    runs[r] = runs[r] with { X = runs[r].X + shift };
                }
            }
        }
        float height = size + (count - 1) * size * LineAdvance;
        return new TextLayout([.. runs], new Vector2(blockWidth, height));
    }

    /// <summary>The first tab stop past <paramref name="x"/> (a tab always moves on).</summary>
    public static float NextStop(float x, float tab) => tab <= 0f ? x : (MathF.Floor(x / tab) + 1f) * tab;
}
