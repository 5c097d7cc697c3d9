using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.Flow;

public class FocusLostTests
{
    [Fact]
    public void FocusLost_InAWorldsLevel_PausesWithThePauseMenu()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot("Scene01");
        rt.Step(30);
        Assert.True(GameSetup.OnFocusLost(rt));
        Assert.True(GameManager.Instance.paused);
        Assert.Equal(0f, rt.Time.ClockRate);
        Assert.False(GameSetup.OnFocusLost(rt)); // already paused: nothing more to do
    }

    [Fact]
    public void FocusLost_InClassicPlay_Pauses_OnTheMenuDoesNothing()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot("menu");
        rt.Step(5);
        Assert.False(GameSetup.OnFocusLost(rt));
        Assert.Equal(1f, rt.Time.ClockRate);

        rt.Scenes.Load("game");
        rt.Step(60 * 8); // past the ready screen
        Assert.Equal(ClassicGameManager.GameState.Game, ClassicGameManager.gameState);
        Assert.True(GameSetup.OnFocusLost(rt));
        Assert.True(rt.FindComponent<GUINav>()!.paused);
        Assert.Equal(0f, rt.Time.ClockRate);
    }
}
