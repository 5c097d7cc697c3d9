using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>Waypoint nodes and designer edges as the level builder makes them, for small test graphs.</summary>
internal static class GraphFixture
{
    public static WaypointNode Node(Runtime rt, Dictionary<string, WaypointNode> nodes, string name, Vector3 position, bool walkable)
    {
        var go = new SceneObject(rt, name) { Layer = LevelSceneBuilder.WaypointLayer };
        go.Transform.Position = position;
        var col = go.Attach<SphereCollider>();
        col.Radius = LevelLoader.NodeRadius;
        col.IsTrigger = true;
        var n = go.Attach<WaypointNode>();
        n.muncherWalkable = walkable;
        nodes[name] = n;
        return n;
    }

    /// <summary>A graph of edges written "a-b"; adding it to the planet links them at once.</summary>
    public static WaypointGraph Link(SceneObject planet, Dictionary<string, WaypointNode> nodes, string[] edges)
    {
        var g = new WaypointGraph();
        foreach (var e in edges)
        {
            var parts = e.Split('-');
            g.edges.Add(new WaypointEdge(nodes[parts[0]], nodes[parts[1]]));
        }
        return planet.Attach(g);
    }
}
