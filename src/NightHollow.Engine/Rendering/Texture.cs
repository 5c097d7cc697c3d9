namespace NightHollow.Engine.Rendering;

/// <summary>Text drawn onto a texture by the host with its font when the texture is uploaded.</summary>
public sealed record TextLayer(string Text, float CenterX, float CenterY, float Size, Color4 Color, Color4? Shadow = null);

/// <summary>
/// A texture made from pixels (RGBA, row 0 at the top), optionally with text layers that the host
/// renders with a proper font. <see cref="Version"/> goes up on every change so the host uploads
/// a texture once per change and never per frame.
/// </summary>
public sealed class Texture
{
    /// <summary>A transparent texture of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    /// <summary>Its name, as the game and the log refer to it.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Packed RGBA (red in the low byte), row-major from the top.</summary>
    public uint[] Pixels { get; }

    /// <summary>Texts the host draws over the pixels, in the host's font.</summary>
    public List<TextLayer> TextLayers { get; } = [];

    /// <summary>Grows each time the pixels change, so the host knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>True when the host should sample it smoothly; false for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Tells the host the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Sets one pixel; a point outside does nothing.</summary>
    public void SetPixel(int x, int y, Color4 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            Pixels[y * Width + x] = c.ToRgba32();
        }
    }

    /// <summary>One pixel; transparent outside the texture.</summary>
    public Color4 GetPixel(int x, int y)
    {
        uint p = Pixels[y * Width + x];
        return Color4.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    /// <summary>Sets every pixel to <paramref name="c"/>.</summary>
    public void Fill(Color4 c) => Array.Fill(Pixels, c.ToRgba32());

    /// <summary>A 1x1 texture of one colour.</summary>
    public static Texture Solid(string name, Color4 c)
    {
        var t = new Texture(name, 1, 1);
        t.Fill(c);
        return t;
    }
}
