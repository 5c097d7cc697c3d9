/*
 * Boots the classic game in a test runtime and checks what eating, or ignoring, its pickups does
 * to score, level, sound and HUD. A test takes a step or two to let the scene start, moves a body
 * onto a pickup with Touch or by hand, then reads the static state of ClassicGameManager and the
 * scene's objects. Waits are counted in fixed steps of 0.02 s, so 50 steps make one second; the
 * points label test counts frames of 1/60 s instead. Dots is queried afresh after a bite because
 * an eaten dot is no longer alive.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>Dots, energizers, fruit, points labels and the drifting decoration.</summary>
public sealed class PickupTests
{
    /// <summary>Puts the hero on an object; the next physics step sees the contact.</summary>
    private static void Touch(Runtime rt, SceneObject target)
    {
        // Teleporting alone eats nothing. The single step afterwards runs the contact, so the
        // caller can check the result as soon as this returns.
        var p = target.Transform.Position;
        rt.Find("muncher").Find<RigidBody2D>()!.Teleport(new Vector2(p.X, p.Y));
        rt.Steps();
    }

    private static List<SceneObject> Dots(Runtime rt) => rt.FindAllTagged(Smalldot.DotTag);

    [Fact]
    public void Scene_Dots_AreMoreThanBothFruitThresholdsAndOnlyOnCorridors()
    {
        using var rt = ClassicFixture.BootGame();
        var dots = Dots(rt);
        Assert.Equal(291, dots.Count);
        var map = rt.Get<TileManager>(ClassicGameManager.ObjectName);
        rt.Steps();
        // The cast to int turns a dot's position into a tile column and row, and Index maps those
        // to the tile. An occupied tile is a wall.
        Assert.All(dots, d => Assert.False(map.tiles[map.Index((int)d.Transform.Position.X, (int)d.Transform.Position.Y)].occupied));
        Assert.Equal(4, rt.FindComponents<Largedot>().Count);
        // Energizers do not carry the dot tag, so they stay out of the 291 and out of the count
        // that ends a level.
        Assert.DoesNotContain(rt.FindComponents<Largedot>(), e => e.SceneObject.HasTag(Smalldot.DotTag));
    }

    [Fact]
    public void Smalldot_Eating_FruitAt219And109LeftThenTheNextLevel()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var fruitAt = new List<int>();
        int eaten = 0;
        // One dot is left over because the last bite ends the level. The fruit is expected with
        // 219 dots left, after 291 - 219 = 72 bites, and with 109 left, after 182.
        while (Dots(rt).Count > 1)
        {
            var dot = Dots(rt)[0];
            Touch(rt, dot);
            eaten++;
            Assert.False(dot.IsAlive);
            var fruit = rt.FindByName("fruit");
            if (fruit is not null)
            {
                fruitAt.Add(Dots(rt).Count);
                // Removing the fruit uneaten keeps its points out of the 290 * 10 checked below,
                // and keeps the search by name from finding the same fruit on the next pass.
                fruit.Destroy();
                rt.Steps();
            }
        }
        Assert.Equal([219, 109], fruitAt);
        Assert.Equal(290 * 10, ClassicGameManager.score);
        Assert.Equal(0, ClassicGameManager.Level);
        Touch(rt, Dots(rt)[0]);
        // The cleared maze flashes for about two seconds, everyone still, before the next level.
        rt.Steps(2);
        var maze = rt.Find("Maze").Find<SpriteRenderer>()!;
        var looks = new HashSet<float>();
        int steps = 0;
        // The limit of 400 steps, 8 seconds, ends the loop if the level never changes. The set
        // gathers the distinct alpha values of the maze, so a count of two means it blinks between
        // two looks.
        while (ClassicGameManager.Level == 0 && steps < 400)
        {
            Assert.NotEqual(ClassicGameManager.GameState.Game, ClassicGameManager.gameState);
            looks.Add(maze.Color.A);
            rt.Steps();
            steps++;
        }
        Assert.Equal(2, looks.Count);
        Assert.InRange(steps * rt.Time.FixedInterval, 1.8f, 2.2f);
        rt.Steps(2);
        Assert.Equal(1, ClassicGameManager.Level);
        Assert.Equal(291, Dots(rt).Count);
        // Score and dotsEaten run on into the new level: 291 * 10 = 2910, even though a full set
        // of dots is back.
        Assert.Equal(2910, ClassicGameManager.score);
        Assert.Equal(291, ClassicGameManager.dotsEaten);
    }

    [Fact]
    public void Smalldot_TouchedByAGhost_StaysAndScoresNothing()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var dot = Dots(rt)[0];
        // The same move as in Touch, but with a ghost's body, so the contact happens and only the
        // kind of visitor differs.
        rt.Find("drifter").Find<RigidBody2D>()!.Teleport(new Vector2(dot.Transform.Position.X, dot.Transform.Position.Y));
        rt.Steps(2);
        Assert.True(dot.IsAlive);
        Assert.Equal(0, ClassicGameManager.score);
    }

    [Fact]
    public void Smalldot_EatenWhileTheSoundPlays_ScoresWithoutRestartingIt()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var dotAudio = rt.Get<Engine.Audio.AudioSource>("DotAudio");
        int plays = rt.Audio.PlayCount;
        Touch(rt, Dots(rt)[0]);
        Assert.True(dotAudio.IsPlaying);
        // This bite comes one step after the first, while the clip is still sounding. It adds its
        // 10 points, but the play count goes up by one for both bites together.
        Touch(rt, Dots(rt)[0]);
        Assert.Equal(plays + 1, rt.Audio.PlayCount);
        Assert.Equal(20, ClassicGameManager.score);
    }

    [Fact]
    public void Largedot_Eaten_FrightensWithoutPointsAndNeverEndsTheLevel()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        // Destroying the dots instead of eating them leaves score and level at 0. With no small
        // dot left, the energizer is the last thing to eat, and eating it must still not finish
        // the level.
        foreach (var d in Dots(rt))
        {
            d.Destroy();
        }
        rt.Steps();
        var energizer = rt.FindComponents<Largedot>()[0].SceneObject;
        Touch(rt, energizer);
        Assert.False(energizer.IsAlive);
        Assert.True(ClassicGameManager.scared);
        Assert.Equal(0, ClassicGameManager.score);
        Assert.Equal(0, ClassicGameManager.Level);
        Assert.Equal(3, rt.FindComponents<Largedot>().Count);
    }

    [Fact]
    public void Largedot_Flashes_BetweenItsTwoTintsEvery300Milliseconds()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var sprite = rt.FindComponents<Largedot>()[0].BigDot!;
        var first = sprite.Color;
        rt.Steps(16); // 0.32 s
        Assert.NotEqual(first, sprite.Color);
        Assert.Contains(sprite.Color, new[] { Largedot.Dim, Largedot.Bright });
        rt.Steps(15);
        Assert.Equal(first, sprite.Color);
    }

    /// <summary>
    /// The rows follow 20 - 2 * level with a floor of 8 seconds: level 5 gives 10, level 6 gives 8,
    /// and level 7 would give 6 but stays at 8.
    /// </summary>
    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 18f)]
    [InlineData(5, 10f)]
    [InlineData(6, 8f)]
    [InlineData(7, 8f)]
    [InlineData(40, 8f)]
    public void NewFruit_Level_StaysForItsLifetime(int level, float seconds) =>
        Assert.Equal(seconds, NewFruit.LifetimeFor(level));

    [Fact]
    public void NewFruit_Uneaten_LeavesAfterItsLifetimeChangingNothing()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        ClassicGameManager.instance!.CreateFruit();
        // At level 0 the lifetime is 20 s. 995 steps are 19.9 s, just before the end, and the 10
        // steps that follow bring it to 20.1 s.
        rt.Steps(995);
        Assert.NotNull(rt.FindByName("fruit"));
        rt.Steps(10);
        Assert.Null(rt.FindByName("fruit"));
        Assert.Equal(0, ClassicGameManager.score);
        Assert.False(ClassicGameManager.fruit1);
    }

    [Fact]
    public void NewFruit_Eaten_ScoresLightsItsIconAndShowsItsLabel()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        // Levels count from 0, so level 2 brings the third fruit: the flag is fruit3, while its
        // icon sits at index 2 of the fruits array.
        ClassicGameManager.Level = 2;
        ClassicGameManager.instance!.CreateFruit();
        rt.Steps();
        Touch(rt, rt.Find("fruit"));
        rt.Steps();
        Assert.Equal(500, ClassicGameManager.score);
        Assert.True(ClassicGameManager.fruit3);
        Assert.NotNull(rt.FindByName("Points_500"));
        Assert.True(rt.FindComponent<NewUI>()!.fruits[2]!.IsSwitchedOn);
        Assert.False(rt.FindComponent<NewUI>()!.fruits[0]!.IsSwitchedOn);
        Assert.Equal("ClassicFruit", rt.Audio.LastClipPlayed);
    }

    [Fact]
    public void NewPoint_Label_RisesSlowingDownAndGoesAfterOneAndAHalfSeconds()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var label = rt.Templates.Make("Points_100")!;
        float y0 = label.Transform.Position.Y;
        // 30 frames are half a second. The 62 frames further down make 92 in total, about 1.53 s,
        // just past the label's life of 1.5 s.
        for (int i = 0; i < 30; i++)
        {
            rt.Frame(1f / 60f);
        }
        float risen = label.Transform.Position.Y - y0;
        Assert.InRange(risen, 0.4f, 0.75f);
        for (int i = 0; i < 62; i++)
        {
            rt.Frame(1f / 60f);
        }
        Assert.False(label.IsAlive);
    }

    [Fact]
    public void DotSpawner_Decoration_EmitsChildrenThatDriftLeftUntilTheyTouchAWall()
    {
        using var rt = ClassicFixture.NewRuntime();
        rt.Templates.Register("drifting dot", r =>
        {
            var o = new SceneObject(r, "decor dot");
            o.Attach<RigidBody2D>();
            var c = o.Attach<CircleCollider2D>();
            c.Radius = 0.12f;
            c.IsTrigger = true;
            o.Attach<NewMove>().speed = 2.5f;
            return o;
        });
        rt.Scenes.Register("strip", r =>
        {
            var wall = new SceneObject(r, "wall");
            wall.Transform.Position = new Vector3(28f, 6f, 0f);
            // The wall's right face is at 28 + 0.49 = 28.49. A dot of radius 0.12 therefore meets
            // it with its centre near 28.61, which is why the last position is expected between
            // 28.4 and 29.
            wall.Attach<BoxCollider2D>().Size = new Vector2(0.98f, 0.98f);
            var s = new SceneObject(r, "Dot Spawner");
            s.Transform.Position = new Vector3(42f, 6f, 0f);
            var ds = s.Attach<DotSpawner>();
            ds.munchdot = "drifting dot";
            ds.interval = 0.9f;
            ds.startOffset = 0.5f;
        });
        rt.Boot("strip");
        var spawner = rt.Get<DotSpawner>("Dot Spawner");
        rt.Steps(72); // 1.44 s: just past startOffset + interval (1.4 s)
        Assert.Equal(1, spawner.Transform.NumberOfChildren);
        var first = spawner.Transform.ChildAt(0).SceneObject;
        float x0 = first.Transform.Position.X;
        rt.Steps(10);
        Assert.True(first.Transform.Position.X < x0);
        Assert.Equal(6f, first.Transform.Position.Y, 3);
        float lastX = x0;
        Assert.True(rt.StepUntil(() =>
        {
            // The position is recorded only while the dot lives, so lastX ends as the last place
            // it was seen before the wall removed it.
            if (first.IsAlive)
            {
                lastX = first.Transform.Position.X;
            }
            return !first.IsAlive;
        }, 600));
        Assert.InRange(lastX, 28.4f, 29f); // stopped by the wall's right side
        Assert.DoesNotContain(rt.Objects, o => o.Name == "decor dot" && o.Transform.Position.X < 27f);
    }
}
