using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes;

/// <summary>A screen opens with <see cref="button"/> focused, so Enter works before any Tab; something that took the focus first keeps it.</summary>
public sealed class StartFocus : Component
{
    public UiButton? button;

    protected override void OnStarted()
    {
        var held = Runtime.Ui.FocusedButton;
        if (button is not null && (!held.Exists() || !held!.IsEnabledInScene))
        {
            Runtime.Ui.FocusButton(button);
        }
    }
}
