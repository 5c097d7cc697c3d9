using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// A round pad on the screen: while the pointer is held on it, its direction is the pointer's
/// offset from the centre (x right, y up), at most 1 long; otherwise zero.
/// </summary>
public sealed class OnScreenJoystick : Component
{
    private bool _tracking;

    public Vector2 direction { get; private set; }

    /// <summary>Sets the direction directly (a gamepad stick, a test).</summary>
    public void setDirection(Vector2 value) => direction = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;

    protected override void OnFrame()
    {
        var rect = Find<UiRect>();
        var input = Runtime.Input;
        if (rect is null)
        {
            return;
        }
        var r = rect.ScreenRect;
        if (input.PointerPressed && r.Contains(input.PointerPosition))
        {
            _tracking = true;
        }
        if (!input.PointerHeld)
        {
            if (_tracking)
            {
                direction = Vector2.Zero;
            }
            _tracking = false;
        }
        if (_tracking)
        {
            var offset = input.PointerPosition - r.Center;
            float radius = MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f);
            setDirection(new Vector2(offset.X, -offset.Y) / radius);
        }
    }
}
