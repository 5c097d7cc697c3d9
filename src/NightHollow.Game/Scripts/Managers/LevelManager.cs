using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>The level of the current scene: registers it with the game manager and waits for the player.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The scene that follows this level.</summary>
    public string nextScene = "";

    private GameManager? gameManager;

    /// <summary>The hero's walker.</summary>
    public MuncherWalker? munch;

    /// <summary>True while the player has started play in this level.</summary>
    public bool playing = false;

    protected override void OnStarted()
    {
        gameManager = GameManager.Instance;
        gameManager.registerPlayableLevel(this);
        munch = Runtime.FindByName(Tags.Muncher)?.GetComponent<MuncherWalker>();
    }

    protected override void OnFrame() => checkForStart();

    /// <summary>Holds play until the player's next input.</summary>
    public void waitForInput() => playing = false;

    /// <summary>Play begins at the first direction or bomb key, or an on-screen direction press.</summary>
    private void checkForStart()
    {
        if (playing || gameManager is null || gameManager.paused)
        {
            return;
        }
        if (NewSettings.control.Exists() && NewSettings.control.IsJoystick)
        {
            munch?.getJoystickInput();
        }
        var input = Runtime.Input;
        bool key = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.X);
        bool press = munch is not null && (munch.isPressUp || munch.isPressDown || munch.isPressRight || munch.isPressLeft);
        if (key || press)
        {
            playing = true;
            gameManager.inGame = true;
        }
    }
}
