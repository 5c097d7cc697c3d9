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

    /// <summary>
    /// Scales so that the whole reference rectangle fits on the screen (canvas units never fewer
    /// than the reference in either direction), in place of the <see cref="Match"/> blend: layouts
    /// made for the reference size then never clip at other aspects.
    /// </summary>
    public bool FitReference { get; set; }

    /// <summary>The arrow keys and the pad move the keyboard focus among this canvas's buttons (menus; not play screens, where they steer).</summary>
    public bool ArrowNavigation { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var d = Runtime.Device;
            if (FitReference)
            {
                return MathF.Min(MathF.Max(1, d.ScreenWidth) / ReferenceWidth, MathF.Max(1, d.ScreenHeight) / ReferenceHeight);
            }
            float w = MathF.Log2(MathF.Max(1, d.ScreenWidth) / ReferenceWidth);
            float h = MathF.Log2(MathF.Max(1, d.ScreenHeight) / ReferenceHeight);
            return MathF.Pow(2f, w + (h - w) * Match);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        if (SceneObject.Find<UiRect>() is null)
        {
            SceneObject.Attach<UiRect>().Stretch();
        }
    }
}
