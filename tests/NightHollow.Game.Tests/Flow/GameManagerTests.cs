/*
 * Exercises the GameManager's records, scene transitions, delayed calls and registrations on a
 * runtime whose scenes are bare. The test framework builds a new instance of the class for each
 * test, so each gets a fresh runtime booted into the menu and disposed of afterwards. Transitions
 * run behind a fade: the call returns at once, the scene changes at pass 71, and the Fade helper
 * steps past the end. Tests that look at the moment of the change step exactly 71 frames instead.
 */
using System.Collections;
using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.Flow;

public sealed class GameManagerTests : IDisposable
{
    private readonly Runtime _rt;

    public GameManagerTests()
    {
        _rt = GameTestRuntime.Create(install: false);
        // Only these names can be loaded; the unknown-scene test relies on Scene09 being absent.
        foreach (var name in new[] { "menu", "MenuScene", "Scene01", "Scene02", "Scene03", "Scene04", "GameOverScene", "GameCompleteScene" })
        {
            _rt.AddBareScene(name);
        }
        _rt.Boot("menu");
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>Enough frames for a whole fade (71 passes out, 71 in).</summary>
    private void Fade() => _rt.Step(150);

    [Fact]
    public void Instance_IsMadeOnDemand_OnASurvivingObject_AndResetAtCreation()
    {
        // The first read creates the manager and the second must return the same one. The values
        // below are those a new manager starts with, before any game begins.
        var gm = GameManager.Instance;
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal("GameManager", gm.SceneObject.Name);
        Assert.True(gm.SceneObject.KeepsAcrossLoads);
        Assert.True(gm.gameOver);
        Assert.False(gm.paused);
        Assert.False(gm.inGame);
        Assert.Equal(1ul, gm._ghostScoreMultiplier);
        Assert.Equal((true, 3, 0ul, 0), (gm.muncherData.alive, gm.muncherData.lives, gm.muncherData.score, gm.muncherData.bombs));
        Assert.Null(gm.currentScene);
    }

    /// <summary>
    /// A plain new record is not ready for play: alive is false and lives is 0. The manager's reset
    /// is what gives true and 3.
    /// </summary>
    [Fact]
    public void FreshRecords_HoldZerosUntilReset()
    {
        var m = new MuncherData();
        Assert.Equal((false, 0, 0ul, 0), (m.alive, m.lives, m.score, m.bombs));
    }

    /// <summary>
    /// Attaching another manager redirects Instance to it, so code holding the earlier reference
    /// would go on using a different object.
    /// </summary>
    [Fact]
    public void LaterManager_TakesOverTheAccessor()
    {
        var first = GameManager.Instance;
        var second = new SceneObject(_rt, "Other").Attach<GameManager>();
        Assert.Same(second, GameManager.Instance);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void StartGame_ResetsRecordAndLevelCounter_AndGoesToFirstLevelBehindTheFade()
    {
        var settings = new SceneObject(_rt, "Settings").Attach<NewSettings>();
        // Starts from level 4 and a score of 999 so that the expected 1 and 0 can only come from
        // the reset.
        settings.Level = 4;
        var gm = GameManager.Instance;
        gm.muncherData.score = 999;
        gm.doStartGame();
        // Nothing has been stepped yet, so the old scene must still be active.
        Assert.Equal("menu", _rt.Scenes.ActiveName);
        _rt.Step(71);
        Assert.Equal("Scene01", _rt.Scenes.ActiveName);
        Assert.Equal(1, settings.Level);
        Assert.Equal(0ul, gm.muncherData.score);
        Assert.False(gm.gameOver);
        Assert.Equal("Scene01", gm.currentScene);
    }

    /// <summary>
    /// Only a scene whose name marks it as a level is remembered on leaving. Going from Scene03 to
    /// MenuScene stores Scene03, while going from GameOverScene to Scene01 leaves the value null.
    /// </summary>
    [Theory]
    [InlineData("Scene03", "MenuScene", "Scene03")]
    [InlineData("Scene03", "GameOverScene", "Scene03")]
    [InlineData("GameOverScene", "Scene01", null)]
    public void Transition_RemembersTheLevelLeft_Only(string from, string to, string? expectedLast)
    {
        var gm = GameManager.Instance;
        gm.transitionToScene(from);
        Fade();
        gm.transitionToScene(to);
        Fade();
        Assert.Equal(expectedLast, gm.lastPlayedLevel);
        Assert.Equal(to, gm.currentScene);
    }

    /// <summary>
    /// Leaving Scene03 stores it; leaving GameOverScene afterwards must not overwrite it, because
    /// continuing a game needs to know the level to restart.
    /// </summary>
    [Fact]
    public void LeavingGameOverScene_KeepsTheLastPlayedLevel()
    {
        var gm = GameManager.Instance;
        gm.transitionToScene("Scene03");
        Fade();
        gm.doGameOver();
        Fade();
        gm.transitionToScene("MenuScene");
        Fade();
        Assert.Equal("Scene03", gm.lastPlayedLevel);
    }

    [Fact]
    public void Continue_AfterGameOverInScene04_RestartsItWithAFreshRecord()
    {
        var gm = GameManager.Instance;
        gm.initGame();
        gm.transitionToScene("Scene04");
        Fade();
        // Every field is moved away from its starting value except alive, so the fresh record
        // after continuing cannot be a leftover.
        gm.muncherData.score = 4321;
        gm.muncherData.lives = 0;
        gm.muncherData.bombs = 2;
        gm.doGameOver();
        Fade();
        Assert.True(gm.gameOver);
        Assert.Equal("GameOverScene", _rt.Scenes.ActiveName);

        gm.doContinueGame();
        Fade();
        Assert.Equal("Scene04", _rt.Scenes.ActiveName);
        Assert.Equal((true, 3, 0ul, 0), (gm.muncherData.alive, gm.muncherData.lives, gm.muncherData.score, gm.muncherData.bombs));
        Assert.False(gm.gameOver);
    }

    /// <summary>
    /// The two resets happen at different times: inGame drops as soon as the transition is
    /// requested, while the pellet counts stay readable until the screen is covered at pass 71.
    /// </summary>
    [Fact]
    public void Transition_ClearsLevelCountsAndPlayFlag_AtFullBlack()
    {
        var gm = GameManager.Instance;
        gm.inGame = true;
        gm.levelData.pelletsEaten = 5;
        gm.levelData.pelletsTotal = 9;
        gm.transitionToScene("Scene02");
        Assert.False(gm.inGame);
        Assert.Equal(5, gm.levelData.pelletsEaten);
        _rt.Step(71);
        Assert.Equal((0, 0), (gm.levelData.pelletsEaten, gm.levelData.pelletsTotal));
        Assert.False(gm.isPlayableLevel);
    }

    [Fact]
    public void Transition_ToUnknownScene_IsLogged_AndChangesNoRecord()
    {
        var gm = GameManager.Instance;
        gm.transitionToScene("Scene03");
        Fade();
        gm.transitionToScene("Scene09");
        Fade();
        Assert.Equal("Scene03", _rt.Scenes.ActiveName);
        Assert.Equal("Scene03", gm.currentScene);
        // Scene03 was never left, so it must not be recorded as the last level even though a
        // transition away from it was requested.
        Assert.Null(gm.lastPlayedLevel);
        Assert.True(_rt.Log.Contains("'Scene09'", Engine.Platform.LogLevel.Error));
    }

    [Fact]
    public void DelayedCalls_AcrossPause_GameTimeWaits_RealTimeDoesNot()
    {
        var gm = GameManager.Instance;
        bool game = false, real = false;
        gm.callLater(() => game = true, 0.5f);
        gm.callLaterRealtime(() => real = true, 0.5f);
        gm.paused = true;
        Assert.Equal(0f, _rt.Time.ClockRate);
        // 60 frames are one second of real time, enough for the 0.5 second real-time call, while
        // the game-time call stands still at clock rate 0.
        _rt.Step(60);
        Assert.True(real);
        Assert.False(game);
        gm.paused = false;
        Assert.Equal(1f, _rt.Time.ClockRate);
        // 40 frames are about 0.67 seconds, which covers the whole 0.5 second delay that was held
        // back by the pause.
        _rt.Step(40);
        Assert.True(game);
    }

    [Fact]
    public void DelayedCall_SurvivesASceneChange()
    {
        var gm = GameManager.Instance;
        bool fired = false;
        gm.callLater(() => fired = true, 3f);
        gm.transitionToScene("Scene01");
        // The delay of 3 seconds needs about 180 frames and the scene changes at pass 71, so the
        // call is still pending when the old scene goes.
        _rt.Step(200);
        Assert.True(fired);
    }

    [Fact]
    public void Registration_ReplacesGhostsOfTheSameName_NeverRemoves()
    {
        var gm = GameManager.Instance;
        var a = new SceneObject(_rt, "Hunter");
        var b = new SceneObject(_rt, "Hunter");
        gm.registerGhost("Hunter", a);
        gm.registerGhost("Hunter", b);
        gm.registerMuncher(new SceneObject(_rt, "Muncher"));
        Assert.Same(b, gm.ghosts["Hunter"]);
        gm.transitionToScene("Scene01");
        Fade();
        Assert.Single(gm.ghosts);
        // The entry outlives its object: after the change the dictionary still holds Hunter, but
        // the object is gone. Code reading ghosts must test Exists before using one.
        Assert.False(gm.ghosts["Hunter"].Exists());
    }

    /// <summary>
    /// The match is case-sensitive and only at the start of the name, so the bare word Scene counts
    /// as a level and MenuScene does not.
    /// </summary>
    [Theory]
    [InlineData("Scene", true)]
    [InlineData("Scene01", true)]
    [InlineData("SceneAnything", true)]
    [InlineData("MenuScene", false)]
    [InlineData("scene01", false)]
    public void LevelScene_IsRecognisedByItsPrefix(string name, bool level) => Assert.Equal(level, Tags.isLevelScene(name));
}
