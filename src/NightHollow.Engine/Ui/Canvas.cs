using NightHollow.Engine.Core;

namespace NightHollow.Engine.Ui;

/// <summary>
/// The root of a retained interface. Its rectangle is the whole screen; children are laid out in
/// canvas units, which are screen pixels divided by <see cref="ScaleFactor"/>: the screen is
/// compared with the reference resolution and width and height are blended by <see cref="Match"/>
/// (0 follows width, 1 follows height). A disabled canvas draws nothing and takes no clicks.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Width of the layout the interface was designed for, in canvas units.</summary>
    public float ReferenceWidth { get; set; } = 1280f;

    /// <summary>Height of the layout the interface was designed for, in canvas units.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>0 scales with the screen's width, 1 with its height, between blends the two.</summary>
    public float Match { get; set; } = 0.5f;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var d = Runtime.Device;
            float w = MathF.Log2(MathF.Max(1, d.ScreenWidth) / ReferenceWidth);
            float h = MathF.Log2(MathF.Max(1, d.ScreenHeight) / ReferenceHeight);
            return MathF.Pow(2f, w + (h - w) * Match);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        if (SceneObject.GetComponent<UiRect>() is null)
        {
            SceneObject.AddComponent<UiRect>().Stretch();
        }
    }
}
