/*
 * Checks in the real window that settings take effect: a volume step that is also stored, the menu
 * and a HUD in Simplified and Traditional Chinese, and the rings round frightened ghosts when
 * flashing is reduced. The language and flashing tests make their settings through the callback
 * given to Open, then step frames and take a screenshot. Components tell what the game means to
 * show, while pixel counts show that it was really drawn.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game;
using NightHollow.Game.Scenes;
using NightHollow.Game.Settings;
using static NightHollow.Desktop.Tests.GameWindow;

namespace NightHollow.Desktop.Tests;

/// <summary>The settings screen, the menu and a HUD in both Chinese scripts, and the frightened look with reduced flashing, in the real window.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class SettingsWindowTests
{
    /// <summary>
    /// Counts the pixels of the shot within the tolerance of one colour. The total says nothing
    /// about where they lie, so callers compare it with a minimum or with an earlier shot.
    /// </summary>
    private static int Near(PngPixels px, int r, int g, int b, int tolerance)
    {
        int n = 0;
        for (int y = 0; y < px.Height; y++)
        {
            for (int x = 0; x < px.Width; x++)
            {
                if (PngPixels.Near(px[x, y], r, g, b, tolerance))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [WindowFact]
    public void SettingsScreen_OpenedFromTheMenu_DrawsItsRows_AndAStepStoresTheChoice()
    {
        var (rt, host) = GameWindow.Open(GameSetup.FirstScene, title: "nh-settings");
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 3);
        rt.FindByName("SettingsButton")!.Find<UiButton>()!.Click();
        Steps(host, 3);
        var screen = rt.FindComponent<SettingsScreen>()!;
        Assert.Same(screen.rows[0], rt.Ui.FocusedButton);

        rt.Input.Feed.Tap(Key.Down);
        Steps(host, 2);
        // Each press gets frames of its own, so two Downs take the focus from rows[0] to rows[2],
        // the effects volume, which Left then changes by one step.
        rt.Input.Feed.Tap(Key.Down);
        Steps(host, 2);
        rt.Input.Feed.Tap(Key.Left);
        Steps(host, 2);
        var px = GameWindow.Shoot(host, "settings");

        Assert.Equal(90, PlayerSettings.Of(rt).EffectsVolume);
        // The live value and the stored one are checked apart: a step that changed only the
        // running game would pass the line above and fail here.
        Assert.Equal(90, rt.Preferences.ReadInt(PlayerSettings.EffectsVolumeKey));
        Assert.Same(screen.rows[2], rt.Ui.FocusedButton);
        // The rows' light lettering on the dark card.
        Assert.True(px.CountBright(160, 120, 1120, 540) > 2000, "no rows drawn on the settings card");

        rt.Input.Feed.Tap(Key.Escape);
        Steps(host, 3);
        Assert.Null(rt.FindComponent<SettingsScreen>());
        Assert.True(rt.FindByName("QuitButton")!.Find<UiButton>()!.IsClickable);
    }

    [WindowTheory]
    [InlineData("zh-Hans", "星夜奇遇记", "设置", "menu-zh-Hans")]
    [InlineData("zh-Hant", "星夜奇遇記", "設定", "menu-zh-Hant")]
    public void Menu_InChinese_TitleAndTextsInThatScript(string language, string title, string settings, string shot)
    {
        var (rt, host) = GameWindow.Open(GameSetup.FirstScene, title: "nh-settings", before: r => PlayerSettings.Of(r).SetLanguage(language));
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 10);
        var px = GameWindow.Shoot(host, shot);

        // Comes first so that a machine without the font fails with that reason and not with a
        // puzzling mismatch of texts.
        Assert.True(rt.Device.CjkTextAvailable, "no CJK font on this machine: the texts fell back to English");
        var image = rt.FindByName("Title")!.Find<UiImage>()!;
        // The title is an image, so its words are read from the texture's first text layer; the
        // pixel count below shows that they are drawn.
        Assert.Equal(title, image.Texture!.TextLayers[0].Text);
        Assert.Equal(settings, rt.FindByName("SettingsButton")!.FindChild("Label")!.Find<UiText>()!.Text);
        // Only the start is compared, so the text may go on after the phrase from the table.
        Assert.StartsWith(Texts.Table(Texts.Wanted(language, rt.Device.SystemLanguage))["menu.top"], rt.FindByName("ClassicTop")!.Find<UiText>()!.Text, StringComparison.Ordinal);
        // The title's moonlit letters are drawn.
        int moonlit = Near(px, 0xFF, 0xE6, 0xA8, 40);
        Assert.True(moonlit > 4000, $"the title's ideographs are not on screen ({moonlit} moonlit pixels)");
    }

    [WindowTheory]
    [InlineData("zh-Hans", "hud-zh-Hans")]
    [InlineData("zh-Hant", "hud-zh-Hant")]
    public void WorldsHud_InChinese_LabelsAndLevelInThatScript(string language, string shot)
    {
        var (rt, host) = GameWindow.Open("Scene01", title: "nh-settings", before: r => PlayerSettings.Of(r).SetLanguage(language));
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 20);
        GameWindow.Shoot(host, shot);

        var table = Texts.Table(language == "zh-Hans" ? TextLanguage.SimplifiedChinese : TextLanguage.TraditionalChinese);
        Assert.Equal(table["hud.score"], rt.FindByName("ScoreLabel")!.Find<UiText>()!.Text);
        // The table holds a pattern with {level} in it; Scene01 must show it with 1 filled in.
        Assert.Equal(table["hud.level"].Replace("{level}", "1", StringComparison.Ordinal), rt.FindByName("LevelText")!.Find<UiText>()!.Text);
        Assert.Contains(table["hud.ready"], rt.FindByName("ReadyText")!.Find<UiText>()!.Text, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Frightened_WithReducedFlashing_WearsAShrinkingRingAndTheCrossMark()
    {
        var (rt, host) = GameWindow.Open("Scene01", title: "nh-settings", before: r =>
        {
            PlayerSettings.Of(r).SetReducedFlashing(true);
            PlayerSettings.Of(r).SetShapeMarks(true);
        });
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 10);
        rt.Input.Feed.Tap(Key.Up);
        Steps(host, 30);
        // Pixels of the ring's colour that the scene shows already; with 500 here, more than 700
        // are needed afterwards.
        int ringBefore = Near(GameWindow.Shoot(host, "fright-before"), 0xE8, 0xEC, 0xFF, 30);

        GameManager.Instance.powerPelletEaten();
        Steps(host, 40);
        var px = GameWindow.Shoot(host, "frightened-reduced-flashing");

        var rings = rt.FindComponents<FrightRing>();
        // The count is needed because Assert.All passes on an empty list.
        Assert.Equal(4, rings.Count);
        // After 40 steps a ring must be below its full size of 1 yet still above half.
        Assert.All(rings, r => Assert.True(r.shown && r.size is > 0.5f and < 1f, $"ring at {r.size}"));
        Assert.All(rt.FindComponents<ShapeMark>(), m => Assert.Equal("cross", m.showing));
        int ringNow = Near(px, 0xE8, 0xEC, 0xFF, 30);
        Assert.True(ringNow > ringBefore + 200, $"the rings light {ringNow - ringBefore} pixels");
    }

    [WindowFact]
    public void ClassicFrightened_WithReducedFlashing_RingsShowRoundTheBlueGhosts()
    {
        var (rt, host) = GameWindow.Open(NightHollow.Game.Classic.GUINav.GameScene, title: "nh-settings", before: r => PlayerSettings.Of(r).SetReducedFlashing(true));
        using var ownRuntime = rt;
        using var ownHost = host;
        // Set before stepping, so the 60 frames are not spent on the opening delay.
        rt.FindComponent<NightHollow.Game.Classic.GUINav>()!.initialDelay = 0f;
        Steps(host, 60);
        int before = Near(GameWindow.Shoot(host, "classic-fright-before"), 0xF0, 0xF0, 0xFF, 20);

        NightHollow.Game.Classic.ClassicGameManager.instance!.ScareGhosts();
        Steps(host, 30);
        var px = GameWindow.Shoot(host, "classic-frightened-reduced-flashing");

        var rings = rt.FindComponents<NightHollow.Game.Classic.ClassicFrightRing>();
        Assert.Equal(4, rings.Count);
        Assert.All(rings, r => Assert.True(r.shown, "a frightened ghost has no ring"));
        int now = Near(px, 0xF0, 0xF0, 0xFF, 20);
        // The same comparison as for the other game, with a margin of 100 pixels: 300 before needs
        // at least 401 now.
        Assert.True(now > before + 100, $"the rings light {now - before} pixels");
    }
}
