using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>The game-over screen: a new game, continue the last level with a fresh record, or quit to the main menu. One press only.</summary>
public sealed class GameOverMenu : Component
{
    public bool buttonPressable = true;

    protected override void OnStarted()
    {
        if (NewAdControl.control.Exists())
        {
            NewAdControl.control.showInterstitialAd();
        }
    }

    /// <summary>Continue: the last level again, with 3 lives, 0 points and 0 bombs.</summary>
    public void advance()
    {
        if (!buttonPressable)
        {
            return;
        }
        buttonPressable = false;
        var gm = GameManager.Instance;
        gm.initGame();
        string? level = gm.lastPlayedLevel;
        if (level is null)
        {
            // Only when this screen was opened without a game behind it.
            Runtime.Log.Warning($"No level was played yet; continuing from {Tags.Scene01}.");
            level = Tags.Scene01;
        }
        gm.transitionToScene(level);
    }

    /// <summary>A new game from the first level.</summary>
    public void playAgain()
    {
        if (!buttonPressable)
        {
            return;
        }
        buttonPressable = false;
        GameManager.Instance.doStartGame();
    }

    /// <summary>Back to the application's main menu, where the banner shows again.</summary>
    public void quit()
    {
        if (!buttonPressable)
        {
            return;
        }
        buttonPressable = false;
        GameManager.Instance.transitionToScene(Tags.menu);
        if (NewAdControl.control.Exists())
        {
            NewAdControl.control.ShowBanner();
        }
    }
}
