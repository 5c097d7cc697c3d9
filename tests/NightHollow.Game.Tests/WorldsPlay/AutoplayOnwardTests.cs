/*
 * Runs the autopilot over long stretches to check that it uses bombs in each level and starts a
 * new game after a game over, in both the worlds and the classic game. Each test steps a headless
 * host and reads counters from the runtime's SharedState. The two game-over tests force the deaths
 * themselves, since waiting for the autopilot to lose would take far longer, and then give the
 * host a bounded number of frames to get a fourth game going.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>The autopilot plays the whole game: its bombs, and on from one game to the next.</summary>
public sealed class AutoplayOnwardTests
{
    [Theory]
    [InlineData("Scene01")]
    [InlineData("Scene02")]
    [InlineData("Scene03")]
    [InlineData("Scene04")]
    [InlineData("Scene05")]
    public void Autopilot_In60000Frames_PlantsBombsAndSetsThemOff(string scene)
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 5);
        Autoplay.Enabled = true;
        Assert.True(rt.Boot(scene));
        var host = new HeadlessHost(rt);
        var shared = SharedState.Of(rt);
        // Holds the planted count from the moment the level is first left, and -1 until then.
        // Bombs planted in later levels therefore can't stand in for this one, while the set-off
        // count below covers the whole run.
        int plantedHere = -1;
        for (int f = 0; f < 60000; f++)
        {
            host.Step();
            if (plantedHere < 0 && rt.Scenes.ActiveName != scene)
            {
                plantedHere = shared.autopilotBombsPlanted;
            }
        }
        int inLevel = plantedHere < 0 ? shared.autopilotBombsPlanted : plantedHere;
        Assert.True(inLevel > 0, $"no bomb planted in {scene}");
        Assert.True(shared.autopilotBombsSetOff > 0, "no bomb set off");
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [Fact]
    public void WorldsAutoplay_AfterEachGameOver_PlaysOnIntoANewGame()
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 3);
        Autoplay.Enabled = true;
        Assert.True(rt.Boot(Tags.Scene01));
        var host = new HeadlessHost(rt);
        var shared = SharedState.Of(rt);
        var seen = new List<string>();
        for (int f = 0; f < 20000 && shared.worldsGamesEnded < 3; f++)
        {
            host.Step();
            var gm = GameManager.Instance;
            // Only changes of scene are noted, so the list reads as the route taken if the last
            // check fails.
            if (seen.Count == 0 || seen[^1] != rt.Scenes.ActiveName)
            {
                seen.Add(rt.Scenes.ActiveName!);
            }
            // Caught as soon as play runs, to end games quickly.
            if (gm.inGame && gm.muncherData.alive && f % 30 == 0)
            {
                gm.killMuncher();
            }
        }
        Assert.Equal(3, shared.worldsGamesEnded);
        // Run gives back the frames it used, so fewer than 1000 means the condition came true in
        // time. A level must be active as well as in play.
        Assert.True(host.Run(1000, () => WorldsLevelsHas(rt.Scenes.ActiveName) && GameManager.Instance.inGame) < 1000, $"no fourth game after {string.Join(" ", seen)}");
        Assert.Contains(Tags.GameOverScene, seen);
        Assert.False(GameManager.Instance.gameOver);
    }

    private static bool WorldsLevelsHas(string? scene) => scene is not null && Scenes.Worlds.WorldsLevels.IsLevel(scene);

    [Fact]
    public void ClassicAutoplay_AfterEachGameOver_PlaysOnIntoANewGame()
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 3);
        Autoplay.Enabled = true;
        Assert.True(rt.Boot("game"));
        var host = new HeadlessHost(rt);
        var shared = SharedState.Of(rt);
        for (int f = 0; f < 20000 && shared.gamesOver < 3; f++)
        {
            host.Step();
            if (ClassicGameManager.gameState == ClassicGameManager.GameState.Game && f % 30 == 0)
            {
                // With one life left, a single loss ends the game, so each forced death counts as
                // a game over.
                ClassicGameManager.lives = 1;
                ClassicGameManager.instance!.LoseLife();
            }
        }
        Assert.Equal(3, shared.gamesOver);
        Assert.True(host.Run(2000, () => ClassicGameManager.gameState == ClassicGameManager.GameState.Game) < 2000, $"no fourth game in '{rt.Scenes.ActiveName}'");
        Assert.Equal("game", rt.Scenes.ActiveName);
    }
}
