using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>The main menu screen: both best scores, the title in the system language, and the menu actions.</summary>
public sealed class NewMenu : Component
{
    public SceneObject? Title;
    public UiText? HighScoreText;
    public UiText? HighScoreTextAdv;

    protected override void OnStarted()
    {
        var prefs = Runtime.Preferences;
        if (HighScoreText is not null)
        {
            HighScoreText.Text = topText(prefs.GetInt(ClassicNames.BestScoreKey, 0));
        }
        if (HighScoreTextAdv is not null)
        {
            HighScoreTextAdv.Text = topText(prefs.GetInt(ClassicNames.WorldsBestScoreKey, 0));
        }
        var image = Title?.GetComponent<UiImage>();
        if (image is not null && NewSettings.control.Exists())
        {
            string name = NewSettings.control.getWording(1);
            image.Texture = Runtime.Assets.Get<Texture>(name);
            if (image.Texture is null)
            {
                // Better no title than a blank slab where the picture should be.
                image.Enabled = false;
                Runtime.Log.Warning($"Title image '{name}' is missing.");
            }
        }
    }

    /// <summary>The best-score text: zero-padded to six digits only in the bands the menu has always used.</summary>
    public static string topText(int v) => v switch
    {
        0 => "TOP 000000",
        >= 1 and <= 99 => "TOP 0000" + v,
        >= 100 and <= 999 => "TOP 000" + v,
        >= 1000 and <= 9999 => "TOP 00" + v,
        >= 10000 and <= 99999 => "TOP 0" + v,
        _ => "TOP " + v,
    };

    public void PlayClassic()
    {
        hideBanner();
        Runtime.Scenes.Load(ClassicNames.GameScene);
    }

    public void PlaySphere()
    {
        hideBanner();
        GameManager.Instance.doStartGame();
    }

    public void MainMenu()
    {
        Runtime.Scenes.Load(ClassicNames.MenuScene);
        showBanner();
    }

    private static void hideBanner()
    {
        if (NewAdControl.control.Exists())
        {
            NewAdControl.control.HideBanner();
        }
    }

    private static void showBanner()
    {
        if (NewAdControl.control.Exists())
        {
            NewAdControl.control.ShowBanner();
        }
    }
}
