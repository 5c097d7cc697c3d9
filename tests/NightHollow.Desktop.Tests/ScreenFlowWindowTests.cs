/*
 * Drives the real game window through its screens and checks where keys and clicks lead: which
 * button holds the focus, which scene is active and what the screenshot shows. The tests open a
 * window on a scene, tap keys into the input feed and step the host so that the game can act on
 * them. They then read the runtime's focus, components and drawn pixels. The classic game's state
 * and the game manager are static and can outlive a test, so the class belongs to a collection
 * whose tests run one after another.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game;
using NightHollow.Game.Settings;

namespace NightHollow.Desktop.Tests;

/// <summary>Where the screens lead a player, in the real window: the table after the name, the game-over choices, the menus' focus.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ScreenFlowWindowTests
{
    private static void Steps(WindowHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step();
        }
    }

    private static UiButton ButtonNamed(Runtime rt, string name) => rt.FindByName(name)!.Find<UiButton>()!;

    [WindowFact]
    public void NameEntry_ShowsTheTableWithTheNewRowMarked_ThenGoesOn()
    {
        var (rt, host) = GameWindow.Open(Tags.HiScoreScene, title: "nh-screens");
        // A deconstructed tuple cannot be declared with using, so each part gets an owner of its
        // own. They are disposed in reverse order: the host before the runtime.
        using var ownRuntime = rt;
        using var ownHost = host;
        GameManager.Instance.muncherData.score = 654321;
        // Loaded again so that the name entry starts with the score set above.
        rt.Scenes.Load(Tags.HiScoreScene);
        Steps(host, 20);
        rt.Input.Feed.Type("Kay");
        Steps(host, 2);
        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 30);
        var px = GameWindow.Shoot(host, "worlds-hiscore-table");

        var menu = rt.FindComponent<HiScoreMenu>()!;
        // Rows count from zero, so 1 is the second row; the name and the band are read at the same
        // index. The typed "Kay" is shown in lower case.
        Assert.Equal(1, menu.enteredRow);
        Assert.Equal("kay", menu.tableRows!.names[1].Text);
        Assert.Same(ButtonNamed(rt, "ContinueButton"), rt.Ui.FocusedButton);
        // The marked row's band is drawn: mint over the panel's navy.
        var band = menu.tableRows.marks[1].SceneObject.Find<UiRect>()!.ScreenRect;
        // Samples 30 pixels in from the band's left edge at half its height. Green must lead red
        // by more than 10: 60 against 45 counts as marked, 50 against 45 does not.
        var c = px.Median((int)(band.X + 30), (int)band.Center.Y, 3);
        Assert.True(c.G > c.R + 10, $"no marked band at the new row ({c.R},{c.G},{c.B})");

        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 150);
        Assert.Equal(Tags.GameOverScene, rt.Scenes.ActiveName);
    }

    [WindowFact]
    public void ClassicGameOver_TabAndEnterReachEachButton_AndNoPausePanelOpens()
    {
        var (rt, host) = GameWindow.Open("game", title: "nh-screens");
        using var ownRuntime = rt;
        using var ownHost = host;
        // Ends as soon as play begins; the cap of 400 steps keeps a game that never starts from
        // hanging the test.
        for (int i = 0; i < 400 && Game.Classic.ClassicGameManager.gameState != Game.Classic.ClassicGameManager.GameState.Game; i++)
        {
            host.Step();
        }
        // One life left makes the next loss the last, and a score above zero gives the reset
        // checked at the end something to clear.
        Game.Classic.ClassicGameManager.lives = 1;
        Game.Classic.ClassicGameManager.score = 2470;
        Game.Classic.ClassicGameManager.instance!.LoseLife();
        // The hero's dying turn, then the screen.
        for (int i = 0; i < 400 && !rt.FindComponent<Game.Classic.GUINav>()!.over; i++)
        {
            host.Step();
        }
        Steps(host, 3);
        GameWindow.Shoot(host, "classic-gameover");
        var nav = rt.FindComponent<Game.Classic.GUINav>()!;
        Assert.Equal("PlayAgain", rt.Ui.FocusedButton?.Name);
        // Starts after PlayAgain, which already has the focus, and ends on it: three Tabs make the
        // full round, and the Enter further down relies on that.
        string[] order = ["WatchReplay", "GameOverMenu", "PlayAgain"];
        foreach (var name in order)
        {
            rt.Input.Feed.Tap(Key.Tab);
            Steps(host, 1);
            Assert.Equal(name, rt.Ui.FocusedButton?.Name);
        }
        // Neither the pause key nor the pause button may work once the game is over.
        rt.Input.Feed.Tap(Key.P);
        Steps(host, 2);
        Assert.False(nav.PauseCanvas!.Enabled);
        Assert.False(ButtonNamed(rt, "PauseButton").IsClickable);
        // Enter takes the focused choice: a new game.
        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 3);
        Assert.Equal("game", rt.Scenes.ActiveName);
        Assert.Equal(0, Game.Classic.ClassicGameManager.score);
    }

    [WindowFact]
    public void WorldsGameOver_PlayAgainFocusedBesideWatchReplay()
    {
        var (rt, host) = GameWindow.Open(Tags.GameOverScene, title: "nh-screens");
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 40);
        GameWindow.Shoot(host, "worlds-gameover");
        Assert.Equal("PlayAgainButton", rt.Ui.FocusedButton?.Name);
        var again = rt.FindByName("PlayAgainButton")!.Find<UiRect>()!.ScreenRect;
        var watch = rt.FindByName("WatchButton")!.Find<UiRect>()!.ScreenRect;
        // Beside means centres less than one pixel apart in height, and Play again ending before
        // Watch replay begins.
        Assert.True(MathF.Abs(again.Center.Y - watch.Center.Y) < 1f && again.Right < watch.X, $"Play again {again} not beside Watch replay {watch}");
    }

    [WindowFact]
    public void MainMenu_OpensFocused_TabReadsTheScreen_AndClosedOverlaysGiveTheFocusBack()
    {
        var (rt, host) = GameWindow.Open(GameSetup.FirstScene, title: "nh-screens");
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 5);
        GameWindow.Shoot(host, "menu");
        Assert.Equal("ClassicButton", rt.Ui.FocusedButton?.Name);
        // The order Tab must follow from ClassicButton, which has the focus at the start; nine
        // Tabs bring it back there.
        string[] order = ["QuitButton", "WorldsButton", "WorldsLastGame", "WorldsBestGame", "SettingsButton", "OnlineTablesButton", "ClassicLastGame", "ClassicBestGame", "ClassicButton"];
        var seen = new List<string?>();
        foreach (var _ in order)
        {
            rt.Input.Feed.Tap(Key.Tab);
            Steps(host, 1);
            seen.Add(rt.Ui.FocusedButton?.Name);
        }
        Assert.Equal(order, seen);
        // Down from Quit: nothing lies below it.
        rt.Input.Feed.Tap(Key.Tab);
        // ClassicButton had the focus, so this one Tab lands on QuitButton, the first name in the
        // order.
        Steps(host, 1);
        rt.Input.Feed.Tap(Key.Down);
        Steps(host, 1);
        Assert.Equal("QuitButton", rt.Ui.FocusedButton?.Name);
        // Only the focused button is ringed, though the pointer rests on another.
        rt.Input.Feed.PointerPosition = rt.FindByName("WorldsButton")!.Find<UiRect>()!.ScreenRect.Center;
        Steps(host, 1);
        var rings = rt.Ui.BuildDrawList().Where(i => i.Kind == UiDrawKind.Outline).Select(i => i.Source.SceneObject.Name).ToList();
        Assert.Equal(["QuitButton"], rings);

        // The quit question, closed, gives the focus back to Quit.
        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 2);
        Assert.Equal("No", rt.Ui.FocusedButton?.Name);
        // The focus is on No when the question opens, so Enter declines and the menu stays.
        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 2);
        Assert.Equal("QuitButton", rt.Ui.FocusedButton?.Name);

        // Settings: the open page's tab is marked, a message stays on its page, and closing gives the focus back.
        rt.Ui.FocusButton(ButtonNamed(rt, "SettingsButton"));
        Steps(host, 1);
        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 2);
        var screen = rt.FindComponent<Game.Scenes.SettingsScreen>()!;
        Assert.Equal([true, false, false], new[] { screen.tabMarked(0), screen.tabMarked(1), screen.tabMarked(2) });
        // Tab names count from zero: Tab2 is the third page, whose key reset leaves the message
        // that must vanish on moving to Tab1.
        ButtonNamed(rt, "Tab2").Click();
        Steps(host, 2);
        ButtonNamed(rt, "ResetKeys").Click();
        Steps(host, 2);
        Assert.NotEqual("", screen.message);
        GameWindow.Shoot(host, "settings-keys");
        ButtonNamed(rt, "Tab1").Click();
        Steps(host, 2);
        Assert.Equal("", screen.message);
        Assert.Equal([false, true, false], new[] { screen.tabMarked(0), screen.tabMarked(1), screen.tabMarked(2) });
        GameWindow.Shoot(host, "settings");
        rt.Input.Feed.Tap(Key.Escape);
        Steps(host, 3);
        Assert.Equal("SettingsButton", rt.Ui.FocusedButton?.Name);
    }

    [WindowTheory]
    [InlineData("game", "classic-paused")]
    [InlineData("Scene01", "worlds-paused")]
    public void PausePanels_ShareOneOrder(string scene, string shot)
    {
        var (rt, host) = GameWindow.Open(scene, title: "nh-screens");
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 10);
        rt.Input.Feed.Tap(Key.P);
        Steps(host, 30);
        GameWindow.Shoot(host, shot);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Read before each Tab, so the first label is the one focused when the panel opens.
            var label = rt.Ui.FocusedButton!.SceneObject.FindChild("Label")!.Find<UiText>()!.Text;
            seen.Add(label);
            rt.Input.Feed.Tap(Key.Tab);
            Steps(host, 1);
        }
        Assert.Equal("Resume", seen[0]);
        Assert.Equal("Settings", seen[1]);
        // Only the beginning is fixed, so one check serves both games, whatever follows the word
        // Quit.
        Assert.StartsWith("Quit", seen[2], StringComparison.Ordinal);
    }

    [WindowFact]
    public void ClassicPlay_WithShapeMarks_AndTheFruitStillToWin()
    {
        var (rt, host) = GameWindow.Open("game", title: "nh-screens", before: r => PlayerSettings.Of(r).SetShapeMarks(true));
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 20);
        var px = GameWindow.Shoot(host, "classic-play");
        var hunter = rt.FindByName(Game.Classic.ClassicNames.Hunter)!.Find<Game.Classic.ClassicShapeMark>()!;
        Assert.Equal("diamond", hunter.showing);
        // The empty fruit slots show their fruit, faint: not one grey for all seven.
        var slots = Enumerable.Range(1, 7).Select(k => rt.FindByName("FruitSlot" + k)!.Find<UiRect>()!.ScreenRect).ToList();
        // Seven slots of one grey would give a count of 1; at least four different colours are
        // needed, so some slots may look alike.
        var looks = slots.Select(r => px.Median((int)r.Center.X, (int)r.Center.Y, 2)).Select(c => (c.R, c.G, c.B)).Distinct().Count();
        Assert.True(looks > 3, $"the seven slots look alike ({looks} colours)");
    }
}
