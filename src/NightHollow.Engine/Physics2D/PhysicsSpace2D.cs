using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics2D;

/// <summary>
/// The 2D physics of one runtime, separate from the 3D world: axis-aligned boxes and circles in
/// the x-y plane, bodies moved to positions, trigger entries and line casts. Each fixed step it
/// applies the waiting moves in the order they were asked for, then finds the pairs that began to
/// overlap (a pair counts when at least one side is a trigger and at least one side moves with a
/// body); the entries are delivered after the step, to both objects, in collider order. Everything
/// is deterministic, and a step allocates nothing once its sets have grown to the scene's size.
/// </summary>
public sealed class PhysicsSpace2D : IPhysicsSpace
{
    private readonly Runtime _runtime;
    private readonly List<Collider2D> _colliders = [];
    private readonly List<RigidBody2D> _moves = [];
    private readonly List<(Collider2D A, Collider2D B)> _entries = [];
    private readonly List<(Collider2D A, Collider2D B)> _delivering = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _touchingBefore = [];
    private int _nextId;

    private PhysicsSpace2D(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's 2D space, made and added to its physics on first use.</summary>
    public static PhysicsSpace2D Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var space = runtime.GetService<PhysicsSpace2D>();
        if (space is null)
        {
            space = new PhysicsSpace2D(runtime);
            runtime.SetService(space);
            runtime.AddPhysics(space);
        }
        return space;
    }

    /// <summary>Colliders taking part now, in registration order.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Steps run since the space was made.</summary>
    public long StepCount { get; private set; }

    internal void Add(Collider2D c)
    {
        if (c.SlotIndex >= 0)
        {
            return;
        }
        c.Id = ++_nextId;
        c.SlotIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        int i = c.SlotIndex;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c)
        {
            return;
        }
        _colliders.RemoveAt(i);
        for (int k = i; k < _colliders.Count; k++)
        {
            _colliders[k].SlotIndex = k;
        }
        c.SlotIndex = -1;
    }

    internal void RequestMove(RigidBody2D body)
    {
        if (!_moves.Contains(body))
        {
            _moves.Add(body);
        }
    }

    public void Step(float dt)
    {
        StepCount++;
        for (int i = 0; i < _moves.Count; i++)
        {
            _moves[i].ApplyMove();
        }
        _moves.Clear();

        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            _colliders[i].CachedCenter = _colliders[i].Center;
        }

        (_touching, _touchingBefore) = (_touchingBefore, _touching);
        _touching.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (a.AttachedBody is null)
            {
                continue;
            }
            for (int j = 0; j < n; j++)
            {
                if (j == i)
                {
                    continue;
                }
                var b = _colliders[j];
                // Two moving colliders meet once, from the lower slot.
                if (b.AttachedBody is not null && (j < i || b.AttachedBody == a.AttachedBody))
                {
                    continue;
                }
                if (!a.IsTrigger && !b.IsTrigger)
                {
                    continue;
                }
                if (!Overlap(a, b))
                {
                    continue;
                }
                long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                _touching.Add(key);
                if (!_touchingBefore.Contains(key))
                {
                    _entries.Add(a.SlotIndex < b.SlotIndex ? (a, b) : (b, a));
                }
            }
        }
    }

    public void DispatchNotifications()
    {
        if (_entries.Count == 0)
        {
            return;
        }
        // Handlers may cause more entries only at the next step; deliver this step's batch.
        _delivering.Clear();
        _delivering.AddRange(_entries);
        _entries.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            var (a, b) = _delivering[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        _delivering.Clear();
    }

    private void Deliver(Collider2D to, Collider2D other)
    {
        if (!to.IsAlive || !other.IsAlive)
        {
            return;
        }
        var o = to.SceneObject;
        if (!o.IsAlive || !o.ActiveInHierarchy)
        {
            return;
        }
        var comps = o.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsAlive)
            {
                continue;
            }
            if (_runtime.RethrowHookExceptions)
            {
                c.OnTriggerEntered2D(other);
                continue;
            }
            try
            {
                c.OnTriggerEntered2D(other);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{c.GetType().Name} on '{o.Name}' failed in a trigger entry: {ex}");
            }
        }
    }

    /// <summary>
    /// The first collider met by the segment from <paramref name="start"/> to <paramref name="end"/>,
    /// triggers included. A collider that contains the start point is met first (fraction 0); among
    /// equal fractions the earlier registered collider wins. <paramref name="layerMask"/> selects
    /// the layers of the objects considered.
    /// </summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = -1)
    {
        var delta = end - start;
        Collider2D? best = null;
        float bestT = float.MaxValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }
            float t = c.Cast(c.Center, start, delta);
            if (t >= 0f && t < bestT)
            {
                bestT = t;
                best = c;
                if (t == 0f)
                {
                    break;
                }
            }
        }
        if (best is null)
        {
            return default;
        }
        return new RaycastHit2D(best, start + delta * bestT, bestT, delta.Length() * bestT);
    }

    /// <summary>The first collider (in registration order) that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) != 0 && c.OverlapPoint(point))
            {
                return c;
            }
        }
        return null;
    }

    private static bool Overlap(Collider2D a, Collider2D b)
    {
        var ca = a.CachedCenter;
        var cb = b.CachedCenter;
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        // Bounding boxes first: most pairs end here.
        if (MathF.Abs(ca.X - cb.X) >= ha.X + hb.X || MathF.Abs(ca.Y - cb.Y) >= ha.Y + hb.Y)
        {
            return false;
        }
        return (a, b) switch
        {
            (CircleCollider2D x, CircleCollider2D y) => Vector2.DistanceSquared(ca, cb) < (x.Radius + y.Radius) * (x.Radius + y.Radius),
            (CircleCollider2D x, BoxCollider2D) => CircleBox(ca, x.Radius, cb, hb),
            (BoxCollider2D, CircleCollider2D y) => CircleBox(cb, y.Radius, ca, ha),
            _ => true,
        };
    }

    private static bool CircleBox(Vector2 c, float r, Vector2 boxCenter, Vector2 half)
    {
        var closest = Vector2.Clamp(c, boxCenter - half, boxCenter + half);
        return Vector2.DistanceSquared(c, closest) < r * r;
    }
}
