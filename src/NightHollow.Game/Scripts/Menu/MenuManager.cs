using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>The worlds menu: the stored high-score list as it is on the device, and the play action.</summary>
public sealed class MenuManager : Component
{
    public MenuAnimator? currentMenu;
    public UiText? hiScoreName1Text;
    public UiText? hiScoreName2Text;
    public UiText? hiScoreName3Text;
    public UiText? hiScoreValue1Text;
    public UiText? hiScoreValue2Text;
    public UiText? hiScoreValue3Text;

    protected override void OnStarted()
    {
        if (currentMenu is not null)
        {
            showMenu(currentMenu);
        }
        // Straight from the device: before a table has ever been written these stay empty.
        var prefs = Runtime.Preferences;
        setText(hiScoreName1Text, prefs.ReadText(Tags.HiScoreName1, ""));
        setText(hiScoreName2Text, prefs.ReadText(Tags.HiScoreName2, ""));
        setText(hiScoreName3Text, prefs.ReadText(Tags.HiScoreName3, ""));
        setText(hiScoreValue1Text, prefs.ReadText(Tags.HiScoreValue1, ""));
        setText(hiScoreValue2Text, prefs.ReadText(Tags.HiScoreValue2, ""));
        setText(hiScoreValue3Text, prefs.ReadText(Tags.HiScoreValue3, ""));
    }

    private static void setText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    /// <summary>Closes the current panel and opens <paramref name="menu"/>; the current one is closed and reopened.</summary>
    public void showMenu(MenuAnimator menu)
    {
        if (currentMenu is not null)
        {
            currentMenu.open = false;
        }
        currentMenu = menu;
        menu.open = true;
    }

    /// <summary>A new worlds game from the first level.</summary>
    public void play() => GameManager.Instance.doStartGame();
}
