using NightHollow.Engine.Core;

namespace NightHollow.Engine.Ui;

/// <summary>
/// A one-line text field. It takes typed text while focused (a click on it, or <see cref="Focus"/>);
/// Backspace removes the last character; Enter ends the edit. Each typed character passes
/// <see cref="ValidateInput"/> first, which may change it or return '\0' to refuse it.
/// </summary>
public sealed class UiInputField : Component
{
    private readonly List<Action<string>> _changed = [];
    private readonly List<Action<string>> _ended = [];
    private string _text = "";

    /// <summary>The text entered; setting it tells the change listeners.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (MaxLength > 0 && v.Length > MaxLength)
            {
                v = v[..MaxLength];
            }
            if (v == _text)
            {
                return;
            }
            _text = v;
            foreach (var l in _changed.ToArray())
            {
                l(_text);
            }
        }
    }

    /// <summary>Most characters held; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Text shown greyed while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The text element that shows the field's text, if any.</summary>
    public UiText? ShownText { get; set; }

    /// <summary>(text so far, insert position, typed char) to the char to insert, or '\0' to refuse.</summary>
    public Func<string, int, char, char>? ValidateInput { get; set; }

    /// <summary>True while it has the keyboard focus.</summary>
    public bool IsFocused => Runtime.Ui.FocusedField == this;

    /// <summary>Calls <paramref name="listener"/> with the text at each change.</summary>
    public void WhenTextChanges(Action<string> listener) => _changed.Add(listener);

    /// <summary>Calls <paramref name="listener"/> with the text when Enter ends the edit.</summary>
    public void WhenEditEnds(Action<string> listener) => _ended.Add(listener);

    /// <summary>Gives it the keyboard focus.</summary>
    public void Focus() => Runtime.Ui.FocusField(this);

    /// <inheritdoc/>
    protected internal override void OnLateStep()
    {
        if (ShownText is not null)
        {
            ShownText.Text = _text.Length == 0 && !IsFocused ? Placeholder : _text;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled()
    {
        if (IsFocused)
        {
            Runtime.Ui.FocusField(null);
        }
    }

    internal void TypeChar(char c)
    {
        if (char.IsControl(c))
        {
            return;
        }
        if (MaxLength > 0 && _text.Length >= MaxLength)
        {
            return;
        }
        if (ValidateInput is not null)
        {
            c = ValidateInput(_text, _text.Length, c);
            if (c == '\0')
            {
                return;
            }
        }
        Text = _text + c;
    }

    internal void Backspace()
    {
        if (_text.Length > 0)
        {
            Text = _text[..^1];
        }
    }

    internal void EndEdit()
    {
        foreach (var l in _ended.ToArray())
        {
            Runtime.Guard(this, () => l(_text));
        }
    }
}
