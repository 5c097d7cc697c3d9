using System.Numerics;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>
/// Where the classic maze and its HUD go in a window of a given size, in screen pixels. Wide
/// windows centre the maze at nearly the full height, with the HUD in the free columns left and
/// right; narrow and tall ones fit the maze to the width, with the HUD in bands above and below.
/// </summary>
public readonly record struct ClassicFrame(float PixelsPerTile, bool Columns, RectF Maze, RectF First, RectF Second)
{
    /// <summary>The middle of the maze in world units (tiles 1 to 28 across, 1 to 31 up).</summary>
    public static readonly Vector2 MazeCentre = new(14.5f, 16f);

    public const float MazeWidth = 28f;
    public const float MazeHeight = 31f;

    /// <summary>Half a tile of night around the maze.</summary>
    public const float Margin = 0.5f;

    /// <summary>Narrowest HUD column and band, in units of the reference layout (1280 by 720).</summary>
    public const float ColumnUnits = 190f;
    public const float BandUnits = 150f;

    /// <summary>Half the visible height in world units: the camera's orthographic size.</summary>
    public float FlatHalfHeight(int screenHeight) => screenHeight / PixelsPerTile / 2f;

    public static ClassicFrame For(int width, int height)
    {
        float w = Math.Max(1, width);
        float h = Math.Max(1, height);
        // The interface scale of a canvas that fits the reference size whole.
        float ui = MathF.Min(w / 1280f, h / 720f);
        float fullHeight = h / (MazeHeight + 2f * Margin);
        float columns = MathF.Min(fullHeight, (w - 2f * ColumnUnits * ui) / (MazeWidth + 2f * Margin));
        if (columns >= fullHeight * 0.8f)
        {
            var maze = Centred(w, h, columns);
            float side = (w - maze.Width) / 2f;
            return new ClassicFrame(columns, true, maze, new RectF(0, 0, maze.X, h), new RectF(w - side, 0, side, h));
        }
        float bands = MathF.Min(w / (MazeWidth + 2f * Margin), (h - 2f * BandUnits * ui) / MazeHeight);
        bands = MathF.Max(bands, 1f);
        var m = Centred(w, h, bands);
        float band = (h - m.Height) / 2f;
        return new ClassicFrame(bands, false, m, new RectF(0, 0, w, m.Y), new RectF(0, h - band, w, band));
    }

    private static RectF Centred(float w, float h, float ppt)
    {
        float mw = MazeWidth * ppt;
        float mh = MazeHeight * ppt;
        return new RectF((w - mw) / 2f, (h - mh) / 2f, mw, mh);
    }
}
