using System.Numerics;
using Jitter2.Collision.Shapes;
using NightHollow.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NightHollow.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. It takes part in the physics world while it is
/// enabled and its object is active in the scene, and leaves it when disabled or destroyed.
/// A collider whose object (or an ancestor) carries an enabled <see cref="RigidBody"/> moves with
/// that body; any other collider is static and follows its transform at each physics step
/// (so pooled objects that are re-placed carry their colliders along). Which body carries it, and
/// where on that body it sits, is settled when it joins the world (or when a body joins above it).
/// The layer of its object decides which masks and layer pairs see it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest size a shape is given, so a zero scale does not break the solver.</summary>
    internal const float MinSize = 1e-4f;

    private Vector3 _center;

    /// <summary>A trigger reports entries and does not push anything; read live at every step.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the volume in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            PhysicsChecks.Finite(value, nameof(Center));
            _center = value;
            Reshape();
        }
    }

    /// <summary>The body this collider moves with, or null while it is static or out of the world.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>
    /// The object this collider acts for: the object of the body it moves with, or its own
    /// object when it has no body. A trigger entry names the body that came in, not one of its parts.
    /// </summary>
    public SceneObject OwningObject => AttachedBody?.SceneObject ?? SceneObject;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>World-space axis-aligned box around the volume, from the object's current transform.</summary>
    public Bounds Bounds => ComputeBounds(Transform);

    // Set by the world while attached.
    internal PhysicsWorld? World { get; set; }

    internal ColliderShape? Shape { get; set; }

    internal JBody? StaticBody { get; set; }

    internal int Id { get; set; }

    internal int StaticIndex { get; set; } = -1;

    internal Vector3 BuiltScale { get; set; }

    internal int IgnoredPairCount { get; set; }

    internal TransformWatch Watch;

    /// <summary>
    /// The static library body and shape kept while the collider is out of the world, so that
    /// switching it on again (a pooled piece, a fire zone) makes nothing new. The shape is kept
    /// only while its size, centre and scale still hold.
    /// </summary>
    internal JBody? SpareBody { get; set; }

    internal ColliderShape? SpareShape { get; set; }

    internal Vector3 SpareScale { get; set; }

    /// <summary>
    /// The spare body (and shape) were made ahead of play by <see cref="PhysicsWorld.Prepare"/>
    /// and have not yet been in the world: they take their library numbers when they first join.
    /// </summary>
    internal bool SpareUnused { get; set; }

    /// <summary>Made ready by <see cref="PhysicsWorld.Prepare"/>: the world keeps room among its statics for it.</summary>
    internal bool Prepared { get; set; }

    /// <summary>
    /// Casts a ray against this collider alone, whatever its layer or trigger flag. A ray that
    /// starts inside the volume does not hit it. False while the collider is out of the world.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        var world = World;
        if (world is null || Shape is null || !PhysicsChecks.TryNormalize(direction, out var dir) || !(maxDistance >= 0f))
        {
            return false;
        }
        world.SyncTransforms();
        var shape = Shape;
        if (shape is null)
        {
            return false;
        }
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!shape.RayCast(o, d, out var normal, out float lambda) || normal.LengthSquared() == 0f || lambda > maxDistance)
        {
            return false;
        }
        hit = new RayHit(origin + (dir * lambda), normal.ToNum(), lambda, this);
        return true;
    }

    /// <summary>The base shape in the collider's own frame, sized for the object's world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal abstract Bounds ComputeBounds(Transform t);

    /// <summary>Rebuilds the shape after a size or centre change (at once when in the world).</summary>
    protected void Reshape()
    {
        SpareShape = null;
        World?.Reshape(this);
    }

    /// <inheritdoc/>
    protected internal sealed override void OnEnabled() => PhysicsWorld.Of(Runtime).Attach(this);

    /// <inheritdoc/>
    protected internal sealed override void OnDisabled() => World?.Detach(this);

    /// <inheritdoc/>
    protected internal sealed override void OnDestroyed() => Runtime.GetService<PhysicsWorld>()?.Forget(this);

    // A pooled piece destroyed before it ever came into play takes its prepared body out of the world.
    internal override void DroppedUncreated()
    {
        if (SpareBody is not null)
        {
            Runtime.GetService<PhysicsWorld>()?.Forget(this);
        }
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
