using NightHollow.Engine.Core;

namespace NightHollow.Engine.Rendering;

/// <summary>Draws a sprite in the x-y plane at its object's pose, tinted. Higher orders draw on top.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The sprite it draws, or null for nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint multiplied into the sprite.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Mirror left to right.</summary>
    public bool MirrorX { get; set; }

    /// <summary>Mirror top to bottom.</summary>
    public bool MirrorY { get; set; }

    /// <summary>Drawing order among sprites: higher on top.</summary>
    public int DrawOrder { get; set; }
}
