using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics;

/// <summary>
/// The physics world of the runtime running on this thread (<see cref="Runtime.Current"/>), for
/// code that reads best as a static call. Inside a namespace that has its own "Physics" part,
/// reach the same calls through <see cref="PhysicsWorld.Of"/>.
/// </summary>
public static class Physics
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>A mask of every layer but "Passed by casts".</summary>
    public const int CastLayers = PhysicsWorld.CastLayers;

    /// <summary>The physics world of the current runtime (see <see cref="Runtime.Current"/>).</summary>
    public static PhysicsWorld World =>
        PhysicsWorld.Of(Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread."));

    /// <inheritdoc cref="PhysicsWorld.RaysHitTriggers"/>
    public static bool RaysHitTriggers
    {
        get => World.RaysHitTriggers;
        set => World.RaysHitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsWorld.CastRay(Vector3, Vector3, float, int, out RayHit, TriggerRule)"/>
    public static bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, TriggerRule triggers = TriggerRule.AsWorld) =>
        World.CastRay(origin, direction, maxDistance, layerMask, out hit, triggers);

    /// <summary>A ray cast against the default layers; true with the nearest hit in <paramref name="hit"/>.</summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        World.CastRay(origin, direction, maxDistance, out hit);

    /// <inheritdoc cref="PhysicsWorld.CastRayThroughAll"/>
    public static int CastRayThroughAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results, TriggerRule triggers = TriggerRule.AsWorld) =>
        World.CastRayThroughAll(origin, direction, maxDistance, layerMask, results, triggers);

    /// <inheritdoc cref="PhysicsWorld.IgnoreContacts"/>
    public static void IgnoreContacts(Collider a, Collider b, bool ignore = true) => World.IgnoreContacts(a, b, ignore);

    /// <summary>True when contacts between the two colliders are ignored.</summary>
    public static bool AreContactsIgnored(Collider a, Collider b) => World.AreContactsIgnored(a, b);

    /// <inheritdoc cref="PhysicsWorld.SetLayersMeet"/>
    public static void SetLayersMeet(int layerA, int layerB, bool collide) => World.SetLayersMeet(layerA, layerB, collide);

    /// <summary>True when the two layers meet.</summary>
    public static bool DoLayersMeet(int layerA, int layerB) => World.DoLayersMeet(layerA, layerB);
}
