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
