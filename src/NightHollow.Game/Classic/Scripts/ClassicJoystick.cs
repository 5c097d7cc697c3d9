using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>
/// An on-screen stick on an interface element: pressing inside its circle and dragging gives a
/// direction of length up to 1 (+y up); letting go gives zero. The knob child follows the pointer.
/// </summary>
public sealed class ClassicJoystick : Component
{
    private bool _held;

    /// <summary>The knob shown inside the base, moved in canvas units.</summary>
    public UiRect? Knob;

    public Vector2 Direction { get; private set; }

    protected override void OnFrame()
    {
        var rect = Find<UiRect>();
        if (rect is null)
        {
            return;
        }
        var input = Runtime.Input;
        var area = rect.ScreenRect;
        float radius = MathF.Max(1f, MathF.Min(area.Width, area.Height) * 0.5f);
        var offset = input.PointerPosition - area.Center;
        if (input.PointerPressed && offset.Length() <= radius)
        {
            _held = true;
        }
        if (!input.PointerHeld)
        {
            _held = false;
        }
        if (_held)
        {
            var d = new Vector2(offset.X, -offset.Y) / radius;
            if (d.Length() > 1f)
            {
                d = Vector2.Normalize(d);
            }
            Direction = d;
        }
        else
        {
            Direction = Vector2.Zero;
        }
        if (Knob is not null)
        {
            float scale = rect.Canvas?.ScaleFactor ?? 1f;
            Knob.OffsetFromAnchor = Direction * (radius * 0.6f / scale);
        }
    }
}
