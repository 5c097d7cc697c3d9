using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>
/// The level of the current scene: registers it with the game manager, holds play until the
/// player's first direction (or bomb) key or press, and once every pellet is eaten counts the
/// level up and moves on to the next scene, once.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The scene that follows this level.</summary>
    public string nextScene = "";

    private GameManager? gameManager;

    private HUDManager? hudManager;

    /// <summary>The hero's walker.</summary>
    public MuncherWalker? munch;

    /// <summary>The pool on this object that bombs and fire take their objects from.</summary>
    public ObjectPool? objectPool;

    private bool runComplete;

    /// <summary>True while the player has started play in this level.</summary>
    public bool playing = false;

    public bool completed => runComplete;

    protected override void OnStarted()
    {
        gameManager = GameManager.Instance;
        gameManager.registerPlayableLevel(this);
        hudManager = Runtime.FindTagged(Tags.HUD)?.Find<HUDManager>();
        objectPool = Find<ObjectPool>();
        munch = Runtime.FindByName(Tags.Muncher)?.Find<MuncherWalker>();
    }

    protected override void OnFrame()
    {
        checkForStart();
        // The last pellet eaten as the last life is lost (one physics step can bring both) ends
        // the game, not the level: moving on would start the next level with no life left.
        if (!runComplete && levelComplete() && !lastLifeLost())
        {
            runComplete = true;
            if (NewSettings.control.Exists())
            {
                NewSettings.control.Level++;
            }
            gameManager?.transitionToScene(nextScene);
        }
    }

    /// <summary>Holds play until the player's next input, with the ready message up.</summary>
    public void waitForInput()
    {
        playing = false;
        hudManager?.showReady(true);
    }

    private bool lastLifeLost() => gameManager is { } gm && !gm.muncherData.alive && gm.muncherData.lives <= 0;

    public bool levelComplete()
    {
        var level = (gameManager ?? GameManager.Instance).levelData;
        return level.pelletsEaten == level.pelletsTotal;
    }

    /// <summary>Play begins at the first direction or bomb key, or an on-screen direction press, while not paused.</summary>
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
        bool key = input.ActionWentDown(InputAction.MoveUp) || input.ActionWentDown(InputAction.MoveDown) || input.ActionWentDown(InputAction.MoveLeft) || input.ActionWentDown(InputAction.MoveRight) || input.ActionWentDown(InputAction.Bomb);
        bool press = munch is not null && (munch.isPressUp || munch.isPressDown || munch.isPressRight || munch.isPressLeft);
        if (key || press)
        {
            hudManager?.showReady(false);
            playing = true;
            gameManager.inGame = true;
        }
    }
}
