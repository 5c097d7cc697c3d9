/*
 * Checks the classic ghost from its parsed paths through waiting, leaving the house, circling its
 * corner, chasing, fright and being eaten. Most tests boot the game, skip the ready screen, force
 * a state, speed or position on one ghost, then step the runtime and read back its state, heading
 * and waypoints. ClassicGameManager holds lives, score and game state in static members, so
 * contact tests read the outcome there and not from the ghost. Steps are 0.02 s long, which is
 * what the timing bounds rest on.
 */
using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Classic;
using State = NightHollow.Game.Classic.EnemyMove.State;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>The classic ghost's life cycle, in the scene "game".</summary>
public sealed class EnemyMoveTests
{
    [Theory]
    [InlineData("hunter", "22 20;22 26", "27 26;27 30;22 30;22 26")]
    [InlineData("ambusher", "14.5 17;14 17;14 20;7 20", "7 26;7 30;2 30;2 26")]
    [InlineData("flanker", "16.5 17;15 17;15 20;22 20", "22 8;19 8;19 5;16 5;16 2;27 2;27 5;22 5")]
    [InlineData("drifter", "12.5 17;14 17;14 20;7 20", "7 8;7 5;2 5;2 2;13 2;13 5;10 5;10 8")]
    [InlineData("stranger", "", "")]
    public void ParsedPath_EachName_GivesItsExitAndCircuit(string name, string exit, string circuit)
    {
        // Invariant formatting keeps 14.5 written with a point under any culture. An empty path
        // joins to an empty string, which is how the unknown name "stranger" is matched.
        static string Text(Vector3[] points) =>
            string.Join(";", points.Select(p => FormattableString.Invariant($"{p.X} {p.Y}")));
        var (e, c) = EnemyMove.ParsedPath(EnemyMove.PathFor(name));
        Assert.Equal(exit, Text(e));
        Assert.Equal(circuit, Text(c));
        Assert.All(e.Concat(c), p => Assert.Equal(0f, p.Z));
    }

    [Fact]
    public void Hunter_FromTheStart_BobsLeavesCirclesItsCornerThenChases()
    {
        using var rt = ClassicFixture.BootGame();
        var hunter = rt.Get<EnemyMove>("hunter");
        rt.Steps(2);
        hunter.waitLength = 1f;
        hunter.scatterLength = 12f; // long enough for one whole circuit at level 0's speed
        hunter.InitializeGhost();
        Assert.Equal(new Vector3(15, 20.5f, 0), hunter.waypoints.Peek());
        Assert.Equal(new Vector3(15, 19.5f, 0), hunter.waypoints.ToArray()[1]);

        var visited = new List<Vector3>();
        var states = new List<State>();
        // The predicate runs as the game steps and notes a waypoint or state only when it differs
        // from the last one noted. It records before it tests for Chase, so Chase itself ends up
        // in the list, and a ghost falling back to an earlier state would add an entry and fail
        // the comparison.
        rt.StepUntil(() =>
        {
            if (visited.Count == 0 || visited[^1] != hunter.waypoint)
            {
                visited.Add(hunter.waypoint);
            }
            if (states.Count == 0 || states[^1] != hunter.state)
            {
                states.Add(hunter.state);
            }
            return hunter.state == State.Chase;
        }, 20000);

        Assert.Equal([State.Wait, State.Init, State.Scatter, State.Chase], states);
        int left = visited.IndexOf(new Vector3(22, 20, 0));
        // IndexOf gives -1 when the exit point was never visited and 0 when no bobbing came before
        // it; both fail here.
        Assert.True(left > 0);
        // The or-pattern binds tighter than &&, so X must be 15 at all three heights.
        Assert.All(visited.Take(left), w => Assert.True(w.X == 15f && w.Y is 20f or 20.5f or 19.5f, $"{w}"));
        // Leaving the exit path it faces the way its sprite shows (up), for one step, before the circuit.
        var corner = visited.Skip(left).Where(w => w != new Vector3(22, 27, 0)).Take(6).ToArray();
        Assert.Equal(new Vector3[] { new(22, 20, 0), new(22, 26, 0), new(27, 26, 0), new(27, 30, 0), new(22, 30, 0), new(22, 26, 0) }, corner);
    }

    [Fact]
    public void Chase_OneTile_TakesCeilOfOneOverSpeedPlusOneSteps()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var g = rt.Get<EnemyMove>("hunter");
        g.SceneObject.Find<RigidBody2D>()!.Teleport(new Vector2(9, 30));
        g.speed = 0.3f;
        g.state = State.Chase;
        g.direction = Vector3.UnitX;
        rt.Steps(); // the physics step puts it on its way
        int steps = 0;
        // One tile at 0.3 a step needs ceil(1 / 0.3) = 4 moving steps plus one at the centre, five
        // in all. The loop counts 4 because the step taken just before it is not counted. The
        // limit of 20 stops a ghost that never arrives from hanging the test.
        while (g.SceneObject.Transform.Position.X < 10f || g.DISTANCE > 0f)
        {
            rt.Steps();
            steps++;
            Assert.True(steps < 20);
        }
        // 4 moving steps (0.3, 0.6, 0.9, 1.0) then one standing step at the centre to decide.
        Assert.Equal(new Vector3(11, 30, 0), g.waypoint);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Direction_WrittenOnATileCentre_AimsAtTheNeighbour()
    {
        using var rt = ClassicFixture.BootGame();
        var g = rt.Get<EnemyMove>("ambusher");
        g.SceneObject.Find<RigidBody2D>()!.Teleport(new Vector2(7, 26));
        // Assigning direction has a side effect: with no step in between, the waypoint becomes the
        // tile centre plus the heading, here (7, 26) to (7, 27).
        g.direction = Axes.Up;
        Assert.Equal(new Vector3(7, 27, 0), g.waypoint);
        Assert.Equal(Axes.Up, g.direction);
    }

    [Fact]
    public void Frighten_ThenCalm_ReversesSlowsAndRestoresOnce()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var g = rt.Get<EnemyMove>("drifter");
        g.state = State.Chase;
        g.speed = 0.08f;
        g.direction = Vector3.UnitX;
        var waypoint = g.waypoint;

        // Fright turns the heading round but leaves the waypoint alone, so the two no longer agree
        // until a new waypoint is taken. Both calls are made twice because speed is halved and
        // restored relative to itself: a second halving would give 0.02, a second restoring 0.16.
        g.Frighten();
        Assert.Equal(State.Run, g.state);
        Assert.Equal(-Vector3.UnitX, g.direction);
        Assert.Equal(waypoint, g.waypoint);
        Assert.Equal(0.04f, g.speed, 5);
        g.Frighten();
        Assert.Equal(0.04f, g.speed, 5);

        g.Calm();
        Assert.Equal(State.Chase, g.state);
        Assert.Equal(0.08f, g.speed, 5);
        g.Calm();
        Assert.Equal(0.08f, g.speed, 5);
        Assert.Equal(State.Chase, g.state);
    }

    [Fact]
    public void Fright_OfTwentySeconds_ShowsBlueThenBlinksEvery132Hundredths()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var gm = ClassicGameManager.instance!;
        Assert.Equal(20f, gm.scareLength);
        var g = rt.Get<EnemyMove>("hunter");
        var animator = g.SceneObject.Find<Animator>()!;
        double start = rt.Time.Time;
        gm.ScareGhosts();
        var toggles = new List<double>();
        bool white = false;
        // The flag is polled as the game steps, so each toggle time may be late by a step or so,
        // hence ranges and not exact values. Watching ends at 19.9 s, just before the fright of 20
        // s runs out, so that its ending is not taken for a blink.
        rt.StepUntil(() =>
        {
            bool now = animator.FlagOf("Run_White");
            if (now != white)
            {
                toggles.Add(rt.Time.Time - start);
                white = now;
            }
            return rt.Time.Time - start > 19.9;
        }, 2000);
        Assert.True(animator.FlagOf("Run"));
        Assert.InRange(toggles[0], 13.18, 13.25);
        for (int i = 1; i < toggles.Count; i++)
        {
            Assert.InRange(toggles[i] - toggles[i - 1], 1.31, 1.35);
        }
        Assert.Equal(6, toggles.Count); // at 13.2, 14.52, ... 19.8 s
        // Twenty steps are 0.4 s, which carries the clock from about 19.9 s past the end of the
        // fright.
        rt.Steps(20);
        Assert.False(animator.FlagOf("Run"));
        Assert.False(animator.FlagOf("Run_White"));
        Assert.Equal(State.Chase, g.state);
    }

    [Fact]
    public void Contact_ChasingGhost_CostsALife()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var g = rt.Get<EnemyMove>("hunter");
        g.state = State.Chase;
        var hero = rt.Find("muncher");
        // Half a tile apart is close enough for the two colliders to meet in the next step.
        g.SceneObject.Find<RigidBody2D>()!.Teleport(new Vector2(hero.Transform.Position.X + 0.5f, hero.Transform.Position.Y));
        rt.Steps();
        Assert.Equal(2, ClassicGameManager.lives);
        Assert.Equal(ClassicGameManager.GameState.Dead, ClassicGameManager.gameState);
    }

    [Fact]
    public void Contact_RunningGhost_IsEatenAndGoesHomeToWait()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        ClassicGameManager.instance!.ScareGhosts();
        var g = rt.Get<EnemyMove>("flanker");
        var hero = rt.Find("muncher");
        g.SceneObject.Find<RigidBody2D>()!.Teleport(new Vector2(hero.Transform.Position.X - 0.5f, hero.Transform.Position.Y));
        rt.Steps();
        Assert.Equal(3, ClassicGameManager.lives);
        Assert.Equal(200, ClassicGameManager.score);
        Assert.Equal(State.Wait, g.state);
        // The eaten ghost is put back at (16.5, 17), the first point of the flanker's exit path.
        // It waits there instead of running, although the fright that made it edible has only just
        // begun.
        Assert.Equal(new Vector3(16.5f, 17, 0), g.SceneObject.Transform.Position);
        Assert.Equal(ClassicGameManager.GameState.Game, ClassicGameManager.gameState);
        Assert.NotNull(rt.FindByName("GhostPoints_200"));
    }

    [Theory]
    [InlineData("hunter_1", 1, 0)]
    [InlineData("hunter_3", -1, 0)]
    [InlineData("hunter_4", 0, 1)]
    [InlineData("hunter_7", 0, -1)]
    public void Init_PathUsedUp_TakesItsHeadingFromTheSpriteShown(string sprite, float dx, float dy)
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var g = rt.Get<EnemyMove>("hunter");
        // The look is switched off so that the sprite assigned next is the one Init finds.
        g.SceneObject.Find<GhostLook>()!.Enabled = false;
        g.SceneObject.Find<SpriteRenderer>()!.Sprite = rt.Assets.Get<Sprite>(sprite);
        g.state = State.Init;
        // An empty queue stands for a finished exit path. Init then turns to Scatter, reads the
        // heading off the sprite and refills the queue with the corner circuit, whose first point
        // for the hunter is (27, 26).
        g.waypoints.Clear();
        g.Init();
        Assert.Equal(State.Scatter, g.state);
        Assert.Equal(new Vector3(dx, dy, 0), g.direction);
        Assert.Equal(new Vector3(27, 26, 0), g.waypoints.Peek());
    }
}
