using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// A touch control that acts while held: pressed when the pointer goes down on it (and nothing
/// lies on top), released when the pointer comes up anywhere. Not in the Tab order of the menus.
/// A tap that goes down and up within one frame still holds for that frame, so that the frame's
/// readers see it.
/// </summary>
public sealed class HoldButton : Component
{
    private readonly List<Action> _pressed = [];
    private readonly List<Action> _released = [];
    private UiRect? _rect;
    private UiImage? _image;
    private Color4 _color;
    private long _pressFrame = -1;

    /// <summary>The image's colour is multiplied by this while held.</summary>
    public Color4 heldTint = new(1.35f, 1.3f, 1.1f, 1.25f);

    public bool isHeld { get; private set; }

    public void onPress(Action action) => _pressed.Add(action);

    public void onRelease(Action action) => _released.Add(action);

    protected override void OnCreated()
    {
        _rect = Find<UiRect>();
        _image = Find<UiImage>();
        _color = _image?.Color ?? Color4.White;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!isHeld && input.PointerPressed && _rect is not null && _rect.ScreenRect.Contains(input.PointerPosition) && isTopmost(this, input.PointerPosition))
        {
            press();
        }
        else if (isHeld && !input.PointerHeld && _pressFrame != Time.FramesStepped)
        {
            release();
        }
    }

    protected override void OnDisabled()
    {
        if (isHeld)
        {
            release();
        }
    }

    /// <summary>Holds it as a pointer would.</summary>
    public void press()
    {
        isHeld = true;
        _pressFrame = Time.FramesStepped;
        if (_image is not null)
        {
            _color = _image.Color;
            _image.Color = _color * heldTint;
        }
        foreach (var a in _pressed.ToArray())
        {
            a();
        }
    }

    /// <summary>Lets go of it.</summary>
    public void release()
    {
        isHeld = false;
        if (_image is not null)
        {
            _image.Color = _color;
        }
        foreach (var a in _released.ToArray())
        {
            a();
        }
    }

    /// <summary>True when the first element under the point that catches the pointer is <paramref name="control"/>'s object or a part of it.</summary>
    internal static bool isTopmost(Component control, System.Numerics.Vector2 point)
    {
        var items = control.Runtime.Ui.BuildDrawList();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            bool catches = it.Source switch
            {
                UiImage img => img.CatchesPointer,
                UiText txt => txt.CatchesPointer,
                _ => false,
            };
            if (!catches || !it.Rect.Contains(point))
            {
                continue;
            }
            for (var t = it.Source.Transform; t is not null; t = t.Parent)
            {
                if (t == control.Transform)
                {
                    return true;
                }
            }
            return false;
        }
        return false;
    }
}
