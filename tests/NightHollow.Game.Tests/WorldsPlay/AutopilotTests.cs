/*
 * Plays levels headless under the autopilot to check that the first level gets finished and that a
 * seed fixes the whole game, and tries the maze planner directly on a small hand-written maze.
 * Play and Trace each build a fresh runtime, switch the autopilot on before booting and step the
 * host frame by frame; the tests compare what they return. The planner tests clear the danger
 * first, then mark ghosts, add the hero's source and search. The last test goes without the
 * autopilot and drops the hero out of the level.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>The worlds autopilot on the real first level, and the maze planner it shares with the classic one.</summary>
public sealed class AutopilotTests
{
    private sealed record Run(string? Scene, ulong Score, int Lives, int Frames, Dictionary<string, object?> Worlds, string Texts);

    private static Run Play(int seed, int maxFrames = 20000)
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = seed);
        Autoplay.Enabled = true;
        Assert.True(rt.Boot(Tags.Scene01));
        var host = new HeadlessHost(rt);
        var gm = GameManager.Instance;
        string texts = "";
        // Counts the frames stepped. The loop ends when the level is left or the limit is reached,
        // so a stuck run comes back with Scene01 still active and fails in the test.
        int f = 0;
        for (; f < maxFrames && rt.Scenes.ActiveName == Tags.Scene01; f++)
        {
            host.Step();
            if (f == 1200)
            {
                // Mid-level, in play: the HUD shows the records.
                Assert.True(gm.inGame);
                Assert.False(rt.FindComponent<HUDManager>()!.readyText!.SceneObject.IsSwitchedOn);
                texts = $"{Text(rt, "ScoreText")}|{Text(rt, "PelletsText")}|{Text(rt, "LivesText")}";
                // The expected text comes from the live data, with one 'c' for each life: 3 lives
                // read as "ccc".
                Assert.Equal($"{gm.muncherData.score}|{gm.levelData.pelletsEaten}/{gm.levelData.pelletsTotal}|{new string('c', gm.muncherData.lives)}", texts);
            }
        }
        Assert.Equal(0, rt.Log.ErrorCount);
        var worlds = (Dictionary<string, object?>)GameSetup.Report(rt)["worlds"]!;
        return new Run(rt.Scenes.ActiveName, gm.muncherData.score, gm.muncherData.lives, f, worlds, texts);
    }

    private static string Text(Runtime rt, string name) => rt.FindByName(name)!.Find<UiText>()!.Text;

    [Fact]
    public void Scene01_PlayedByTheAutopilot_MovesOnToScene02WithItsScore_TheSameWayEachTime()
    {
        var a = Play(7);
        Assert.Equal(Tags.Scene02, a.Scene);
        Assert.Equal(Tags.Scene02, a.Worlds["currentScene"]);
        Assert.Equal(Tags.Scene01, a.Worlds["lastPlayedLevel"]);
        // Every pellet of the level is worth at least 10.
        Assert.True(a.Score >= 2330ul, $"score {a.Score}");
        Assert.Equal(a.Score, a.Worlds["score"]);
        Assert.True(a.Lives >= 1);
        var b = Play(7);
        // Compared member by member because Worlds is a dictionary, which record equality would
        // compare by reference, making two equal runs differ.
        Assert.Equal((a.Scene, a.Score, a.Lives, a.Frames, a.Texts), (b.Scene, b.Score, b.Lives, b.Frames, b.Texts));
    }

    /// <summary>A maze written out by hand: each node's four ways, their lengths, and goals on some ways.</summary>
    private sealed class Maze(int[][] links, Dictionary<(int, int), float>? goals = null) : IMazeView
    {
        public int NodeCount => links.Length;

        /// <summary>
        /// The way indexes the node's row, and -1 means there is no way: node 0 can be left only by
        /// way 3.
        /// </summary>
        public int Next(int node, int way) => links[node][way];

        public int GhostNext(int node, int way) => links[node][way];

        public float Length(int node, int way) => 1f;

        public float GoalAlong(int node, int way) => goals is not null && goals.TryGetValue((node, way), out float d) ? d : -1f;
    }

    // A line 0 - 1 - 2 - 3 - 4 (way 3 goes right, way 2 left) and a branch 1 - 5 (way 0).
    private static readonly int[][] Line =
    [
        [-1, -1, -1, 1],
        [5, -1, 0, 2],
        [-1, -1, 1, 3],
        [-1, -1, 2, 4],
        [-1, -1, 3, -1],
        [-1, 1, -1, -1],
    ];

    /// <summary>
    /// GoalNode is the node the goal's way leaves from, not the one behind it: the near goal sits
    /// on way 0 of node 1, so the answer is 1 and not 5. Its cost is the steps to that node plus
    /// the distance along the way, 1 + 1.
    /// </summary>
    [Fact]
    public void Planner_FindsTheNearestGoal_AndTheFirstWayToIt()
    {
        var maze = new Maze(Line, new() { [(3, 3)] = 1f, [(1, 0)] = 1f });
        var p = new MazePlanner(maze.NodeCount);
        p.ClearDanger();
        p.AddSource(0, 0f);
        Assert.True(p.Search(maze, avoid: true));
        // Up the branch at 1 (cost 2) beats the far end (cost 4).
        Assert.Equal((3, 0, 2f, 1), (p.FirstWay, p.FromSource, p.GoalCost, p.GoalNode));
    }

    [Fact]
    public void Planner_KeepsOutOfMarkedNodes_AndOfWaysAGhostComesDown()
    {
        var maze = new Maze(Line, new() { [(3, 3)] = 1f, [(1, 0)] = 1f });
        var p = new MazePlanner(maze.NodeCount);
        p.ClearDanger();
        // Node 5 is where the branch leads, so marking it rules out the near goal and leaves the
        // far one at 3 + 1.
        p.MarkDanger(maze, 5, 0f);
        p.AddSource(0, 0f);
        Assert.True(p.Search(maze, avoid: true));
        Assert.Equal(4f, p.GoalCost);
        // Closing the way from 2 to 3 cuts off the far goal too. With avoid off, both the mark and
        // the block are ignored and the branch counts again.
        p.BlockWay(2, 3);
        Assert.False(p.Search(maze, avoid: true));
        Assert.True(p.Search(maze, avoid: false));
        Assert.Equal(2f, p.GoalCost);
    }

    /// <summary>
    /// The hero starts at node 2 and reaches node 3 at 1 and node 4 at 2. The ghost is at node 4 at
    /// 3, 1 and 1.5 in the three rows. Only the first leaves the hero ahead by more than the margin
    /// of 0.5; node 3 alone is won in all three, so the far end decides.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(3f, 0.5f, false)]
    public void Planner_RacesTheGhosts_ANodeCountsOnlyIfTheHeroGetsThereFirst(float ghostStart, float scale, bool reachable)
    {
        // The goal lies beyond node 4; a ghost starting at 4 reaches it after ghostStart (its own lengths, times scale).
        var maze = new Maze(Line, new() { [(4, 2)] = 0.5f, [(3, 3)] = 1f });
        var p = new MazePlanner(maze.NodeCount) { Margin = 0.5f };
        p.ClearDanger();
        p.AddChaser(maze, 4, ghostStart, scale, cameFrom: -1);
        p.AddSource(2, 0f);
        Assert.Equal(reachable, p.Search(maze, avoid: true));
        Assert.Equal((ghostStart + 1f) * scale, p.GhostCost(3));
    }

    [Fact]
    public void Planner_SettlesNearTies_ByTheRunsSeed()
    {
        // From node 2, goals one step left and one step right: equally near.
        var maze = new Maze(Line, new() { [(1, 2)] = 1f, [(3, 3)] = 1f });
        // Both goals cost 1 + 1, so the ranking drawn from the seed has to decide, and the eight
        // seeds must yield both ways between them.
        var chosen = new HashSet<int>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            var p = new MazePlanner(maze.NodeCount) { TieReach = 0.25f };
            p.RankTies(new RandomSource(seed));
            p.ClearDanger();
            p.AddSource(2, 0f);
            Assert.True(p.Search(maze, avoid: true));
            Assert.Equal(2f, p.GoalCost);
            int first = p.FirstWay;
            chosen.Add(first);
            // The same choice at the next search: no flipping between equals.
            Assert.True(p.Search(maze, avoid: true));
            Assert.Equal(first, p.FirstWay);
        }
        Assert.Equal([2, 3], chosen.Order());
    }

    /// <summary>A trace of a worlds run under the autopilot: the score and where the hero is, now and then.</summary>
    private static string Trace(string scene, int seed, int frames)
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = seed);
        Autoplay.Enabled = true;
        Assert.True(rt.Boot(scene));
        var host = new HeadlessHost(rt);
        var trace = new System.Text.StringBuilder();
        for (int f = 1; f <= frames; f++)
        {
            host.Step();
            // Samples are taken only while a hero exists, so 2400 frames give at most eight.
            if (f % 300 == 0 && rt.FindTagged(Tags.Muncher) is { } hero)
            {
                trace.Append(System.Globalization.CultureInfo.InvariantCulture, $"{GameManager.Instance.muncherData.score}@{hero.Transform.Position:F2};");
            }
        }
        Assert.Equal(0, rt.Log.ErrorCount);
        return trace.ToString();
    }

    [Fact]
    public void TheSeed_MakesEachGameItsOwn_AndTheSameSeedTheSameGame()
    {
        // ToArray plays the three games once; a lazy query would play them again at each
        // enumeration.
        var runs = new[] { 2, 3, -7 }.Select(seed => Trace(Tags.Scene05, seed, 2400)).ToArray();
        Assert.Equal(3, runs.Distinct().Count());
        Assert.Equal(runs[1], Trace(Tags.Scene05, 3, 2400));
    }

    [Fact]
    public void AHeroTheWorldNoLongerHolds_LosesALife()
    {
        using var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot(Tags.Scene01));
        var host = new HeadlessHost(rt);
        rt.Input.Feed.Tap(NightHollow.Engine.Input.Key.Up);
        for (int f = 0; f < 120; f++)
        {
            host.Step();
        }
        var gm = GameManager.Instance;
        Assert.True(gm.inGame);
        int lives = gm.muncherData.lives;
        var hero = rt.FindTagged(Tags.Muncher)!;
        // Straight down by 40 units, out of the maze; the very next frame must notice and take
        // exactly one life.
        hero.Transform.Position += new System.Numerics.Vector3(0f, -40f, 0f);
        host.Step();
        Assert.Equal(lives - 1, gm.muncherData.lives);
        Assert.True(rt.Log.Contains("left the world"));
    }
}
