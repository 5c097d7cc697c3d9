/*
 * Drives the classic game's screens and HUD through the same GUINav, NewUI and SwitchControl
 * components that the booted scene builds. Tests either call those components directly or feed
 * keys and clicks into the runtime's input, then step so that the scene reacts before the result
 * is read. GUINav owns the ready, pause, quit and game-over canvases and sets the clock rate;
 * NewUI turns the static counters of ClassicGameManager into texts and icons. Device settings and
 * stored preferences are given through the before hook, ahead of the boot. The score list tests
 * build small scenes of their own.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>The ready, pause and quit screens, the HUD and the control switch.</summary>
public sealed class ScreensTests
{
    [Fact]
    public void ReadyScreen_HoldsPlayForTheInitialDelay()
    {
        using var rt = ClassicFixture.BootGame();
        var nav = rt.FindComponent<GUINav>()!;
        rt.Steps();
        Assert.True(nav.ReadyCanvas!.Enabled);
        double start = rt.Time.Time;
        rt.SkipReady();
        // The start time is read one step after the boot, so the measured wait can be a step short
        // of initialDelay. The margin of 0.05 s covers that.
        Assert.InRange(rt.Time.Time - start, nav.initialDelay - 0.05, nav.initialDelay + 0.05);
        Assert.False(nav.ReadyCanvas.Enabled);
    }

    [Fact]
    public void Play_EverySprite_StaysOnTheMaze()
    {
        // The columns beside the maze belong to the HUD: nothing of the play may be drawn there.
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        rt.Steps(300);
        foreach (var sr in rt.FindComponents<Engine.Rendering.SpriteRenderer>())
        {
            var p = sr.Transform.Position;
            // Tiles are numbered from 1 and centred on whole numbers, so the maze runs from 0.5 to
            // its size plus 0.5. The check looks at a sprite's position, not at its outer edges.
            Assert.True(p.X is >= 0.5f and <= ClassicFrame.MazeWidth + 0.5f && p.Y is >= 0.5f and <= ClassicFrame.MazeHeight + 0.5f, $"'{sr.SceneObject.Name}' drawn at {p}, off the maze");
        }
    }

    [Fact]
    public void ReadyWords_StandOnAnOpenRowUnderTheGhostHouse()
    {
        // A word laid over a wall block is crossed by its outline.
        var tiles = new List<TileManager.Tile>();
        TileManager.ReadTiles(tiles);
        var at = ClassicLayout.WordsAt;
        // The words are taken to reach four units to either side of their centre. Ceiling and
        // Floor keep the columns to whole tiles inside that span.
        for (int x = (int)MathF.Ceiling(at.X - 4f); x <= (int)MathF.Floor(at.X + 4f); x++)
        {
            // This is the list's reading order written out: the top row comes first and columns
            // start at 1. With 28 columns and 31 rows, x = 1 and y = 2 give 29 * 28 + 0 = 812.
            Assert.False(tiles[(TileManager.Height - (int)at.Y) * TileManager.Width + x - 1].occupied, $"wall at ({x}, {at.Y}) under the words");
        }
        Assert.True(EnemyMove.getStartPosAccordingToName(ClassicNames.Ambusher).Y > at.Y + 1f);
    }

    [Fact]
    public void Pause_DuringTheReadyScreen_StopsItsWaitUntilResumed()
    {
        using var rt = ClassicFixture.BootGame();
        var nav = rt.FindComponent<GUINav>()!;
        // One second in, the ready screen is still waiting. The 600 steps taken under pause would
        // be 12 s of play, yet the state stays Init because the clock rate is 0.
        rt.Steps(50);
        nav.TogglePause();
        Assert.True(nav.PauseCanvas!.Enabled);
        Assert.False(nav.MenuButton!.IsClickable);
        Assert.Equal(0f, rt.Time.ClockRate);
        rt.Steps(600);
        Assert.Equal(ClassicGameManager.GameState.Init, ClassicGameManager.gameState);
        nav.TogglePause();
        Assert.True(nav.MenuButton.IsClickable);
        Assert.False(nav.PauseCanvas.Enabled);
        // Getting through the ready wait here shows that resuming lets it run on to its end.
        rt.SkipReady();
    }

    [Fact]
    public void Keys_EscapeAndP_TogglePauseAndStepBackFromQuit()
    {
        using var rt = ClassicFixture.BootGame();
        var nav = rt.FindComponent<GUINav>()!;
        rt.Steps(2);
        rt.Input.Feed.Tap(Key.P);
        rt.Steps(2);
        Assert.True(nav.paused);
        // Quit replaces the pause panel while the game stays paused. The first Escape therefore
        // only returns to the pause panel, and it takes a second one to resume and bring the clock
        // rate back to 1.
        nav.ToggleQuit();
        Assert.True(nav.QuitCanvas!.Enabled);
        Assert.False(nav.PauseCanvas!.Enabled);
        rt.Input.Feed.Tap(Key.Escape);
        rt.Steps(2);
        Assert.False(nav.quit);
        Assert.True(nav.PauseCanvas.Enabled);
        rt.Input.Feed.Tap(Key.Escape);
        rt.Steps(2);
        Assert.False(nav.paused);
        Assert.Equal(1f, rt.Time.ClockRate);
    }

    [Fact]
    public void GameOver_PlayAgainFocused_KeysReachItsButtonsOnly_NoPause_AndEnterStartsAfresh()
    {
        using var rt = ClassicFixture.BootGame();
        var nav = rt.FindComponent<GUINav>()!;
        rt.SkipReady();
        // With one life left, LoseLife ends the game. Score and level are set away from their
        // starting values so that the reset after Enter can be seen.
        ClassicGameManager.lives = 1;
        ClassicGameManager.score = 370;
        ClassicGameManager.Level = 2;
        ClassicGameManager.instance!.LoseLife();
        rt.Steps(55);
        Assert.True(nav.GameOverCanvas!.Enabled);
        Assert.Equal("PlayAgain", rt.Ui.FocusedButton?.Name);
        Assert.False(rt.FindComponent<ClassicLayout>()!.hint!.SceneObject.IsActiveInScene);
        // Tab and the arrows walk the screen's own buttons, never the pause button behind it.
        foreach (var (key, name) in new[] { (Key.Tab, "WatchReplay"), (Key.Tab, "GameOverMenu"), (Key.Tab, "PlayAgain"), (Key.Right, "WatchReplay"), (Key.Left, "PlayAgain"), (Key.Down, "GameOverMenu"), (Key.Up, "PlayAgain") })
        {
            rt.Input.Feed.Tap(key);
            rt.Steps(1);
            Assert.Equal(name, rt.Ui.FocusedButton?.Name);
        }
        // Both ways into the pause are tried, the key and the direct call, and neither may open
        // the panel or stop the clock once the game is over.
        rt.Input.Feed.Tap(Key.P);
        rt.Steps(2);
        nav.TogglePause();
        Assert.False(nav.paused);
        Assert.False(nav.PauseCanvas!.Enabled);
        Assert.Equal(1f, rt.Time.ClockRate);

        rt.Input.Feed.Tap(Key.Enter);
        rt.Steps(3);
        Assert.Equal("game", rt.Scenes.ActiveName);
        Assert.Equal((0, 0, 3), (ClassicGameManager.score, ClassicGameManager.Level, ClassicGameManager.lives));
        // GUINav is looked up again because Enter loaded the scene anew, and nav still refers to
        // the component of the old one.
        Assert.False(rt.FindComponent<GUINav>()!.over);
        // The old screen's wait is gone with it: no trip to the menu three seconds on.
        rt.Steps(300);
        Assert.Equal("game", rt.Scenes.ActiveName);
    }

    [Fact]
    public void Menu_FromThePausePanel_RestoresNormalTime()
    {
        using var rt = ClassicFixture.BootGame();
        var nav = rt.FindComponent<GUINav>()!;
        rt.Steps(2);
        nav.TogglePause();
        nav.ToggleQuit();
        var yes = rt.Find("Yes").Find<UiButton>()!;
        // Pausing set the clock rate to 0. Leaving for the menu has to put it back to 1, or the
        // menu would start with time standing still.
        yes.Click();
        rt.Steps(2);
        Assert.Equal(1f, rt.Time.ClockRate);
        Assert.Equal("menu", rt.Scenes.ActiveName);
    }

    /// <summary>
    /// The rows from 50 to 45670 are filled with zeros to six digits. A score of a million is
    /// already longer and a negative one is not padded, so both come out as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "Score\n000000")]
    [InlineData(5, "Score\n00005")]
    [InlineData(50, "Score\n000050")]
    [InlineData(990, "Score\n000990")]
    [InlineData(1230, "Score\n001230")]
    [InlineData(45670, "Score\n045670")]
    [InlineData(123450, "Score\n123450")]
    [InlineData(1000000, "Score\n1000000")]
    [InlineData(-20, "Score\n-20")]
    public void ScoreText_Value_PadsInItsBand(int v, string expected) =>
        Assert.Equal(expected, NewUI.ScoreText("Score\n", v));

    /// <summary>
    /// The top line shows the larger of the stored best and the running score: 700 against 1200
    /// gives 1200. The field high keeps the stored value even then. The level text is one above the
    /// counter, so Level 4 reads as 5.
    /// </summary>
    [Theory]
    [InlineData(700, 300, "TOP\n000700")]
    [InlineData(700, 700, "TOP\n000700")]
    [InlineData(700, 1200, "TOP\n001200")]
    public void Hud_Texts_ShowScoreBestAndLevel(int stored, int score, string top)
    {
        using var rt = ClassicFixture.BootGame(before: r => r.Preferences.WriteInt("highscores", stored));
        rt.Steps(2);
        ClassicGameManager.score = score;
        ClassicGameManager.Level = 4;
        rt.Steps();
        var ui = rt.FindComponent<NewUI>()!;
        Assert.Equal(stored, ui.high);
        Assert.Equal(NewUI.ScoreText("Score\n", score), ui.txt_score!.Text);
        Assert.Equal(top, ui.txt_high!.Text);
        Assert.Equal("Level\n5", ui.txt_level!.Text);
    }

    /// <summary>
    /// Icon i of the five is lit when i &gt;= 5 - lives. Three lives give 5 - 3 = 2, so icons 2, 3
    /// and 4 are on. Zero lives light none.
    /// </summary>
    [Theory]
    [InlineData(0, new bool[] { false, false, false, false, false })]
    [InlineData(1, new bool[] { false, false, false, false, true })]
    [InlineData(3, new bool[] { false, false, true, true, true })]
    [InlineData(5, new bool[] { true, true, true, true, true })]
    public void ResetLives_Lives_ShowsTheLastIcons(int lives, bool[] shown)
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        ClassicGameManager.lives = lives;
        var ui = rt.FindComponent<NewUI>()!;
        ui.resetLives();
        Assert.Equal(shown, ui.lives.Select(o => o!.IsSwitchedOn).ToArray());
    }

    [Fact]
    public void Hud_FruitFlags_LightTheirIconsOnly()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        // Flags are numbered from 1 and icons from 0, so fruit2 and fruit7 light indexes 1 and 6.
        ClassicGameManager.fruit2 = true;
        ClassicGameManager.fruit7 = true;
        rt.Steps();
        var lit = rt.FindComponent<NewUI>()!.fruits.Select(o => o!.IsSwitchedOn).ToArray();
        Assert.Equal(new[] { false, true, false, false, false, false, true }, lit);
    }

    /// <summary>
    /// The size in inches is the screen's diagonal in pixels divided by the dpi: 1536 by 2048 has a
    /// diagonal of 2560, which is 6.4 inches at 400 dpi and 26.7 at 96. The desktop row is about 25
    /// inches and still no tablet, because the platform counts too.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 400f, PlatformKind.Android, false)]   // 6.4 inches
    [InlineData(1536, 2048, 96f, PlatformKind.Android, true)]
    [InlineData(1080, 1920, 440f, PlatformKind.Android, false)]   // a 5-inch phone
    [InlineData(1080, 1920, 300f, PlatformKind.IPhone, true)]     // 7.3 inches
    [InlineData(2048, 1536, 100f, PlatformKind.LinuxDesktop, false)]
    [InlineData(700, 780, 50f, PlatformKind.Android, false)]      // shorter than 800 on both sides
    public void IsTablet_Screen_NeedsAPhoneOfSixAndAHalfInches(int w, int h, float dpi, PlatformKind kind, bool expected) =>
        Assert.Equal(expected, NewUI.IsTablet(w, h, dpi, kind));

    /// <summary>
    /// Either condition moves the pad. The first row is only 6.4 inches but has the wide ratio; the
    /// other two share a ratio of 0.5625, and only the one at 300 dpi, 7.3 inches, is large enough.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, PlatformKind.Android, 400f, true)]  // width / height 0.75, whatever the dpi
    [InlineData(1080, 1920, PlatformKind.Android, 440f, false)]
    [InlineData(1080, 1920, PlatformKind.Android, 300f, true)]
    public void Hud_WideOrTabletScreen_MovesTheControls(int w, int h, PlatformKind kind, float dpi, bool moved)
    {
        using var rt = ClassicFixture.BootGame(before: r =>
        {
            r.Device.ScreenWidth = w;
            r.Device.ScreenHeight = h;
            r.Device.Platform = kind;
            r.Device.Dpi = dpi;
        });
        // Start it somewhere else so a move shows.
        var pad = rt.Find("ControlPad").Find<UiRect>()!;
        pad.OffsetFromAnchor = new Vector2(10, 10);
        rt.Steps(2);
        Assert.Equal(moved, pad.OffsetFromAnchor == new Vector2(375, 255));
        if (moved)
        {
            Assert.Equal(Vector2.Zero, pad.AnchorStart);
            Assert.Equal(Vector2.Zero, pad.AnchorEnd);
            Assert.Equal(new Vector2(0.5f, 0.5f), pad.Origin);
        }
    }

    [Fact]
    public void SwitchControl_Click_SwapsSchemesAndShowsTheOtherOnesPicture()
    {
        using var rt = ClassicFixture.BootGame(before: r => r.ShowTouchControls());
        rt.Steps(2);
        var sw = rt.FindComponent<SwitchControl>()!;
        var image = sw.SceneObject.Find<UiImage>()!;
        Assert.True(sw.DPad!.IsSwitchedOn);
        Assert.False(sw.Joystick!.IsSwitchedOn);
        // The button shows the scheme a click would change to, not the one in use, so the
        // joystick's picture goes with the D-pad.
        Assert.Same(sw.JoystickSprite, image.Texture);
        sw.ClickButton();
        Assert.False(sw.DPad.IsSwitchedOn);
        Assert.True(sw.Joystick.IsSwitchedOn);
        Assert.Same(sw.DPadSprite, image.Texture);
        Assert.True(NewSettings.control!.IsJoystick);

        // The choice outlives the level.
        rt.FindComponent<GUINav>()!.LoadLevel();
        rt.Steps(2);
        var next = rt.FindComponent<SwitchControl>()!;
        Assert.True(next.Joystick!.IsSwitchedOn);
        Assert.Same(next.DPadSprite, next.SceneObject.Find<UiImage>()!.Texture);
        // The setting is held in the static NewSettings.control, which is how it outlives the
        // scene. This second click returns it to the D-pad, so the test does not leave the
        // joystick chosen.
        next.ClickButton();
        Assert.False(NewSettings.control.IsJoystick);
    }

    [Fact]
    public void PadButtons_Clicked_LatchTheHerosDirection()
    {
        using var rt = ClassicFixture.BootGame(before: r => r.ShowTouchControls());
        rt.Steps(2);
        var hero = rt.Get<GobblerController>("muncher");
        var left = rt.Find("Left").Find<UiButton>()!;
        var rect = left.SceneObject.Find<UiRect>()!.ScreenRect;
        // The click goes in at the button's place on the screen, so it passes through the input
        // and UI layers, which a direct call to Click would skip. The touch controls must be
        // showing for it to land.
        rt.Input.Feed.Click(rect.Center);
        rt.Steps();
        Assert.True(hero.isPressLeft);
    }
}

/// <summary>The placeholder score list.</summary>
public sealed class ScoreListTests
{
    [Fact]
    public void ScoreManager_AtBuildPositionsOneAndTwo_SetsBoundsThenShowsOnePlaceholderRow()
    {
        using var rt = ClassicFixture.NewRuntime();
        // Scenes take their build position from the order of registration. The empty scene is
        // there to hold position 0, so that "one" and "two" land on 1 and 2.
        rt.Scenes.Register("zero", _ => { });
        ScoreManager? manager = null;
        rt.Scenes.Register("one", r =>
        {
            var o = new SceneObject(r, "keeper");
            manager = o.Attach<ScoreManager>();
            // A build with an online table that never answers.
            manager.onlineScores = true;
            // The manager has to survive the load of "two", where the list is shown; the test also
            // reads its scoreList after that load.
            o.KeepAcrossLoads();
        });
        rt.Scenes.Register("two", r =>
        {
            var o = new SceneObject(r, "scores") { Tag = ScoreManager.ScoresTextTag };
            o.Attach<UiText>();
            o.Attach<NewScores>();
        });
        rt.Boot("one");
        // In the first scene only the bounds are set, both to 99999. The placeholder row shown in
        // the second scene carries a different score, 999999.
        Assert.Equal((99999, 99999), (manager!.High(), manager.LowestHigh()));
        rt.Scenes.Load("two");
        rt.Steps(2);
        var text = rt.Find("scores").Find<UiText>()!.Text;
        Assert.Equal("999999\t\tDATABASE TEMPORARILY UNAVAILABLE\n", text);
        Assert.Single(manager.scoreList);
    }

    [Fact]
    public void NewScores_SmallScores_UseThreeTabs()
    {
        using var rt = ClassicFixture.NewRuntime();
        var o = new SceneObject(rt, "scores");
        var text = o.Attach<UiText>();
        var scores = o.Attach<NewScores>();
        // A score of 999 is followed by three tabs and 1000 by two, so the shorter number still
        // lines up. The rows use both ways to build a Score, from a number and from a string.
        scores.UpdateGUIText([new ScoreManager.Score("AMY", 999), new ScoreManager.Score("BEN", "1000")]);
        Assert.Equal("999\t\t\tAMY\n1000\t\tBEN\n", text.Text);
    }
}
