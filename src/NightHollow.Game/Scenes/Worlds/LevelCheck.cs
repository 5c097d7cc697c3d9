using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// Plays a built level's graph as the walkers see it, after the start-up discovery of links,
/// and lists what makes it unfair or unfinishable: a hazard or ghost next to the hero's start,
/// too many dead ends or one by the ghost house, an edge whose two ends do not point at each
/// other, a walkable node the hero cannot reach, a dead ghost that never gets home. Each line
/// names the file and the node.
/// </summary>
public static class LevelCheck
{
    /// <summary>Fire zones and ghosts must start further than this many edges from the hero.</summary>
    public const int SafeStart = 3;

    public const int MostDeadEnds = 4;

    /// <summary>No dead end this close (in edges) to the ghost house.</summary>
    public const int HouseClearance = 2;

    private static readonly Direction[] Ways = [Direction.Front, Direction.Left, Direction.Back, Direction.Right];

    private const string CheckScene = "LevelCheck";

    /// <summary>
    /// The problems of <paramref name="level"/> on its own: its world and graph are built in a
    /// bare runtime of their own, started for one frame so discovering nodes find their links.
    /// </summary>
    public static List<string> problemsOf(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // A runtime made here becomes the current one; the one that was goes back afterwards.
        var outer = Runtime.Current;
        try
        {
            return problemsIn(level);
        }
        finally
        {
            outer?.MakeCurrent();
        }
    }

    private static List<string> problemsIn(LevelFile level)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false, RethrowHookExceptions = true });
        runtime.Scenes.Register(CheckScene, r => LevelSceneBuilder.BuildGraph(r, level));
        runtime.Boot(CheckScene);
        runtime.Frame(1f / 60f);
        runtime.Frame(1f / 60f);
        return problems(runtime, level);
    }

    /// <summary>The problems of the level built in <paramref name="runtime"/> from <paramref name="level"/>; empty when it is sound.</summary>
    public static List<string> problems(Runtime runtime, LevelFile level)
    {
        var found = new List<string>();
        var graph = runtime.FindTagged(Tags.Planet)?.Find<WaypointGraph>();
        var byName = new Dictionary<string, WaypointNode>(StringComparer.Ordinal);
        foreach (var n in runtime.FindComponents<WaypointNode>())
        {
            byName[n.Name] = n;
        }
        if (graph is null || byName.Count != level.nodes.Count)
        {
            found.Add($"{level.file}: the level did not build its world and nodes");
            return found;
        }
        var nodes = level.nodes.Select(n => byName[n.id]).ToArray();
        var hero = nodes[level.muncherSpawn];
        string at(WaypointNode n) => $"{level.file}: node '{n.Name}'";

        links(graph, at, found);
        var fromHero = distances(hero);
        foreach (int i in level.fireZones)
        {
            if (fromHero.TryGetValue(nodes[i], out int d) && d <= SafeStart)
            {
                found.Add($"{at(nodes[i])}: a fire zone {d} edges from the hero's start '{hero.Name}' (must be more than {SafeStart})");
            }
        }
        foreach (var (ghost, i) in level.ghostSpawns)
        {
            if (fromHero.TryGetValue(nodes[i], out int d) && d <= SafeStart)
            {
                found.Add($"{at(nodes[i])}: {ghost} starts {d} edges from the hero's start '{hero.Name}' (must be more than {SafeStart})");
            }
        }
        deadEnds(nodes, at, found);
        reach(nodes, hero, at, found);
        homing(level, nodes, graph, at, found);
        return found;
    }

    private static IEnumerable<WaypointNode> neighbours(WaypointNode n)
    {
        foreach (var d in Ways)
        {
            if (n.getAdjacent(d) is { } m)
            {
                yield return m;
            }
        }
        if (n.twin is not null)
        {
            yield return n.twin;
        }
    }

    /// <summary>Every edge must be the pair of slots that point at each other, or a walker meets it one way only.</summary>
    private static void links(WaypointGraph graph, Func<WaypointNode, string> at, List<string> found)
    {
        foreach (var e in graph.edges)
        {
            if (e.one is null || e.two is null)
            {
                continue;
            }
            bool joined = Ways.Any(d => e.one.getAdjacent(d) == e.two && e.two.getAdjacent(DirectionMethods.getOpposite(d)) == e.one);
            if (!joined)
            {
                found.Add($"{at(e.one)}: the edge to '{e.two.Name}' is not linked both ways ({slots(e.one)}; {slots(e.two)})");
            }
        }
    }

    private static string slots(WaypointNode n) =>
        $"{n.Name}: " + string.Join(", ", Ways.Select(d => $"{d} {n.getAdjacent(d)?.Name ?? "-"}"));

    /// <summary>Edges between nodes over the links both ways (how near, not how a walker turns).</summary>
    private static Dictionary<WaypointNode, int> distances(WaypointNode from)
    {
        var seen = new Dictionary<WaypointNode, int> { [from] = 0 };
        var queue = new Queue<WaypointNode>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            foreach (var m in neighbours(n))
            {
                if (seen.TryAdd(m, seen[n] + 1))
                {
                    queue.Enqueue(m);
                }
            }
        }
        return seen;
    }

    private static void deadEnds(WaypointNode[] nodes, Func<WaypointNode, string> at, List<string> found)
    {
        var ends = nodes.Where(n => n.twin is null && neighbours(n).Distinct().Count() == 1).ToList();
        if (ends.Count > MostDeadEnds)
        {
            found.Add($"{at(ends[0])}: one of {ends.Count} dead ends ({string.Join(", ", ends.Select(n => n.Name))}); at most {MostDeadEnds}");
        }
        var house = nodes.Where(n => !n.muncherWalkable).ToList();
        foreach (var end in ends)
        {
            var near = distances(end);
            var door = house.FirstOrDefault(h => near.TryGetValue(h, out int d) && d <= HouseClearance);
            if (door is not null)
            {
                found.Add($"{at(end)}: a dead end {near[door]} edges from the ghost house node '{door.Name}' (must be more than {HouseClearance})");
            }
        }
    }

    /// <summary>The hero must reach every walkable node over links it can really walk.</summary>
    private static void reach(WaypointNode[] nodes, WaypointNode hero, Func<WaypointNode, string> at, List<string> found)
    {
        var seen = new HashSet<WaypointNode> { hero };
        var queue = new Queue<WaypointNode>();
        queue.Enqueue(hero);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            foreach (var m in neighbours(n))
            {
                if (m.muncherWalkable && seen.Add(m))
                {
                    queue.Enqueue(m);
                }
            }
        }
        foreach (var n in nodes)
        {
            if (n.muncherWalkable && !seen.Contains(n))
            {
                found.Add($"{at(n)}: walkable but the hero cannot get there from '{hero.Name}' over the links");
            }
        }
    }

    /// <summary>
    /// From every node, arriving every way it can be arrived at, a dead ghost following its own
    /// rule must reach its spawn within twice the graph's diameter in edges.
    /// </summary>
    private static void homing(LevelFile level, WaypointNode[] nodes, WaypointGraph graph, Func<WaypointNode, string> at, List<string> found)
    {
        int diameter = nodes.Max(n => distances(n).Values.Max());
        int bound = 2 * diameter;
        foreach (var (ghost, i) in level.ghostSpawns)
        {
            var home = nodes[i];
            var routes = HomeRoutes.build(home, graph.edges);
            foreach (var start in nodes)
            {
                foreach (var heading in headings(start))
                {
                    int steps = walkHome(routes, start, heading, bound);
                    if (steps > bound)
                    {
                        found.Add($"{at(start)}: a dead {ghost} arriving {heading} is not home at '{home.Name}' within {bound} edges");
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The ways a ghost can be heading as it reaches a node: along each link into it, or standing.</summary>
    private static IEnumerable<Direction> headings(WaypointNode n)
    {
        yield return Direction.None;
        foreach (var d in Ways)
        {
            if (n.getAdjacent(DirectionMethods.getOpposite(d)) is not null)
            {
                yield return d;
            }
        }
    }

    /// <summary>Edges a dead ghost walks home by its rule; more than the bound when it does not get there.</summary>
    public static int walkHome(HomeRoutes routes, WaypointNode node, Direction heading, int bound)
    {
        int steps = 0;
        int stalls = 0;
        while (node != routes.home)
        {
            if (steps > bound || stalls > 2)
            {
                return bound + 1;
            }
            var d = routes.exit(node, heading);
            if (d == Direction.None)
            {
                // As the walker does: a tunnel node hands over to its twin, elsewhere it stands and asks again.
                if (node.twin is not null && !Ways.Any(w => node.getAdjacent(w) is not null && !DirectionMethods.isOpposite(w, heading)))
                {
                    node = node.twin;
                    steps++;
                }
                else
                {
                    stalls++;
                }
                heading = Direction.None;
                continue;
            }
            stalls = 0;
            node = node.getAdjacent(d)!;
            heading = d;
            steps++;
        }
        return steps;
    }
}
