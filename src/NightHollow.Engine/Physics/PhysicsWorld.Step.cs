using Jitter2.Dynamics;
using NightHollow.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NightHollow.Engine.Physics;

/// <summary>One physics step, and carrying moved transforms into the world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _reshapes = [];
    private long _staticsSeenAt = -1;

    /// <summary>
    /// Runs one physics step of <paramref name="dt"/> seconds: transforms moved by game code are
    /// carried in, collected forces and moves become velocities, the library steps single-threaded,
    /// poses are written back, and the notifications found are queued for
    /// <see cref="DispatchNotifications"/>.
    /// </summary>
    public void Step(float dt)
    {
        if (IsDisposed || !(dt > 0f))
        {
            return;
        }
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PrepareStep(dt);
        }
        _collisionKeys.Clear();
        // Static colliders alone never meet (nor enter triggers): without a body there is
        // nothing to step, and the library's step has a fixed cost of its own.
        if (_bodies.Count > 0)
        {
            _jitter.Step(dt, multiThread: false);
            _pairTable.Trim();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].FinishStep();
        }
        _triggers.EndStep(_triggerEvents);
        StepCount++;
    }

    /// <summary>
    /// Carries into the world every transform that game code moved since the last look: static
    /// colliders follow their objects, bodies jump to where their transform was put, and a scale
    /// change rebuilds the shapes. Runs before each step and each query; cheap when nothing moved
    /// (static colliders are looked at only when the runtime counted a move of one of them or of
    /// an ancestor since the last look).
    /// </summary>
    public void SyncTransforms()
    {
        if (IsDisposed)
        {
            return;
        }
        bool statics = Runtime.WatchedMoves != _staticsSeenAt;
        if (statics)
        {
            SyncStatics();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (!b.Watch.Changed(t))
            {
                continue;
            }
            PlaceAt(b.Body!, t);
            var colliders = b.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                if (colliders[k].Transform.WorldScale != colliders[k].BuiltScale)
                {
                    _reshapes.Add(colliders[k]);
                }
            }
            b.Watch.Capture(t);
        }
        if (_reshapes.Count > 0)
        {
            foreach (var c in _reshapes)
            {
                Reshape(c);
            }
            _reshapes.Clear();
        }
        if (statics)
        {
            // After the reshapes, which count as moves of their own.
            _staticsSeenAt = Runtime.WatchedMoves;
        }
    }

    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (!c.Watch.Changed(t))
            {
                continue;
            }
            if (t.WorldScale != c.BuiltScale)
            {
                _reshapes.Add(c);
                continue;
            }
            var jb = c.StaticBody!;
            PlaceAt(jb, t);
            // A move wakes it; it still needs no stepping.
            Sleep(jb);
            c.Watch.Capture(t);
        }
    }

    /// <summary>Puts the library's body where the transform is, writing only what differs.</summary>
    private static void PlaceAt(JBody jb, Transform t)
    {
        var p = t.Position.ToJ();
        var q = t.Rotation.ToJ();
        if (jb.Position != p)
        {
            jb.Position = p;
        }
        if (jb.Orientation != q)
        {
            jb.Orientation = q;
        }
    }
}
