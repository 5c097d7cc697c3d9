using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>
/// What depends on the shape of the world: where a walker counts as arrived, how it is turned
/// toward a node, distances along the surface, how a pair of nodes is oriented, and where
/// pellets go along an edge. One kind per world, on the object tagged "Planet".
/// </summary>
public abstract class PlanetTopography : Component
{
    /// <summary>Writes the arrival plane of the edge from origin to target.</summary>
    public abstract void updatePlane(Vector3 origin, Vector3 target, ref Plane plane);

    /// <summary>Turns the body upright on the surface, its forward axis along the surface toward the target.</summary>
    public abstract void updateRotation(Transform body, Vector3 target);

    /// <summary>The distance between two points as this world measures it; never negative.</summary>
    public abstract float calculateDistance(Vector3 origin, Vector3 target);

    /// <summary>Surface coordinates of a pair about its midpoint; A is always the negative of B.</summary>
    public void getUVCoords(WaypointNode one, out float uCoordA, out float vCoordA, WaypointNode two, out float uCoordB, out float vCoordB) =>
        uvCoords(one.Transform.Position, two.Transform.Position, out uCoordA, out vCoordA, out uCoordB, out vCoordB);

    /// <summary><see cref="getUVCoords"/> for two positions.</summary>
    public abstract void uvCoords(Vector3 one, Vector3 two, out float uCoordA, out float vCoordA, out float uCoordB, out float vCoordB);

    /// <summary>A new list of n + 1 points over the surface from node one to node two, n the truncated distance.</summary>
    public void getPelletPositions(WaypointNode one, WaypointNode two, out List<Vector3> positions) =>
        pelletPositions(one.Transform.Position, two.Transform.Position, out positions);

    /// <summary><see cref="getPelletPositions"/> for two positions.</summary>
    public abstract void pelletPositions(Vector3 one, Vector3 two, out List<Vector3> positions);

    /// <summary>The number of pellet steps of an edge: the distance truncated toward zero (+infinity gives none).</summary>
    protected int pelletSteps(Vector3 one, Vector3 two)
    {
        float d = calculateDistance(one, two);
        if (float.IsNaN(d) || float.IsInfinity(d) || d >= int.MaxValue)
        {
            return int.MinValue;
        }
        return (int)d;
    }

    /// <summary>The walkable surface: the collider on the world object.</summary>
    protected Collider? surface => Find<Collider>();
}
