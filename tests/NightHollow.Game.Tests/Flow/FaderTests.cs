/*
 * Drives a Fader frame by frame and checks when its callbacks run, what it draws and when it
 * removes itself. StartFader builds one on a new object, and the test's Step calls then advance it
 * through covering the screen, calling onFadeOut, uncovering it and calling onFadeIn. Pass counts
 * matter here: at 60 frames a second each half takes 71 passes, so the step counts are chosen
 * around 71 and 142.
 */
using NightHollow.Engine.Core;

namespace NightHollow.Game.Tests.Flow;

public class FaderTests
{
    /// <summary>
    /// Either callback may be null. Setting start only arms the fader; the fade advances when the
    /// caller steps the runtime.
    /// </summary>
    private static Fader StartFader(Runtime rt, Action? onOut, Action? onIn)
    {
        var f = new SceneObject(rt, "Fader").Attach<Fader>();
        f.onFadeOut = onOut;
        f.onFadeIn = onIn;
        f.start = true;
        return f;
    }

    [Fact]
    public void Fade_At60Fps_Covers71Passes_Uncovers71Passes_ThenRemovesItself()
    {
        using var rt = GameTestRuntime.Create(install: false);
        // PassCount is read during a pass that it does not yet include, hence the 1 added to get a
        // one-based pass number. The -1 shows a callback that never ran.
        long outAt = -1, inAt = -1;
        var f = StartFader(rt, () => outAt = rt.Gui.PassCount + 1, () => inAt = rt.Gui.PassCount + 1);
        rt.Step(200);
        Assert.Equal(71, outAt);
        Assert.Equal(142, inAt);
        Assert.False(f.SceneObject.IsAlive);
    }

    [Fact]
    public void Fade_DrawsFullScreenCover_OpacityIsAlphaTimesColour()
    {
        using var rt = GameTestRuntime.Create(install: false);
        var f = StartFader(rt, null, null);
        f.color = new Engine.Rendering.Color4(0.2f, 0.1f, 0f, 0.5f);
        rt.Step(10);
        var cmd = Assert.Single(rt.Gui.Commands);
        Assert.Equal(new Engine.Ui.RectF(0, 0, 1280, 720), cmd.Rect);
        Assert.True(cmd.Color.A > 0 && cmd.Color.A < 1);
        // The colour's own opacity is held in the texture, while the fade's progress is in the
        // command's colour; drawing multiplies the two.
        Assert.Equal(0.5f, cmd.Texture!.GetPixel(0, 0).A, 2);
    }

    [Fact]
    public void Fade_SceneSwitchedAtFullBlack_ReplacesOldScene_WhileFaderUncoversOverNewOne()
    {
        using var rt = GameTestRuntime.Create(install: false);
        rt.AddBareScene("old");
        rt.AddBareScene("new");
        rt.Boot("old");
        var f = StartFader(rt, () => rt.Scenes.Load("new"), null);
        // Stops on the pass where the screen is fully covered, so the load requested by the
        // callback has taken effect but uncovering has barely begun.
        rt.Step(71);
        Assert.Equal("new", rt.Scenes.ActiveName);
        Assert.Null(rt.FindByName("in-old"));
        Assert.True(f.SceneObject.IsAlive);
        Assert.False(f.fadeOut);
        rt.Step(10);
        Assert.True(f.alpha < 1f && f.alpha > 0f);
        Assert.Single(rt.Gui.Commands);
    }

    [Fact]
    public void Fade_LongFrame_CoversInOnePass_AndPausedFaderWaits()
    {
        using var rt = GameTestRuntime.Create(install: false);
        bool covered = false;
        var f = StartFader(rt, () => covered = true, null);
        rt.Time.ClockRate = 0f;
        rt.Step(30);
        Assert.Equal(0f, f.alpha);
        rt.Time.ClockRate = 1f;
        f.damp = 10f; // a long frame makes the step exceed 1, which clamps it to 1
        rt.Step(1, 1f);
        Assert.True(covered);
        // The single pass starts from 0 because the paused frames added nothing. It ends above 1,
        // so alpha must not be assumed to stop at full cover.
        Assert.Equal(1.1f, f.alpha, 4);
    }

    [Fact]
    public void TwoFaders_InOneFrame_EachCallsItsOwnCallback()
    {
        using var rt = GameTestRuntime.Create(install: false);
        int a = 0, b = 0;
        StartFader(rt, () => a++, null);
        StartFader(rt, () => b++, null);
        // 150 frames exceed the 142 passes of a whole fade, so a callback fired twice would show
        // up in the counts.
        rt.Step(150);
        Assert.Equal((1, 1), (a, b));
    }
}
