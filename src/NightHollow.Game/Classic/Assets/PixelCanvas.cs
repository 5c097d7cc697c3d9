/*
 * Paints simple filled shapes into a texture by looping over pixels, testing each centre against a
 * shape and writing the hits with SetPixel. The methods keep no state between calls, so the
 * texture carries the result from one to the next and the order of calls matters. CutWedge clears
 * what is already drawn, and Outline follows whatever is opaque when it runs.
 */
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>Small drawing helpers over a texture, in pixel coordinates from the top-left.</summary>
internal static class PixelCanvas
{
    public static void Disc(Texture t, float cx, float cy, float r, Color4 c)
    {
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // The half moves the test to the pixel's centre. With cx = 8, columns 7 and 8 lie
                // at -0.5 and 0.5, so a whole-number centre gives an even disc.
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r)
                {
                    t.SetPixel(x, y, c);
                }
            }
        }
    }

    /// <summary>
    /// The far edges x0 + w and y0 + h are left out, and a zero or negative size draws nothing.
    /// </summary>
    public static void Rect(Texture t, int x0, int y0, int w, int h, Color4 c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                t.SetPixel(x, y, c);
            }
        }
    }

    /// <summary>Clears the pixels inside a wedge opening toward <paramref name="angle"/> (radians, 0 = right, counter-clockwise with y up).</summary>
    public static void CutWedge(Texture t, float cx, float cy, float angle, float halfWidth)
    {
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float dx = x + 0.5f - cx;
                float dy = -(y + 0.5f - cy);
                // Atan2 has no useful direction at the hub, so a pixel whose centre is nearly on
                // it stays as it was.
                if (dx * dx + dy * dy < 0.5f)
                {
                    continue;
                }
                float a = MathF.Atan2(dy, dx) - angle;
                // Brings the difference into -pi to pi. For a wedge facing pi, a pixel at -3.0
                // gives -6.14, which becomes 0.14 and counts as close.
                while (a > MathF.PI)
                {
                    a -= 2f * MathF.PI;
                }
                while (a < -MathF.PI)
                {
                    a += 2f * MathF.PI;
                }
                if (MathF.Abs(a) < halfWidth)
                {
                    t.SetPixel(x, y, Color4.Clear);
                }
            }
        }
    }

    /// <summary>A filled triangle pointing in one of four directions, inside the square (x0, y0, size).</summary>
    public static void Arrow(Texture t, int x0, int y0, int size, int dir, Color4 c)
    {
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                // Distance along the pointing axis and across it, 0..1.
                float u = (i + 0.5f) / size;
                float v = (j + 0.5f) / size;
                (float along, float across) = dir switch
                {
                    0 => (u, v),            // right
                    1 => (1f - u, v),       // left
                    2 => (1f - v, u),       // up
                    _ => (v, u),            // down
                };
                // The allowed half-width shrinks from 0.5 at the base to 0 at the tip. With size 4
                // pointing right, the columns get 4, 2, 2 and 0 pixels.
                if (MathF.Abs(across - 0.5f) <= 0.5f * (1f - along))
                {
                    t.SetPixel(x0 + i, y0 + j, c);
                }
            }
        }
    }

    /// <summary>A darker copy of the colour's outline around every opaque pixel.</summary>
    public static void Outline(Texture t, Color4 c)
    {
        // Neighbours are read from this snapshot. Reading the live texture would count fresh
        // outline pixels as opaque and let the line spread across the picture.
        var copy = (uint[])t.Pixels.Clone();
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                if ((copy[y * t.Width + x] >> 24) != 0)
                {
                    continue;
                }
                bool near = false;
                for (int k = 0; k < 4 && !near; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0);
                    int ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    // The bounds come first because they guard the index. A neighbour off the
                    // texture counts as empty, and diagonal ones are not looked at.
                    near = nx >= 0 && ny >= 0 && nx < t.Width && ny < t.Height && (copy[ny * t.Width + nx] >> 24) != 0;
                }
                if (near)
                {
                    t.SetPixel(x, y, c);
                }
            }
        }
    }
}
