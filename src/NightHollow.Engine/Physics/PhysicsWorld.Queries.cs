using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace NightHollow.Engine.Physics;

/// <summary>Ray queries against the whole world, filtered by a layer mask and the trigger rule.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but <see cref="Core.Layers.PassedByCasts"/>.</summary>
    public const int CastLayers = ~(1 << Core.Layers.PassedByCasts);

    private static readonly Comparison<RayHit> ByDistance = (x, y) => x.Distance.CompareTo(y.Distance);

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayAllPost;
    private int _rayMask;
    private bool _rayTriggers;
    private List<RayHit>? _rayAll;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="maxDistance"/> (inclusive). Colliders that contain the origin are not hit.
    /// Trigger volumes count as <paramref name="triggers"/> says (by default
    /// <see cref="RaysHitTriggers"/>). A zero direction or a negative distance hits nothing.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, TriggerRule triggers = TriggerRule.AsWorld)
    {
        hit = default;
        if (!BeginRay(direction, maxDistance, layerMask, triggers, out var dir, out float maxLambda))
        {
            return false;
        }
        if (!_jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda) ||
            proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = new RayHit(origin + (dir * lambda), normal.ToNum(), lambda, shape.Owner);
        return true;
    }

    /// <summary>As the full form, against <see cref="CastLayers"/>.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        CastRay(origin, direction, maxDistance, CastLayers, out hit);

    /// <summary>
    /// Every collider the ray meets, nearest first, into <paramref name="results"/> (cleared
    /// first; no other allocation once it has grown). Same rules as <see cref="CastRay(Vector3, Vector3, float, int, out RayHit, TriggerRule)"/>.
    /// </summary>
    public int CastRayThroughAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results, TriggerRule triggers = TriggerRule.AsWorld)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(direction, maxDistance, layerMask, triggers, out var dir, out float maxLambda))
        {
            return 0;
        }
        _rayAll = results;
        _rayOrigin = origin;
        _rayDirection = dir;
        try
        {
            _jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, _rayPre, _rayAllPost, out _, out _, out _);
        }
        finally
        {
            _rayAll = null;
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    private bool BeginRay(Vector3 direction, float maxDistance, int layerMask, TriggerRule triggers, out Vector3 dir, out float maxLambda)
    {
        maxLambda = 0f;
        if (IsDisposed || !PhysicsChecks.TryNormalize(direction, out dir) || !(maxDistance >= 0f))
        {
            dir = default;
            return false;
        }
        SyncTransforms();
        _rayMask = layerMask;
        _rayTriggers = triggers == TriggerRule.Hit || (triggers == TriggerRule.AsWorld && RaysHitTriggers);
        // The library's bound is exclusive; ours includes a hit exactly at the end.
        maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape)
        {
            return false;
        }
        var c = shape.Owner;
        int layer = c.SceneObject.Layer;
        return (uint)layer < 32 && (_rayMask & (1 << layer)) != 0 && (_rayTriggers || !c.IsTrigger);
    }

    // A ray that starts inside a volume comes back with a zero normal: such a volume is not hit.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    private bool RayAllPost(DynamicTree.RayCastResult result)
    {
        if (result.Normal.LengthSquared() > 0f && result.Entity is ColliderShape shape && _rayAll is { } list)
        {
            list.Add(new RayHit(_rayOrigin + (_rayDirection * result.Lambda), result.Normal.ToNum(), result.Lambda, shape.Owner));
        }
        return false;
    }
}
