using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using NightHollow.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NightHollow.Engine.Physics;

/// <summary>Collision-began and trigger-entered notifications: queued during a step, delivered after it.</summary>
public sealed partial class PhysicsWorld
{
    private const int MaxEndedPairs = 256;

    // Room made up front for the contacts of the busiest scene, so that play never grows a table.
    private const int PairRoom = 512;
    private const int EventRoom = 128;

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly HashSet<(ulong, ulong)> _collisionKeys = new(PairRoom);
    private readonly Dictionary<(ulong, ulong), long> _ended = new(MaxEndedPairs + 1);
    private readonly List<(ulong, ulong)> _staleEnds = new(MaxEndedPairs + 1);
    private readonly List<ContactEvent> _collisions = new(EventRoom);
    private readonly List<TriggerEvent> _triggerEvents = new(EventRoom);

    /// <summary>
    /// Delivers what the last step found, in this order: contacts that began
    /// (<see cref="Component.OnCollisionBegan"/> to the components of both objects, each told about
    /// the other, with a normal pointing away from the other object: the way this one is pushed),
    /// then trigger entries (<see cref="Component.OnTriggerEntered"/> to the trigger's
    /// object with the entering collider, and to the entering object with the trigger). A collider
    /// on a body's child also tells the body's object. Before each side is told, the pair must
    /// still stand: both colliders in the world and neither object destroyed or about to be
    /// (so a pellet that switches its collider off on its first entry is not entered again, nor
    /// reported afterwards). Inactive objects receive nothing; only alive, enabled components are
    /// called. A handler that throws is logged and the others still run.
    /// </summary>
    public void DispatchNotifications()
    {
        if (IsDisposed)
        {
            return;
        }
        for (int i = 0; i < _collisions.Count; i++)
        {
            var e = _collisions[i];
            if (Stands(e.A, e.B))
            {
                DeliverCollision(e.A, e.B, e.Point, -e.Normal);
            }
            if (Stands(e.A, e.B))
            {
                DeliverCollision(e.B, e.A, e.Point, e.Normal);
            }
        }
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            if (Stands(e.Trigger, e.Other))
            {
                DeliverTrigger(e.Trigger, e.Other);
            }
            if (Stands(e.Trigger, e.Other))
            {
                DeliverTrigger(e.Other, e.Trigger);
            }
        }
        _collisions.Clear();
        _triggerEvents.Clear();
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        var target = self.SceneObject;
        if (!Receives(target))
        {
            return;
        }
        var collision = new Collision(other.SceneObject, other, point, normal);
        Deliver(target, collision, null);
        var bodyObject = self.AttachedBody?.SceneObject;
        if (bodyObject is not null && bodyObject != target && Receives(bodyObject))
        {
            Deliver(bodyObject, collision, null);
        }
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        var target = self.SceneObject;
        if (Receives(target))
        {
            Deliver(target, default, other);
        }
        var bodyObject = self.AttachedBody?.SceneObject;
        if (bodyObject is not null && bodyObject != target && Receives(bodyObject))
        {
            Deliver(bodyObject, default, other);
        }
    }

    // Checked before each side is told, since the first side's handlers may switch off or destroy either.
    private static bool Stands(Collider a, Collider b) => a.IsInWorld && b.IsInWorld && NotGoing(a.SceneObject) && NotGoing(b.SceneObject);

    private static bool NotGoing(SceneObject o) => o.IsAlive && !o.IsDestroyPending;

    private static bool Receives(SceneObject o) => NotGoing(o) && o.IsActiveInScene;

    /// <summary>Tells <paramref name="target"/>'s components of a trigger entry (<paramref name="other"/> given) or else of <paramref name="collision"/>.</summary>
    private void Deliver(SceneObject target, in Collision collision, Collider? other)
    {
        var comps = target.Components;
        int n = comps.Count;
        for (int k = 0; k < n && k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsAlive || !c.IsEnabledInScene)
            {
                continue;
            }
            if (Runtime.RethrowHookExceptions)
            {
                Call(c, collision, other);
                continue;
            }
            try
            {
                Call(c, collision, other);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"{c.GetType().Name} on '{target.Name}' failed in a physics notification: {ex}");
            }
        }
    }

    private static void Call(Component c, in Collision collision, Collider? other)
    {
        if (other is null)
        {
            c.OnCollisionBegan(collision);
        }
        else
        {
            c.OnTriggerEntered(other);
        }
    }

    // Raised by the library inside Step, on both bodies of a new contact: only note it here.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = PairKey(data.Key.Key1, data.Key.Key2);
        if (!_collisionKeys.Add(key))
        {
            return;
        }
        // A body sliding over a curved surface drifts off its contact point, so the library
        // drops the contact at the end of one step and makes it anew in the next: that is the
        // same touch going on, not a new one.
        if (_ended.Remove(key, out long endedAt) && StepCount - endedAt <= 1)
        {
            return;
        }
        var a = FindShape(arbiter.Body1, key.Item1) ?? FindShape(arbiter.Body1, key.Item2);
        var b = FindShape(arbiter.Body2, key.Item1) ?? FindShape(arbiter.Body2, key.Item2);
        if (a is null || b is null)
        {
            return;
        }
        var p1 = arbiter.Body1.Position.ToNum();
        var p2 = arbiter.Body2.Position.ToNum();
        var point = (p1 + p2) * 0.5f;
        var normal = Vector3.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            // Midway between the touching points of the two surfaces.
            point = (p1 + data.Contact0.RelativePosition1.ToNum() + p2 + data.Contact0.RelativePosition2.ToNum()) * 0.5f;
            normal = data.Contact0.Normal.ToNum();
        }
        _collisions.Add(new ContactEvent(a.Owner, b.Owner, point, normal));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_ended.Count >= MaxEndedPairs)
        {
            ForgetOldEnds();
        }
        _ended[PairKey(data.Key.Key1, data.Key.Key2)] = StepCount;
    }

    private void ForgetOldEnds()
    {
        _staleEnds.Clear();
        foreach (var (key, at) in _ended)
        {
            if (StepCount - at > 1)
            {
                _staleEnds.Add(key);
            }
        }
        foreach (var key in _staleEnds)
        {
            _ended.Remove(key);
        }
        _staleEnds.Clear();
    }

    private static (ulong, ulong) PairKey(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    private static ColliderShape? FindShape(JBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId && shapes[i] is ColliderShape cs)
            {
                return cs;
            }
        }
        return null;
    }
}
