using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>The game-complete screen: on to the name entry when the score enters the table, else to the worlds menu.</summary>
public sealed class GameCompleteMenu : Component
{
    public bool buttonPressable = true;

    public void advance()
    {
        if (!buttonPressable)
        {
            return;
        }
        buttonPressable = false;
        var gm = GameManager.Instance;
        bool entersTable = HiScoreManager.Instance.isHiScore(gm.muncherData.score);
        gm.transitionToScene(entersTable ? Tags.HiScoreScene : Tags.MenuScene);
    }
}
