using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>An action's keys click a screen's button, as a shortcut beside Tab and confirm.</summary>
public sealed class KeyPress : Component
{
    private InputAction _action;
    private UiButton? _button;

    public KeyPress bind(InputAction action, UiButton button)
    {
        _action = action;
        _button = button;
        return this;
    }

    protected override void OnFrame()
    {
        if (_button.Exists() && Runtime.Input.ActionWentDown(_action) && !SettingsScreen.IsOpen(Runtime))
        {
            _button.Click();
        }
    }
}
