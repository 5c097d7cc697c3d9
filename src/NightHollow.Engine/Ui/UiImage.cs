using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Ui;

/// <summary>A picture (or a plain colour when it has none) filling its rectangle.</summary>
public sealed class UiImage : Component
{
    /// <summary>The picture, or null for a plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The tint, or the colour when it has no picture.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Keeps the picture's aspect, fitted and centred in the rectangle.</summary>
    public bool KeepAspect { get; set; }

    /// <summary>Rounds the corners of a plain-colour panel, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the image catches the pointer (and blocks what lies under it).</summary>
    public bool CatchesPointer { get; set; } = true;
}
