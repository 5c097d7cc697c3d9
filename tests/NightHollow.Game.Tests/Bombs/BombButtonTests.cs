/*
 * Checks where the on-screen controls sit and when the bomb button shows. Hud builds the real game
 * canvas in a rig and returns the control that governs the button; nothing is laid out or hidden
 * until a step runs, so the tests set the device or the bomb count first and then step. The layout
 * depends on the screen's shape and on whether the device counts as a tablet, and the button's
 * showing on the bombs the hero carries.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Ui;
using NightHollow.Game.Scenes.Worlds;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Game.Tests.Bombs;

public sealed class BombButtonTests
{
    private static BombBtnControl Hud(BombRig rig)
    {
        // The canvas is made by its template's name, so the templates have to be registered first.
        WorldsMenusSetup.RegisterTemplates(rig.Rt);
        rig.Rt.Templates.Make(GameCanvas.TemplateName);
        return BombsSetup.BombButton(rig.Rt)!;
    }

    private static Vector2 At(SceneObject? o) => o!.Find<UiRect>()!.OffsetFromAnchor;

    /// <summary>
    /// The last value says whether the controls are to be moved. A desktop does not count as a
    /// tablet, so in the third row the shape alone, 1.78 times as wide as high, must bring the move
    /// about.
    /// </summary>
    public static TheoryData<string, int, int, float, PlatformKind, bool> Screens => new()
    {
        // 0.5625 wide and 4.6 inches across: the scene's own layout.
        { "upright phone", 720, 1280, 320f, PlatformKind.Android, false },
        // 9.7 inches across.
        { "tablet", 1536, 2048, 264f, PlatformKind.Android, true },
        { "sideways desktop window", 1280, 720, 96f, PlatformKind.LinuxDesktop, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void LayoutRule_MovesTheControlsOnTabletsAndWideScreens_Only(string screen, int width, int height, float dpi, PlatformKind platform, bool laidOut)
    {
        using var rig = new BombRig(level: false);
        rig.Rt.Device.ScreenWidth = width;
        rig.Rt.Device.ScreenHeight = height;
        rig.Rt.Device.Dpi = dpi;
        rig.Rt.Device.Platform = platform;
        var control = Hud(rig);
        // Taken before the first step, while the controls still stand where the canvas put them.
        var before = new[] { At(control.ControlPad), At(control.Joystick), At(control.jumpBtn), At(control.bombBtn) };
        var bombSize = control.bombBtn!.Find<UiRect>()!.ExtraSize;

        rig.Step();

        var after = new[] { At(control.ControlPad), At(control.Joystick), At(control.jumpBtn), At(control.bombBtn) };
        if (!laidOut)
        {
            Assert.True(before.SequenceEqual(after), screen);
            Assert.Equal(Vector3.One, control.bombBtn.Transform.RelativeScale);
            return;
        }
        // In the order pad, joystick, jump, bomb. Pad and joystick share one spot; the jump button
        // alone is anchored at x = 1, so its −150 counts back from that edge.
        Assert.Equal([new Vector2(375f, 255f), new Vector2(375f, 255f), new Vector2(-150f, 500f), new Vector2(120f, 500f)], after);
        var anchors = new[] { control.ControlPad, control.Joystick, control.jumpBtn, control.bombBtn }.Select(o => o!.Find<UiRect>()!).ToList();
        Assert.Equal([Vector2.Zero, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero], anchors.Select(r => r.AnchorStart));
        // Start and end anchors coincide, so the controls keep their size instead of stretching
        // with the screen.
        Assert.All(anchors, r => Assert.Equal((r.AnchorStart, new Vector2(0.5f, 0.5f)), (r.AnchorEnd, r.Origin)));
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), control.bombBtn.Transform.RelativeScale);
        // The button's size shrinks by 0.8 as well as its scale; they are two separate changes,
        // and both are expected.
        Assert.Equal(bombSize * 0.8f, control.bombBtn.Find<UiRect>()!.ExtraSize);
    }

    [Fact]
    public void IsTablet_NeedsAPhonePlatform800PixelsAnd6Point5Inches()
    {
        using var rig = new BombRig(level: false);
        var control = Hud(rig);
        var d = rig.Rt.Device;
        (d.ScreenWidth, d.ScreenHeight, d.Dpi, d.Platform) = (1536, 2048, 264f, PlatformKind.LinuxDesktop);
        Assert.False(control.IsTablet());
        d.Platform = PlatformKind.IPhone;
        // The same 9.7-inch screen as above; only the platform has changed.
        Assert.True(control.IsTablet());
        (d.ScreenWidth, d.ScreenHeight, d.Dpi) = (700, 790, 50f);
        // About 21 inches across at this density, but both sides are under 800 pixels.
        Assert.False(control.IsTablet());
        (d.ScreenWidth, d.ScreenHeight, d.Dpi) = (1080, 1920, 400f);
        // Enough pixels, but 2203 along the diagonal at 400 to the inch is only 5.5 inches.
        Assert.False(control.IsTablet());
    }

    [Fact]
    public void BombButton_ShowsWhileTheHeroCarriesBombs_GoesWithTheLast_ComesBackWithAPickup()
    {
        using var rig = new BombRig();
        rig.Node("h", 0f, 0f);
        rig.Node("o", 2f, 0f);
        rig.Link("h-o");
        var hero = rig.Hero("h");
        var button = Hud(rig).bombBtn!;
        rig.Step();
        Assert.False(button.IsSwitchedOn);

        // The count is written directly; the button follows it at the next step, with no event
        // needed.
        rig.Gm.muncherData.bombs = 1;
        rig.Step();
        Assert.True(button.IsSwitchedOn);

        hero.plantBobOmb();
        rig.Step();
        Assert.False(button.IsSwitchedOn);
        var bomb = Assert.Single(rig.Active<BobOmb>(Tags.BobOmb));
        Assert.True(bomb.active);
        // The hero has not moved since it was made, so the bomb belongs to its spawn node.
        Assert.Same(rig["h"], bomb.currentNode);

        // Adds to a count that planting brought back to zero, as the hidden button has just shown.
        rig.Gm.muncherData.bombs += Bomb.BombsPerPickup;
        rig.Step();
        Assert.True(button.IsSwitchedOn);
    }
}
