/*
 * Plays the menu, the classic game and the worlds with keys and clicks, to check who receives
 * input while an overlay is up, when the touch controls show, and that a best score outlasts a
 * closed window. Input is fed in first and handled by the step that follows, so a key and a step
 * go together. A modal is expected to keep the focus among its own buttons, which the tests read
 * from the runtime's UI. Stored choices and scores go through Preferences, kept in memory unless a
 * test asks for files.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Scenes;
using NightHollow.Game.Tests.ClassicStyle;

namespace NightHollow.Game.Tests.Desktop;

/// <summary>The main menu with a keyboard: the ad card and the quit question are overlays, Esc asks before quitting.</summary>
public sealed class MainMenuOverlayTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so a case gets its own
    /// runtime with the menu freshly booted, and Dispose ends it.
    /// </summary>
    private readonly Runtime _rt = GameTestRuntime.Create();

    public MainMenuOverlayTests()
    {
        Assert.True(_rt.Boot("menu"));
        _rt.Step(60);
    }

    public void Dispose() => _rt.Dispose();

    private UiButton Button(string name) => _rt.FindByName(name)!.Find<UiButton>()!;

    private void Tap(params Key[] keys)
    {
        // A step after each key lets the focus move before the next one arrives, so a series of
        // keys acts like a player pressing them in turn.
        foreach (var k in keys)
        {
            _rt.Input.Feed.Tap(k);
            _rt.Step();
        }
    }

    private void ShowCard()
    {
        var ads = NewAdControl.control!;
        // The card needs some time before it can be shown. The two checks here make a test fail at
        // this point instead of passing with no overlay up.
        _rt.Step(60);
        Assert.True(ads.IsInterstitialReady);
        ads.showInterstitialAd();
        _rt.Step();
        Assert.NotNull(_rt.Ui.TopModal);
    }

    /// <summary>
    /// The sum of clicks on the menu's three buttons. Zero means that no key got through to one of
    /// them while the card was up.
    /// </summary>
    private int PlayClicks => Button("ClassicButton").ClickCount + Button("WorldsButton").ClickCount + Button("QuitButton").ClickCount;

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void AdCard_Up_NoKeyReachesAButtonUnderIt_AndItsKeysCloseIt(Key closing)
    {
        ShowCard();
        int loads = _rt.Scenes.LoadCount;
        // These keys would normally walk the focus over the menu. The card's close button still
        // has it afterwards, so any of the closing keys can dismiss the card.
        Tap(Key.Tab, Key.Right, Key.Down, Key.Left, Key.Up, Key.PadDown, Key.Tab, Key.Tab);
        Assert.Equal(HouseCloseButton, _rt.Ui.FocusedButton?.Name);
        Tap(closing);
        Assert.Null(_rt.Ui.TopModal);
        Assert.Equal(0, PlayClicks);
        Assert.Equal(loads, _rt.Scenes.LoadCount);
        // The key that closed the card does not also ask to quit.
        Assert.False(_rt.FindComponent<QuitQuestion>()!.isAsking);
    }

    private const string HouseCloseButton = Engine.Ads.HouseAdVisuals.CloseButtonName;

    [Fact]
    public void Esc_AsksToQuit_NoOrEscGoBack_YesQuits()
    {
        var quit = _rt.FindComponent<QuitQuestion>()!;
        Tap(Key.Escape);
        Assert.True(quit.isAsking);
        Assert.Equal("No", _rt.Ui.FocusedButton?.Name);
        Tap(Key.Escape);
        Assert.False(quit.isAsking);
        // The question opens with No focused, so Enter declines it and nothing quits.
        Tap(Key.Escape, Key.Enter);
        Assert.False(quit.isAsking);
        Assert.False(_rt.QuitRequested);

        Button("QuitButton").Click();
        _rt.Step();
        Assert.True(quit.isAsking);
        // Left moves the focus from No to Yes, and Enter then confirms. Only this path sets
        // QuitRequested.
        Tap(Key.Left, Key.Enter);
        Assert.True(_rt.QuitRequested);
    }

    [Fact]
    public void Arrows_MoveBetweenTheMenusButtons()
    {
        // The first arrow only has to give the focus to some button. The second must take it to a
        // different one.
        Tap(Key.Right);
        Assert.NotNull(_rt.Ui.FocusedButton);
        var first = _rt.Ui.FocusedButton!.Name;
        Tap(Key.Right);
        Assert.NotEqual(first, _rt.Ui.FocusedButton!.Name);
    }
}

/// <summary>The classic pause panel keeps the keyboard to itself.</summary>
public sealed class ClassicPausePanelTests
{
    [Fact]
    public void PausePanel_Up_NothingBehindItTakesTheFocus_AndEnterLatchesNoDirection()
    {
        using var rt = ClassicFixture.BootGame(before: r => r.ShowTouchControls());
        rt.SkipReady();
        var nav = rt.FindComponent<GUINav>()!;
        var hero = rt.Get<GobblerController>("muncher");
        rt.Input.Feed.Tap(Key.P);
        rt.Steps(2);
        Assert.True(nav.paused);
        var pause = nav.PauseCanvas!.Find<UiModal>()!;
        for (int i = 0; i < 8; i++)
        {
            rt.Input.Feed.Tap(i % 2 == 0 ? Key.Tab : Key.Down);
            rt.Steps(1);
            Assert.True(rt.Ui.FocusedButton is { } f && pause.Holds(f), $"focus on {rt.Ui.FocusedButton?.Name}");
        }
        // The focus is pushed onto a direction button behind the panel, which the keys alone could
        // not reach. Enter must still not latch a direction for the hero.
        rt.Ui.FocusButton(rt.Find("Up").Find<UiButton>());
        rt.Input.Feed.Tap(Key.Enter);
        rt.Steps(1);
        Assert.False(hero.isPressUp || hero.isPressDown || hero.isPressLeft || hero.isPressRight);
        // Esc resumes, as the panel's Resume does.
        rt.Input.Feed.Tap(Key.Escape);
        rt.Steps(2);
        Assert.False(nav.paused);
    }
}

/// <summary>The worlds pause panel keeps the keyboard to itself.</summary>
public sealed class WorldsPausePanelTests
{
    [Fact]
    public void PausePanel_Up_TabAndArrowsStayInIt_EnterPressesOnlyItsButtons()
    {
        using var rt = WorldsMenus.WorldsRig.Create().ShowTouchControls();
        WorldsMenus.WorldsRig.GoTo(rt, "Scene01");
        var hud = rt.FindComponent<HUDManager>()!;
        rt.Input.Feed.Tap(Key.Escape);
        rt.Step(30);
        Assert.True(GameManager.Instance.paused);
        var panel = rt.FindByName("PauseMenu")!.FindChild("Content")!.Find<UiModal>()!;
        foreach (var k in new[] { Key.Tab, Key.Tab, Key.Down, Key.Tab, Key.Up, Key.Left, Key.Tab })
        {
            rt.Input.Feed.Tap(k);
            rt.Step();
            Assert.True(rt.Ui.FocusedButton is { } f && panel.Holds(f), $"focus on {rt.Ui.FocusedButton?.Name}");
        }
        // The count is taken before Enter, because the same key press must resume the game without
        // also clicking the pause button behind the panel.
        int pauseClicks = rt.FindByName("PauseButton")!.Find<UiButton>()!.ClickCount;
        rt.Ui.FocusButton(rt.FindByName("ResumeButton")!.Find<UiButton>());
        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(60);
        Assert.False(GameManager.Instance.paused);
        Assert.False(hud.pauseMenu!.open);
        Assert.Equal(pauseClicks, rt.FindByName("PauseButton")!.Find<UiButton>()!.ClickCount);
    }
}

/// <summary>The touch controls show only for a player who uses them.</summary>
public sealed class TouchLayerTests
{
    private static Runtime Boot(string? mode)
    {
        return ClassicFixture.BootGame(before: r =>
        {
            if (mode is not null)
            {
                // The choice is written before the boot so that it is there when the layer starts.
                // With null nothing is stored, and the layer then behaves as auto.
                r.Preferences.WriteText(TouchLayer.PreferenceKey, mode);
            }
        });
    }

    private static bool Shown(Runtime rt) => rt.FindComponent<TouchLayer>()!.shown;

    private static void PressOnTheMaze(Runtime rt)
    {
        var d = rt.Device;
        // The middle of the screen is play area, away from the touch buttons, so the press counts
        // as a sign of touch use without steering the hero.
        rt.Input.Feed.Click(new Vector2(d.ScreenWidth / 2f, d.ScreenHeight / 2f));
        rt.Steps(1);
    }

    [Fact]
    public void Auto_HiddenForKeys_ShownAfterAPressOnThePlayArea_HiddenAgainByAKey()
    {
        using var rt = Boot(null);
        rt.Steps(2);
        Assert.False(Shown(rt));
        rt.Input.Feed.Tap(Key.Left);
        rt.Steps(1);
        Assert.False(Shown(rt));
        PressOnTheMaze(rt);
        Assert.True(Shown(rt));
        Assert.True(rt.Find("Up").IsActiveInScene);
        // A new level keeps what the player uses.
        rt.FindComponent<GUINav>()!.LoadLevel();
        rt.Steps(2);
        Assert.True(Shown(rt));
        rt.Input.Feed.Tap(Key.Right);
        rt.Steps(1);
        Assert.False(Shown(rt));
        // Hidden controls take no click and no Tab.
        rt.Input.Feed.Tap(Key.Tab);
        rt.Steps(1);
        Assert.NotEqual("Up", rt.Ui.FocusedButton?.Name);
    }

    /// <summary>
    /// Under auto a key press would hide the controls again, so the "on" row shows that a stored
    /// choice outweighs the last input. "OFF " shows that case and surrounding spaces do not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("on", true, true)]
    [InlineData("off", false, false)]
    [InlineData("OFF ", false, false)]
    public void StoredChoice_OnOrOff_HoldsWhateverTheInput(string mode, bool before, bool after)
    {
        using var rt = Boot(mode);
        rt.Steps(2);
        Assert.Equal(before, Shown(rt));
        PressOnTheMaze(rt);
        rt.Input.Feed.Tap(Key.Up);
        rt.Steps(1);
        Assert.Equal(after, Shown(rt));
    }

    [Fact]
    public void RunsOwnChoice_GoesBeforeTheStoredOne_AndStoresNothing()
    {
        // The option given to this run and the stored preference contradict each other on purpose.
        // The option wins, and the preference still reads "off" afterwards, so a setting for one
        // run does not become the lasting one.
        using var rt = GameTestRuntime.Create(o => o.TouchControls = TouchLayer.On);
        rt.Preferences.WriteText(TouchLayer.PreferenceKey, TouchLayer.Off);
        Assert.True(rt.Boot("game"));
        rt.Step(2);
        Assert.True(Shown(rt));
        Assert.Equal(TouchLayer.Off, rt.Preferences.ReadText(TouchLayer.PreferenceKey));
    }

    [Fact]
    public void StoredChoice_Unknown_ReadsAsAuto_WithOneWarning_AndIsKept()
    {
        using var rt = Boot("sideways");
        rt.Steps(2);
        // The press brings the controls up, which "off" would not allow, so the unknown word is
        // handled as auto. The word itself stays in the preferences.
        PressOnTheMaze(rt);
        Assert.True(Shown(rt));
        Assert.True(rt.Log.Contains("takes auto, on or off"));
        Assert.Equal("sideways", rt.Preferences.ReadText(TouchLayer.PreferenceKey));
    }
}

/// <summary>What a player earned survives a window closed in the middle of a game.</summary>
public sealed class BestScoreKeptTests
{
    [Fact]
    public void ClassicRun_BeatsTheBest_ClosedWithoutGameOver_KeepsItOnTheNextStart()
    {
        // A new folder name for each run keeps the stored values apart from those of other runs
        // and of the player.
        string dir = Path.Combine(Path.GetTempPath(), "nh-best-" + Guid.NewGuid().ToString("N"));
        try
        {
            RuntimeOptions Files(RuntimeOptions o)
            {
                // Preferences must go to files here, because the second runtime can only learn the
                // score from what the first one left in the shared folder.
                o.InMemoryPreferences = false;
                o.DataDirectory = dir;
                return o;
            }
            using (var first = GameTestRuntime.Create(o => Files(o)))
            {
                first.Preferences.WriteInt(ClassicNames.BestScoreKey, 20000);
                Assert.True(first.Boot("game"));
                first.Step(2);
                ClassicGameManager.AddScore(25080);
                first.Step(2);
                // More points within the second: not written yet, but the passed best is.
                ClassicGameManager.AddScore(10);
                first.Step(1);
                // The window closes: no game over, no menu.
            }
            using (var second = GameTestRuntime.Create(o => Files(o)))
            {
                // The first runtime added 25080 and then 10 more. Either 25080 or 25090 may be the
                // value on disk, so the check is a lower bound, and the text "TOP 0250" fits both.
                Assert.True(second.Preferences.ReadInt(ClassicNames.BestScoreKey) >= 25080);
                Assert.True(second.Boot("menu"));
                second.Step(2);
                Assert.StartsWith("TOP 0250", second.FindComponent<NewMenu>()!.HighScoreText!.Text, StringComparison.Ordinal);
            }
        }
        finally
        {
            // An early failure can leave the folder uncreated, and deleting a missing folder
            // throws, which would hide the real error.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void RisingScore_IsWrittenAtMostOnceASecond_AndTheLastOneOnClosing()
    {
        using var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot("game"));
        var writes = new List<int>();
        // Starting at -1 makes the first reading count as a write whatever its value, since a
        // score read here is never negative.
        int last = -1;
        for (int frame = 0; frame < 120; frame++)
        {
            ClassicGameManager.AddScore(10);
            rt.Step();
            int stored = rt.Preferences.ReadInt(ClassicNames.BestScoreKey);
            if (stored != last)
            {
                writes.Add(stored);
                last = stored;
            }
        }
        // Two seconds of a rising score: a write at the start and one a second later.
        Assert.InRange(writes.Count, 2, 3);
        // Points gained since the last timed write are still unsaved at this point. Closing stores
        // them, giving the full 120 * 10 = 1200.
        GameSetup.OnClosing(rt);
        Assert.Equal(1200, rt.Preferences.ReadInt(ClassicNames.BestScoreKey));
    }
}
