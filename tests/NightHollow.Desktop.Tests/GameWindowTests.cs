/*
 * Checks that classic play pauses when its window loses the focus. The FocusLost handler comes
 * from the program's own HostOptions, so the one under test is the one a player gets. Focus is
 * moved through the X display, and the outcome is read from GUINav, the clock rate and the log.
 */
using NightHollow.Game;
using NightHollow.Game.Classic;

namespace NightHollow.Desktop.Tests;

/// <summary>The game itself in a window in this process, with the options the program gives its window.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class GameWindowTests
{
    [XWindowFact]
    public void FocusLost_DuringClassicPlay_PausesTheGame()
    {
        using var x = XDisplay.Open()!;
        using var rt = EveryKindScene.NewRuntime();
        GameSetup.Install(rt);
        var program = GameRun.HostOptions(CommandLine.Parse([]).Options!);
        using var host = new WindowHost(rt, new WindowHostOptions { Title = "nh-game-focus", Audio = false, FocusLost = program.FocusLost });
        Assert.True(host.Open(), "no window could be opened");
        rt.Boot(GUINav.GameScene);
        var nav = rt.FindComponent<GUINav>()!;
        nav.initialDelay = 0f;
        ulong win = x.FindWindow("nh-game-focus");
        // Focus must be gained first, because only a window that has it can lose it.
        x.Focus(win);
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }
        // Play must really be running and unpaused here, or the pause found below would prove
        // nothing.
        Assert.Equal(ClassicGameManager.GameState.Game, ClassicGameManager.gameState);
        Assert.False(nav.paused);

        x.Focus(0);
        host.Step();
        host.Step();

        Assert.True(nav.paused, "play went on with the window out of focus");
        Assert.Equal(0f, rt.Time.ClockRate);
        Assert.Contains(rt.Log.Recent, l => l.Text == "The window lost the focus: play paused.");
    }
}
