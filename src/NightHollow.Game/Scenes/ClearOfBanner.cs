using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes;

/// <summary>
/// Keeps an element along the foot of a screen above the advertising banner while one shows:
/// its place is lifted as far as the strip reaches past its foot (the strip's height changes with the window), and drops back
/// when the banner goes.
/// </summary>
public sealed class ClearOfBanner : Component
{
    /// <summary>Name of the banner's strip, as the advertising service builds it.</summary>
    public const string StripName = "Banner Strip";

    /// <summary>Canvas units left between the strip and the element.</summary>
    public const float Gap = 4f;

    private UiRect? _rect;
    private float _baseY;
    private SceneObject? _strip;
    private long _nextLook;

    protected override void OnCreated()
    {
        _rect = Find<UiRect>();
        _baseY = _rect?.OffsetFromAnchor.Y ?? 0f;
    }

    protected override void OnLateStep()
    {
        if (_rect is null || _rect.Canvas is not { } canvas)
        {
            return;
        }
        // A look through the scene now and then, not every frame, while no banner has been made.
        if (!_strip.Exists() && Time.FramesStepped >= _nextLook)
        {
            _strip = Runtime.FindByName(StripName);
            _nextLook = Time.FramesStepped + 30;
        }
        float lift = 0f;
        if (_strip is { IsActiveInScene: true } && _strip.Find<UiRect>() is { } strip)
        {
            // Only as far as the strip reaches past the element's own foot (anchored at the bottom).
            float foot = _baseY - (_rect.Origin.Y * _rect.ExtraSize.Y);
            lift = MathF.Max(0f, (strip.ScreenRect.Height / canvas.ScaleFactor) + Gap - foot);
        }
        var p = _rect.OffsetFromAnchor;
        if (p.Y != _baseY + lift)
        {
            _rect.OffsetFromAnchor = p with { Y = _baseY + lift };
        }
    }
}
