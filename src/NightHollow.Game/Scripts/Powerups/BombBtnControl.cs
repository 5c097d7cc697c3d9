using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// The bomb button shows only while the hero carries bombs. On a tablet, or on any screen wider
/// than a phone held upright, the touch controls move to where thumbs rest on a large screen.
/// </summary>
public sealed class BombBtnControl : Component
{
    /// <summary>Screens wider than this (width over height) get the large-screen layout.</summary>
    public const float WideRatio = 0.67f;

    public const float TabletInches = 6.5f;

    public const int TabletMinPixels = 800;

    public const float BombScale = 0.8f;

    public SceneObject? bombBtn;

    public SceneObject? jumpBtn;

    public SceneObject? ControlPad;

    public SceneObject? Joystick;

    protected override void OnStarted()
    {
        var d = Runtime.Device;
        if (IsTablet() || (float)d.ScreenWidth / Math.Max(1, d.ScreenHeight) > WideRatio)
        {
            setControlPosition();
        }
        OnFrame();
    }

    protected override void OnFrame()
    {
        bool carrying = GameManager.Instance.muncherData.bombs > 0;
        if (bombBtn.Exists() && bombBtn.IsSwitchedOn != carrying)
        {
            bombBtn.Switch(carrying);
        }
    }

    /// <summary>A phone or tablet of at least 800 pixels on its long side and 6.5 inches across.</summary>
    public bool IsTablet()
    {
        var d = Runtime.Device;
        if (Math.Max(d.ScreenWidth, d.ScreenHeight) < TabletMinPixels)
        {
            return false;
        }
        if (d.Platform is not (PlatformKind.Android or PlatformKind.IPhone))
        {
            return false;
        }
        float w = d.ScreenWidth / d.Dpi;
        float h = d.ScreenHeight / d.Dpi;
        return MathF.Sqrt((w * w) + (h * h)) >= TabletInches;
    }

    /// <summary>The large-screen layout: pad and joystick bottom left, jump bottom right, a smaller bomb button above the pad.</summary>
    public void setControlPosition()
    {
        place(Joystick, Vector2.Zero, new Vector2(375f, 255f));
        place(ControlPad, Vector2.Zero, new Vector2(375f, 255f));
        place(jumpBtn, new Vector2(1f, 0f), new Vector2(-150f, 500f));
        if (place(bombBtn, Vector2.Zero, new Vector2(120f, 500f)))
        {
            bombBtn!.Transform.RelativeScale = new Vector3(BombScale, BombScale, 1f);
            // The interface lays rectangles out by size, not by the transform's scale: shrink the button's own.
            shrink(bombBtn, BombScale);
        }
    }

    private static bool place(SceneObject? control, Vector2 anchor, Vector2 position)
    {
        var rect = control?.Find<UiRect>();
        if (rect is null)
        {
            return false;
        }
        rect.Origin = new Vector2(0.5f, 0.5f);
        rect.AnchorStart = anchor;
        rect.AnchorEnd = anchor;
        rect.OffsetFromAnchor = position;
        return true;
    }

    /// <summary>Sizes, offsets and type of the control and everything in it, times the factor.</summary>
    private static void shrink(SceneObject control, float factor)
    {
        if (control.Find<UiRect>() is { } rect)
        {
            rect.ExtraSize *= factor;
        }
        if (control.Find<UiText>() is { } text)
        {
            text.FontSize *= factor;
        }
        foreach (var child in control.Transform.Children)
        {
            if (child.SceneObject.Find<UiRect>() is { } r)
            {
                r.OffsetFromAnchor *= factor;
            }
            shrink(child.SceneObject, factor);
        }
    }
}
