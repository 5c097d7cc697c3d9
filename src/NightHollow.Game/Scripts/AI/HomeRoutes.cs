namespace NightHollow.Game;

/// <summary>
/// The shortest way home for a dead ghost, over the neighbour links exactly as walkers use them:
/// no turning back at a node, a stop with no way on turns about, a tunnel node with no way on
/// leads to its twin. Counted in edges from every node and heading. Greedy aiming at the home
/// node circles for ever where the house door faces away; this never does while a way exists.
/// </summary>
public sealed class HomeRoutes
{
    /// <summary>Steps for a state that cannot reach home.</summary>
    public const int Unreachable = int.MaxValue;

    private static readonly Direction[] Order = [Direction.Front, Direction.Left, Direction.Back, Direction.Right];

    private readonly Dictionary<WaypointNode, int[]> _steps = [];

    public WaypointNode home { get; }

    /// <summary>How many edges the graph had when the routes were worked out.</summary>
    public int edgeCount { get; }

    private HomeRoutes(WaypointNode home, int edgeCount)
    {
        this.home = home;
        this.edgeCount = edgeCount;
    }

    /// <summary>Works out the routes to <paramref name="home"/> over the nodes of the edges given (and the home itself).</summary>
    public static HomeRoutes build(WaypointNode home, IReadOnlyList<WaypointEdge> edges)
    {
        var routes = new HomeRoutes(home, edges.Count);
        routes.add(home);
        foreach (var e in edges)
        {
            routes.add(e.one);
            routes.add(e.two);
        }
        routes.solve();
        return routes;
    }

    private void add(WaypointNode? node)
    {
        if (node is null || _steps.ContainsKey(node))
        {
            return;
        }
        _steps[node] = [Unreachable, Unreachable, Unreachable, Unreachable, Unreachable];
        add(node.twin);
        foreach (var d in Order)
        {
            add(node.getAdjacent(d));
        }
    }

    // Relax until nothing shortens; the graphs are small and a few passes settle them.
    private void solve()
    {
        Array.Clear(_steps[home]);
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var (node, steps) in _steps)
            {
                if (node == home)
                {
                    continue;
                }
                for (int h = 0; h <= (int)Direction.None; h++)
                {
                    int best = bestFrom(node, (Direction)h, out _);
                    if (best < steps[h])
                    {
                        steps[h] = best;
                        changed = true;
                    }
                }
            }
        }
    }

    private int bestFrom(WaypointNode node, Direction heading, out Direction exit)
    {
        exit = Direction.None;
        int best = Unreachable;
        bool any = false;
        foreach (var d in Order)
        {
            var next = node.getAdjacent(d);
            if (next is null || DirectionMethods.isOpposite(d, heading))
            {
                continue;
            }
            any = true;
            int s = stepsFrom(next, d);
            if (s != Unreachable && s + 1 < best)
            {
                best = s + 1;
                exit = d;
            }
        }
        if (any)
        {
            return best;
        }
        // No way on: a tunnel leads to the twin, anywhere else the ghost turns about on the spot.
        if (node.twin is not null)
        {
            int s = stepsFrom(node.twin, Direction.None);
            return s == Unreachable ? Unreachable : s + 1;
        }
        return heading == Direction.None ? Unreachable : stepsFrom(node, Direction.None);
    }

    /// <summary>Edges from a ghost that has just reached <paramref name="node"/> heading <paramref name="heading"/>; <see cref="Unreachable"/> if it never gets home.</summary>
    public int stepsFrom(WaypointNode node, Direction heading) =>
        _steps.TryGetValue(node, out var steps) ? steps[Math.Clamp((int)heading, 0, (int)Direction.None)] : Unreachable;

    /// <summary>The exit that starts the shortest way home (ties in the order Front, Left, Back, Right); None when no exit leads home.</summary>
    public Direction exit(WaypointNode node, Direction heading)
    {
        if (node == home || !_steps.ContainsKey(node))
        {
            return Direction.None;
        }
        bestFrom(node, heading, out var d);
        return d;
    }
}
