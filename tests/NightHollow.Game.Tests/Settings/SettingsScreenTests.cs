using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game.Scenes;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Tests.Settings;

/// <summary>The settings screen over a paused level: it takes the keys, captures a key for an action, and gives the pause back.</summary>
public sealed class SettingsScreenTests
{
    private static (Runtime Rt, SettingsScreen Screen) OverThePause()
    {
        var rt = GameTestRuntime.Create();
        rt.Boot(Tags.Scene01);
        rt.Step(5);
        rt.FindComponent<PauseControl>()!.pause();
        rt.Step(40);
        rt.FindByName("SettingsButton")!.Find<UiButton>()!.Click();
        rt.Step(2);
        return (rt, rt.FindComponent<SettingsScreen>()!);
    }

    [Fact]
    public void OverThePausePanel_EscClosesOnlyTheSettings_TheNextEscResumes()
    {
        var (rt, screen) = OverThePause();
        using var _ = rt;
        Assert.NotNull(screen);

        rt.Input.Feed.Tap(Key.Escape);
        rt.Step(2);

        Assert.Null(rt.FindComponent<SettingsScreen>());
        Assert.True(GameManager.Instance.paused, "the Esc that closed the settings also resumed play");
        rt.Input.Feed.Tap(Key.Escape);
        rt.Step(60);
        Assert.False(GameManager.Instance.paused);
    }

    [Fact]
    public void KeysPage_ConfirmThenAKey_RefusesOneInUse_TakesAFreeOne_AndTheHelpLineFollows()
    {
        var (rt, screen) = OverThePause();
        using var _ = rt;
        rt.FindByName("Tab2")!.Find<UiButton>()!.Click();
        rt.Step(2);
        Assert.Same(screen.rows[0], rt.Ui.FocusedButton);

        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(2);
        Assert.Equal((InputAction.MoveUp, false), screen.capturing);

        rt.Input.Feed.Tap(Key.X);
        rt.Step(2);
        Assert.Equal((InputAction.MoveUp, false), screen.capturing);
        Assert.Equal("X already does Bomb: choose another", screen.message);

        rt.Input.Feed.Tap(Key.I);
        rt.Step(2);
        Assert.Null(screen.capturing);
        Assert.Equal(Key.I, rt.Input.Bindings.KeyOf(InputAction.MoveUp));
        Assert.Equal("I", screen.rows[0].SceneObject.FindChild("Label")!.Find<UiText>()!.Text);
        // The HUD's help line under the panels (switched off while the level waits for the first key).
        var hint = rt.Objects.Single(o => o.Name == "KeysHint").Find<UiText>()!;
        rt.Objects.Single(o => o.Name == "KeysHint").Find<LocalText>()!.refresh();
        Assert.StartsWith("I↓←→ move", hint.Text, StringComparison.Ordinal);
        Assert.Equal("I", rt.Preferences.ReadText(PlayerSettings.KeysKeyPrefix + nameof(InputAction.MoveUp)));

        // Esc while a key is awaited cancels the wait, not the screen.
        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(2);
        Assert.Equal((InputAction.MoveUp, false), screen.capturing);
        rt.Input.Feed.Tap(Key.Escape);
        rt.Step(2);
        Assert.Null(screen.capturing);
        Assert.NotNull(rt.FindComponent<SettingsScreen>());
    }
}

/// <summary>The online rows of the general page: the setting, the server's address and the name typed in.</summary>
public sealed class OnlineSettingsRowsTests
{
    // A key typed as a keyboard gives it: the key goes down and its character is typed.
    private static void Press(Runtime rt, Key key, char c)
    {
        rt.Input.Feed.Tap(key);
        rt.Input.Feed.Type(c);
        rt.Step(1);
    }

    [Fact]
    public void TypingAName_TakesOnlyItsLetters_MovesNothingElse_AndEnterKeepsIt()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot("menu");
        rt.Step(2);
        var screen = SettingsScreen.Open(rt);
        rt.Step(2);
        var s = PlayerSettings.Of(rt);
        int music = s.MusicVolume;
        // The address first: one edit ends, the next begins.
        rt.FindByName("settings.scoresServer")!.Find<UiButton>()!.Click();
        rt.Step(1);
        foreach (var c in "localhost:5080")
        {
            Press(rt, char.IsAsciiLetter(c) ? Enum.Parse<Key>(char.ToUpperInvariant(c).ToString()) : Key.Space, c);
        }
        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(2);
        Assert.Equal("localhost:5080", s.ScoresServer);
        var name = rt.FindByName("settings.onlineName")!;
        name.Find<UiButton>()!.Click();
        rt.Step(1);
        Assert.True(screen.editing);
        foreach (var (k, c) in new[] { (Key.A, 'A'), (Key.D, 'd'), (Key.A, 'a'), (Key.Space, ' '), (Key.Digit1, '1') })
        {
            Press(rt, k, c);
        }
        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(2);

        Assert.False(screen.editing);
        Assert.Equal("ada", s.OnlineName);
        Assert.Equal(music, s.MusicVolume);
        Assert.Equal("ada", rt.Preferences.ReadText(PlayerSettings.OnlineNameKey));
        Assert.NotNull(rt.FindComponent<SettingsScreen>());
    }

    [Fact]
    public void TurningOnlineScoresOn_SaysWhatIsSentTheFirstTimeOnly_AndEscEndsAnEditWithoutClosing()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot("menu");
        rt.Step(2);
        var screen = SettingsScreen.Open(rt);
        rt.Step(2);
        var toggle = rt.FindByName("settings.onlineScores")!.Find<UiButton>()!;
        toggle.Click();
        rt.Step(1);
        Assert.True(PlayerSettings.Of(rt).OnlineScores);
        Assert.Equal(Texts.Of(rt)["online.told"], screen.message);
        screen.close();
        rt.Step(2);
        screen = SettingsScreen.Open(rt);
        rt.Step(2);
        rt.FindByName("settings.onlineScores")!.Find<UiButton>()!.Click();
        rt.FindByName("settings.onlineScores")!.Find<UiButton>()!.Click();
        rt.Step(1);
        Assert.True(PlayerSettings.Of(rt).OnlineScores);
        Assert.Equal("", screen.message);

        rt.FindByName("settings.scoresServer")!.Find<UiButton>()!.Click();
        rt.Step(1);
        rt.Input.Feed.Type("scores.example:5080");
        rt.Step(1);
        rt.Input.Feed.Tap(Key.Escape);
        rt.Step(2);
        Assert.Equal("scores.example:5080", PlayerSettings.Of(rt).ScoresServer);
        Assert.False(screen.editing);
        Assert.NotNull(rt.FindComponent<SettingsScreen>());
    }

    [Fact]
    public void AClickOnATextRow_WithALetterInTheSameFrame_TypesItAndStepsNoValue()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot("menu");
        rt.Step(2);
        var screen = SettingsScreen.Open(rt);
        rt.Step(2);
        var s = PlayerSettings.Of(rt);
        int music = s.MusicVolume;
        var at = rt.FindByName("settings.onlineName")!.Find<UiRect>()!.ScreenRect.Center;
        rt.Input.Feed.PointerDown(at);
        rt.Step(1);
        // A quick typist: the button comes up and the first letter goes down between two frames.
        rt.Input.Feed.PointerUp(at);
        rt.Input.Feed.Tap(Key.A);
        rt.Input.Feed.Type('a');
        rt.Step(1);
        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(2);

        Assert.Equal(music, s.MusicVolume);
        Assert.Equal("a", s.OnlineName);
    }
}
