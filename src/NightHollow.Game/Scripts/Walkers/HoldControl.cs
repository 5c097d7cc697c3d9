using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>An on-screen control that acts while held: one call when pressed on it, one when let go.</summary>
public sealed class HoldControl : Component
{
    public Action? onPress;

    public Action? onRelease;

    public bool held { get; private set; }

    protected override void OnFrame()
    {
        var rect = Find<UiRect>();
        var input = Runtime.Input;
        if (rect is null)
        {
            return;
        }
        if (!held && input.PointerPressed && rect.ScreenRect.Contains(input.PointerPosition))
        {
            held = true;
            onPress?.Invoke();
        }
        else if (held && !input.PointerHeld)
        {
            held = false;
            onRelease?.Invoke();
        }
    }
}
