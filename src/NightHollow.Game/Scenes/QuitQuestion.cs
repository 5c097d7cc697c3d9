using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes;

/// <summary>
/// The main menu's way out: Esc or the Quit button ask "Quit Night Hollow?"; Yes ends the
/// program, No (or Esc again) goes back to the menu.
/// </summary>
public sealed class QuitQuestion : Component
{
    public const string Question = "Quit Night Hollow?";

    /// <summary>The question's overlay, hidden until asked.</summary>
    public SceneObject? panel;

    public bool isAsking => panel is { IsSwitchedOn: true };

    protected override void OnFrame()
    {
        // While an overlay is up (the question itself, an advertisement) Esc is its own.
        if (!isAsking && (Runtime.Input.WentDown(Key.Escape) || Runtime.Input.WentDown(Key.PadEast)))
        {
            ask();
        }
    }

    public void ask() => panel?.Switch(true);

    public void no() => panel?.Switch(false);

    public void yes()
    {
        Runtime.Log.Info("Quit from the main menu.");
        Runtime.RequestQuit();
    }
}
