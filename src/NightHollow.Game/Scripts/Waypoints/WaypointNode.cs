using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// A place on the world's surface that walkers travel between. Its four neighbour slots are
/// written by the graph's linking and by the node's own discovery; every node has at most one
/// neighbour per direction.
/// </summary>
public sealed class WaypointNode : Component
{
    /// <summary>Longest reach of a discovery ray.</summary>
    public const float DiscoveryReach = 50f;

    /// <summary>The hero may enter; ghosts and fire ignore it.</summary>
    public bool muncherWalkable = true;

    /// <summary>The pellet laid here is a power pellet.</summary>
    public bool powerPellet = false;

    /// <summary>Tunnel partner: a walker with no onward edge here is moved there.</summary>
    public WaypointNode? twin;

    /// <summary>Find missing neighbours by rays along the world axes when first active.</summary>
    public bool doMagic = false;

    public WaypointNode? front;

    public WaypointNode? back;

    public WaypointNode? left;

    public WaypointNode? right;

    public WaypointNode? getAdjacent(Direction direction) => direction switch
    {
        Direction.Front => front,
        Direction.Back => back,
        Direction.Left => left,
        Direction.Right => right,
        _ => null,
    };

    public WaypointNode? getFront() => front;

    public WaypointNode? getBack() => back;

    public WaypointNode? getLeft() => left;

    public WaypointNode? getRight() => right;

    public void setFront(WaypointNode? node) => front = node;

    public void setBack(WaypointNode? node) => back = node;

    public void setLeft(WaypointNode? node) => left = node;

    public void setRight(WaypointNode? node) => right = node;

    /// <summary>Markers are for the level designer only: nodes are invisible in play.</summary>
    protected override void OnCreated()
    {
        var marker = Find<MeshRenderer>();
        if (marker is not null)
        {
            marker.Enabled = false;
        }
    }

    protected override void OnStarted() => discoverNeighbours();

    /// <summary>
    /// Fills empty slots by rays along the fixed world axes (right +X, left -X, front +Z, back -Z)
    /// against the "Waypoint" layer; each found pair is linked both ways and added to the graph once.
    /// </summary>
    public void discoverNeighbours()
    {
        if (!doMagic)
        {
            return;
        }
        var graph = Runtime.FindTagged(Tags.Planet)?.Find<WaypointGraph>();
        int mask = Runtime.Layers.MaskOf(Tags.Waypoint);
        if (right is null)
        {
            right = discover(Vector3.UnitX, mask, graph, static (hit, me) => hit.left = me);
        }
        if (left is null)
        {
            left = discover(-Vector3.UnitX, mask, graph, static (hit, me) => hit.right = me);
        }
        if (front is null)
        {
            front = discover(Vector3.UnitZ, mask, graph, static (hit, me) => hit.back = me);
        }
        if (back is null)
        {
            back = discover(-Vector3.UnitZ, mask, graph, static (hit, me) => hit.front = me);
        }
    }

    private WaypointNode? discover(Vector3 axis, int mask, WaypointGraph? graph, Action<WaypointNode, WaypointNode> linkBack)
    {
        // The ray starts inside the node's own volume, which a ray never hits.
        if (!PhysicsWorld.Of(Runtime).CastRay(Transform.Position, axis, DiscoveryReach, mask, out var hit))
        {
            return null;
        }
        var found = hit.SceneObject?.Find<WaypointNode>();
        if (found is null || found == this)
        {
            return null;
        }
        linkBack(found, this);
        graph?.edges.Add(new WaypointEdge(this, found));
        return found;
    }
}
