/*
 * Boots the level scenes in a headless runtime, feeds key taps, steps frames and checks where the
 * hero, the camera and the active scene end up. Boot hands a test the runtime and its hero, and
 * the test disposes the runtime. Game state is read through the static GameManager.Instance, so a
 * test touches it only after booting. The camera tests need no level: they attach a camera to a
 * bare object and call follow directly.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>The real level scenes, played headless.</summary>
public sealed class LevelPlayTests
{
    public static TheoryData<string> Levels => new(WorldsLevels.Names);

    /// <summary>
    /// Two steps run before the hero is looked up. The caller owns the returned runtime, which is
    /// why the tests take it into a using variable.
    /// </summary>
    private static (Runtime Rt, MuncherWalker Hero) Boot(string scene)
    {
        var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot(scene));
        rt.Step(2);
        var hero = rt.FindTagged(Tags.Muncher)!.Find<MuncherWalker>()!;
        return (rt, hero);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_WaitsForTheFirstKey_ThenTheHeroWalksTheGraph(string scene)
    {
        var (rt, hero) = Boot(scene);
        using var _ = rt;
        var start = hero.Transform.Position;
        rt.Step(30);
        Assert.False(GameManager.Instance.inGame);
        // Thirty steps without a key must leave the hero in place; the small tolerance allows for
        // settling but not for walking.
        Assert.True(Vector3.Distance(start, hero.Transform.Position) < 0.05f);
        // Try the four ways until one is open from the spawn.
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
        {
            rt.Input.Feed.Tap(key);
            rt.Step();
            // A tap towards a closed way leaves the direction at None, so the loop goes on to the
            // next key and stops at the first one that sets the hero walking.
            if (hero.direction() != Direction.None)
            {
                break;
            }
        }
        Assert.True(GameManager.Instance.inGame);
        Assert.NotEqual(Direction.None, hero.direction());
        rt.Step(120);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 1f);
        Assert.NotNull(rt.FindTagged(Camera.MainViewTag));
        Assert.Equal(4, rt.FindAllTagged(Tags.Ghost).Count);
    }

    [Fact]
    public void NewGame_ReachesScene01BehindTheFade_ATransitionHaltsTheHero()
    {
        using var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot(Tags.menu));
        rt.Step();
        GameManager.Instance.doStartGame();
        // The scene changes behind a fade, so the new name is only expected after these 150 steps,
        // not straight after the call.
        rt.Step(150);
        Assert.Equal(Tags.Scene01, rt.Scenes.ActiveName);
        var hero = rt.FindTagged(Tags.Muncher)!.Find<MuncherWalker>()!;
        rt.Input.Feed.Tap(Key.Left);
        rt.Step(10);
        Assert.NotEqual(Direction.None, hero.direction());
        GameManager.Instance.transitionToScene(Tags.Scene02);
        // No step runs between the transition call and these checks, so the hero must be halted
        // within the call itself and not on a later frame.
        Assert.Equal(Direction.None, hero.direction());
        Assert.False(hero.moving());
        rt.Step(150);
        Assert.Equal(Tags.Scene02, rt.Scenes.ActiveName);
    }

    [Fact]
    public void Catalogue_ListsTheLevelsInOrder()
    {
        using var rt = GameTestRuntime.Create();
        var order = WorldsLevels.Names.Select(rt.Scenes.IndexOf).ToList();
        Assert.All(order, i => Assert.True(i >= 0));
        Assert.Equal(order.OrderBy(i => i), order);
        // The indices are already known to rise. With the fifth exactly four above the first, as
        // in 3 to 7, no other scene can sit between the levels.
        Assert.Equal(order[0] + 4, order[4]);
    }

    /// <summary>
    /// Ten minutes of play on the sphere with the keys turning the hero at random: it stays on
    /// the surface and on the graph (always between its current node and the next).
    /// </summary>
    [Fact]
    public void Sphere_TenMinutesOfPlay_StaysOnTheSurfaceAndTheGraph()
    {
        var (rt, hero) = Boot(Tags.Scene02);
        using var _ = rt;
        // The walk is what this checks; the ghosts pass through the hero so it is never caught.
        GameManager.Instance.muncherGhostsIgnoreCollision(true);
        var level = WorldsLevels.Load(Tags.Scene02);
        float expected = level.size + WorldGeometry.WalkerLift;
        rt.Input.Feed.Tap(Key.Left);
        var keys = new[] { Key.Up, Key.Down, Key.Left, Key.Right };
        float lo = float.MaxValue, hi = float.MinValue, worstOffGraph = 0f;
        // Ten minutes at 60 frames a second, which is 36,000 frames. With a tap every 40 frames
        // the hero is given 900 random turns.
        int frames = 60 * 60 * 10;
        var visited = new HashSet<WaypointNode>();
        for (int f = 0; f < frames; f++)
        {
            if (f % 40 == 0)
            {
                rt.Input.Feed.Tap(keys[rt.Random.Range(0, 4)]);
            }
            rt.Step();
            var p = hero.Transform.Position;
            lo = MathF.Min(lo, p.Length());
            hi = MathF.Max(hi, p.Length());
            var a = hero.getCurrentNode()!.Transform.Position;
            var b = hero.getNextNode()!.Transform.Position;
            // Three states are allowed: both nodes are at the same place, the next node is the
            // current one's neighbour in the walking direction, or the hero has stopped.
            Assert.True(a == b || hero.getCurrentNode()!.getAdjacent(hero.direction()) == hero.getNextNode() || hero.direction() == Direction.None);
            worstOffGraph = MathF.Max(worstOffGraph, DistanceToArc(p, a, b));
            visited.Add(hero.getCurrentNode()!);
        }
        // The lowest and highest distances from the centre are kept over the whole run, so a
        // single frame off the surface fails here even if the hero came back.
        Assert.InRange(lo, expected - 0.05f, expected + 0.05f);
        Assert.InRange(hi, expected - 0.05f, expected + 0.05f);
        Assert.True(worstOffGraph < 0.6f, $"strayed {worstOffGraph} from its edge");
        Assert.True(visited.Count > 30, $"visited only {visited.Count} nodes");
    }

    /// <summary>Distance of p from the great-circle arc a-b, measured on the direction sphere scaled by |p|.</summary>
    private static float DistanceToArc(Vector3 p, Vector3 a, Vector3 b)
    {
        // Takes the nearest of 21 points along the arc, at fractions 0, 0.05 and so on up to 1.
        // Each is scaled to p's own distance from the centre, so height above the surface does not
        // count as straying.
        float best = float.MaxValue;
        for (int i = 0; i <= 20; i++)
        {
            var q = SurfaceMath.normalize(SurfaceMath.slerp(a, b, i / 20f)) * p.Length();
            best = MathF.Min(best, Vector3.Distance(p, q));
        }
        return best;
    }

    [Fact]
    public void Jump_OnTheSphere_LandsBackOnTheSurface()
    {
        var (rt, hero) = Boot(Tags.Scene02);
        using var _ = rt;
        rt.Input.Feed.Tap(Key.X);
        rt.Step(10);
        rt.Input.Feed.Tap(Key.Z);
        float top = 0f;
        for (int i = 0; i < 200; i++)
        {
            rt.Step();
            top = MathF.Max(top, hero.Transform.Position.Length());
        }
        // The hero walks at a radius of about 10.5, so passing 11 shows a real jump. The 200 steps
        // also leave time to land before the last two checks.
        Assert.True(top > 11f);
        Assert.InRange(hero.Transform.Position.Length(), 10.45f, 10.55f);
        Assert.True(hero.grounded());
    }

    [Fact]
    public void Cameras_FollowAsTheirWorldsSay()
    {
        using var rt = GameTestRuntime.Create();
        var go = new SceneObject(rt, "cam");
        var plane = go.Attach<PlaneCamera>();
        plane.follow(new Vector3(2, 3, 4));
        // The plane camera takes X and Z from the hero but keeps its own height of 15: the hero's
        // height of 3 is not added.
        TopographyTests.AssertVec(new Vector3(2, 15, 4), go.Transform.Position);
        TopographyTests.AssertVec(-Axes.Up, go.Transform.Forward);
        var sphere = new SceneObject(rt, "cam2").Attach<SphereCamera>();
        sphere.follow(new Vector3(0, 0, 10.5f));
        // The sphere camera sits on the line from the centre through the hero, at distance 20, and
        // looks back at the centre.
        TopographyTests.AssertVec(new Vector3(0, 0, 20), sphere.Transform.Position);
        TopographyTests.AssertVec(-Vector3.UnitZ, sphere.Transform.Forward);
        // A hero at the centre gives no direction to look from, and the camera must then be at
        // zero and not at a broken position.
        sphere.follow(Vector3.Zero);
        Assert.Equal(Vector3.Zero, sphere.Transform.Position);
        var pill = new SceneObject(rt, "cam3").Attach<PillCamera>();
        pill.follow(new Vector3(8.5f, 3.25f, 0));
        // The pill camera keeps the hero's height along the axis and moves straight out from it,
        // here from 8.5 to 35.
        TopographyTests.AssertVec(new Vector3(35, 3.25f, 0), pill.Transform.Position);
        TopographyTests.AssertVec(-Vector3.UnitX, pill.Transform.Forward);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void PlaneCamera_WithTheMazesBounds_KeepsTheViewBetweenTheHudStripsInsideThem(int w, int h)
    {
        using var rt = GameTestRuntime.Create();
        rt.Device.ScreenWidth = w;
        rt.Device.ScreenHeight = h;
        var go = new SceneObject(rt, "cam");
        var cam = go.Attach<Camera>();
        cam.ViewAngle = 60f;
        var plane = go.Attach<PlaneCamera>();
        // The maze spans X from -14 to 14 and Z from -16 to 15, so its middle in X is 0.
        var maze = new Engine.Ui.RectF(-14f, -16f, 28f, 31f);
        plane.bounds = maze;
        plane.topCover = 60f;
        plane.bottomCover = 44f;
        // Half the 60 degree view is 30 degrees, so the camera at height 15 sees about 8.66 up and
        // down. At 640 by 480 that gives 11.55 to each side, 23.1 in all, which fits the maze's
        // 28. At 1280 by 720 it is 30.8, which does not, and the camera must stay centred.
        float halfUp = 15f * MathF.Tan(MathF.PI / 6f);
        float halfAcross = halfUp * w / h;
        foreach (var hero in new[] { new Vector3(-13, 0, 15), new Vector3(13, 0, -15), new Vector3(0, 0, 0), new Vector3(13, 0, 15) })
        {
            plane.follow(hero);
            var at = go.Transform.Position;
            TopographyTests.AssertVec(-Axes.Up, go.Transform.Forward);
            Assert.Equal(15f, at.Y);
            if (2f * halfAcross <= maze.Width)
            {
                Assert.InRange(at.X - halfAcross, maze.X - 0.01f, maze.Right);
                Assert.InRange(at.X + halfAcross, maze.X, maze.Right + 0.01f);
            }
            else
            {
                Assert.Equal(0f, at.X, 3);
            }
            // The hero stays on screen wherever it is.
            Assert.InRange(hero.X, at.X - halfAcross, at.X + halfAcross);
            Assert.InRange(hero.Z, at.Z - halfUp, at.Z + halfUp);
        }
    }

    /// <summary>
    /// No menu has run before these scenes, so the level number must follow from the scene itself.
    /// </summary>
    [Theory]
    [InlineData("Scene01", 1)]
    [InlineData("Scene03", 3)]
    [InlineData("Scene05", 5)]
    public void ALevelOpenedStraightAway_CountsItsLevel_AsFromTheMenu(string scene, int level)
    {
        using var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot(scene));
        rt.Step(3);
        Assert.Equal(level, Classic.NewSettings.control!.Level);
        Assert.Equal($"Level {level}", rt.FindTagged(Tags.LevelText)!.Find<Engine.Ui.UiText>()!.Text);
    }
}
