using Jitter2.Dynamics;

namespace NightHollow.Engine.Physics;

/// <summary>Pairs of colliders that ignore each other, and layers kept apart.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> _dropped = new(64);

    /// <summary>The layer matrix: which layers meet (all do until told otherwise).</summary>
    public LayerMatrix LayerCollisions => _pairs.Layers;

    /// <summary>
    /// Makes two colliders pass through each other (no contact, no trigger entry, no
    /// notification) or meet again. Ignoring drops a contact they have now, so touching bodies
    /// stop pushing at once; restoring lets them meet from the next step, even when they
    /// overlap. The choice survives the colliders being switched off and on; it ends when
    /// either is destroyed.
    /// </summary>
    public void IgnoreContacts(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (IsDisposed || !a.IsAlive || !b.IsAlive)
        {
            return;
        }
        if (a.Id == 0)
        {
            a.Id = ++_nextColliderId;
        }
        if (b.Id == 0)
        {
            b.Id = ++_nextColliderId;
        }
        if (_pairs.Set(a, b, ignore) && ignore && a.Shape is { } sa && b.Shape is { } sb)
        {
            DropArbiter(sa.ShapeId, sb.ShapeId);
        }
    }

    /// <summary>True while the two colliders are told to ignore each other.</summary>
    public bool AreContactsIgnored(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Id != 0 && b.Id != 0 && _pairs.IsIgnored(a, b);
    }

    /// <summary>Lets two layers meet or keeps them apart; contacts between them now are dropped.</summary>
    public void SetLayersMeet(int layerA, int layerB, bool collide)
    {
        _pairs.Layers.Set(layerA, layerB, collide);
        if (collide || IsDisposed)
        {
            return;
        }
        _dropped.Clear();
        foreach (var body in _bodies)
        {
            foreach (var arbiter in body.Body!.Contacts)
            {
                if (OwnerOf(arbiter, true) is { } ca && OwnerOf(arbiter, false) is { } cb && !_pairs.Meets(ca, cb) && !_dropped.Contains(arbiter))
                {
                    _dropped.Add(arbiter);
                }
            }
        }
        foreach (var arbiter in _dropped)
        {
            _jitter.Remove(arbiter);
        }
        _dropped.Clear();
    }

    /// <summary>True when the two layers meet.</summary>
    public bool DoLayersMeet(int layerA, int layerB) => _pairs.Layers.Collide(layerA, layerB);

    private void DropArbiter(ulong shapeA, ulong shapeB)
    {
        if (_jitter.GetArbiter(shapeA, shapeB, out var arbiter) || _jitter.GetArbiter(shapeB, shapeA, out arbiter))
        {
            _jitter.Remove(arbiter);
        }
    }

    private static Collider? OwnerOf(Arbiter arbiter, bool first)
    {
        ref var data = ref arbiter.Handle.Data;
        ulong id = first ? data.Key.Key1 : data.Key.Key2;
        return (FindShape(arbiter.Body1, id) ?? FindShape(arbiter.Body2, id))?.Owner;
    }
}
