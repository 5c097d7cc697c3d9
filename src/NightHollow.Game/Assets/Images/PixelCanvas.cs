using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Assets.Images;

/// <summary>A float picture to paint in (straight alpha), written to a texture when done.</summary>
internal sealed class PixelCanvas
{
    private readonly float[] _r;
    private readonly float[] _g;
    private readonly float[] _b;
    private readonly float[] _a;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _r = new float[width * height];
        _g = new float[width * height];
        _b = new float[width * height];
        _a = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Lays colour <paramref name="c"/> over the pixel, <paramref name="coverage"/> times its own opacity.</summary>
    public void Blend(int x, int y, Color4 c, float coverage = 1)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        float k = Math.Clamp(c.A * coverage, 0, 1);
        if (k <= 0)
        {
            return;
        }
        int i = y * Width + x;
        _r[i] += (c.R - _r[i]) * k;
        _g[i] += (c.G - _g[i]) * k;
        _b[i] += (c.B - _b[i]) * k;
        _a[i] += (1 - _a[i]) * k;
    }

    /// <summary>Adds light (a glow or a star) without touching opacity.</summary>
    public void AddLight(int x, int y, Color4 c, float amount)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || amount <= 0)
        {
            return;
        }
        int i = y * Width + x;
        _r[i] = Math.Min(1, _r[i] + c.R * amount);
        _g[i] = Math.Min(1, _g[i] + c.G * amount);
        _b[i] = Math.Min(1, _b[i] + c.B * amount);
    }

    /// <summary>A soft round light whose strength falls off smoothly to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Color4 c, float strength)
    {
        int x0 = (int)MathF.Floor(cx - radius), x1 = (int)MathF.Ceiling(cx + radius);
        int y0 = (int)MathF.Floor(cy - radius), y1 = (int)MathF.Ceiling(cy + radius);
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
                if (d < 1)
                {
                    float f = 1 - d;
                    AddLight(x, y, c, strength * f * f * f);
                }
            }
        }
    }

    /// <summary>A filled disc with a one-pixel soft edge.</summary>
    public void Disc(float cx, float cy, float radius, Color4 c)
    {
        for (int y = Math.Max(0, (int)(cy - radius - 1)); y <= Math.Min(Height - 1, (int)(cy + radius + 1)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - radius - 1)); x <= Math.Min(Width - 1, (int)(cx + radius + 1)); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                Blend(x, y, c, Math.Clamp(radius + 0.5f - d, 0, 1));
            }
        }
    }

    /// <summary>Scales the opacity of a pixel (edge fades).</summary>
    public void Fade(int x, int y, float keep) => _a[y * Width + x] *= Math.Clamp(keep, 0, 1);

    public void WriteTo(Texture texture)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                texture.SetPixel(x, y, new Color4(_r[i], _g[i], _b[i], _a[i]));
            }
        }
        texture.MarkChanged();
    }
}
