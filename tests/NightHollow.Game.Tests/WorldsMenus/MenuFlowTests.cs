/*
 * Walks the screens around play: the worlds menu with its score table, the game over and game
 * complete screens, the name entry, the best-score announcement, and an object that spins with
 * game time. A typical test puts a score or table entry in place, loads a scene, presses buttons
 * or keys, steps WorldsRig.Fade frames to get past a transition, and then checks the active scene.
 * Scores and the game-over flag live in GameManager.Instance, the table in
 * HiScoreManager.Instance, and stored values in the runtime's Preferences. Those are what link one
 * screen to the next, so values a screen shows on loading must be set before GoTo.
 */
using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.WorldsMenus;

public sealed class WorldsMenuTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Flattens the three rows into name, score, name, score order. MenuScene has to be loaded
    /// first, or there is no MenuManager to find.
    /// </summary>
    private string[] TableShown()
    {
        var m = _rt.Find<MenuManager>();
        return [m.hiScoreName1Text!.Text, m.hiScoreValue1Text!.Text, m.hiScoreName2Text!.Text, m.hiScoreValue2Text!.Text, m.hiScoreName3Text!.Text, m.hiScoreValue3Text!.Text];
    }

    /// <summary>
    /// The score manager already holds its starting entries at this point, yet the menu leaves the
    /// rows blank and shows a hint until something has been stored.
    /// </summary>
    [Fact]
    public void Menu_BeforeAnyTableWasStored_ShowsSixEmptyTexts()
    {
        _rt.GoTo("MenuScene");
        Assert.Equal(["", "", "", "", "", ""], TableShown());
        var empty = _rt.Named("EmptyTable").Find<UiText>()!;
        Assert.True(empty.Enabled);
        // What it takes: more than the third entry the table starts from.
        Assert.Equal("No names yet:\nscore more than 10000 to be the first", empty.Text);
    }

    /// <summary>
    /// The starting entries are aaa with 1000000 and bbb with 500000, above a third of 10000.
    /// Putting in zed with 750000 lands between the first two and pushes the third out. Once a
    /// table is stored, the hint is disabled.
    /// </summary>
    [Fact]
    public void Menu_ShowsTheStoredTable_AsStored()
    {
        HiScoreManager.Instance.setHiScore("zed", 750000);
        _rt.GoTo("MenuScene");
        Assert.Equal(["aaa", "1000000", "zed", "750000", "bbb", "500000"], TableShown());
        Assert.False(_rt.Named("EmptyTable").Find<UiText>()!.Enabled);
    }

    [Fact]
    public void Menu_TableRows_HoldTenWideLettersBesideEightFigures()
    {
        _rt.GoTo("MenuScene");
        var panel = _rt.Named("HiScorePanel").Find<UiRect>()!.ScreenRect;
        var m = _rt.Find<MenuManager>();
        var rows = new[] { (m.hiScoreName1Text!, m.hiScoreValue1Text!), (m.hiScoreName2Text!, m.hiScoreValue2Text!), (m.hiScoreName3Text!, m.hiScoreValue3Text!) };
        foreach (var (name, value) in rows)
        {
            var n = name.SceneObject.Find<UiRect>()!.ScreenRect;
            var v = value.SceneObject.Find<UiRect>()!.ScreenRect;
            // Font size times canvas scale gives the letter size in the same screen units as
            // ScreenRect. With a size of 20 and a scale of 2 it is 40, so the name box needs at
            // least 424 and the score box 230.4.
            float em = name.FontSize * name.SceneObject.Find<UiRect>()!.Canvas!.ScaleFactor;
            Assert.True(n.Right <= v.X, $"name box {n} runs into the score box {v}");
            Assert.True(n.X >= panel.X && v.Right <= panel.Right, $"row {n} {v} outside the panel {panel}");
            // The bold face's widest letter is a little over one size wide, a figure under three quarters.
            Assert.True(n.Width >= 10 * 1.06f * em, $"name box {n.Width} for ten wide letters of {em}");
            Assert.True(v.Width >= 8 * 0.72f * em, $"score box {v.Width} for eight figures of {em}");
        }
    }

    [Fact]
    public void Menu_AtTheThirdPlaceOfTheBuildOrder_ShowsTheBestOfThisComputer_NeverAServerError()
    {
        Assert.Equal(2, _rt.Scenes.IndexOf("MenuScene"));
        _rt.GoTo("MenuScene");
        var list = _rt.FindTagged(ScoreManager.ScoresTextTag)!.Find<UiText>()!;
        // Nothing stored yet: no list at all.
        Assert.Equal("", list.Text);

        // 17590 beats the starting third entry of 10000, so ada takes the last place in the list.
        HiScoreManager.Instance.setHiScore("ada", 17590);
        // Leaving for another scene and coming back makes the menu build its list again from the
        // table. The text must be looked up anew as well, since the earlier one belonged to the
        // scene that was left.
        _rt.GoTo("GameOverScene");
        _rt.GoTo("MenuScene");
        list = _rt.FindTagged(ScoreManager.ScoresTextTag)!.Find<UiText>()!;
        Assert.Equal("Best on this computer:  aaa 1000000  ·  bbb 500000  ·  ada 17590", list.Text);
        Assert.DoesNotContain("DATABASE", list.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Six billion does not fit in 32 bits; cut down to that size it would read 1705032704. The
    /// full figure must survive storing, sorting and display.
    /// </summary>
    [Fact]
    public void Menu_ShowsTableScoresPastThirtyTwoBits()
    {
        HiScoreManager.Instance.setHiScore("big", 6_000_000_000);
        _rt.GoTo("GameOverScene");
        _rt.GoTo("MenuScene");
        var list = _rt.FindTagged(ScoreManager.ScoresTextTag)!.Find<UiText>()!;
        Assert.StartsWith("Best on this computer:  big 6000000000  ·  aaa 1000000", list.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Menu_OpensItsPanel_AndTheKeyboardStartsANewGame()
    {
        // Leftovers of an earlier game. Starting from the menu must clear both, which the zero
        // score and level 1 at the end confirm.
        GameManager.Instance.muncherData.score = 77;
        NewSettings.control!.Level = 4;
        _rt.GoTo("MenuScene");
        var manager = _rt.Find<MenuManager>();
        Assert.True(manager.currentMenu!.open);
        _rt.Step(30);
        Assert.Equal("PlayButton", _rt.Ui.FocusedButton?.Name);
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("Scene01", _rt.Scenes.ActiveName);
        Assert.Equal(1, NewSettings.control.Level);
        Assert.Equal(0ul, GameManager.Instance.muncherData.score);
        Assert.False(GameManager.Instance.gameOver);
    }

    /// <summary>
    /// Both ways back need only three frames, so this step does not wait out a fade as starting a
    /// game does. The menu is loaded a second time to try Esc from a fresh focus.
    /// </summary>
    [Fact]
    public void Menu_TabThenEnter_OrEsc_GoesBackToTheMainMenu()
    {
        _rt.GoTo("MenuScene");
        _rt.Step(30);
        _rt.Input.Feed.Tap(Key.Tab);
        _rt.Step();
        Assert.Equal("MainMenuButton", _rt.Ui.FocusedButton?.Name);
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(3);
        Assert.Equal("menu", _rt.Scenes.ActiveName);

        _rt.GoTo("MenuScene");
        _rt.Step(30);
        _rt.Input.Feed.Tap(Key.Escape);
        _rt.Step(3);
        Assert.Equal("menu", _rt.Scenes.ActiveName);
    }

    [Fact]
    public void ShowMenu_ClosesTheCurrentPanel_AndOpensTheNewOne_ReopeningTheSameOne()
    {
        _rt.GoTo("MenuScene");
        var manager = _rt.Find<MenuManager>();
        var first = manager.currentMenu!;
        var other = new SceneObject(_rt, "Other");
        // The Animator goes on before the MenuAnimator, which keeps its open state in it.
        other.Attach<Animator>();
        var second = other.Attach<MenuAnimator>();
        manager.showMenu(second);
        Assert.Equal((false, true), (first.open, second.open));
        Assert.Same(second, manager.currentMenu);
        // Here the current panel and the new one are the same. It ends up open only if the closing
        // comes before the opening; the other way round would leave it shut.
        manager.showMenu(second);
        Assert.True(second.open);
    }

    /// <summary>
    /// The state is checked in both directions: setting open reaches the animator's flag, and
    /// clearing the flag directly shows in open. There is no second copy that could drift from the
    /// first.
    /// </summary>
    [Fact]
    public void MenuAnimator_OpenIsTheAnimatorsIsOpen()
    {
        var o = new SceneObject(_rt, "Panel");
        var anim = o.Attach<Animator>();
        var menu = o.Attach<MenuAnimator>();
        Assert.False(menu.open);
        menu.open = true;
        Assert.True(anim.FlagOf("IsOpen"));
        anim.SetFlag("IsOpen", false);
        Assert.False(menu.open);
    }
}

public sealed class GameEndTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();
    private readonly GameManager _gm;

    /// <summary>
    /// Gives every test a fresh record. Scores are set afterwards, since a later initGame would
    /// wipe them.
    /// </summary>
    public GameEndTests()
    {
        _gm = GameManager.Instance;
        _gm.initGame();
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The third table entry is 10000 and a score has to beat it, not match it: 10001 leads to the
    /// name entry, 10000 does not.
    /// </summary>
    [Theory]
    [InlineData(10001ul, "HiScoreScene")]
    [InlineData(10000ul, "MenuScene")]
    [InlineData(0ul, "MenuScene")]
    public void GameComplete_GoesToTheNameEntry_OnlyWhenTheScoreEntersTheTable(ulong score, string expected)
    {
        _rt.GoTo("GameCompleteScene");
        _gm.muncherData.score = score;
        // Counted after the first scene is in, so the only load left to count is the transition.
        // Two calls to advance must still add just one.
        int loads = _rt.Scenes.LoadCount;
        var menu = _rt.Find<GameCompleteMenu>();
        menu.advance();
        menu.advance();
        _rt.Step(WorldsRig.Fade);
        Assert.Equal(expected, _rt.Scenes.ActiveName);
        Assert.Equal(loads + 1, _rt.Scenes.LoadCount);
    }

    /// <summary>
    /// Follows the whole route. The first Enter stores the name in lower case and shows the table,
    /// the second leaves the table for the game over screen. The score 17590 replaces the third
    /// entry, so the name turns up in the last row of the menu.
    /// </summary>
    [Fact]
    public void GameOver_WithAScoreForTheTable_AsksForTheName_AndTheTableShowsIt()
    {
        _rt.GoTo("Scene02");
        _gm.muncherData.score = 17590;
        _gm.doGameOver();
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("HiScoreScene", _rt.Scenes.ActiveName);
        _rt.Step(3);
        _rt.Input.Feed.Type("Zoe");
        _rt.Step();
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(30);
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("GameOverScene", _rt.Scenes.ActiveName);
        Assert.Contains(("zoe", 17590ul), HiScoreManager.Instance.hiScores);
        _rt.GoTo("MenuScene");
        Assert.Equal("zoe", _rt.Find<MenuManager>().hiScoreName3Text!.Text);
    }

    [Fact]
    public void GameOver_AfterPlayStoredTheBestAsItWent_StillAnnouncesTheNewBest()
    {
        _rt.Preferences.WriteInt(WorldsNames.BestScoreKey, 500);
        // Needed again because the constructor's call ran before 500 was stored. This one starts a
        // game that has 500 as the best to beat.
        _gm.initGame();
        _rt.GoTo("Scene01");
        _gm.muncherData.score = 900;
        // Play keeps the passed best at once; the announcement measures against the best before the game.
        BestScoreKeeper.saveNow(_rt);
        // From here the stored best equals the score. A comparison with the stored value would
        // find 900 against 900 and announce nothing.
        Assert.Equal(900, _rt.Preferences.ReadInt(WorldsNames.BestScoreKey));
        _rt.GoTo("GameOverScene");
        var best = _rt.Find<HiScoresAdv>().Find<UiText>()!;
        Assert.True(best.Enabled);
        Assert.Equal("New Hi-Scores\n900", best.Text);
    }

    [Fact]
    public void GameOver_WithAScoreOffTheTable_GoesStraightToTheGameOverScreen()
    {
        _rt.GoTo("Scene02");
        _gm.muncherData.score = 10000;
        _gm.doGameOver();
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("GameOverScene", _rt.Scenes.ActiveName);
    }

    /// <summary>
    /// The first press clears buttonPressable, and the second, ten frames into the fade, is ignored
    /// because of it. A second fader would mean two transitions running at once.
    /// </summary>
    [Fact]
    public void GameComplete_SecondPressDuringTheFade_StartsNoSecondTransition()
    {
        _rt.GoTo("GameCompleteScene");
        var menu = _rt.Find<GameCompleteMenu>();
        menu.advance();
        _rt.Step(10);
        menu.advance();
        Assert.Single(_rt.FindComponents<Fader>());
        Assert.False(menu.buttonPressable);
    }

    [Fact]
    public void GameOver_AsksForTheInterstitialWhenShown()
    {
        var ads = new SceneObject(_rt, "Ads").Attach<NewAdControl>();
        _rt.GoTo("GameOverScene");
        _rt.Step(2);
        // Whether the ad is ready after so few frames is not the point, so either message will do.
        // Both show that the screen asked for it.
        Assert.True(_rt.Log.Contains("Showing interstitial ad.") || _rt.Log.Contains("Interstitial ad is not ready yet."));
        Assert.Same(ads, NewAdControl.control);
    }

    [Fact]
    public void GameOver_ShownInterstitial_KeepsTheKeyboard_ThenTheScreenGetsItBack()
    {
        var ads = new SceneObject(_rt, "Ads").Attach<NewAdControl>();
        // Gives the ad time to become ready before the screen asks, so that it is really shown
        // this time.
        _rt.Step(60);
        Assert.True(ads.IsInterstitialReady);
        _rt.GoTo("GameOverScene");
        Assert.True(_rt.Log.Contains("Showing interstitial ad."));
        Assert.Equal(Engine.Ads.HouseAdVisuals.CloseButtonName, _rt.Ui.FocusedButton?.Name);
        // Enter has to close the ad only. If the key also reached the screen beneath, a new game
        // would start and buttonPressable would be false.
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(3);
        Assert.Equal("GameOverScene", _rt.Scenes.ActiveName);
        Assert.True(_rt.Find<GameOverMenu>().buttonPressable);
        Assert.Equal("PlayAgainButton", _rt.Ui.FocusedButton?.Name);
    }

    /// <summary>
    /// Continue returns to the level that was lost, Scene04, but with the starting record: three
    /// lives, no score and no bombs. The game-over flag stays set until this choice clears it.
    /// </summary>
    [Fact]
    public void GameOver_Continue_ReplaysTheLastLevel_WithAFreshRecord()
    {
        _rt.GoTo("Scene04");
        _gm.muncherData.score = 900;
        _gm.muncherData.lives = 0;
        _gm.doGameOver();
        _rt.Step(WorldsRig.Fade);
        Assert.True(_gm.gameOver);
        _rt.Find<GameOverMenu>().advance();
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("Scene04", _rt.Scenes.ActiveName);
        Assert.Equal((3, 0ul, 0), (_gm.muncherData.lives, _gm.muncherData.score, _gm.muncherData.bombs));
        Assert.False(_gm.gameOver);
    }

    /// <summary>
    /// The quit comes first and locks out the continue. gameOver still being true at the end is the
    /// proof, since continuing would have cleared it.
    /// </summary>
    [Fact]
    public void GameOver_QuitThenContinue_RunsOnlyTheQuit_AndTheBannerShowsAgain()
    {
        new SceneObject(_rt, "Ads").Attach<NewAdControl>();
        _rt.Step(5);
        var banner = NewAdControl.control!.bannerView!;
        banner.Hide();
        _rt.GoTo("Scene02");
        _gm.doGameOver();
        _rt.Step(WorldsRig.Fade);
        var menu = _rt.Find<GameOverMenu>();
        menu.quit();
        menu.advance();
        // Checked before any frame is stepped, so the banner must return at once and not after the
        // fade.
        Assert.True(banner.IsVisible);
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("menu", _rt.Scenes.ActiveName);
        Assert.True(_gm.gameOver);
    }

    [Fact]
    public void GameOver_ButtonsAndEsc_AreThere()
    {
        _rt.GoTo("GameOverScene");
        _rt.Step(30);
        Assert.Equal("PlayAgainButton", _rt.Ui.FocusedButton?.Name);
        // Esc ends in the same scene as the quit button, and goes through a fade to get there.
        _rt.Input.Feed.Tap(Key.Escape);
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("menu", _rt.Scenes.ActiveName);
    }

    /// <summary>
    /// Unlike continuing, playing again ignores the level that was lost: the game ended in Scene03
    /// but restarts in Scene01 with the level counter at 1.
    /// </summary>
    [Fact]
    public void GameOver_PlayAgain_IsFocused_AndEnterStartsANewGameFromTheFirstLevel()
    {
        _rt.GoTo("Scene03");
        _gm.muncherData.score = 4321;
        _gm.doGameOver();
        _rt.Step(WorldsRig.Fade);
        _rt.Step(30);
        Assert.Equal("PlayAgainButton", _rt.Ui.FocusedButton?.Name);
        // Tab walks the four choices in reading order and comes back round.
        string[] order = ["WatchButton", "ContinueButton", "QuitButton", "PlayAgainButton"];
        foreach (var name in order)
        {
            _rt.Input.Feed.Tap(Key.Tab);
            _rt.Step();
            Assert.Equal(name, _rt.Ui.FocusedButton?.Name);
        }
        // Two taps in a row stand for an impatient player. The result must be the same as for one.
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("Scene01", _rt.Scenes.ActiveName);
        Assert.Equal((3, 0ul), (_gm.muncherData.lives, _gm.muncherData.score));
        Assert.Equal(1, NewSettings.control!.Level);
    }
}

public sealed class NameEntryTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();
    private readonly GameManager _gm;

    /// <summary>
    /// The score is set before the load because the screen displays it. 654321 fits between 1000000
    /// and 500000, which is why the tests below expect the new entry at index 1.
    /// </summary>
    public NameEntryTests()
    {
        _gm = GameManager.Instance;
        _gm.initGame();
        _gm.muncherData.score = 654321;
        _rt.GoTo("HiScoreScene");
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Looked up on each use, since a test may load the scene again and a kept reference would then
    /// point at the old menu.
    /// </summary>
    private HiScoreMenu Menu => _rt.Find<HiScoreMenu>();

    /// <summary>
    /// Case is kept at this stage. Accented letters are dropped, not turned into plain ones:
    /// "Ünïcode" loses two characters and becomes "ncode". The filter acts as soon as the text is
    /// set, with no frame in between.
    /// </summary>
    [Theory]
    [InlineData("Jo-e 7Bo", "JoeBo")]
    [InlineData("abc", "abc")]
    [InlineData("1-2 3", "")]
    [InlineData("Ünïcode", "ncode")]
    [InlineData("ab_cd!", "abcd")]
    public void LetterFilter_KeepsOnlyTheLettersAToZ(string typed, string kept)
    {
        Menu.inputField!.Text = typed;
        Assert.Equal(kept, Menu.inputField.Text);
    }

    [Fact]
    public void Typing_GoesIntoTheField_WhichKeepsTheKeyboard_AndEnterEntersTheName()
    {
        Assert.Equal("654321", Menu.playerScoreText!.Text);
        _rt.Input.Feed.Type("Ka-7y");
        _rt.Step();
        Assert.Equal("Kay", Menu.inputField!.Text);
        Assert.True(Menu.inputField.IsFocused);
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(30);
        Assert.Equal(("kay", 654321ul), HiScoreManager.Instance.hiScores[1]);
        // The list counts from 0 but the stored keys count from 1, so index 1 is kept under the
        // key ending in 2.
        Assert.Equal("kay", _rt.Preferences.ReadText("HiScoreName2"));

        // The table the name went into, its row marked, and Enter goes on from it.
        Assert.Equal("HiScoreScene", _rt.Scenes.ActiveName);
        Assert.Equal(1, Menu.enteredRow);
        Assert.Equal(["aaa", "kay", "bbb"], Menu.tableRows!.names.Select(t => t.Text));
        Assert.Equal(["1000000", "654321", "500000"], Menu.tableRows.values.Select(t => t.Text));
        Assert.Equal([false, true, false], Menu.tableRows.marks.Select(m => m.IsEnabledInScene));
        Assert.Same(_rt.Named("ContinueButton").Find<UiButton>(), _rt.Ui.FocusedButton);
        // With the field gone, the keyboard can move to the continue button, which is what makes
        // the second Enter work.
        Assert.False(Menu.inputField!.SceneObject.IsActiveInScene);
        _rt.Input.Feed.Tap(Key.Enter);
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("MenuScene", _rt.Scenes.ActiveName);
    }

    [Fact]
    public void ContinueBeforeTheName_DoesNothing_AndTheNewBestRowIsTheLastOfItsScore()
    {
        // Until a name is in, going on must be ignored, or the score would be lost without an
        // entry.
        Menu.goOn();
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("HiScoreScene", _rt.Scenes.ActiveName);

        // Equal to the second entry: it goes in below it, and that row is the one marked.
        _gm.muncherData.score = 500000;
        // The name is the same as the entry it ties with, so the table reads aaa, bbb, bbb.
        // Marking the first row that matches name and score would pick index 1; the right one is
        // index 2.
        Menu.inputField!.Text = "bbb";
        Menu.advance();
        Assert.Equal(2, Menu.enteredRow);
        Assert.Equal([false, false, true], Menu.tableRows!.marks.Select(m => m.Enabled));
    }

    /// <summary>
    /// Entering the name never leaves the screen by itself; only goOn does, and gameOver picks
    /// where it leads. Both calls are doubled: a second stored entry would push bbb out of the
    /// table, which the last check would catch.
    /// </summary>
    [Theory]
    [InlineData(true, "GameOverScene")]
    [InlineData(false, "MenuScene")]
    public void Advance_StoresTheNameInLowerCase_ThenGoesOnByGameOver(bool gameOver, string expected)
    {
        if (gameOver)
        {
            // The score would lead to the name entry anyway. Loading it once more puts both cases
            // on a freshly opened screen.
            _gm.doGameOver();
            _rt.Step(WorldsRig.Fade);
            _rt.GoTo("HiScoreScene");
        }
        Menu.inputField!.Text = "MiXed";
        Menu.advance();
        Menu.advance();
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("HiScoreScene", _rt.Scenes.ActiveName);
        Menu.goOn();
        Menu.goOn();
        _rt.Step(WorldsRig.Fade);
        Assert.Equal(expected, _rt.Scenes.ActiveName);
        Assert.Equal(["aaa", "mixed", "bbb"], HiScoreManager.Instance.hiScores.Select(e => e.name));
    }

    [Fact]
    public void Advance_WithAnEmptyName_StoresAnEmptyName()
    {
        _rt.ClickOn("DoneButton");
        Assert.False(Menu.inputField!.Enabled);
        Assert.Equal(("", 654321ul), HiScoreManager.Instance.hiScores[1]);
        // The fallback "?" tells a stored empty name from a key that was never written.
        Assert.Equal("", _rt.Preferences.ReadText("HiScoreName2", "?"));
    }

    /// <summary>
    /// After the entry the letter filter is off, so the hyphen and the digit stay even when
    /// correctInputText is called directly. The field must not take the keyboard back either.
    /// </summary>
    [Fact]
    public void Field_OnceEntered_TakesNoMoreText()
    {
        Menu.advance();
        Menu.inputField!.Text = "late-1";
        Menu.correctInputText();
        Assert.Equal("late-1", Menu.inputField.Text);
        _rt.Step();
        Assert.False(Menu.inputField.IsFocused);
    }
}

public sealed class BestWorldsScoreTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The score is set and the text attached before HiScoresAdv, which reads the one and writes to
    /// the other on the same object. The single step lets it do so before the text is returned.
    /// </summary>
    private UiText Announce(ulong score)
    {
        GameManager.Instance.muncherData.score = score;
        var o = new SceneObject(_rt, "Best");
        o.Attach<UiRect>();
        var text = o.Attach<UiText>();
        o.Attach<HiScoresAdv>();
        _rt.Step();
        return text;
    }

    /// <summary>
    /// Only a strictly higher score counts, and a missing best is treated as 0, so a score of 0
    /// stores nothing. 4294967303 cut to 32 bits would be 7, and 2147483648 would turn negative;
    /// both must instead be stored as int.MaxValue while the text shows the full score.
    /// </summary>
    [Theory]
    [InlineData(null, 0ul, false, null)]
    [InlineData(null, 10ul, true, 10)]
    [InlineData(500, 500ul, false, 500)]
    [InlineData(500, 499ul, false, 500)]
    [InlineData(500, 501ul, true, 501)]
    // Compared at 64 bits and announced whole; the 32-bit best holds at most int.MaxValue.
    [InlineData(5, 4294967303ul, true, int.MaxValue)]
    [InlineData(5, 2147483648ul, true, int.MaxValue)]
    [InlineData(int.MaxValue, 2147483647ul, false, int.MaxValue)]
    public void NewBest_IsAnnouncedAndStored_OtherwiseHidden(int? stored, ulong score, bool shown, int? storedAfter)
    {
        if (stored is int s)
        {
            _rt.Preferences.WriteInt("highscoresadv", s);
        }
        var text = Announce(score);
        Assert.Equal(shown, text.Enabled);
        if (shown)
        {
            Assert.Equal("New Hi-Scores\n" + score, text.Text);
        }
        Assert.Equal(storedAfter is not null, _rt.Preferences.Contains("highscoresadv"));
        Assert.Equal(storedAfter ?? 0, _rt.Preferences.ReadInt("highscoresadv"));
    }

    /// <summary>
    /// The first screen stores 4321 as the best, so the second, with the same score, has nothing
    /// new to announce and hides its text.
    /// </summary>
    [Fact]
    public void EndScreens_CarryTheAnnouncement()
    {
        GameManager.Instance.muncherData.score = 4321;
        _rt.GoTo("GameCompleteScene");
        var text = _rt.Find<HiScoresAdv>().Find<UiText>()!;
        Assert.True(text.Enabled);
        Assert.Equal(4321, _rt.Preferences.ReadInt("highscoresadv"));
        _rt.GoTo("GameOverScene");
        Assert.False(_rt.Find<HiScoresAdv>().Find<UiText>()!.Enabled);
    }
}

public sealed class RotateYTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Thirty steps are half a second of game time, so a speed of 20 turns the object by 10
    /// degrees. Clockwise counts as a positive angle.
    /// </summary>
    [Theory]
    [InlineData(20f, true, 10f)]
    [InlineData(20f, false, -10f)]
    [InlineData(90f, true, 45f)]
    public void Spin_AboutItsOwnUp_BySpeedTimesGameTime(float speed, bool clockwise, float expectedDegrees)
    {
        var o = new SceneObject(_rt, "Spinner");
        // Tilted, so the own up axis differs from the world's.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        o.Transform.Rotation = tilt;
        var spin = o.Attach<RotateY>();
        spin.speed = speed;
        spin.clockwise = clockwise;
        var up = o.Transform.Up;
        _rt.Step(30);
        float expected = expectedDegrees * MathF.PI / 180f;
        // In this product the right-hand rotation applies first: the spin happens about the
        // untilted up axis and the tilt follows, which equals a turn about the object's own up.
        // Swapping the factors would describe a turn about the world's up.
        var want = Vector3.Transform(Vector3.UnitZ, tilt * Quaternion.CreateFromAxisAngle(Axes.Up, expected));
        Assert.True(Vector3.Distance(want, o.Transform.Forward) < 1e-3f, $"forward {o.Transform.Forward}, wanted {want}");
        // An object turning about its own up axis leaves that axis where it was, so any wobble
        // shows here.
        Assert.True(Vector3.Distance(up, o.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void Spin_StandsStillWhilePaused()
    {
        var o = new SceneObject(_rt, "Spinner");
        o.Attach<RotateY>();
        // One frame of normal running first, so the component has started before the pause and the
        // rotation is taken from a live spinner.
        _rt.Step();
        GameManager.Instance.paused = true;
        var before = o.Transform.Rotation;
        _rt.Step(30);
        Assert.Equal(before, o.Transform.Rotation);
        GameManager.Instance.paused = false;
    }
}
