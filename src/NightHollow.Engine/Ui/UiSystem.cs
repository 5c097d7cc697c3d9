using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Ui;

/// <summary>What a <see cref="UiDrawItem"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A picture or colour.</summary>
    Image,
    /// <summary>A text.</summary>
    Text,
}

/// <summary>One thing to draw, in screen pixels, in back-to-front order.</summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    RectF Rect,
    Color4 Color,
    Texture? Texture,
    string? Text,
    float FontSize,
    TextAnchor Alignment,
    bool Shadow,
    bool PreserveAspect,
    float CornerRadius,
    Component Source);

/// <summary>
/// The retained interface of a runtime: the draw list of every enabled canvas (lower sort orders
/// first, then the hierarchy depth first), and the UI events of a frame: pointer clicks on the
/// topmost button, focus and typing for input fields, Tab and Enter for keyboard use.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Canvas> _canvases = [];
    private Component? _pressed;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The input field that takes typing, or null.</summary>
    public UiInputField? FocusedField { get; private set; }

    /// <summary>The button with the keyboard focus (Enter, Space or the pad's south button press it), or null.</summary>
    public UiButton? FocusedButton { get; private set; }

    /// <summary>True when the pointer is over an element that catches it.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Sends typing to <paramref name="field"/> (null for none).</summary>
    public void FocusField(UiInputField? field)
    {
        if (FocusedField == field)
        {
            return;
        }
        FocusedField = field;
    }

    /// <summary>Gives <paramref name="button"/> the keyboard focus (null for none).</summary>
    public void FocusButton(UiButton? button) => FocusedButton = button;

    /// <summary>Builds the draw list for this frame (also used by hit tests).</summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _items.Clear();
        _canvases.Clear();
        _runtime.CollectComponents(_canvases);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.Transform.Parent?.SceneObject.FindInAncestors<Canvas>() is null)
            {
                float scale = c.ScaleFactor;
                Collect(c.SceneObject, scale);
            }
        }
        return _items;
    }

    private void Collect(SceneObject o, float scale)
    {
        if (!o.IsSwitchedOn || !o.IsAlive)
        {
            return;
        }
        var nested = o.GetComponent<Canvas>();
        if (nested is not null && !nested.Enabled)
        {
            return;
        }
        var rectComp = o.GetComponent<UiRect>();
        if (rectComp is not null)
        {
            RectF rect = rectComp.ScreenRect;
            // Index loops: this runs every frame and must not allocate enumerators.
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                switch (comp)
                {
                    case UiImage img when img.IsActiveAndEnabled:
                        var tint = img.Color;
                        if (o.GetComponent<UiButton>() is { } b)
                        {
                            tint *= b.CurrentTint;
                        }
                        _items.Add(new UiDrawItem(UiDrawKind.Image, rect, tint, img.Texture, null, 0, TextAnchor.MiddleCenter, false, img.PreserveAspect, img.CornerRadius * scale, img));
                        break;
                    case UiText txt when txt.IsActiveAndEnabled && txt.Text.Length > 0:
                        _items.Add(new UiDrawItem(UiDrawKind.Text, rect, txt.Color, null, txt.Text, txt.FontSize * scale, txt.Alignment, txt.Shadow, false, 0, txt));
                        break;
                }
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, scale);
        }
    }

    /// <summary>The UI phase of a frame.</summary>
    internal void ProcessEvents(InputState input)
    {
        var items = BuildDrawList();
        var over = HitTest(items, input.PointerPosition, out bool blocked);
        PointerOverUi = blocked;
        foreach (var b in _runtime.EnumerateButtons())
        {
            b.IsHovered = b == over;
            b.IsPressed = b == _pressed && input.PointerHeld;
        }
        if (input.PointerPressed)
        {
            _pressed = over;
            if (over is UiButton pb)
            {
                pb.IsPressed = true;
            }
            FocusField(over as UiInputField);
            if (over is not UiButton)
            {
                FocusedButton = null;
            }
        }
        if (input.PointerReleased)
        {
            if (_pressed is UiButton pressed && pressed == over && pressed.Exists())
            {
                pressed.IsPressed = false;
                pressed.Click();
            }
            _pressed = null;
        }
        if (FocusedField is { } field)
        {
            if (!field.Exists() || !field.IsActiveAndEnabled)
            {
                FocusedField = null;
            }
            else
            {
                foreach (var ch in input.TypedText)
                {
                    field.TypeChar(ch);
                }
                if (input.GetKeyDown(Key.Backspace))
                {
                    field.Backspace();
                }
                if (input.GetKeyDown(Key.Enter))
                {
                    FocusedField = null;
                    field.EndEdit();
                }
            }
            return;
        }
        if (FocusedButton is not null && (!FocusedButton.Exists() || !FocusedButton.IsActiveAndEnabled))
        {
            FocusedButton = null;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            MoveButtonFocus(items);
        }
        else if (FocusedButton is not null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadSouth)))
        {
            FocusedButton.Click();
        }
    }

    private void MoveButtonFocus(IReadOnlyList<UiDrawItem> items)
    {
        var order = new List<UiButton>();
        foreach (var it in items)
        {
            if (it.Source.SceneObject.GetComponent<UiButton>() is { Interactable: true } b && b.IsActiveAndEnabled && !order.Contains(b))
            {
                order.Add(b);
            }
        }
        if (order.Count == 0)
        {
            FocusedButton = null;
            return;
        }
        int i = FocusedButton is null ? -1 : order.IndexOf(FocusedButton);
        FocusedButton = order[(i + 1) % order.Count];
    }

    /// <summary>The button or input field under a screen point, topmost first; <paramref name="blocked"/> is true over any catching element.</summary>
    public Component? HitTest(IReadOnlyList<UiDrawItem> items, System.Numerics.Vector2 point, out bool blocked)
    {
        blocked = false;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            bool catches = it.Source switch
            {
                UiImage img => img.RaycastTarget,
                UiText txt => txt.RaycastTarget,
                _ => false,
            };
            if (!catches || !it.Rect.Contains(point))
            {
                continue;
            }
            blocked = true;
            for (var t = it.Source.Transform; t is not null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (o.GetComponent<UiButton>() is { } b && b.IsActiveAndEnabled)
                {
                    return b.Interactable ? b : null;
                }
                if (o.GetComponent<UiInputField>() is { } f && f.IsActiveAndEnabled)
                {
                    return f;
                }
            }
            return null;
        }
        return null;
    }
}
