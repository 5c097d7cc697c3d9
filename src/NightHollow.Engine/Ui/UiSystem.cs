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

    /// <summary>A ring just outside <see cref="UiDrawItem.Rect"/>, in its colour: the focused or hovered button.</summary>
    Outline,
}

/// <summary>One thing to draw, in screen pixels, in back-to-front order.</summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    RectF Rect,
    Color4 Color,
    Texture? Texture,
    ReadOnlyMemory<char> Chars,
    float FontSize,
    TextPlacement Alignment,
    bool Shadow,
    bool KeepAspect,
    float CornerRadius,
    Component Source)
{
    /// <summary>The text of a text item as a string (the same string when the element was given one), else null.</summary>
    public string? Text => Kind == UiDrawKind.Text ? Chars.ToString() : null;
}

/// <summary>
/// The retained interface of a runtime: the draw list of every enabled canvas (lower sort orders
/// first, then the hierarchy depth first), and the UI events of a frame: pointer clicks on the
/// topmost button, focus and typing for input fields, Tab (Shift+Tab back), the arrows and the
/// pad for keyboard and gamepad use, Enter or Space to click. While an overlay
/// (<see cref="UiModal"/>) is drawn, all of that reaches only its buttons.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiButton> _order = [];
    private Component? _pressed;
    private UiModal? _topModal;

    private UiModal? _modalShown;
    private UiButton? _focusBeforeModal;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The input field that takes typing, or null.</summary>
    public UiInputField? FocusedField { get; private set; }

    /// <summary>The button with the keyboard focus (Enter, Space or the pad's south button press it), or null.</summary>
    public UiButton? FocusedButton { get; private set; }

    /// <summary>True when the pointer is over an element that catches it, or an overlay is up.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The topmost overlay drawn in the last built draw list, or null.</summary>
    public UiModal? TopModal => _topModal.Exists() ? _topModal : null;

    /// <summary>True when <paramref name="button"/> can be pressed now: no overlay is up, or it is inside the top one.</summary>
    public bool Reaches(UiButton button) => TopModal is not { } m || m.Holds(button);

    /// <summary>The keys the game may still read next frame, when an overlay takes the rest; null when none is up.</summary>
    internal IReadOnlyCollection<Key>? KeysToClaim()
    {
        var m = _topModal.Exists() && _topModal.IsEnabledInScene && _topModal.SceneObject.IsActiveInScene ? _topModal : null;
        return m?.LetThrough;
    }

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

    /// <summary>The player moved the keyboard focus to this button (the interface's sounds listen).</summary>
    public event Action<UiButton>? FocusMoved;

    /// <summary>A button was clicked, by pointer, key or pad, just before its listeners run.</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void Clicked(UiButton button) => ButtonClicked?.Invoke(button);

    private void MovedTo(UiButton button)
    {
        bool moved = FocusedButton != button;
        FocusedButton = button;
        if (moved)
        {
            FocusMoved?.Invoke(button);
        }
    }

    /// <summary>Every interface text is drawn this much larger (the player's larger-text setting, 1 to 2).</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 1f, 2f);
    }

    private float _textScale = 1f;

    /// <summary>Builds the draw list for this frame (also used by hit tests).</summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _items.Clear();
        _canvases.Clear();
        _topModal = null;
        _runtime.CollectComponents(_canvases);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var c in _canvases)
        {
            if (c.IsEnabledInScene && c.Transform.Parent?.SceneObject.FindInAncestors<Canvas>() is null)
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
        var nested = o.Find<Canvas>();
        if (nested is not null && !nested.Enabled)
        {
            return;
        }
        if (o.Find<UiModal>() is { Enabled: true } modal)
        {
            // Later in the list is drawn on top: the last overlay met is the topmost.
            _topModal = modal;
        }
        var rectComp = o.Find<UiRect>();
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
                    case UiImage img when img.IsEnabledInScene:
                        var tint = img.Color;
                        if (o.Find<UiButton>() is { } b)
                        {
                            tint *= b.CurrentTint;
                        }
                        _items.Add(new UiDrawItem(UiDrawKind.Image, rect, tint, img.Texture, default, 0, TextPlacement.Centre, false, img.KeepAspect, img.CornerRadius * scale, img));
                        // The ring is the focus alone: a hovered button only lightens, so one thing looks focused.
                        if (o.Find<UiButton>() is { IsClickable: true } lit && lit.IsFocused)
                        {
                            _items.Add(new UiDrawItem(UiDrawKind.Outline, rect, lit.OutlineColor.WithAlpha(lit.OutlineColor.A * img.Color.A), null, default, OutlineWidth * scale, TextPlacement.Centre, false, false, img.CornerRadius * scale, img));
                        }
                        break;
                    case UiText txt when txt.IsEnabledInScene && txt.Shown.Length > 0:
                        _items.Add(new UiDrawItem(UiDrawKind.Text, rect, txt.Color, null, txt.Shown, txt.FontSize * scale * _textScale, txt.Alignment, txt.Shadow, false, 0, txt));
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

    /// <summary>Width of the focus ring in canvas units.</summary>
    public const float OutlineWidth = 4f;

    /// <summary>The UI phase of a frame: the pointer, the overlay's focus, clicks, typing, then the keys.</summary>
    internal void ProcessEvents(InputState input)
    {
        var items = BuildDrawList();
        var modal = TopModal;
        var over = TrackPointer(input, items, modal);
        FollowOverlay(modal, items);
        PressAndRelease(input, over);
        if (FocusedField is not null)
        {
            // A focused field takes the keys: nothing else reads them this frame.
            TypeIntoField(input, modal);
            return;
        }
        if (FocusedButton is not null && (!FocusedButton.Exists() || !FocusedButton.IsEnabledInScene || (modal is not null && !modal.Holds(FocusedButton))))
        {
            FocusedButton = null;
        }
        // Keys count for an overlay only when it was up as they were read: the key that opens
        // one does not also act in it.
        if (modal is not null && !input.KeysClaimed)
        {
            return;
        }
        if (modal is { ReadsKeysItself: true })
        {
            return;
        }
        NavigateByKeys(input, items, modal);
    }

    /// <summary>What the pointer is over (inside the overlay, if one is up); hover and press looks follow it.</summary>
    private Component? TrackPointer(InputState input, IReadOnlyList<UiDrawItem> items, UiModal? modal)
    {
        var over = HitTest(items, input.PointerPosition, out bool blocked);
        if (modal is not null && over is not null && !modal.Holds(over))
        {
            over = null;
        }
        PointerOverUi = blocked || modal is not null;
        foreach (var b in _runtime.EnumerateButtons())
        {
            b.IsHovered = b == over;
            b.IsPressed = b == _pressed && input.PointerHeld;
        }
        return over;
    }

    /// <summary>An overlay that comes up takes the focus; one that goes gives back the focus held before it.</summary>
    private void FollowOverlay(UiModal? modal, IReadOnlyList<UiDrawItem> items)
    {
        if (modal != _modalShown)
        {
            // An overlay that comes up takes the focus; one that goes gives back the focus held
            // before it came up, when that button is still there to take it.
            // The focus given back is the one held outside it: as the frame found it, unless the
            // overlay has already taken it (one opened earlier in this frame).
            if (_modalShown is null && modal is not null && FocusedButton is not null && !modal.Holds(FocusedButton))
            {
                _focusBeforeModal = FocusedButton;
            }
            _modalShown = modal;
            if (modal is not null)
            {
                FocusedButton = FirstOf(modal, items);
            }
            else
            {
                var back = _focusBeforeModal;
                _focusBeforeModal = null;
                FocusedButton = back.Exists() && back!.IsEnabledInScene && back.IsClickable ? back : null;
            }
        }
        if (modal is null)
        {
            _focusBeforeModal = FocusedButton;
        }
    }

    /// <summary>A press picks what is under the pointer; a release over the same button clicks it.</summary>
    private void PressAndRelease(InputState input, Component? over)
    {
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
    }

    /// <summary>The typed characters, Backspace and Enter go to the focused field (which loses the focus when it goes away).</summary>
    private void TypeIntoField(InputState input, UiModal? modal)
    {
        var field = FocusedField!;
        if (!field.Exists() || !field.IsEnabledInScene || (modal is not null && !modal.Holds(field)))
        {
            FocusedField = null;
            return;
        }
        var typed = input.TypedText;
        for (int i = 0; i < typed.Count; i++)
        {
            field.TypeChar(typed[i]);
        }
        // The field has the keys, also inside an overlay that claimed them from the game.
        if (input.UiKeyWentDown(Key.Backspace))
        {
            field.Backspace();
        }
        if (input.UiKeyWentDown(Key.Enter))
        {
            FocusedField = null;
            field.EndEdit();
        }
    }

    /// <summary>The player's keys for confirm, back and the moves; Tab and Shift+Tab always walk the focus.</summary>
    private void NavigateByKeys(InputState input, IReadOnlyList<UiDrawItem> items, UiModal? modal)
    {
        bool claimed = modal is not null && input.KeysClaimed;
        bool Down(Key k) => claimed ? input.UiKeyWentDown(k) : input.WentDown(k);
        var bound = input.Bindings;
        bool Act(InputAction a) => Down(bound.KeyOf(a, 0)) || Down(bound.KeyOf(a, 1)) || Down(bound.PadOf(a));
        if (modal is not null && Act(InputAction.Back))
        {
            modal.CancelButton?.Click();
            return;
        }
        bool up = Act(InputAction.MoveUp);
        bool down = Act(InputAction.MoveDown);
        bool left = Act(InputAction.MoveLeft);
        bool right = Act(InputAction.MoveRight);
        if (Down(Key.Tab))
        {
            bool back = claimed ? input.IsUiKeyHeld(Key.Shift) : input.IsHeld(Key.Shift);
            StepFocus(items, modal, back ? -1 : 1, arrowsOnly: false);
            return;
        }
        var arrow = up ? new System.Numerics.Vector2(0, -1)
            : down ? new System.Numerics.Vector2(0, 1)
            : left ? new System.Numerics.Vector2(-1, 0)
            : right ? new System.Numerics.Vector2(1, 0)
            : System.Numerics.Vector2.Zero;
        if (arrow != System.Numerics.Vector2.Zero && !(arrow.X != 0f && modal is { KeepsLeftAndRight: true }))
        {
            MoveFocus(items, modal, arrow);
            return;
        }
        if (FocusedButton is not null && Act(InputAction.Confirm))
        {
            FocusedButton.Click();
        }
    }

    /// <summary>The buttons the keyboard may reach, in drawing order: those of the overlay, or of every canvas (only arrow-driven ones when <paramref name="arrowsOnly"/>).</summary>
    private List<UiButton> Reachable(IReadOnlyList<UiDrawItem> items, UiModal? modal, bool arrowsOnly)
    {
        _order.Clear();
        // An index loop: a foreach over the interface would box the list's enumerator at every arrow press.
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind != UiDrawKind.Image || it.Source.SceneObject.Find<UiButton>() is not { IsClickable: true } b || !b.IsEnabledInScene || _order.Contains(b))
            {
                continue;
            }
            if (modal is not null ? !modal.Holds(b) : arrowsOnly && b.SceneObject.FindInAncestors<Canvas>() is not { ArrowNavigation: true })
            {
                continue;
            }
            _order.Add(b);
        }
        SortByReading(_order);
        return _order;
    }

    private readonly List<(UiButton Button, RectF Rect)> _placed = [];

    // Reading order: bands of buttons whose heights overlap, top band first, each band left to
    // right (one above the other at the same place, the upper first). Buttons without a place keep
    // their drawing order at the end.
    private void SortByReading(List<UiButton> order)
    {
        _placed.Clear();
        int unplaced = 0;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].SceneObject.Find<UiRect>() is { } r)
            {
                _placed.Add((order[i], r.ScreenRect));
            }
            else
            {
                order[unplaced++] = order[i];
            }
        }
        if (_placed.Count < 2)
        {
            return;
        }
        _placed.Sort(static (a, b) => a.Rect.Y.CompareTo(b.Rect.Y));
        int tail = unplaced;
        order.RemoveRange(unplaced, order.Count - unplaced);
        int start = 0;
        while (start < _placed.Count)
        {
            float bottom = _placed[start].Rect.Bottom;
            int end = start + 1;
            while (end < _placed.Count && _placed[end].Rect.Y < bottom)
            {
                bottom = MathF.Max(bottom, _placed[end].Rect.Bottom);
                end++;
            }
            _placed.Sort(start, end - start, BandOrder.Instance);
            for (int i = start; i < end; i++)
            {
                order.Add(_placed[i].Button);
            }
            start = end;
        }
        // The ones without a place go last, in drawing order.
        if (tail > 0)
        {
            var first = order.GetRange(0, tail);
            order.RemoveRange(0, tail);
            order.AddRange(first);
        }
    }

    private sealed class BandOrder : IComparer<(UiButton Button, RectF Rect)>
    {
        public static readonly BandOrder Instance = new();

        public int Compare((UiButton Button, RectF Rect) a, (UiButton Button, RectF Rect) b)
        {
            int x = a.Rect.Center.X.CompareTo(b.Rect.Center.X);
            return MathF.Abs(a.Rect.Center.X - b.Rect.Center.X) > 1f ? x : a.Rect.Y.CompareTo(b.Rect.Y);
        }
    }

    private UiButton? FirstOf(UiModal modal, IReadOnlyList<UiDrawItem> items)
    {
        if (modal.FirstButton is { IsClickable: true } first && first.IsEnabledInScene)
        {
            return first;
        }
        var order = Reachable(items, modal, arrowsOnly: false);
        return order.Count > 0 ? order[0] : null;
    }

    private void StepFocus(IReadOnlyList<UiDrawItem> items, UiModal? modal, int step, bool arrowsOnly)
    {
        var order = Reachable(items, modal, arrowsOnly);
        if (order.Count == 0)
        {
            FocusedButton = null;
            return;
        }
        int i = FocusedButton is null ? (step > 0 ? -1 : 0) : order.IndexOf(FocusedButton);
        MovedTo(order[((i + step) % order.Count + order.Count) % order.Count]);
    }

    // The nearest button whose middle lies that way, a sideways step counting double; the next or
    // previous in order when none does.
    private void MoveFocus(IReadOnlyList<UiDrawItem> items, UiModal? modal, System.Numerics.Vector2 dir)
    {
        var order = Reachable(items, modal, arrowsOnly: true);
        if (order.Count == 0)
        {
            return;
        }
        if (FocusedButton is null || !order.Contains(FocusedButton))
        {
            MovedTo(order[0]);
            return;
        }
        var from = FocusedButton.SceneObject.Find<UiRect>()?.ScreenRect.Center ?? default;
        UiButton? best = null;
        float bestCost = float.MaxValue;
        foreach (var b in order)
        {
            if (b == FocusedButton || b.SceneObject.Find<UiRect>() is not { } r)
            {
                continue;
            }
            var v = r.ScreenRect.Center - from;
            float along = System.Numerics.Vector2.Dot(v, dir);
            float side = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Only what lies that way (within about 60 degrees): a button far to the side is no step down.
            if (along <= 1f || side > 2f * along)
            {
                continue;
            }
            float cost = along + 2f * side;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }
        // Past the end of a line, round to its other end; nothing on the line, and the focus stays.
        best ??= FarthestBack(order, from, dir);
        if (best is not null)
        {
            MovedTo(best);
        }
    }

    // The farthest button the other way, on nearly the same line (within about 27 degrees).
    private UiButton? FarthestBack(List<UiButton> order, System.Numerics.Vector2 from, System.Numerics.Vector2 dir)
    {
        UiButton? best = null;
        float farthest = float.MinValue;
        foreach (var b in order)
        {
            if (b == FocusedButton || b.SceneObject.Find<UiRect>() is not { } r)
            {
                continue;
            }
            var v = r.ScreenRect.Center - from;
            float back = -System.Numerics.Vector2.Dot(v, dir);
            float side = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            if (back > 1f && side <= 0.5f * back && back - 2f * side > farthest)
            {
                farthest = back - 2f * side;
                best = b;
            }
        }
        return best;
    }

    /// <summary>The button or input field under a screen point, topmost first; <paramref name="blocked"/> is true over any catching element.</summary>
    public Component? HitTest(IReadOnlyList<UiDrawItem> items, System.Numerics.Vector2 point, out bool blocked)
    {
        blocked = false;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            bool catches = it.Kind != UiDrawKind.Outline && it.Source switch
            {
                UiImage img => img.CatchesPointer,
                UiText txt => txt.CatchesPointer,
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
                if (o.Find<UiButton>() is { } b && b.IsEnabledInScene)
                {
                    return b.IsClickable ? b : null;
                }
                if (o.Find<UiInputField>() is { } f && f.IsEnabledInScene)
                {
                    return f;
                }
            }
            return null;
        }
        return null;
    }
}
