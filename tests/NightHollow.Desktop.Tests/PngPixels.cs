using Raylib_cs;

namespace NightHollow.Desktop.Tests;

/// <summary>A PNG's pixels for checks (decoded by raylib on the CPU; no window needed).</summary>
internal sealed unsafe class PngPixels
{
    private readonly Color[] _px;

    private PngPixels(int w, int h, Color[] px)
    {
        Width = w;
        Height = h;
        _px = px;
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y] => _px[y * Width + x];

    public static PngPixels Load(string path)
    {
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"not a readable image: {path}");
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new Color[img.Width * img.Height];
            new ReadOnlySpan<Color>(img.Data, px.Length).CopyTo(px);
            return new PngPixels(img.Width, img.Height, px);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public int DistinctColours => _px.Select(c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();

    /// <summary>Near-white pixels in a rectangle: every channel at least <paramref name="min"/>.</summary>
    public int CountBright(int x0, int y0, int x1, int y1, int min = 200)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = this[x, y];
                if (Math.Min(c.R, Math.Min(c.G, c.B)) >= min)
                {
                    n++;
                }
            }
        }
        return n;
    }

    public static bool Near(Color c, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}
