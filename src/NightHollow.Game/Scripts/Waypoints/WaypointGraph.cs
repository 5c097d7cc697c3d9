using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// The navigation graph of a level, on the world object. At creation it turns each listed pair
/// into two reciprocal neighbour links, labelled through the world's topography.
/// </summary>
public sealed class WaypointGraph : Component
{
    public PlanetTopography? topo;

    /// <summary>All node pairs of the level: the designer's, then those found by discovery.</summary>
    public List<WaypointEdge> edges = [];

    /// <summary>A designated node; nothing reads it.</summary>
    public WaypointNode? root;

    protected override void OnCreated() => linkAll();

    /// <summary>Links every listed edge in list order.</summary>
    public void linkAll()
    {
        topo = Find<PlanetTopography>();
        if (topo is null)
        {
            Runtime.Log.Error($"The world '{Name}' has no topography; its waypoints stay unlinked.");
            return;
        }
        foreach (var e in edges)
        {
            topo.getUVCoords(e.one, out float uA, out float vA, e.two, out float uB, out float vB);
            linkNodes(e.one, uA, vA, e.two, uB, vB);
        }
    }

    /// <summary>Side by side when u differs strictly more than v; otherwise one behind the other.</summary>
    internal static void linkNodes(WaypointNode one, float uCoordA, float vCoordA, WaypointNode two, float uCoordB, float vCoordB)
    {
        float du = MathF.Abs(uCoordA - uCoordB);
        float dv = MathF.Abs(vCoordA - vCoordB);
        if (du > dv)
        {
            if (uCoordA > uCoordB)
            {
                one.left = two;
                two.right = one;
            }
            else
            {
                one.right = two;
                two.left = one;
            }
        }
        else if (vCoordA > vCoordB)
        {
            one.back = two;
            two.front = one;
        }
        else
        {
            one.front = two;
            two.back = one;
        }
    }
}
