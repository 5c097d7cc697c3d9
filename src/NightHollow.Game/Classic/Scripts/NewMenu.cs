using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Classic;

/// <summary>The main menu screen: both best scores, the title in the player's language, and the menu actions.</summary>
public sealed class NewMenu : Component
{
    public SceneObject? Title;
    public UiText? HighScoreText;
    public UiText? HighScoreTextAdv;

    private int _stamp = int.MinValue;

    protected override void OnStarted() => show();

    // The settings over the menu can change the language: the title and the best scores follow.
    protected override void OnFrame()
    {
        if (Texts.Of(Runtime).Stamp != _stamp)
        {
            show();
        }
    }

    private void show()
    {
        var texts = Texts.Of(Runtime);
        _stamp = texts.Stamp;
        var prefs = Runtime.Preferences;
        string top = texts["menu.top"];
        if (HighScoreText is not null)
        {
            HighScoreText.Text = topText(prefs.ReadInt(ClassicNames.BestScoreKey, 0), top) + speedNote(ClassicNames.BestScoreKey);
        }
        if (HighScoreTextAdv is not null)
        {
            HighScoreTextAdv.Text = topText(prefs.ReadInt(WorldsNames.BestScoreKey, 0), top) + speedNote(WorldsNames.BestScoreKey);
        }
        var image = Title?.Find<UiImage>();
        if (image is not null && NewSettings.control.Exists())
        {
            string name = NewSettings.control.getWording(1);
            image.Texture = Runtime.Assets.Get<Texture>(name);
            image.Enabled = image.Texture is not null;
            if (image.Texture is null)
            {
                // Better no title than a blank slab where the picture should be.
                Runtime.Log.Warning($"Title image '{name}' is missing.");
            }
        }
    }

    // A best made at a slower game speed says so; one at full speed reads as it always has.
    private string speedNote(string bestKey)
    {
        int speed = PlayerSettings.SpeedOf(Runtime, bestKey);
        return speed == 100 ? "" : FormattableString.Invariant($" · {speed}%");
    }

    /// <summary>The best-score text: zero-padded to six digits only in the bands the menu has always used.</summary>
    public static string topText(int v) => topText(v, "TOP ");

    /// <summary>The same after another language's word for "TOP ".</summary>
    public static string topText(int v, string top) => v switch
    {
        0 => top + "000000",
        >= 1 and <= 99 => top + "0000" + v,
        >= 100 and <= 999 => top + "000" + v,
        >= 1000 and <= 9999 => top + "00" + v,
        >= 10000 and <= 99999 => top + "0" + v,
        _ => top + v,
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
