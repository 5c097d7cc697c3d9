/*
 * Drives walkers over hand-placed nodes frame by frame and checks the nodes, directions and
 * arrival plane they hold after each key. WorldRig supplies the world: nodes come first, then the
 * edges, the walker, one frame, and Play, after which taps count. Positions follow from a speed of
 * 5 units a second, which is 0.1 for each physics step of 0.02 s. The three test classes cover
 * plain walking, tunnels between twin nodes, and turning about on a node just reached.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Platform;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>Walkers on small plane graphs: a row a-b-c-d along +X at the hero's height, with c's front neighbour cf.</summary>
public sealed class WalkerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so nodes, edges and flags set on them
    /// are not shared.
    /// </summary>
    private readonly WorldRig _rig = new();

    /// <summary>
    /// Places nodes only. The edges wait for Start, so a test can close a node or choose other
    /// edges first. The height 0.5 is the hero's collider radius above a ground whose top is at 0.
    /// </summary>
    public WalkerTests()
    {
        _rig.Node("a", new Vector3(0, 0.5f, 0));
        _rig.Node("b", new Vector3(4, 0.5f, 0));
        _rig.Node("c", new Vector3(8, 0.5f, 0));
        _rig.Node("d", new Vector3(12, 0.5f, 0));
        _rig.Node("cf", new Vector3(8, 0.5f, 4));
        _rig.Node("af", new Vector3(0, 0.5f, 4));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Edges given here replace the default list instead of adding to it. The edges are linked
    /// before the hero exists, and one frame runs before Play opens the game.
    /// </summary>
    private MuncherWalker Start(string spawn = "a", params string[] edges)
    {
        _rig.Link(edges.Length > 0 ? edges : ["a-b", "b-c", "c-d", "c-cf", "a-af"]);
        var hero = _rig.Hero(spawn);
        _rig.Step();
        _rig.Play();
        return hero;
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. It is
    /// asked once more at the end, which turns a timeout into a failure.
    /// </summary>
    private void WalkUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            _rig.Step();
        }
        Assert.True(done(), "the walker never got there");
    }

    [Fact]
    public void Frozen_WhileNotInGameOrPaused_NothingHappens()
    {
        var hero = Start();
        var gm = GameManager.Instance;
        foreach (var freeze in new Action[] { () => gm.inGame = false, () => gm.paused = true })
        {
            // Both flags are reset first, so each round is frozen by one flag alone.
            gm.inGame = true;
            gm.paused = false;
            freeze();
            var at = hero.Transform.Position;
            _rig.Tap(Key.Right);
            _rig.Step(30);
            Assert.Equal(Direction.None, hero.requestedDirection);
            Assert.Equal(Direction.None, hero.direction());
            Assert.True(Vector3.Distance(at, hero.Transform.Position) < 0.01f);
        }
        gm.paused = false;
    }

    [Fact]
    public void UpAndLeftTogether_RequestFront()
    {
        var hero = Start();
        _rig.Rt.Log.Level = LogLevel.Debug;
        _rig.Tap(Key.Left);
        // Both taps fall in the same frame. Up alone also asks for Front, so Left has to give way.
        _rig.Tap(Key.Up);
        _rig.Step();
        Assert.Equal(Direction.Front, hero.requestedDirection);
        Assert.True(_rig.Rt.Log.Contains("Direction:Front", LogLevel.Debug));
        Assert.False(_rig.Rt.Log.Contains("Direction:", LogLevel.Info));
    }

    [Fact]
    public void Walks_NodeToNode_StopsAtTheWallAtTheEnd()
    {
        var hero = Start();
        _rig.Tap(Key.Right);
        _rig.Step();
        Assert.Equal(Direction.Right, hero.direction());
        Assert.Same(_rig["b"], hero.getNextNode());
        // The node alone is not enough: the hero must also have dropped its direction, as d has no
        // edge further right.
        WalkUntil(() => hero.getCurrentNode() == _rig["d"] && hero.direction() == Direction.None);
        Assert.Equal(12f, hero.Transform.Position.X, 1);
        Assert.False(hero.moving());
    }

    [Fact]
    public void Reverse_IsTakenAtOnce_TheNodeAheadBecomesTheNodeBehind()
    {
        var hero = Start();
        _rig.Tap(Key.Right);
        _rig.Step(20);
        // Twenty frames are a third of a second, about 1.6 units, so the hero is well between a at
        // 0 and b at 4.
        Assert.InRange(hero.Transform.Position.X, 0.5f, 3.5f);
        _rig.Tap(Key.Left);
        _rig.Step();
        Assert.Equal(Direction.Left, hero.direction());
        // The hero never reached b. The two nodes just change places, which keeps it between them
        // with a ahead.
        Assert.Same(_rig["b"], hero.getCurrentNode());
        Assert.Same(_rig["a"], hero.getNextNode());
    }

    [Fact]
    public void PendingTurn_PassesClosedNodes_TurnsAtTheFirstOpenOne()
    {
        var hero = Start();
        _rig.Tap(Key.Right);
        _rig.Step(5);
        // Asked for between a and b. The front edge at a lies behind, b has none, so the request
        // must last until c, which leads to cf.
        _rig.Tap(Key.Up);
        WalkUntil(() => hero.getCurrentNode() == _rig["c"]);
        Assert.Equal(Direction.Front, hero.direction());
        Assert.Same(_rig["cf"], hero.getNextNode());
        // Taking the turn does not use the request up.
        Assert.Equal(Direction.Front, hero.requestedDirection);
    }

    [Fact]
    public void NodeTheHeroMayNotEnter_StopsItAsAWall()
    {
        // The edge c-d is still linked, so only this flag can stop the hero at c.
        _rig["d"].muncherWalkable = false;
        var hero = Start("b", "a-b", "b-c", "c-d");
        _rig.Tap(Key.Right);
        WalkUntil(() => hero.getCurrentNode() == _rig["c"] && hero.direction() == Direction.None);
        // Half a second more shows that it stays at x = 8 and does not creep on.
        _rig.Step(30);
        Assert.Equal(8f, hero.Transform.Position.X, 1);
    }

    [Fact]
    public void PhysicsStep_AdvancesSpeedTimesIntervalAlongForward()
    {
        var hero = Start();
        _rig.Tap(Key.Right);
        _rig.Step();
        // The move is in the hero's own space, where Z is forward, so it reads (0, 0, 5) although
        // the walk goes along world X.
        Assert.Equal(new Vector3(0, 0, 5), hero.move);
        float x0 = hero.Transform.Position.X;
        // One frame of 0.02 s moves the hero by 5 * 0.02 = 0.1.
        _rig.Rt.Frame(0.02f);
        Assert.Equal(0.1f, hero.Transform.Position.X - x0, 2);
    }

    [Fact]
    public void Arrival_WithinTheToleranceOfThePlane()
    {
        var hero = Start();
        _rig.Tap(Key.Right);
        _rig.Step();
        // Arrival plane through b, its normal back toward a.
        hero.Transform.Position = new Vector3(3.98f, 0.5f, 0);
        // The plane stands at x = 4. A gap of 0.02 is still too far, while 0.01 below counts as
        // arrived.
        Assert.False(hero.atNextNode());
        hero.Transform.Position = new Vector3(3.99f, 0.5f, 0);
        Assert.True(hero.atNextNode());
        // Half a unit beyond the plane also counts, so a step that overshoots the node is not
        // missed.
        hero.Transform.Position = new Vector3(4.5f, 0.5f, 0);
        Assert.True(hero.atNextNode());
    }

    [Fact]
    public void StartWalker_BackOnTheSpawn_DecidesAtOnce_HaltKeepsNodesAndPlane()
    {
        var hero = Start();
        _rig.Tap(Key.Right);
        // One second covers about 5 units, past b, so the next node and the plane differ from
        // those at the start.
        _rig.Step(60);
        var plane = hero.arrivalPlane;
        var next = hero.getNextNode();
        // Stopping clears the current and the requested direction only; where the hero was heading
        // is kept.
        hero.halt();
        Assert.Equal((Direction.None, Direction.None), (hero.direction(), hero.requestedDirection));
        Assert.Same(next, hero.getNextNode());
        Assert.Equal(plane, hero.arrivalPlane);
        // Puts the hero back on a with both nodes set to a and an empty plane normal. It therefore
        // has no walk to finish, and Up leads toward af in the very next frame.
        hero.startWalker();
        Assert.Same(_rig["a"], hero.getCurrentNode());
        Assert.Same(_rig["a"], hero.getNextNode());
        Assert.Equal(Vector3.Zero, hero.arrivalPlane.Normal);
        Assert.Equal(0f, hero.Transform.Position.X, 2);
        _rig.Tap(Key.Up);
        _rig.Step();
        Assert.Equal(Direction.Front, hero.direction());
    }

    [Fact]
    public void WhileDead_KeysChangeNothing_AndTheHeroStands()
    {
        var hero = Start();
        // Play goes on, so being dead is the only thing that holds the hero.
        GameManager.Instance.muncherData.alive = false;
        _rig.Tap(Key.Right);
        _rig.Step(30);
        Assert.Equal(Direction.None, hero.requestedDirection);
        Assert.False(hero.moving());
        Assert.Equal(0f, hero.Transform.Position.X, 2);
    }

    /// <summary>
    /// The axis with the larger size wins and its sign picks the side: (-0.1, -0.5) gives down
    /// because 0.5 exceeds 0.1. Equal sizes, zero included, give no flag.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, "right")]
    [InlineData(-0.1f, -0.5f, "down")]
    [InlineData(-0.6f, 0.1f, "left")]
    [InlineData(0.1f, 0.9f, "up")]
    [InlineData(0.5f, 0.5f, "")]
    [InlineData(0f, 0f, "")]
    public void Joystick_SetsOneFlagOrNone(float x, float y, string expected)
    {
        var hero = Start();
        // Leaves a flag set beforehand, so the stick must clear it; otherwise the first case would
        // read "up,right".
        hero.pressUp();
        var stick = new SceneObject(_rig.Rt, "stick").Attach<OnScreenJoystick>();
        stick.setDirection(new Vector2(x, y));
        hero.singleJoystick = stick;
        hero.getJoystickInput();
        var set = new List<string>();
        if (hero.isPressUp) set.Add("up");
        if (hero.isPressDown) set.Add("down");
        if (hero.isPressLeft) set.Add("left");
        if (hero.isPressRight) set.Add("right");
        Assert.Equal(expected, string.Join(",", set));
    }

    [Fact]
    public void PressControls_HoldARequest_ReleaseKeepsTheLastOne()
    {
        var hero = Start();
        hero.pressRight();
        Assert.True(_rig.Rt.Log.Contains("Press Right"));
        _rig.Step();
        Assert.Equal(Direction.Right, hero.direction());
        // Letting go clears the held flag but not the request, so the hero keeps going right.
        hero.release();
        _rig.Step();
        Assert.Equal(Direction.Right, hero.requestedDirection);
        Assert.False(hero.isPressRight);
    }

    [Fact]
    public void PlantBobOmb_SpendsABomb_PlacesItAheadAndUp_NothingWithoutBombs()
    {
        WorldsLevels.Register(_rig.Rt);
        var hero = Start();
        var data = GameManager.Instance.muncherData;
        // Without a bomb the call must put no object in the scene.
        data.bombs = 0;
        hero.plantBobOmb();
        Assert.Null(_rig.Rt.FindByName(Tags.BobOmb));
        data.bombs = 2;
        // A direct call plants even out of play; the test for play belongs to the key, as the taps
        // below show.
        GameManager.Instance.inGame = false;
        hero.plantBobOmb();
        Assert.Equal(1, data.bombs);
        var bomb = _rig.Rt.FindByName(Tags.BobOmb);
        Assert.NotNull(bomb);
        // Half a unit along the hero's up and one unit ahead, using its own axes.
        var expected = hero.Transform.Position + (hero.Transform.Up * 0.5f) + hero.Transform.Forward;
        TopographyTests.AssertVec(expected, bomb.Transform.Position);
        // The X key plants only in play.
        _rig.Tap(Key.X);
        _rig.Step();
        Assert.Equal(1, data.bombs);
        GameManager.Instance.inGame = true;
        _rig.Tap(Key.X);
        _rig.Step();
        Assert.Equal(0, data.bombs);
    }

    [Fact]
    public void Jump_RisesFallsAndLands_JustLandedForOneFrame()
    {
        var hero = Start();
        // Lets the hero settle on the ground, so the landing counted later is the one from the
        // jump.
        _rig.Step(30);
        _rig.Tap(Key.Z);
        _rig.Step();
        Assert.False(hero.grounded());
        float top = 0f;
        int landedFrames = 0;
        // Four seconds of frames hold the whole jump and the time after it, so a landing reported
        // twice would be counted.
        for (int i = 0; i < 240; i++)
        {
            _rig.Step();
            top = MathF.Max(top, hero.Transform.Position.Y);
            if (hero.justLanded())
            {
                landedFrames++;
            }
        }
        Assert.Equal(1, landedFrames);
        Assert.True(hero.grounded());
        Assert.True(top > 1f, $"jumped only to {top}");
        Assert.InRange(hero.Transform.Position.Y, 0.45f, 0.55f);
    }
}

/// <summary>Tunnels, seen by a walker that keeps its heading (as fire does) and by the hero.</summary>
public sealed class TunnelTests : IDisposable
{
    private readonly WorldRig _rig = new(size: 60f);

    /// <summary>
    /// Two separate short rows with no edge between them. Only the twin links, set in both
    /// directions, join the outer ends l at -10 and r at 10.
    /// </summary>
    public TunnelTests()
    {
        _rig.Node("l", new Vector3(-10, 0.5f, 0));
        _rig.Node("l2", new Vector3(-8, 0.5f, 0));
        _rig.Node("r2", new Vector3(8, 0.5f, 0));
        _rig.Node("r", new Vector3(10, 0.5f, 0));
        _rig["l"].twin = _rig["r"];
        _rig["r"].twin = _rig["l"];
        _rig.Link("l-l2", "r2-r");
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Hero_WithNoOnwardEdge_JumpsToTheTwinAndStands_ThenGoesOnAsAsked()
    {
        var hero = _rig.Hero("l2");
        _rig.Step();
        _rig.Play();
        _rig.Tap(Key.Left);
        for (int i = 0; i < 120 && hero.getCurrentNode() != _rig["r"]; i++)
        {
            _rig.Step();
        }
        // Left of l there is no edge, so the hero appears at r with both nodes set to r and no
        // direction.
        Assert.Same(_rig["r"], hero.getCurrentNode());
        Assert.Same(_rig["r"], hero.getNextNode());
        Assert.Equal(Direction.None, hero.direction());
        Assert.Equal(10f, hero.Transform.Position.X, 1);
        // The request for Left has outlived the jump, and one frame later it leads from r toward
        // r2.
        _rig.Step();
        Assert.Equal(Direction.Left, hero.direction());
        Assert.Same(_rig["r2"], hero.getNextNode());
    }

    [Fact]
    public void Walker_KeepingItsHeading_TakesTheTwinsNeighbour_PlaneAndTurnUnchanged()
    {
        // Built by hand because the rig's Hero makes a MuncherWalker only.
        var go = new SceneObject(_rig.Rt, "front") { Layer = LevelSceneBuilder.CharacterLayer };
        go.Attach<NightHollow.Engine.Physics.RigidBody>();
        var w = go.Attach(new StraightWalker { spawn = _rig["l2"], heading = Direction.Left });
        _rig.Step();
        _rig.Play();
        _rig.Step();
        // Taken after the first frame in play, when the walker is already aimed at l, to compare
        // with the values after the jump.
        var rotation = go.Transform.Rotation;
        var plane = w.arrivalPlane;
        for (int i = 0; i < 120 && w.getCurrentNode() != _rig["r"]; i++)
        {
            _rig.Step();
        }
        Assert.Same(_rig["r"], w.getCurrentNode());
        Assert.Same(_rig["r2"], w.getNextNode());
        Assert.Equal(Direction.Left, w.direction());
        Assert.Equal(plane, w.arrivalPlane);
        Assert.Equal(rotation, go.Transform.Rotation);
    }

    /// <summary>Goes one way; at a node without that way it keeps the heading and stands.</summary>
    private sealed class StraightWalker : WaypointWalker
    {
        public Direction heading;

        /// <summary>
        /// Left empty so that no key can change the fixed heading.
        /// </summary>
        protected override void updateInput()
        {
        }

        protected override void updateDirection()
        {
            if (atNextNode())
            {
                processDirection();
            }
        }

        /// <summary>
        /// Makes the node just reached the current one and looks for a neighbour along the heading.
        /// Without one, nextNode stays equal to currentNode, which updateMove takes as standing
        /// still.
        /// </summary>
        protected override void processDirection()
        {
            currentNode = nextNode;
            currentDirection = heading;
            var n = currentNode!.getAdjacent(heading);
            if (n is not null)
            {
                nextNode = n;
                aim();
            }
        }

        /// <summary>
        /// Different nodes mean there is a way to go; equal nodes give no movement.
        /// </summary>
        protected override void updateMove() => moveAmount = currentNode != nextNode ? new Vector3(0, 0, walkSpeed) : Vector3.Zero;

        protected override void update()
        {
        }
    }
}

/// <summary>
/// Turns about on the node the hero has just reached, in frames that run no physics step (one in
/// six at 60 frames a second): the node it would head back to is straight below it, or behind it.
/// It decides at that node instead and keeps to its edges.
/// </summary>
public sealed class TurnAboutOnANodeTests : IDisposable
{
    private readonly WorldRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Adds the nodes here rather than in a constructor, as each test sets b at its own x. The tap
    /// for Right is only queued on return and acts in the next frame.
    /// </summary>
    private MuncherWalker Start(float bx)
    {
        _rig.Node("a", new Vector3(0, 0.5f, 0));
        _rig.Node("b", new Vector3(bx, 0.5f, 0));
        _rig.Node("c", new Vector3(8, 0.5f, 0));
        _rig.Link("a-b", "b-c");
        var hero = _rig.Hero("a");
        _rig.Step();
        _rig.Play();
        _rig.Tap(Key.Right);
        return hero;
    }

    /// <summary>A frame in which no physics step moves anything.</summary>
    private void StillFrame()
    {
        // The step count proves that the zero-length frame ran no physics, while keys and
        // decisions still get their turn.
        long steps = _rig.Rt.Time.FixedStepCount;
        _rig.Rt.Frame(0f);
        Assert.Equal(steps, _rig.Rt.Time.FixedStepCount);
    }

    /// <summary>Walks on, with the x the hero reaches least and most, until <paramref name="node"/> is its current node.</summary>
    private (float Least, float Most) WalkTo(MuncherWalker hero, string node)
    {
        // If the node is already current, no frame runs and the extremes come back as
        // float.MaxValue and float.MinValue.
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 600 && hero.getCurrentNode() != _rig[node]; i++)
        {
            _rig.Step();
            least = MathF.Min(least, hero.Transform.Position.X);
            most = MathF.Max(most, hero.Transform.Position.X);
        }
        Assert.Same(_rig[node], hero.getCurrentNode());
        return (least, most);
    }

    [Fact]
    public void InAJump_OverTheNodeJustReached_DecidesThere_AndWalksBack()
    {
        var hero = Start(4f);
        // Jumping at x = 2 leaves 2 units, or 0.4 s, to b, so the hero is still high when it
        // passes over.
        for (int i = 0; i < 600 && hero.Transform.Position.X < 2f; i++)
        {
            _rig.Step();
        }
        _rig.Tap(Key.Z);
        for (int i = 0; i < 600 && hero.getCurrentNode() != _rig["b"]; i++)
        {
            _rig.Step();
        }
        Assert.Same(_rig["b"], hero.getCurrentNode());
        Assert.True(hero.Transform.Position.Y > 1.5f, "not high over the node");
        _rig.Tap(Key.Left);
        StillFrame();
        // With Right still asked for, c had been next. Merely swapping the nodes would give c and
        // b, with b straight below; deciding at b gives b and a.
        Assert.Equal((_rig["b"], _rig["a"]), (hero.getCurrentNode(), hero.getNextNode()));
        var (_, most) = WalkTo(hero, "a");
        Assert.True(most < 4.2f, $"the hero went on to x = {most}, away from the node it turned back at");
    }

    [Fact]
    public void TwiceOnTheNodeJustPassed_DecidesThere_AndGoesOn()
    {
        // b off the steps' grid of 0.1, so the hero stands 0.07 past it when it gets there.
        var hero = Start(3.93f);
        // Frames of 0.02 s move the hero by 0.1 each, so the loop ends near 3.9 and the next frame
        // carries it to about 4.0, beyond b at 3.93.
        for (int i = 0; i < 600 && hero.Transform.Position.X < 3.85f; i++)
        {
            _rig.Rt.Frame(0.02f);
        }
        _rig.Tap(Key.Left);
        _rig.Rt.Frame(0.02f);
        Assert.Equal((_rig["b"], _rig["a"]), (hero.getCurrentNode(), hero.getNextNode()));
        Assert.True(hero.Transform.Position.X > 3.99f, "not past the node");
        _rig.Tap(Key.Right);
        StillFrame();
        // A swap would make b the next node although it lies behind the hero. Deciding at b sends
        // it on to c instead.
        Assert.Equal((_rig["b"], _rig["c"]), (hero.getCurrentNode(), hero.getNextNode()));
        var (least, _) = WalkTo(hero, "c");
        Assert.True(least > 3.8f, $"the hero went back to x = {least}, away from the node it stood on");
    }
}
