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

    /// <summary>The pixel of middle lightness in the square of half-size <paramref name="r"/> around (x, y).</summary>
    public Color Median(int x, int y, int r)
    {
        var list = new List<Color>();
        for (int j = Math.Max(0, y - r); j <= Math.Min(Height - 1, y + r); j++)
        {
            for (int i = Math.Max(0, x - r); i <= Math.Min(Width - 1, x + r); i++)
            {
                list.Add(this[i, j]);
            }
        }
        Assert.NotEmpty(list);
        list.Sort((a, b) => Luminance(a).CompareTo(Luminance(b)));
        return list[list.Count / 2];
    }

    /// <summary>Relative luminance of an sRGB colour, 0 to 1.</summary>
    public static double Luminance(Color c)
    {
        static double Lin(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return (0.2126 * Lin(c.R)) + (0.7152 * Lin(c.G)) + (0.0722 * Lin(c.B));
    }

    /// <summary>Luminance contrast of two colours, 1 (same) to 21 (black on white).</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Hue in degrees, 0 to 360.</summary>
    public static double Hue(Color c)
    {
        double r = c.R / 255.0, g = c.G / 255.0, b = c.B / 255.0;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        if (d < 1e-6)
        {
            return 0;
        }
        double h = max == r ? (g - b) / d % 6 : max == g ? ((b - r) / d) + 2 : ((r - g) / d) + 4;
        return (h * 60 + 360) % 360;
    }

    public static double HueDistance(Color a, Color b)
    {
        double d = Math.Abs(Hue(a) - Hue(b));
        return Math.Min(d, 360 - d);
    }

    /// <summary>Red or orange rather than blue.</summary>
    public static bool IsWarm(Color c) => c.R > c.B + 30;

    private int Count(((int X, int Y) A, (int X, int Y) B) box, Func<Color, bool> which)
    {
        int n = 0;
        for (int y = Math.Max(0, Math.Min(box.A.Y, box.B.Y)); y < Math.Min(Height, Math.Max(box.A.Y, box.B.Y)); y++)
        {
            for (int x = Math.Max(0, Math.Min(box.A.X, box.B.X)); x < Math.Min(Width, Math.Max(box.A.X, box.B.X)); x++)
            {
                n += which(this[x, y]) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Flame-coloured pixels in a screen box: bright orange to yellow, not the pale pellets.</summary>
    public int CountHot(((int X, int Y) A, (int X, int Y) B) box) => Count(box, static c => c.R > 200 && c.G > 90 && c.B < 120 && c.R > c.B + 100);

    /// <summary>Warm light well above the night floor in a screen box (not the blue walls).</summary>
    public int CountGlow(((int X, int Y) A, (int X, int Y) B) box) => Count(box, static c => Luminance(c) > 0.1 && c.R > c.B + 40);
}
