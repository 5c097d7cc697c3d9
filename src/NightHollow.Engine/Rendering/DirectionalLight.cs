using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Rendering;

/// <summary>The scene's sun: light travels along its object's forward axis; plus an ambient term.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Colour of the light.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Light that reaches every surface, lit or not.</summary>
    public Color4 Ambient { get; set; } = new(0.3f, 0.3f, 0.38f);

    /// <summary>The direction the light shines, its object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;
}
