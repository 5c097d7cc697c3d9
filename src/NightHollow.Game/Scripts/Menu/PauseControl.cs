using NightHollow.Engine.Core;
using NightHollow.Engine.Input;

namespace NightHollow.Game;

/// <summary>
/// The pause control of a level's HUD: Esc, P or the pause button stop the game and open the
/// pause menu; the pause keys while the menu is open resume, like its resume button.
/// </summary>
public sealed class PauseControl : Component
{
    public HUDManager? hud;

    protected override void OnCreated() => hud ??= Find<HUDManager>();

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // The settings screen over the pause menu takes the keys while it is up.
        if (input.ActionWentDown(InputAction.Pause) && !Scenes.SettingsScreen.IsOpen(Runtime))
        {
            toggle();
        }
    }

    /// <summary>Pauses when playing; resumes when the pause menu is open; does nothing while it is closing.</summary>
    public void toggle()
    {
        var gm = GameManager.Existing;
        if (gm is not null && gm.paused)
        {
            if (hud?.pauseMenu is { open: true })
            {
                hud.resume();
            }
            return;
        }
        pause();
    }

    /// <summary>Stops every game-time clock and opens the pause menu. Not while a fade runs: a scene change is under way.</summary>
    public void pause()
    {
        if (hud?.pauseMenu is null)
        {
            return;
        }
        var gm = hud.gameManager ?? GameManager.Instance;
        if (gm.paused || Runtime.FindComponent<Fader>() is not null)
        {
            return;
        }
        gm.paused = true;
        hud.pauseMenu.open = true;
    }
}
