/*
 * Drives the in-game display, the pause menu and the on-screen touch controls through a running
 * Runtime and checks what the player would see. Each test loads a scene by name, finds the
 * components in that scene, feeds keys or pointer events, and steps frames before it reads the
 * result. Part of the state is reached statically, through GameManager.Instance and
 * NewSettings.control, so the tests set those fields themselves once the runtime exists.
 * Components must be looked up after the scene load, since a new scene brings new instances. The
 * last class skips WorldsRig and boots a level with its own template registration.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Game.Tests.WorldsMenus;

public sealed class HudTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The level counter is set before the load because the HUD writes its level text once, at
    /// start. The scene is Scene02 whatever the level, so the number shown can only come from the
    /// counter and not from the scene name.
    /// </summary>
    private HUDManager EnterLevel(int level = 1)
    {
        NewSettings.control!.Level = level;
        _rt.GoTo("Scene02");
        return _rt.Find<HUDManager>();
    }

    private static string Shown(UiText? t) => t!.Text;

    [Fact]
    public void Template_IsAHudCanvas_WithTheTaggedAndNamedParts()
    {
        var hud = _rt.Templates.Make(GameCanvas.TemplateName)!;
        Assert.NotNull(hud.Find<Canvas>());
        Assert.Equal(Tags.HUD, hud.Tag);
        Assert.NotNull(hud.Find<HUDManager>());
        foreach (var tag in new[] { Tags.LivesText, Tags.ScoreText, Tags.PelletsText, Tags.LevelText })
        {
            Assert.NotNull(_rt.FindTagged(tag)?.Find<UiText>());
        }
        Assert.NotNull(_rt.FindByName("BombText")?.Find<UiText>());
        var touch = hud.Find<TouchControls>()!;
        Assert.Equal(["ControlPad", "Joystick", "JumpBtn", "BombBtn"], new[] { touch.ControlPad!.Name, touch.Joystick!.Name, touch.jumpBtn!.Name, touch.bombBtn!.Name });
        // The component reference and the object reference must point at the same scene object, or
        // switching the joystick off would leave another one listening.
        Assert.Same(touch.Joystick, touch.joystick!.SceneObject);
    }

    [Fact]
    public void LevelText_ShowsTheLevelCounter_WrittenOnceAtStart()
    {
        var hud = EnterLevel(level: 3);
        Assert.Equal("Level 3", Shown(hud.levelText));
        // The counter moves on to 4 after the text was written. Five more frames must still show
        // 3, so a HUD that rewrote this text each frame would fail here.
        NewSettings.control!.Level = 4;
        _rt.Step(5);
        Assert.Equal("Level 3", Shown(hud.levelText));
    }

    /// <summary>
    /// Lives are drawn as one letter c per life, so three give "ccc" and zero gives an empty text.
    /// The last row uses the largest 64-bit unsigned score, which any narrower or signed conversion
    /// would garble. Pellets read eaten/total, and a total of zero simply prints "0/0".
    /// </summary>
    [Theory]
    [InlineData(3, 0ul, 0, 0, 0, "ccc", "0", "0", "0/0")]
    [InlineData(1, 1234567ul, 2, 12, 240, "c", "1234567", "2", "12/240")]
    [InlineData(0, 18446744073709551615ul, 5, 240, 240, "", "18446744073709551615", "5", "240/240")]
    public void Refresh_DuringPlay_WritesLivesScoreBombsAndPellets(int lives, ulong score, int bombs, int eaten, int total, string livesText, string scoreText, string bombsText, string pelletsText)
    {
        var hud = EnterLevel();
        var gm = GameManager.Instance;
        gm.muncherData.lives = lives;
        gm.muncherData.score = score;
        gm.muncherData.bombs = bombs;
        gm.levelData.pelletsEaten = eaten;
        gm.levelData.pelletsTotal = total;
        // The HUD refreshes only while inGame is true, so without this line the step would leave
        // the earlier texts in place.
        gm.inGame = true;
        _rt.Step();
        Assert.Equal(
            [livesText, scoreText, bombsText, pelletsText],
            new[] { Shown(hud.livesText), Shown(hud.scoreText), Shown(hud.bombsText), Shown(hud.pelletsText) });
    }

    /// <summary>
    /// The score 50 is written during play. After inGame goes false, the changed score and the
    /// single life must not reach the screen, however many frames pass, so the final values stay
    /// readable.
    /// </summary>
    [Fact]
    public void Refresh_WhileNotInPlay_KeepsWhatWasShown()
    {
        var hud = EnterLevel();
        var gm = GameManager.Instance;
        gm.inGame = true;
        gm.muncherData.score = 50;
        _rt.Step();
        gm.inGame = false;
        gm.muncherData.score = 990;
        gm.muncherData.lives = 1;
        _rt.Step(3);
        Assert.Equal("50", Shown(hud.scoreText));
        Assert.Equal("ccc", Shown(hud.livesText));
    }

    [Fact]
    public void LivesMoons_FollowTheLivesText()
    {
        var hud = EnterLevel();
        var icons = _rt.Find<LifeIcons>();
        var gm = GameManager.Instance;
        gm.inGame = true;
        gm.muncherData.lives = 2;
        // Two frames rather than one, so the outcome does not hang on whether the icons update
        // before or after the HUD writes the lives text they follow.
        _rt.Step(2);
        Assert.Equal([true, true, false, false, false], icons.icons.Select(i => i.Enabled));
        Assert.Equal("cc", Shown(hud.livesText));
    }

    /// <summary>
    /// The checks ask for activity in the scene, not just the object's own switch, so a
    /// switched-off parent would fail them too.
    /// </summary>
    [Fact]
    public void ReadyText_ShowsByDefault_AndHidesOnRequest()
    {
        var hud = EnterLevel();
        Assert.True(hud.readyText!.SceneObject.IsActiveInScene);
        hud.showReady(false);
        Assert.False(hud.readyText.SceneObject.IsActiveInScene);
        hud.showReady(true);
        Assert.True(hud.readyText.SceneObject.IsActiveInScene);
    }

    [Fact]
    public void Save_OnlyWritesToTheLog()
    {
        var hud = EnterLevel();
        hud.save();
        Assert.True(_rt.Log.Contains("save"));
        Assert.Equal("Scene02", _rt.Scenes.ActiveName);
    }
}

public sealed class PauseMenuTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();
    private readonly HUDManager _hud;
    private readonly GameManager _gm;

    /// <summary>
    /// Play is marked as running after the load. Scene03 is also the name the quit test expects to
    /// find in lastPlayedLevel.
    /// </summary>
    public PauseMenuTests()
    {
        _rt.GoTo("Scene03");
        _hud = _rt.Find<HUDManager>();
        _gm = GameManager.Instance;
        _gm.inGame = true;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// One frame follows the tap, so assertions after a call see the state as it stands right after
    /// the key was handled.
    /// </summary>
    private void Press(Key key)
    {
        _rt.Input.Feed.Tap(key);
        _rt.Step();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void PauseKey_StopsGameTime_AndOpensThePauseMenu(Key key)
    {
        Press(key);
        Assert.True(_gm.paused);
        Assert.Equal(0f, _rt.Time.ClockRate);
        Assert.True(_hud.pauseMenu!.open);
        // The clock rate is 0 during these frames, so the button has to be available without any
        // game time passing.
        _rt.Step(30);
        Assert.True(_rt.Named("ResumeButton").IsActiveInScene);
    }

    [Fact]
    public void PauseButton_OnTheScreen_Pauses()
    {
        _rt.ClickOn("PauseButton");
        Assert.True(_gm.paused);
        Assert.True(_hud.pauseMenu!.open);
    }

    /// <summary>
    /// A step is a sixtieth of a second, so half a second is 30 frames. After 27 the game must
    /// still be frozen, and after 32 it must run again. The slack on both sides keeps the test from
    /// depending on the exact frame of the click.
    /// </summary>
    [Fact]
    public void Resume_KeepsTheGameFrozenForHalfARealSecond_ThenPlayGoesOn()
    {
        Press(Key.Escape);
        _rt.Step(20);
        _rt.ClickOn("ResumeButton");
        Assert.False(_hud.pauseMenu!.open);
        double before = _rt.Time.Time;
        _rt.Step(27);
        Assert.True(_gm.paused);
        // The comparison is exact on purpose: not even one frame of game time may leak through
        // while the menu closes.
        Assert.Equal(before, _rt.Time.Time);
        _rt.Step(5);
        Assert.False(_gm.paused);
        Assert.Equal(1f, _rt.Time.ClockRate);
        Assert.Equal("Scene03", _rt.Scenes.ActiveName);
        _rt.Step(30);
        Assert.False(_rt.Named("PauseMenu").FindChild("Content")!.IsSwitchedOn);
    }

    /// <summary>
    /// During the closing wait the menu already reports closed while the game is still paused. Code
    /// that needs to know whether play is frozen must therefore ask paused, not open. The third
    /// press falls into that gap and must not open the menu again.
    /// </summary>
    [Fact]
    public void PauseKey_WhileTheMenuIsOpen_Resumes_AndNotAgainWhileItCloses()
    {
        Press(Key.P);
        Press(Key.P);
        Assert.False(_hud.pauseMenu!.open);
        Press(Key.P);
        Assert.False(_hud.pauseMenu.open);
        Assert.True(_gm.paused);
        _rt.Step(35);
        Assert.False(_gm.paused);
    }

    /// <summary>
    /// The order is wait, restore the clock, then fade. At 28 frames there is no fader yet and the
    /// pause still holds; at 32 the clock rate is back to 1 and the fader exists.
    /// </summary>
    [Fact]
    public void Quit_WaitsHalfARealSecond_RestoresTime_ThenFadesToTheWorldsMenu()
    {
        Press(Key.Escape);
        _hud.quit();
        _rt.Step(28);
        Assert.True(_gm.paused);
        Assert.Null(_rt.FindComponent<Fader>());
        _rt.Step(4);
        Assert.False(_gm.paused);
        Assert.Equal(1f, _rt.Time.ClockRate);
        Assert.NotNull(_rt.FindComponent<Fader>());
        _rt.Step(WorldsRig.Fade);
        Assert.Equal("MenuScene", _rt.Scenes.ActiveName);
        Assert.Equal("Scene03", _gm.lastPlayedLevel);
    }

    [Fact]
    public void Pause_DuringAFade_IsRefused()
    {
        // Starts a fade with no callbacks, just to have one running when the key arrives.
        _gm.fadeInAndOut(null, null);
        Press(Key.Escape);
        Assert.False(_gm.paused);
        Assert.False(_hud.pauseMenu!.open);
    }

    [Fact]
    public void PauseMenu_TakesTheKeyboard_EnterResumes()
    {
        Press(Key.Escape);
        _rt.Step(20);
        Assert.Equal("ResumeButton", _rt.Ui.FocusedButton?.Name);
        Press(Key.Enter);
        Assert.False(_hud.pauseMenu!.open);
        _rt.Step(32);
        Assert.False(_gm.paused);
    }
}

public sealed class TouchControlTests : IDisposable
{
    private readonly Runtime _rt = WorldsRig.Create();
    /// <summary>
    /// Names of the callbacks in the order they fired, so one comparison checks which ran, how
    /// often and in what sequence.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly TouchControls _touch;

    /// <summary>
    /// The callbacks belong to the instance found here. A test that loads another scene has to find
    /// its TouchControls again. The four directions share a single release callback, while jump has
    /// its own.
    /// </summary>
    public TouchControlTests()
    {
        _rt.ShowTouchControls();
        _rt.GoTo("Scene01");
        _touch = _rt.Find<TouchControls>();
        _touch.bind(
            () => _calls.Add("up"), () => _calls.Add("down"), () => _calls.Add("left"), () => _calls.Add("right"),
            () => _calls.Add("release"), () => _calls.Add("jump"), () => _calls.Add("unjump"), () => _calls.Add("bomb"));
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Three frames of holding must give one press, not three. The pointer is then lifted 300 units
    /// to the right of where it went down, so the release must follow the press that began it and
    /// not the control under the pointer.
    /// </summary>
    [Theory]
    [InlineData("Up", "up", "release")]
    [InlineData("Down", "down", "release")]
    [InlineData("Left", "left", "release")]
    [InlineData("Right", "right", "release")]
    [InlineData("JumpBtn", "jump", "unjump")]
    public void HeldControl_PressesWhileHeld_AndReleasesWhenLetGo(string control, string press, string release)
    {
        var at = _rt.CenterOf(control);
        _rt.Input.Feed.PointerDown(at);
        _rt.Step(3);
        Assert.Equal([press], _calls);
        _rt.Input.Feed.PointerUp(at + new System.Numerics.Vector2(300, 0));
        _rt.Step();
        Assert.Equal([press, release], _calls);
    }

    /// <summary>
    /// Down and up arrive in the same frame. The control still counts as held for that frame and
    /// releases on the next one, otherwise a quick tap could pass unnoticed by code that polls the
    /// held state.
    /// </summary>
    [Fact]
    public void Tap_WithinOneFrame_HoldsForThatFrame_ThenReleases()
    {
        var up = _touch.up!;
        _rt.Input.Feed.Click(_rt.CenterOf("Up"));
        _rt.Step();
        Assert.True(up.isHeld);
        Assert.Equal(["up"], _calls);
        _rt.Step();
        Assert.False(up.isHeld);
        Assert.Equal(["up", "release"], _calls);
    }

    [Fact]
    public void BombButton_PlantsAtThePress()
    {
        _rt.Input.Feed.PointerDown(_rt.CenterOf("BombBtn"));
        _rt.Step();
        Assert.Equal(["bomb"], _calls);
    }

    /// <summary>
    /// The click lands where the Up control is, but the open pause menu must swallow it before any
    /// callback runs.
    /// </summary>
    [Fact]
    public void ControlsUnderThePauseMenu_TakeNoPress()
    {
        _rt.Find<PauseControl>().pause();
        _rt.Step(20);
        _rt.ClickOn("Up");
        _rt.Step();
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The pad is the default. The choice is made between two loads and is checked on the new
    /// scene's controls.
    /// </summary>
    [Fact]
    public void Scheme_FollowsThePlayersChoice_PadOrJoystick()
    {
        Assert.True(_touch.ControlPad!.IsSwitchedOn);
        Assert.False(_touch.Joystick!.IsSwitchedOn);
        NewSettings.control!.IsJoystick = true;
        _rt.GoTo("Scene02");
        var touch = _rt.Find<TouchControls>();
        Assert.False(touch.ControlPad!.IsSwitchedOn);
        Assert.True(touch.Joystick!.IsSwitchedOn);
    }

    [Fact]
    public void Joystick_DragReportsItsDirection_AndTheKnobFollows()
    {
        NewSettings.control!.IsJoystick = true;
        _rt.GoTo("Scene02");
        var touch = _rt.Find<TouchControls>();
        var ring = touch.Joystick!.Find<UiRect>()!.ScreenRect;
        _rt.Input.Feed.PointerDown(ring.Center);
        _rt.Step();
        // A full ring width from the centre is twice the distance to the edge, yet the direction
        // must come out as exactly (1, 0), so its length is capped at one.
        _rt.Input.Feed.PointerPosition = ring.Center + new System.Numerics.Vector2(ring.Width, 0);
        _rt.Step();
        Assert.Equal(new System.Numerics.Vector2(1, 0), touch.joystick!.direction);
        Assert.True(_rt.Named("Knob").Find<UiRect>()!.OffsetFromAnchor.X > 0);
    }
}

public sealed class HudInALevelTests
{
    [Fact]
    public void RealLevel_GetsTheHud_AndThePadSteersTheHero()
    {
        using var rt = GameTestRuntime.Create().ShowTouchControls();
        // Templates are registered before the boot, so that the HUD can be made when the level
        // loads.
        WorldsMenusSetup.RegisterTemplates(rt);
        rt.Boot("Scene01");
        rt.Step(3);
        Assert.NotNull(rt.FindTagged(Tags.HUD)?.Find<HUDManager>());
        var hero = rt.FindByName(Tags.Muncher)!.Find<MuncherWalker>()!;
        // The hero must read the very joystick the HUD shows; a second instance would never see
        // the player's drag.
        Assert.Same(rt.Find<TouchControls>().joystick, hero.singleJoystick);

        var at = rt.CenterOf("Left");
        rt.Input.Feed.PointerDown(at);
        rt.Step(2);
        Assert.True(hero.isPressLeft);
        Assert.True(GameManager.Instance.inGame);
        rt.Input.Feed.PointerUp(at);
        rt.Step();
        Assert.False(hero.isPressLeft);
    }
}
