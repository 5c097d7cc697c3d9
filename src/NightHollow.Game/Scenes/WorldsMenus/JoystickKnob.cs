using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>Moves the joystick's knob with the joystick's direction, inside its ring.</summary>
public sealed class JoystickKnob : Component
{
    public OnScreenJoystick? stick;

    /// <summary>How far the knob travels, as a share of the ring's radius.</summary>
    public float travel = 0.55f;

    private UiRect? _knob;
    private UiRect? _ring;

    protected override void OnCreated() => _knob = Find<UiRect>();

    protected override void OnLateStep()
    {
        if (_knob is null || !stick.Exists())
        {
            return;
        }
        _ring ??= stick.Find<UiRect>();
        if (_ring is null)
        {
            return;
        }
        var (_, size) = _ring.CanvasRect;
        _knob.OffsetFromAnchor = stick.direction * (MathF.Min(size.X, size.Y) / 2f * travel);
    }
}
