using System.Numerics;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// What the eye reads of a level's maze: the paths (connected lattice neighbours) and the walls,
/// one on the boundary between every two neighbouring lattice points that the graph does not
/// join, and around every node on the edge of the maze.
/// </summary>
public static class MazeGeometry
{
    /// <summary>A wall piece of the lattice boundary, from (u0, v0) to (u1, v1) in surface coordinates.</summary>
    public readonly record struct Wall(float U0, float V0, float U1, float V1);

    /// <summary>Node pairs that will be neighbours in play: listed edges and the pairs discovery will add.</summary>
    public static HashSet<(int, int)> connectedPairs(LevelFile level)
    {
        var pairs = new HashSet<(int, int)>();
        var links = LevelLoader.Neighbours(level);
        for (int i = 0; i < links.Length; i++)
        {
            foreach (int j in links[i])
            {
                if (level.nodes[i].twin != level.nodes[j].id)
                {
                    pairs.Add((Math.Min(i, j), Math.Max(i, j)));
                }
            }
        }
        return pairs;
    }

    public static List<Wall> walls(LevelFile level)
    {
        var at = new Dictionary<(int, int), LevelNode>();
        foreach (var n in level.nodes)
        {
            at[(n.column, n.row)] = n;
        }
        var joined = connectedPairs(level);
        var list = new List<Wall>();
        float hu = level.uStep / 2f;
        float hv = level.vStep / 2f;
        foreach (var n in level.nodes)
        {
            float u = level.uStart + (n.column * level.uStep);
            float v = level.vStart + (n.row * level.vStep);
            // Right (+u), left (-u), front (+v), back (-v).
            side(n, n.column + 1, n.row, true, new Wall(u + hu, v - hv, u + hu, v + hv));
            side(n, n.column - 1, n.row, false, new Wall(u - hu, v - hv, u - hu, v + hv));
            side(n, n.column, n.row + 1, true, new Wall(u - hu, v + hv, u + hu, v + hv));
            side(n, n.column, n.row - 1, false, new Wall(u - hu, v - hv, u + hu, v - hv));
        }
        return list;

        void side(LevelNode n, int c, int r, bool ownsShared, Wall wall)
        {
            if (level.wrapColumns > 0)
            {
                c = ((c % level.wrapColumns) + level.wrapColumns) % level.wrapColumns;
            }
            if (!at.TryGetValue((c, r), out var other))
            {
                // The edge of the maze; a tunnel mouth stays open.
                if (n.twin is null)
                {
                    list.Add(wall);
                }
                return;
            }
            if (!ownsShared || joined.Contains((Math.Min(n.index, other.index), Math.Max(n.index, other.index))))
            {
                return;
            }
            list.Add(wall);
        }
    }

    /// <summary>Points along the surface between two nodes, the way walkers go (even turns about the world).</summary>
    public static Vector3 alongEdge(LevelFile level, Vector3 a, Vector3 b, float t, float lift)
    {
        switch (level.world)
        {
            case WorldKind.Sphere:
                return SurfaceMath.normalize(SurfaceMath.slerp(a, b, t)) * (level.size + lift);
            case WorldKind.Pill:
                {
                    var p = Vector3.Lerp(a, b, t);
                    var radial = SurfaceMath.normalize(SurfaceMath.slerp(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z), t));
                    return (radial * (level.size + lift)) + new Vector3(0f, p.Y, 0f);
                }
            default:
                {
                    var p = Vector3.Lerp(a, b, t);
                    return new Vector3(p.X, lift, p.Z);
                }
        }
    }
}
