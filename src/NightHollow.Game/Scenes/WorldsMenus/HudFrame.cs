using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// Keeps the level's picture between the HUD strips: the main camera draws only into the part
/// of the window the strips leave free, so no readout ever lies over the maze. In a window
/// narrower than it is tall the view widens, so that as much of the maze shows across as up and
/// down. The keys line of the bottom strip gives way to the ready message; the banner is hidden.
/// </summary>
public sealed class HudFrame : Component
{
    public UiRect? topStrip;
    public UiRect? bottomStrip;
    public UiText? ready;
    public UiText? keysHint;

    private Camera? _camera;
    private float _baseFieldOfView;

    /// <summary>The free part of the window, in screen pixels, as last laid out.</summary>
    public RectF free { get; private set; }

    // The banner belongs to the menus: however a level was reached, it never lies over play.
    protected override void OnStarted()
    {
        if (Classic.NewAdControl.control.Exists())
        {
            Classic.NewAdControl.control.HideBanner();
        }
    }

    protected override void OnLateStep()
    {
        if (keysHint is not null && ready is not null && keysHint.SceneObject.IsSwitchedOn == ready.SceneObject.IsSwitchedOn)
        {
            keysHint.SceneObject.Switch(!ready.SceneObject.IsSwitchedOn);
        }
        if (!_camera.Exists())
        {
            _camera = Camera.MainView(Runtime);
            if (_camera is null)
            {
                return;
            }
            _baseFieldOfView = _camera.ViewAngle;
        }
        var d = Runtime.Device;
        float h = MathF.Max(1, d.ScreenHeight);
        float top = topStrip?.ScreenRect.Bottom ?? 0f;
        float bottom = bottomStrip?.ScreenRect.Y ?? h;
        top = Math.Clamp(top, 0f, h - 1f);
        bottom = Math.Clamp(bottom, top + 1f, h);
        free = new RectF(0f, top, d.ScreenWidth, bottom - top);
        _camera.ViewRect = new RectF(0f, top / h, 1f, (bottom - top) / h);
        if (!_camera.Orthographic)
        {
            _camera.ViewAngle = fieldOfViewFor(_baseFieldOfView, _camera.Aspect);
        }
    }

    /// <summary>The vertical view for a picture of that aspect: the base one, widened when the picture is taller than wide so that it reaches as far across.</summary>
    public static float fieldOfViewFor(float baseDegrees, float aspect)
    {
        if (aspect >= 1f || aspect <= 0f)
        {
            return baseDegrees;
        }
        float t = MathF.Tan(baseDegrees * MathF.PI / 360f) / aspect;
        return MathF.Min(2f * MathF.Atan(t) * 180f / MathF.PI, 120f);
    }
}
