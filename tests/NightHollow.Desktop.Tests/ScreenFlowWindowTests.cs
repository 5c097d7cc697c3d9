using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game;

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

    private static UiButton ButtonNamed(Runtime rt, string name) => rt.FindByName(name)!.GetComponent<UiButton>()!;

    [WindowFact]
    public void NameEntry_ShowsTheTableWithTheNewRowMarked_ThenGoesOn()
    {
        var (rt, host) = GameWindow.Open(Tags.HiScoreScene, title: "nh-screens");
        using var ownRuntime = rt;
        using var ownHost = host;
        GameManager.Instance.muncherData.score = 654321;
        rt.Scenes.Load(Tags.HiScoreScene);
        Steps(host, 20);
        rt.Input.Feed.Type("Kay");
        Steps(host, 2);
        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 30);
        var px = GameWindow.Shoot(host, "worlds-hiscore-table");

        var menu = rt.FindComponent<HiScoreMenu>()!;
        Assert.Equal(1, menu.enteredRow);
        Assert.Equal("kay", menu.tableRows!.names[1].Text);
        Assert.Same(ButtonNamed(rt, "ContinueButton"), rt.Ui.FocusedButton);
        // The marked row's band is drawn: mint over the panel's navy.
        var band = menu.tableRows.marks[1].SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var c = px.Median((int)(band.X + 30), (int)band.Center.Y, 3);
        Assert.True(c.G > c.R + 10, $"no marked band at the new row ({c.R},{c.G},{c.B})");

        rt.Input.Feed.Tap(Key.Enter);
        Steps(host, 150);
        Assert.Equal(Tags.GameOverScene, rt.Scenes.ActiveName);
    }
}
