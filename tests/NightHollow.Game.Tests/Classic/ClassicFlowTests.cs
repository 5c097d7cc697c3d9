using NightHollow.Game.Ads;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>Whole games: the advertising steps around them, and the autopilot's runs.</summary>
public sealed class ClassicFlowTests
{
    [Fact]
    public void AdController_AroundAGame_BannerHiddenInPlayInterstitialOfferedAtGameOverBannerBackInTheMenu()
    {
        // The controller is added before the boot, so it is there when the game scene loads.
        using var rt = ClassicFixture.BootGame(before: r => AdsSetup.AddController(r));
        rt.Steps(30);
        var ads = NewAdControl.control!;
        Assert.False(ads.bannerView!.IsVisible);
        // With a single life left, one LoseLife ends the game.
        ClassicGameManager.lives = 1;
        rt.SkipReady();
        ClassicGameManager.instance!.LoseLife();
        rt.Steps(220);
        Assert.Equal("menu", rt.Scenes.ActiveName);
        // Either line shows that the interstitial was asked for; whether it had loaded by then
        // doesn't matter here.
        Assert.True(rt.Log.Contains("Showing interstitial ad.") || rt.Log.Contains("Interstitial ad is not ready yet."));
        Assert.True(ads.bannerView.IsVisible);
    }

    [Fact]
    public void Autopilot_SameSeed_PlaysTheSameGame()
    {
        // Each run disposes its runtime before the next begins, so equal reports come from the
        // seed and not from leftover state.
        Dictionary<string, object?> Play(int seed)
        {
            using var rt = ClassicFixture.BootGame(seed, autoplay: true);
            rt.Steps(4000);
            Assert.Equal(0, rt.Log.ErrorCount);
            return ClassicGameManager.Report(rt);
        }
        var a = Play(7);
        var b = Play(7);
        Assert.Equal(a, b);
        Assert.True((int)a["dotsEaten"]! > 100);
        // Each dot gives at least 10 points; anything else eaten only adds to that.
        Assert.True((int)a["score"]! >= 10 * (int)a["dotsEaten"]!);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void Autopilot_GoesForAFruitItCanReachInTime(int seed)
    {
        using var rt = ClassicFixture.BootGame(seed, autoplay: true);
        rt.SkipReady();
        // Well into the level, away from the fruit's place, so reaching it is a choice.
        rt.Steps(900);
        Assert.Equal(ClassicGameManager.GameState.Game, ClassicGameManager.gameState);
        int before = ClassicGameManager.score;
        ClassicGameManager.instance!.CreateFruit();
        // Also stops when the fruit vanishes, so the next check, not this one, tells eaten from
        // missed.
        Assert.True(rt.StepUntil(() => ClassicGameManager.fruit1 || rt.FindByName("fruit") is null, 2000));
        Assert.True(ClassicGameManager.fruit1, $"seed {seed}: the fruit left uneaten");
        Assert.True(ClassicGameManager.score - before >= 100);
    }

    [Fact]
    public void Autopilot_LongRun_ClearsLevelsWithFasterCharactersUntilTheGameEnds()
    {
        using var rt = ClassicFixture.BootGame(3, autoplay: true);
        int bestLevel = 0;
        bool sawFasterGhosts = false;
        // At most 50,000 steps, cut short once the game has ended and another scene is active.
        for (int i = 0; i < 200 && rt.Scenes.ActiveName == "game"; i++)
        {
            rt.Steps(250);
            // The best level is kept here because the return to the menu sets Level back to 0.
            bestLevel = Math.Max(bestLevel, ClassicGameManager.Level);
            if (ClassicGameManager.Level >= 1 && rt.FindByName("hunter") is { } h)
            {
                // 0.05 is the ghosts' speed on level 0, so anything above it shows the gain per
                // level.
                sawFasterGhosts |= h.Find<EnemyMove>()!.speed > 0.05f;
            }
        }
        Assert.True(bestLevel >= 1, $"reached level {bestLevel}");
        Assert.True(sawFasterGhosts);
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}

/// <summary>The classic style reached from the real menu, with every scene of the game installed.</summary>
public sealed class ClassicFromMenuTests
{
    [Fact]
    public void Menu_ClassicButton_PlaysAGameWhoseBestScoreTheMenuShowsAfterwards()
    {
        using var rt = ClassicFixture.NewRuntime();
        GameSetup.Install(rt);
        Assert.Equal(1, rt.Scenes.IndexOf("game"));
        rt.Boot(GameSetup.FirstScene);
        rt.Steps(3);
        var menu = rt.FindComponent<NewMenu>()!;
        Assert.Equal("TOP 000000", menu.HighScoreText!.Text);
        var button = rt.Find("ClassicButton").Find<Engine.Ui.UiButton>()!;
        rt.Input.Feed.Click(button.SceneObject.Find<Engine.Ui.UiRect>()!.ScreenRect.Center);
        rt.Steps(2);
        Assert.Equal("game", rt.Scenes.ActiveName);

        rt.SkipReady();
        rt.Hold(Engine.Input.Key.Left);
        rt.Steps(200);
        rt.Release(Engine.Input.Key.Left);
        // Read before the last life goes, as the way back to the menu resets the score to 0.
        int score = ClassicGameManager.score;
        Assert.True(score > 0);
        ClassicGameManager.lives = 1;
        ClassicGameManager.instance!.LoseLife();
        Assert.True(rt.StepUntil(() => rt.Scenes.ActiveName == "menu", 400));
        rt.Steps(3);
        Assert.Equal(score, rt.Preferences.ReadInt("highscores"));
        // The menu is looked up again, since the one found earlier went with its scene.
        Assert.Equal(NewMenu.topText(score), rt.FindComponent<NewMenu>()!.HighScoreText!.Text);
        Assert.Equal(0, ClassicGameManager.score);
    }
}
