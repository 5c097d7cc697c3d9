using NightHollow.Engine.Core;

namespace NightHollow.Engine.Rendering;

/// <summary>Draws a sprite in the x-y plane at its object's pose, tinted. Higher orders draw on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingOrder { get; set; }
}
