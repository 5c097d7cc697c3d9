using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>A key that clicks a screen's button, as a shortcut beside Tab and Enter.</summary>
public sealed class KeyPress : Component
{
    private Key _key;
    private UiButton? _button;

    public KeyPress bind(Key key, UiButton button)
    {
        _key = key;
        _button = button;
        return this;
    }

    protected override void OnFrame()
    {
        if (_button.Exists() && Runtime.Input.GetKeyDown(_key))
        {
            _button.Click();
        }
    }
}
