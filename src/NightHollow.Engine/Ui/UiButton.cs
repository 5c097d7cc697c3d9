using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Ui;

/// <summary>
/// A clickable element. A click is a pointer press and release over the same button; Enter or
/// Space also clicks the button that has keyboard focus. Listeners run in the frame's UI phase.
/// </summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = [];

    /// <summary>False makes it ignore clicks and draw in <see cref="OffTint"/>.</summary>
    public bool IsClickable { get; set; } = true;

    /// <summary>Tint while nothing is on it.</summary>
    public Color4 RestTint { get; set; } = Color4.White;

    /// <summary>Tint while the pointer is over it or it has the focus.</summary>
    public Color4 HoverTint { get; set; } = new(1f, 0.95f, 0.75f);

    /// <summary>Tint while it is held down.</summary>
    public Color4 PressTint { get; set; } = new(0.8f, 0.75f, 0.55f);

    /// <summary>Tint while it cannot be clicked.</summary>
    public Color4 OffTint { get; set; } = new(0.55f, 0.55f, 0.6f, 0.6f);

    /// <summary>The ring drawn around the button while it has the focus or the pointer over it.</summary>
    public Color4 OutlineColor { get; set; } = new(1f, 0.86f, 0.45f);

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while it is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while it has the keyboard focus.</summary>
    public bool IsFocused => Runtime.Ui.FocusedButton == this;

    /// <summary>The tint the host multiplies into the button's image this frame.</summary>
    public Color4 CurrentTint => !IsClickable ? OffTint : IsPressed ? PressTint : IsHovered || IsFocused ? HoverTint : RestTint;

    /// <summary>Clicks so far.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Calls <paramref name="onClick"/> on each click.</summary>
    public void AddClickHandler(Action onClick) => _listeners.Add(onClick);

    /// <summary>Forgets every click listener.</summary>
    public void ClearClickHandlers() => _listeners.Clear();

    /// <summary>Clicks it as the player would (ignored while not interactable).</summary>
    public void Click()
    {
        if (!IsClickable || !IsEnabledInScene)
        {
            return;
        }
        ClickCount++;
        foreach (var l in _listeners.ToArray())
        {
            Runtime.Guard(this, l);
        }
    }
}
