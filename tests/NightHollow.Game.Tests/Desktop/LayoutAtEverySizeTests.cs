/*
 * Measures laid-out rectangles and sprite sizes in a running game to show that elements stay
 * inside the window, points labels stay readable and the menu and lives row sit where they belong.
 * The two tests that vary the window set the device size before booting, then step some frames
 * before reading positions. Screens supplies the scene and window pairs for the first of them.
 * Each test owns its runtime and disposes of it at the end, so no size or scene carries over
 * between cases.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.Desktop;

/// <summary>Every screen laid out whole from the smallest window to 4K, at 4:3, 16:9, 21:9 and tall aspects.</summary>
public sealed class LayoutAtEverySizeTests
{
    public static TheoryData<string, int, int> Screens()
    {
        // Crosses 8 scenes with 5 windows, giving 40 cases; a scene added to the list costs five
        // more runs.
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "menu", "MenuScene", "GameOverScene", "GameCompleteScene", "HiScoreScene", "game", "Scene01", "Scene02" })
        {
            foreach (var (w, h) in new[] { (640, 480), (1024, 768), (3840, 2160), (2560, 1080), (720, 1280) })
            {
                data.Add(scene, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryElement_InsideTheWindow_AndNoBannerInPlay(string scene, int w, int h)
    {
        using var rt = GameTestRuntime.Create();
        (rt.Device.ScreenWidth, rt.Device.ScreenHeight) = (w, h);
        // The main menu first, as a run opens, so the banner and the ads exist.
        Assert.True(rt.Boot("menu"));
        rt.Step(20);
        if (scene != "menu")
        {
            // Loading from the running menu, instead of booting the scene directly, keeps whatever
            // the menu created and carries across loads in the draw list under test.
            rt.Scenes.Load(scene);
            rt.Step(8);
        }
        bool play = scene is "game" or "Scene01" or "Scene02";
        foreach (var it in rt.Ui.BuildDrawList())
        {
            var r = it.Rect;
            // Skips elements too faint to see and those covering the window in both directions,
            // since a backdrop may overhang the edges. At 640x480 a 700x500 backdrop is skipped,
            // but a 640x40 strip is still checked.
            if (it.Color.A <= 0.01f || (r.Width >= w - 1 && r.Height >= h - 1))
            {
                continue;
            }
            var name = it.Source.SceneObject.Name;
            Assert.True(r.X >= -1 && r.Y >= -1 && r.Right <= w + 1 && r.Bottom <= h + 1, $"{scene} at {w}x{h}: '{name}' {r} is clipped");
            if (play)
            {
                Assert.DoesNotContain("Banner", name, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void ClassicPointsLabels_ReadAtLeastEighteenPixelsTall_At1280x720()
    {
        using var rt = ClassicStyle.ClassicFixture.BootGame();
        rt.Step(2);
        var cam = Camera.MainView(rt)!;
        // The view spans twice the half height, so a half height of 10 would give 720 / 20 = 36
        // pixels per unit.
        float pixelsPerUnit = 720f / (2f * cam.FlatHalfHeight);
        foreach (var label in ClassicSetup.GhostPointLabels.Append("Points_100"))
        {
            var o = rt.Templates.Make(label)!;
            var sprite = o.Find<SpriteRenderer>()!.Sprite!;
            // The digits fill 22 of the label's 28 rows.
            float textPixels = 22f / sprite.PixelsPerUnit * pixelsPerUnit;
            Assert.True(textPixels >= 18f, $"{label}: {textPixels:F1} px");
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    public void TallOrWide_TheMenuHangsUnderItsTitle_AndTheClassicLivesRowIsCentred(int w, int h)
    {
        using var rt = GameTestRuntime.Create();
        (rt.Device.ScreenWidth, rt.Device.ScreenHeight) = (w, h);
        Assert.True(rt.Boot("menu"));
        rt.Step(5);
        var title = rt.FindByName("Title")!.Find<UiRect>()!.ScreenRect;
        var heading = rt.FindByName("ClassicHeading")!.Find<UiRect>()!.ScreenRect;
        // The limit scales with the window height: the gap may reach 192 pixels at 1280 high but
        // only 72 at 480. A negative gap means the heading overlaps the title.
        Assert.InRange(heading.Y - title.Bottom, 0f, 0.15f * h);

        rt.Scenes.Load("game");
        rt.Step(5);
        var shown = rt.FindComponent<ClassicLayout>()!.lives.Where(r => r!.SceneObject.IsSwitchedOn).Select(r => r!.ScreenRect).ToList();
        Assert.Equal(3, shown.Count);
        var frame = ClassicFrame.For(w, h);
        var column = frame.Columns ? frame.Second : new RectF(0, 0, w, h);
        // Takes the midpoint between the outermost edges, so the order of the icons in the array
        // does not matter.
        float middle = (shown.Min(r => r.X) + shown.Max(r => r.Right)) / 2f;
        Assert.InRange(middle - column.Center.X, -2f, 2f);
    }
}
