using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>A blinking caret after the text of a focused input field; goes on the field's object, after the field.</summary>
public sealed class InputCaret : Component
{
    private UiInputField? _field;

    /// <summary>Blinks per second.</summary>
    public float rate = 1.6f;

    protected override void OnCreated() => _field = Find<UiInputField>();

    protected override void OnLateStep()
    {
        if (_field?.ShownText is not { } shown || !_field.IsFocused)
        {
            return;
        }
        bool on = Settings.FlashLimit.Reduced(Runtime) || (Time.RealTime * Math.Min(rate, Settings.FlashLimit.MaxFlashesPerSecond)) % 1.0 < 0.55;
        // The field has just written its text; add the caret after it.
        shown.Text = _field.Text + (on ? "_" : "");
    }
}
