/*
 * Checks that losing window focus pauses play, and that calls naming one runtime leave another
 * alone. The first class boots a level or menu, calls GameSetup.OnFocusLost and reads the pause
 * flag and clock rate. The second keeps two runtimes alive and calls save, close or focus
 * functions on one while the other is current. Scores differ between the two, so a value written
 * to the wrong preferences is noticed.
 */
using NightHollow.Engine.Core;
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
        // The result tells whether this call paused the game: true here, false when repeated or
        // when there is no play to pause.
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
        // A clock rate of 1 shows that the menu keeps running after the ignored call.
        Assert.Equal(1f, rt.Time.ClockRate);

        rt.Scenes.Load("game");
        // 480 frames are eight seconds at 60 frames a second.
        rt.Step(60 * 8); // past the ready screen
        Assert.Equal(ClassicGameManager.GameState.Game, ClassicGameManager.gameState);
        Assert.True(GameSetup.OnFocusLost(rt));
        Assert.True(rt.FindComponent<GUINav>()!.paused);
        Assert.Equal(0f, rt.Time.ClockRate);
    }
}

/// <summary>
/// A call about one runtime made while another is the chosen one (the window host watching a
/// replay or the attract demo) touches only the runtime it names.
/// </summary>
public class TwoRuntimesTests
{
    /// <summary>
    /// Returns a runtime in classic play with the score set directly, so no pellets need to be
    /// eaten. The caller must dispose of it.
    /// </summary>
    private static Runtime ClassicInPlay(int score)
    {
        var rt = GameTestRuntime.Create();
        rt.Boot("game");
        rt.Step(60 * 8); // past the ready screen
        SharedState.Of(rt).score = score;
        return rt;
    }

    [Fact]
    public void SaveNow_OfAnEarlierRuntime_StoresItsOwnScoreInItsOwnPreferences()
    {
        using var a = GameTestRuntime.Create();
        SharedState.Of(a).score = 4321;
        using var b = GameTestRuntime.Create(); // made after a, and the chosen one now

        BestScoreKeeper.saveNow(a);
        // Closing b while its score is untouched must store nothing, which is why the key is
        // expected to be absent below.
        GameSetup.OnClosing(b);

        Assert.Equal(4321, a.Preferences.ReadInt(ClassicNames.BestScoreKey));
        Assert.False(b.Preferences.Contains(ClassicNames.BestScoreKey));
    }

    [Fact]
    public void SaveNow_OfAnEarlierRuntime_StoresItsOwnWorldsScore()
    {
        using var a = GameTestRuntime.Create();
        a.Boot("Scene01");
        a.Step(3);
        SharedState.Of(a).gameManager!.muncherData.score = 2400;
        using var b = GameTestRuntime.Create();
        b.Boot("Scene01");
        b.Step(3);
        SharedState.Of(b).gameManager!.muncherData.score = 10;
        // Read before the save, so the test compares b with its own earlier value and does not
        // depend on what booting stored.
        int bBefore = b.Preferences.ReadInt(WorldsNames.BestScoreKey);

        BestScoreKeeper.saveNow(a);

        Assert.Equal(2400, a.Preferences.ReadInt(WorldsNames.BestScoreKey));
        Assert.Equal(bBefore, b.Preferences.ReadInt(WorldsNames.BestScoreKey));
    }

    [Fact]
    public void FocusLost_OfAReplay_WhileThePlayersRuntimeIsChosen_PausesAndStoresOnlyTheReplay()
    {
        using var replay = ClassicInPlay(700);
        using var player = ClassicInPlay(9000);
        // Makes the choice explicit, so the test does not rely on which runtime was created last.
        player.MakeCurrent();

        Assert.True(GameSetup.OnFocusLost(replay));

        Assert.True(replay.FindComponent<GUINav>()!.paused);
        Assert.False(player.FindComponent<GUINav>()!.paused);
        Assert.Equal(700, replay.Preferences.ReadInt(ClassicNames.BestScoreKey));
        Assert.False(player.Preferences.Contains(ClassicNames.BestScoreKey));
        // The call must also leave the current runtime as it found it, or later code using
        // Runtime.Current would act on the replay.
        Assert.Same(player, Runtime.Current);
    }
}
