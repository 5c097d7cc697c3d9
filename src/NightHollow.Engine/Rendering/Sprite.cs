using System.Numerics;

namespace NightHollow.Engine.Rendering;

/// <summary>A named picture cut from a texture (the whole texture by default).</summary>
public sealed class Sprite
{
    /// <summary>A sprite named <paramref name="name"/> showing <paramref name="texture"/>, <paramref name="pixelsPerUnit"/> pixels to a world unit.</summary>
    public Sprite(string name, Texture texture, float pixelsPerUnit = 16f)
    {
        Name = name;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Its name; the game reads it to tell sprites apart.</summary>
    public string Name { get; }

    /// <summary>The texture it is cut from.</summary>
    public Texture Texture { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The pivot within the picture, 0..1 from the bottom-left; the centre by default.</summary>
    public Vector2 Origin { get; init; } = new(0.5f, 0.5f);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Texture.Width / PixelsPerUnit, Texture.Height / PixelsPerUnit);
}
