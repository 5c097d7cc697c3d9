using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Ui;

/// <summary>A text element, drawn inside its rectangle with the host's font.</summary>
public sealed class UiText : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Colour of the text.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>A dark offset copy under the text, for legibility over busy pictures.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>True makes it catch clicks, so buttons under it are not hit.</summary>
    public bool RaycastTarget { get; set; }
}
