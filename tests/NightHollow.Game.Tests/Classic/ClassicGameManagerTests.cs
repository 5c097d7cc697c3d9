/*
 * Checks the classic game manager inside a booted "game" scene, and the layout arithmetic that
 * fits the maze to a window. Level, score and lives are static and outlast a scene load, so tests
 * write them directly and then reload, step or call the manager to see what follows. A step is one
 * fixed interval of 0.02 s, so 50 steps make a second. Times are checked a little before or after
 * they run out, to allow for the step in which a change lands.
 */
using System.Numerics;
using NightHollow.Engine.Physics2D;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>The classic game manager: level setup, fright, life loss, reset, fruit, extra lives and the way back.</summary>
public sealed class ClassicGameManagerTests
{
    /// <summary>
    /// Fright lasts 20 s less 2 s per level, but no less than 10 s: level 4 gives 12 s and level 9
    /// still 10 s. Ghosts gain 0.005 and the hero 0.0025 per level, so level 4 gives 0.07 and 0.11.
    /// Speeds stop growing at level 10.
    /// </summary>
    [Theory]
    [InlineData(0, 20f, 0.05f, 0.1f)]
    [InlineData(1, 18f, 0.055f, 0.1025f)]
    [InlineData(4, 12f, 0.07f, 0.11f)]
    [InlineData(5, 10f, 0.075f, 0.1125f)]
    [InlineData(9, 10f, 0.095f, 0.1225f)]
    [InlineData(10, 10f, 0.1f, 0.125f)]
    [InlineData(14, 10f, 0.1f, 0.125f)]
    public void SceneLoad_Level_SetsFrightLengthAndSpeeds(int level, float scare, float ghost, float hero)
    {
        using var rt = ClassicFixture.BootGame(before: _ => { });
        // Level is written first because the fright length and speeds are set as the scene loads.
        ClassicGameManager.Level = level;
        rt.Scenes.Load("game");
        rt.Steps(2);
        var gm = ClassicGameManager.instance!;
        Assert.Equal(scare, gm.scareLength);
        foreach (var name in ClassicNames.Ghosts)
        {
            Assert.Equal(ghost, rt.Get<EnemyMove>(name).speed, 5);
        }
        Assert.Equal(hero, rt.Get<GobblerController>("muncher").speed, 5);
        Assert.Equal(3, ClassicGameManager.lives);
    }

    [Fact]
    public void SpeedsFor_FromLevelTen_IgnoreTheGainPerLevel()
    {
        Assert.Equal((0.1f, 0.125f), ClassicGameManager.SpeedsFor(10, 1f));
        Assert.Equal((0.1f, 0.125f), ClassicGameManager.SpeedsFor(30, 0f));
        // Below level 10 the gain counts: the ghosts' base of 0.05 plus 9 levels of 0.1 makes
        // 0.95.
        Assert.Equal(0.05f + 0.9f, ClassicGameManager.SpeedsFor(9, 0.1f).Ghost, 5);
    }

    [Fact]
    public void Reload_NextLevel_KeepsOnePersistentManagerThatFindsTheNewCast()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var first = ClassicGameManager.instance!;
        var oldHero = rt.Find("muncher");
        // Goes on to the next level: it raises Level by one and loads the scene again.
        rt.FindComponent<GUINav>()!.LoadLevel();
        rt.Steps(2);
        Assert.Equal(1, ClassicGameManager.Level);
        Assert.Same(first, ClassicGameManager.instance);
        // The reloaded scene must not leave a second manager beside the persistent one.
        Assert.Single(rt.FindComponents<ClassicGameManager>());
        Assert.Single(rt.FindComponents<TileManager>());
        Assert.False(oldHero.IsAlive);
        // The manager outlives the old cast, so it has to take up the new hero or it would hold a
        // dead object.
        Assert.Same(rt.Find("muncher"), first.muncher);
        Assert.Equal(18f, first.scareLength);
        Assert.True(rt.Log.Contains("Level 1 Loaded!"));
        Assert.NotNull(rt.Get<NewAI>("hunter").manager);
        Assert.Equal(868, rt.Get<NewAI>("hunter").tiles.Count);
    }

    [Fact]
    public void ScareGhosts_Twice_RestartsTheFullLengthAndFrightensAllAgain()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var gm = ClassicGameManager.instance!;
        gm.ScareGhosts();
        rt.Steps(500); // 10 s of 20
        // Calmed by hand, so that the second call has to frighten them anew and not merely extend
        // a fright.
        foreach (var name in ClassicNames.Ghosts)
        {
            rt.Get<EnemyMove>(name).Calm();
        }
        gm.ScareGhosts();
        Assert.All(ClassicNames.Ghosts, n => Assert.True(rt.Get<EnemyMove>(n).Frightened));
        Assert.True(gm.BlueGhostAudio!.IsPlaying);
        rt.Steps(990); // 19.8 s after the second one: still frightened
        Assert.True(ClassicGameManager.scared);
        // 1005 steps are 20.1 s after the second call. Had the first call's end time stood, the
        // fright would have been over after 10 s.
        rt.Steps(15);
        Assert.False(ClassicGameManager.scared);
        Assert.All(ClassicNames.Ghosts, n => Assert.False(rt.Get<EnemyMove>(n).Frightened));
    }

    [Fact]
    public void FrightEndsByTime_Killstreak_StartsOverAt200()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var gm = ClassicGameManager.instance!;
        var hero = rt.Get<GobblerController>("muncher");
        gm.ScareGhosts();
        hero.UpdateScore();
        hero.UpdateScore();
        Assert.Equal(2, GobblerController.killstreak);
        // 20.2 s, just past the 20 s fright of level 0.
        rt.Steps(1010);
        Assert.Equal(0, GobblerController.killstreak);
        int before = ClassicGameManager.score;
        hero.UpdateScore();
        Assert.Equal(200, ClassicGameManager.score - before);
    }

    /// <summary>
    /// A life is due when the addition reaches or passes a multiple of 5000: 4990 + 10 reaches
    /// 5000, while 5000 + 10 starts on it and passes none. With 5 lives nothing is added and no
    /// sound plays.
    /// </summary>
    [Theory]
    [InlineData(4990, 10, 3, 4, true)]
    [InlineData(5000, 10, 3, 3, false)]
    [InlineData(4990, 10, 5, 5, false)]
    [InlineData(4900, 200, 4, 5, true)]
    [InlineData(9000, 6000, 2, 3, true)] // one life per addition, however far it jumps
    public void AddScore_CrossingAMultipleOf5000_GivesOneLifeUpToFive(int from, int add, int lives, int expectedLives, bool sound)
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        ClassicGameManager.score = from;
        ClassicGameManager.lives = lives;
        // Sounds may have played since the boot, so only a rise above this count matters.
        int plays = rt.Audio.PlayCount;
        ClassicGameManager.AddScore(add);
        Assert.Equal(from + add, ClassicGameManager.score);
        Assert.Equal(expectedLives, ClassicGameManager.lives);
        Assert.Equal(sound, rt.Audio.PlayCount > plays);
        Assert.Equal(sound ? "ClassicExtraLife" : rt.Audio.LastClipPlayed, rt.Audio.LastClipPlayed);
        int shown = rt.FindComponent<NewUI>()!.lives.Count(o => o!.IsSwitchedOn);
        // The test wrote the lives straight to the field, so the HUD's icons are compared only
        // where a life was awarded.
        if (sound)
        {
            Assert.Equal(expectedLives, shown);
        }
    }

    [Fact]
    public void LoseLife_ThenDyingRoutine_PutsTheCastBackAndKeepsTheDots()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        rt.Hold(Engine.Input.Key.Left);
        rt.Steps(60);
        rt.Release(Engine.Input.Key.Left);
        // Counted before the life is lost, to show later that the reset brings no eaten dot back.
        int dotsLeft = rt.FindAllTagged(Smalldot.DotTag).Count;
        Assert.True(dotsLeft < 291);
        ClassicGameManager.instance!.LoseLife();
        Assert.Equal(ClassicGameManager.GameState.Dead, ClassicGameManager.gameState);
        Assert.Equal(2, ClassicGameManager.lives);
        Assert.Equal(2, rt.FindComponent<NewUI>()!.lives.Count(o => o!.IsSwitchedOn));
        // 1.1 s, just past the animation, after which the cast is reset and the ready screen
        // returns.
        rt.Steps(55); // the hero's 1 s dying animation
        Assert.Equal(ClassicGameManager.GameState.Init, ClassicGameManager.gameState);
        Assert.Equal(new Vector3(15, 11, 0), rt.Find("muncher").Transform.Position);
        // The destination has to go back with the position, or the hero would set off for the tile
        // he was heading to when he died.
        Assert.Equal(new Vector2(15, 11), rt.Get<GobblerController>("muncher").Destination);
        Assert.Equal(new Vector3(15, 20, 0), rt.Find("hunter").Transform.Position);
        Assert.Equal(new Vector3(12.5f, 17, 0), rt.Find("drifter").Transform.Position);
        Assert.All(ClassicNames.Ghosts, n => Assert.Equal(EnemyMove.State.Wait, rt.Get<EnemyMove>(n).state));
        Assert.True(rt.FindComponent<GUINav>()!.ReadyCanvas!.Enabled);
        Assert.Equal(dotsLeft, rt.FindAllTagged(Smalldot.DotTag).Count);
        rt.SkipReady();
    }

    /// <summary>
    /// Seven fruits take turns by level % 7 + 1: level 3 gives fruit 4, level 6 gives fruit 7, and
    /// level 7 starts over at fruit 1.
    /// </summary>
    [Theory]
    [InlineData(0, "Fruit1", "Points_100")]
    [InlineData(3, "Fruit4", "Points_700")]
    [InlineData(6, "Fruit7", "Points_5000")]
    [InlineData(7, "Fruit1", "Points_100")]
    public void Fruit_Level_SpawnsItsFruitAndRecordsIt(int level, string fruit, string label)
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        // No reload is needed here, as the fruit is chosen from Level when it is made.
        ClassicGameManager.Level = level;
        var gm = ClassicGameManager.instance!;
        gm.CreateFruit();
        var made = rt.Find("fruit");
        Assert.Equal(ClassicSetup.FruitPlace, made.Transform.Position);
        Assert.Equal(ClassicArt.FruitTable.Single(f => f.Name == fruit).Score, made.Find<NewFruit>()!.fruitScore);
        // Called directly in place of the hero eating the fruit: it marks the level's fruit as
        // eaten and shows its points label.
        ClassicGameManager.UpdateFruitUI();
        Assert.True(ClassicGameManager.FruitEaten(level % 7 + 1));
        Assert.NotNull(rt.FindByName(label));
    }

    [Fact]
    public void Menu_AfterAGame_ResetsTheSharedStateAndTheManagerGoes()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        // All four values differ from a new game's, so each reset below can be told from a value
        // that never changed.
        ClassicGameManager.score = 1230;
        ClassicGameManager.Level = 3;
        ClassicGameManager.lives = 1;
        ClassicGameManager.fruit3 = true;
        rt.FindComponent<GUINav>()!.Menu();
        rt.Steps(2);
        Assert.Equal("menu", rt.Scenes.ActiveName);
        // The manager survives a change of level, but must not survive the return to the menu.
        Assert.Null(rt.FindByName(ClassicGameManager.ObjectName));
        Assert.Equal((0, 0, 3), (ClassicGameManager.score, ClassicGameManager.Level, ClassicGameManager.lives));
        Assert.False(ClassicGameManager.FruitEaten(3));

        rt.Scenes.Load("game");
        rt.Steps(2);
        Assert.NotNull(ClassicGameManager.instance);
        // 20 s is the length for level 0; the 3 written above would have given 14 s.
        Assert.Equal(20f, ClassicGameManager.instance!.scareLength);
        Assert.Equal(ClassicGameManager.GameState.Init, ClassicGameManager.gameState);
    }

    // The fit comes from the window: the whole maze, as large as the HUD's columns or bands allow.
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 1080, true)]
    [InlineData(800, 600, true)]
    [InlineData(640, 480, true)]
    [InlineData(1000, 1000, false)]
    [InlineData(720, 1280, false)]
    [InlineData(640, 1280, false)]
    public void Frame_AnyWindow_ShowsTheWholeMazeBesideTheHud(int w, int h, bool columns)
    {
        var f = ClassicFrame.For(w, h);
        Assert.Equal(columns, f.Columns);
        Assert.True(f.Maze.X >= 0 && f.Maze.Y >= 0 && f.Maze.Right <= w + 0.01f && f.Maze.Bottom <= h + 0.01f, $"maze {f.Maze} outside {w}x{h}");
        // The maze stays in the middle of the window, whichever side the HUD takes.
        Assert.Equal(f.Maze.Center.X, w / 2f, 1);
        Assert.Equal(f.Maze.Center.Y, h / 2f, 1);
        // The HUD's two regions lie beside the maze, each wide or tall enough to hold it.
        foreach (var r in new[] { f.First, f.Second })
        {
            // Two rectangles overlap only if they do so on both axes. The half pixel lets edges
            // touch or round without counting as an overlap.
            Assert.False(r.X < f.Maze.Right - 0.5f && r.Right > f.Maze.X + 0.5f && r.Y < f.Maze.Bottom - 0.5f && r.Bottom > f.Maze.Y + 0.5f, $"HUD region {r} over the maze {f.Maze}");
            // The HUD's scale is the smaller of the two ratios to 1280x720: a 640x480 window gives
            // 0.5 from its width, not 0.67 from its height.
            float ui = MathF.Min(w / 1280f, h / 720f);
            Assert.True((columns ? r.Width : r.Height) >= (columns ? ClassicFrame.ColumnUnits : ClassicFrame.BandUnits) * ui - 0.5f);
        }
        // The camera size is half the window's height in tiles, so it must follow from the same
        // pixels per tile as the layout.
        Assert.Equal(h / f.PixelsPerTile / 2f, ClassicGameManager.CameraSizeFor(w, h), 3);
        // Only 16:9 windows, here 1280x720 and 1920x1080, must give the maze nine tenths of the
        // height.
        if (MathF.Abs((float)w / h - 16f / 9f) < 0.01f)
        {
            Assert.True(f.Maze.Height >= 0.9f * h, $"maze {f.Maze.Height} of {h}");
        }
    }

    [Fact]
    public void Creation_TallScreen_FitsTheMainCamera()
    {
        // The screen size is set before the boot, because the camera is fitted when the scene is
        // created.
        using var rt = ClassicFixture.BootGame(before: r => (r.Device.ScreenWidth, r.Device.ScreenHeight) = (720, 1600));
        Assert.Equal(ClassicFrame.For(720, 1600).FlatHalfHeight(1600), rt.Get<Engine.Rendering.Camera>("Main Camera").FlatHalfHeight, 4);
    }

    [Fact]
    public void TwoGhostsAtOnce_CostOneLife()
    {
        // Both contacts arrive in one step; the second finds the hero already dying.
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var hero = rt.Find("muncher").Transform.Position;
        foreach (var (name, dx) in new[] { ("hunter", 0.5f), ("ambusher", -0.5f) })
        {
            var g = rt.Get<EnemyMove>(name);
            // The ghosts still wait at this point, so they are put into the chase by hand.
            g.state = EnemyMove.State.Chase;
            // One ghost half a tile to each side, so that both touch the hero in the same step.
            g.SceneObject.Find<RigidBody2D>()!.Teleport(new Vector2(hero.X + dx, hero.Y));
        }
        rt.Steps();
        // One life of three is gone, not two.
        Assert.Equal(2, ClassicGameManager.lives);
        Assert.Equal(ClassicGameManager.GameState.Dead, ClassicGameManager.gameState);
    }
}
