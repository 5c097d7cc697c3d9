/*
 * Checks the classic menu from the outside: a test boots a runtime through GameTestRuntime, steps
 * some frames, then reads the components, texts and scene name that result. BootMenu is the usual
 * way in and hands back the NewMenu found in the booted scene. Settings, music and the banner are
 * reached through static fields that live on across scene loads, so several tests load the menu
 * again and check that a single object remains. Where a missing or bare target scene matters, the
 * runtime is made without the game's own scenes and the test registers what it needs.
 */
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.Menu;

public class MenuTests
{
    /// <summary>
    /// The expected padding goes by band and is not one fixed width: 0 gives six digits, 5 gives
    /// five, 99 and above give six again. A negative value is written without padding, so -7 reads
    /// "TOP -7".
    /// </summary>
    [Theory]
    [InlineData(0, "TOP 000000")]
    [InlineData(5, "TOP 00005")]
    [InlineData(99, "TOP 000099")]
    [InlineData(100, "TOP 000100")]
    [InlineData(1230, "TOP 001230")]
    [InlineData(99999, "TOP 099999")]
    [InlineData(123450, "TOP 123450")]
    [InlineData(-7, "TOP -7")]
    public void TopText_FollowsTheBands(int stored, string expected) => Assert.Equal(expected, NewMenu.topText(stored));

    /// <summary>
    /// Two frames pass before the lookup, so the menu's components have run when a test reads their
    /// texts. Preferences a test wants shown must be written before this call.
    /// </summary>
    private static NewMenu BootMenu(Runtime rt)
    {
        rt.Boot("menu");
        rt.Step(2);
        return rt.FindComponent<NewMenu>()!;
    }

    [Fact]
    public void Menu_SaysOnItsFirstFrame_WhenScoresCannotBeKept_AndOnlyThen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nh-menu-" + Guid.NewGuid().ToString("N"));
        // A plain file under the folder's own path means the data folder cannot be created there,
        // which makes saving fail without touching permissions.
        File.WriteAllText(dir, "a file where the data folder should be");
        try
        {
            using var broken = GameTestRuntime.Create(o =>
            {
                // The callback runs after the defaults are set, so it overrides the in-memory
                // preferences for this runtime alone.
                o.InMemoryPreferences = false;
                o.DataDirectory = dir;
            });
            broken.Boot("menu");
            // One frame only, not the two of BootMenu: the notice has to be there on the first.
            broken.Step();
            var notice = broken.FindByName("SavingNotice")!;
            Assert.True(notice.IsActiveInScene);
            Assert.Equal(Scenes.MenuSceneBuilder.SavingNotice, notice.Find<NightHollow.Engine.Ui.UiText>()!.Text);
        }
        finally
        {
            // The runtime is declared inside the try block, so it is disposed before the file
            // under its data path is deleted.
            File.Delete(dir);
        }

        using var sound = GameTestRuntime.Create();
        BootMenu(sound);
        // Single throws when no object or more than one has the name, so this also proves that the
        // notice exists and is merely inactive.
        Assert.False(sound.Objects.Single(o => o.Name == "SavingNotice").IsActiveInScene);
    }

    [Fact]
    public void Menu_ShowsBothStoredBestScores_AbsentKeysReadZero()
    {
        using var rt = GameTestRuntime.Create();
        // Only the first key is written; the second text has to come out as zeros from a key that
        // is absent.
        rt.Preferences.WriteInt("highscores", 1230);
        var menu = BootMenu(rt);
        Assert.Equal("TOP 001230", menu.HighScoreText!.Text);
        Assert.Equal("TOP 000000", menu.HighScoreTextAdv!.Text);
    }

    [Fact]
    public void Menu_NegativeStoredValue_ShowsAsIs_ForBothTexts()
    {
        using var rt = GameTestRuntime.Create();
        rt.Preferences.WriteInt("highscores", -3);
        rt.Preferences.WriteInt("highscoresadv", -40);
        var menu = BootMenu(rt);
        Assert.Equal("TOP -3", menu.HighScoreText!.Text);
        Assert.Equal("TOP -40", menu.HighScoreTextAdv!.Text);
    }

    /// <summary>
    /// A bare "zh" goes with the simplified title, and a language with no title of its own, such as
    /// "de-DE", falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", "New_Title_TW", "星夜奇遇記")]
    [InlineData("zh-CN", "New_Title_CN", "星夜奇遇记")]
    [InlineData("zh", "New_Title_CN", "星夜奇遇记")]
    [InlineData("en", "New_Title_EN", "Night Hollow")]
    [InlineData("de-DE", "New_Title_EN", "Night Hollow")]
    public void Language_PicksTitleImageAndText(string lang, string image, string title)
    {
        using var rt = GameTestRuntime.Create(o => o.Language = lang);
        var menu = BootMenu(rt);
        Assert.Equal(image, NewSettings.control!.getWording(1));
        Assert.Equal(title, NewSettings.control.getWording(0));
        var shown = menu.Title!.Find<UiImage>()!.Texture;
        // The image's name is compared only when the asset is present, so the test also passes on
        // a checkout without the pictures; the wording above is checked either way.
        if (rt.Assets.Has<Engine.Rendering.Texture>(image))
        {
            Assert.Equal(image, shown!.Name);
        }
        // Index 0 is the title and 1 the image name; 2 is the first index past them and must
        // throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => NewSettings.control.getWording(2));
    }

    [Fact]
    public void MenuLoadedTwice_KeepsOneSettingsObject_OneMusicKeeper_AndTheControlChoice()
    {
        using var rt = GameTestRuntime.Create();
        BootMenu(rt);
        var settings = NewSettings.control!;
        // Set away from what the test started with, so a second settings object taking over on the
        // reload would show as a lost choice.
        settings.IsJoystick = true;
        var keeper = MusicManager.instance;
        rt.Scenes.Load("menu");
        rt.Step(3);

        Assert.Same(settings, NewSettings.control);
        Assert.True(NewSettings.control!.IsJoystick);
        Assert.Single(rt.FindComponents<NewSettings>());
        Assert.Single(rt.FindComponents<MusicManager>());
        Assert.Same(keeper, MusicManager.instance);
        Assert.Equal(60, rt.Device.FrameRateCap);
    }

    [Fact]
    public void Music_PlaysOnThroughSceneChanges_WithoutRestart()
    {
        using var rt = GameTestRuntime.Create();
        BootMenu(rt);
        var source = MusicManager.instance!.Find<AudioSource>()!;
        Assert.NotNull(source.Clip);
        Assert.True(source.IsPlaying);
        // The count is taken once the music plays. IsPlaying alone would also be true after a
        // restart; an unchanged count rules that out.
        int plays = rt.Audio.PlayCount;
        rt.Scenes.Load("menu");
        rt.Step(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(plays, rt.Audio.PlayCount);
    }

    [Fact]
    public void StyleButtons_ToScenesThatDoNotExist_AreLoggedAndTheMenuStays()
    {
        // Without the install only "menu" is registered below, so both style buttons lead to
        // scenes the runtime does not know.
        using var rt = GameTestRuntime.Create(install: false);
        rt.Scenes.Register("menu", NightHollow.Game.Scenes.MenuSceneBuilder.Build);
        var menu = BootMenu(rt);
        menu.PlayClassic();
        rt.Step(1);
        Assert.True(rt.Log.Contains("'game'", LogLevel.Error));
        menu.PlaySphere();
        // 160 frames of 1/60 s are about 2.7 seconds, room for a load that does not come at once
        // after the call.
        rt.Step(160);
        Assert.True(rt.Log.Contains("'Scene01'", LogLevel.Error));
        Assert.Equal("menu", rt.Scenes.ActiveName);
        Assert.NotNull(rt.FindComponent<NewMenu>());
    }

    [Fact]
    public void ClickingWorldsButton_StartsTheWorldsGame()
    {
        using var rt = GameTestRuntime.Create();
        rt.AddBareScene("Scene01");
        BootMenu(rt);
        // A level other than 1, so that the check for 1 below proves the button started the game
        // afresh.
        NewSettings.control!.Level = 3;
        var button = rt.FindByName("WorldsButton")!;
        // The click goes through the input feed at the button's place on screen, so layout and hit
        // testing are covered too, not just the handler.
        rt.Input.Feed.Click(button.Find<UiRect>()!.ScreenRect.Center);
        rt.Step(80);
        Assert.Equal("Scene01", rt.Scenes.ActiveName);
        Assert.Equal(1, NewSettings.control!.Level);
        Assert.False(GameManager.Instance.gameOver);
    }
}

/// <summary>
/// Follows one banner object through menu, game and menu again. The reference is taken once, so a
/// new banner made by the second menu load would not satisfy the last visibility check.
/// </summary>
public class MenuBannerTests
{
    [Fact]
    public void Banner_HidesWhenAStyleStarts_ShowsAgainInTheMenu()
    {
        using var rt = GameTestRuntime.Create(install: false);
        rt.Scenes.Register("menu", NightHollow.Game.Scenes.MenuSceneBuilder.Build);
        rt.AddBareScene("game");
        rt.Boot("menu");
        rt.Step(10);
        var banner = NewAdControl.control!.bannerView!;
        Assert.True(banner.IsVisible);

        rt.FindComponent<NewMenu>()!.PlayClassic();
        rt.Step(2);
        Assert.Equal("game", rt.Scenes.ActiveName);
        Assert.False(banner.IsVisible);

        // The bare "game" scene holds no NewMenu, so one is attached to a new object just to call
        // its way back.
        new SceneObject(rt, "nav").Attach<NewMenu>().MainMenu();
        rt.Step(2);
        Assert.Equal("menu", rt.Scenes.ActiveName);
        Assert.True(banner.IsVisible);
        Assert.Single(rt.FindComponents<NewAdControl>());
    }
}

public class TitleStringTests
{
    [Theory]
    [InlineData("en", "Night Hollow")]
    [InlineData("zh-TW", "星夜奇遇記")]
    [InlineData("zh-CN", "星夜奇遇记")]
    public void FindTitleString_WritesTheTitleInTheSystemLanguage(string lang, string expected)
    {
        // No scene is booted here: the settings come first and the text sits on the label before
        // findTitleString is attached, so both are present when the single frame runs.
        using var rt = GameTestRuntime.Create(o => o.Language = lang, install: false);
        new SceneObject(rt, "Settings").Attach<NewSettings>();
        var label = new SceneObject(rt, "Caption");
        var text = label.Attach<UiText>();
        label.Attach<findTitleString>();
        rt.Step(1);
        Assert.Equal(expected, text.Text);
    }
}
