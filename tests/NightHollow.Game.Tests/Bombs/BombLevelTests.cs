/*
 * Runs the bombs inside the real level scenes, where the other bomb tests use a hand-made board.
 * Each test boots a scene and steps a few frames before it looks, so that the objects have started
 * up. The first checks go over every level and its data file; the next two play the first level
 * through the keyboard feed, from planting to the spreading fire. The last two cover the fire
 * demo, which is asked for by a runtime option and appears only in levels.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Bombs;

public sealed class BombLevelTests
{
    public static TheoryData<string> Levels => new(WorldsLevels.Names);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_CarriesThePool_ItsFireZones_AndTheBombButton(string scene)
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot(scene);
        rt.Step(2);
        var file = WorldsLevels.Load(scene);

        var pool = ObjectPool.ofLevel(GameManager.Instance);
        Assert.NotNull(pool);
        foreach (var entry in new[] { Tags.BobOmb, Tags.BombBoom, Tags.ExplosionWalker, Tags.BombFireball })
        {
            // The instances counted include those switched off: each entry has its full stock made
            // in advance, before any bomb is planted.
            Assert.Equal(pool.numEntries, pool.instancesOf(entry).Count);
        }
        // The zones must match the level's file in number. A level without any passes with zero on
        // both sides, and the check after it then has nothing to look at.
        Assert.Equal(file.fireZones.Count, rt.FindComponents<FireZone>().Count);
        Assert.All(rt.FindComponents<FireZone>(), z => Assert.NotNull(z.Find<LethalZone>()));
        var button = rt.FindComponent<BombBtnControl>();
        Assert.NotNull(button);
        Assert.False(button.bombBtn!.IsSwitchedOn);
    }

    [Fact]
    public void LevelFiles_PlaceBombPickupsAndFireZones()
    {
        var files = WorldsLevels.Names.Select(WorldsLevels.Load).ToList();
        // Guards the data itself: if no file placed any fire zones, the comparison of zones above
        // would still pass, as 0 = 0.
        Assert.True(files.Count(f => f.bombPickups.Count > 0) >= 2);
        Assert.Contains(files, f => f.fireZones.Count > 0);
    }

    [Fact]
    public void BombsOnTheGhostHouse_SetOffWithV_EatEveryGhost_At100Each()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot(Tags.Scene01);
        rt.Step(2);
        var gm = GameManager.Instance;
        gm.inGame = true;
        gm.muncherData.score = 0;
        var pool = ObjectPool.ofLevel(gm)!;
        var ghosts = rt.FindComponents<GhostWalker>();
        Assert.Equal(4, ghosts.Count);
        foreach (var g in ghosts)
        {
            // Raised 1.5 along the ghost's own up, which need not be the world's. Laid right on
            // the ghost, a bomb would go off at its touch before the key is pressed; the check
            // after the next step shows that none has.
            var bomb = pool.instantiate(Tags.BobOmb, g.Transform.Position + (g.Transform.Up * 1.5f), g.Transform.Rotation)!.Find<BobOmb>()!;
            bomb.init(g.getCurrentNode(), g.getNextNode(), g.direction());
        }
        rt.Step();
        Assert.All(ghosts, g => Assert.False(g.dead()));

        rt.Input.Feed.Tap(Key.V);
        rt.Step(4);

        Assert.All(ghosts, g => Assert.True(g.dead()));
        // Four ghosts at 100 each. A ghost caught by more than one blast still counts once.
        Assert.Equal(400UL, gm.muncherData.score);
    }

    [Fact]
    public void Hero_PlantsWithX_TheButtonShows_VSetsItOff_AndTheFireRunsBothWays()
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot(Tags.Scene01);
        rt.Step(2);
        var gm = GameManager.Instance;
        var button = rt.FindComponent<BombBtnControl>()!.bombBtn!;
        gm.muncherData.bombs = 1;
        rt.Step();
        Assert.True(button.IsSwitchedOn);
        // X starts play; walking, the hero is between two nodes when it plants.
        rt.Input.Feed.Tap(Key.Left);
        // Ten frames of walking bring the hero off its node. Planted on a node, the bomb would
        // have the same node twice and send one front instead of two.
        rt.Step(10);
        rt.Input.Feed.Tap(Key.X);
        rt.Step();
        // Planting takes one step: the bomb is spent and the button is gone in the same frame.
        Assert.Equal(0, gm.muncherData.bombs);
        Assert.False(button.IsSwitchedOn);
        var pool = ObjectPool.ofLevel(gm)!;
        var bomb = pool.instancesOf(Tags.BobOmb).Single(o => o.IsSwitchedOn).Find<BobOmb>()!;
        Assert.NotSame(bomb.currentNode, bomb.nextNode);

        rt.Input.Feed.Tap(Key.V);
        rt.Step();

        Assert.False(bomb.SceneObject.IsSwitchedOn);
        var fronts = pool.instancesOf(Tags.ExplosionWalker).Where(o => o.IsSwitchedOn).Select(o => o.Find<ExplosionWalker>()!).ToList();
        Assert.Equal(2, fronts.Count);
        Assert.True(DirectionMethods.isOpposite(fronts[0].direction(), fronts[1].direction()));
        rt.Step(20);
        // At sixty steps a second, twenty are a third of a second, less than the half second a
        // fireball lasts, so none dropped since the blast has gone back yet. More than four takes
        // several drops from the two fronts.
        Assert.True(pool.instancesOf(Tags.BombFireball).Count(o => o.IsSwitchedOn) > 4);
    }

    [Fact]
    public void FireDemo_ComesFromTheRuntimeOption_NotFromTheLevel()
    {
        // Disposed at the end of its block, so that the two runtimes do not live at once; both
        // tests of the scene reach the game manager through a static.
        using (var plain = GameTestRuntime.Create())
        {
            plain.Boot(Tags.Scene01);
            Assert.Null(plain.FindByName(FireDemo.ObjectName));
        }

        using var rt = GameTestRuntime.Create(o => o.FireDemoFrame = 30);
        rt.Boot(Tags.Scene01);
        rt.Step(3);
        var gm = GameManager.Instance;
        Assert.True(gm.inGame);
        Assert.Equal(3, gm.muncherData.bombs);
        // Three frames in, play is on and the bombs are handed out, but nothing has gone off.
        Assert.DoesNotContain(ObjectPool.ofLevel(gm)!.instancesOf(Tags.BombBoom), b => b.IsSwitchedOn);

        // 31 steps in all, just past the frame asked for, while the blast is still showing.
        rt.Step(28);

        Assert.Contains(ObjectPool.ofLevel(gm)!.instancesOf(Tags.BombBoom), b => b.IsSwitchedOn);
    }

    [Fact]
    public void FireDemo_StaysOutOfScenesThatAreNotLevels()
    {
        using var rt = GameTestRuntime.Create(o => o.FireDemoFrame = 30);
        rt.Boot(Tags.MenuScene);

        // The option is set here too, so it is the scene that keeps the demo out.
        Assert.Null(rt.FindByName(FireDemo.ObjectName));
    }
}
