using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using NightHollow.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace NightHollow.Engine.Physics;

/// <summary>Bodies and colliders joining and leaving the world, driven by their enabled and disabled hooks.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _adopt = [];

    // Colliders prepared ahead of play and not yet destroyed.
    private int _prepared;

    internal void Attach(RigidBody body)
    {
        if (IsDisposed || body.Body is not null)
        {
            return;
        }
        var t = body.Transform;
        var jb = _jitter.CreateRigidBody();
        jb.Tag = body;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.Damping = (0f, 0f);
        jb.Friction = 0f;
        jb.Restitution = 0f;
        jb.BeginCollide += _onBeginCollide;
        jb.EndCollide += _onEndCollide;
        body.Body = jb;
        body.World = this;
        _bodies.Add(body);
        body.ApplyMotionSettings();
        LibraryRoom.MakeForBody(jb);
        jb.Velocity = body.StoredVelocity.ToJ();
        body.Watch.Capture(t);

        // Colliders already in the world as static (or on a body further up) now move with this one.
        _adopt.Clear();
        _adopt.AddRange(body.SceneObject.FindAllInSubtree<Collider>());
        foreach (var c in _adopt)
        {
            if (c.Shape is not null && c.AttachedBody != body && NearestBody(c) == body)
            {
                Detach(c);
                Attach(c);
            }
        }
        _adopt.Clear();
    }

    internal void Detach(RigidBody body)
    {
        if (body.Body is not { } jb)
        {
            return;
        }
        body.StoredVelocity = jb.Velocity.ToNum();
        _bodies.Remove(body);
        _adopt.Clear();
        _adopt.AddRange(body.Colliders);
        foreach (var c in _adopt)
        {
            ForgetShape(c);
        }
        body.Colliders.Clear();
        if (!IsDisposed)
        {
            jb.BeginCollide -= _onBeginCollide;
            jb.EndCollide -= _onEndCollide;
            _jitter.Remove(jb);
        }
        body.Body = null;
        body.World = null;

        // Colliders that stay enabled carry on as static volumes (or on a body further up); not
        // those whose object is being switched off or destroyed along with the body.
        foreach (var c in _adopt)
        {
            var o = c.SceneObject;
            if (c.IsAlive && c.IsEnabledInScene && o.IsActiveInScene && !o.IsDestroyPending)
            {
                Attach(c);
            }
        }
        _adopt.Clear();
    }

    internal void Attach(Collider c)
    {
        if (IsDisposed || c.Shape is not null)
        {
            return;
        }
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
        var t = c.Transform;
        var scale = t.WorldScale;
        var center = c.Center * scale;
        var body = NearestBody(c);
        if (body is not null)
        {
            // Placed in the body's frame as it stands now.
            var bt = body.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            var relPos = Vector3.Transform(t.Position - bt.Position, inv);
            var offset = relPos + Vector3.Transform(center, relRot);
            var shape = new ColliderShape(c, c.CreateShape(scale), offset.ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ()));
            body.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Add(c);
            c.AttachedBody = body;
            c.Shape = shape;
            body.ApplyMotionSettings();
        }
        else
        {
            bool unused = c.SpareUnused;
            c.SpareUnused = false;
            ColliderShape shape;
            if (c.SpareShape is { } kept && c.SpareScale == scale)
            {
                shape = kept;
                if (unused)
                {
                    Renumber(kept);
                }
            }
            else
            {
                shape = new ColliderShape(c, c.CreateShape(scale), center.ToJ(), JMatrix.Identity);
            }
            c.SpareShape = null;
            JBody jb;
            if (c.SpareBody is { } spare && ReferenceEquals(spare.World, _jitter))
            {
                // Back from a spell out of the world: the same static body takes the shape again.
                jb = spare;
                if (unused)
                {
                    BodyNumber(jb) = JWorld.RequestId();
                }
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                jb.Position = t.Position.ToJ();
                jb.Orientation = t.Rotation.ToJ();
            }
            else
            {
                jb = _jitter.CreateRigidBody();
                jb.Tag = c;
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                jb.Position = t.Position.ToJ();
                jb.Orientation = t.Rotation.ToJ();
                jb.Friction = 0f;
                jb.Restitution = 0f;
                jb.MotionType = MotionType.Static;
                if (!c.IsTrigger)
                {
                    LibraryRoom.MakeForStatic(jb);
                }
            }
            c.SpareBody = null;
            Sleep(jb);
            c.StaticBody = jb;
            c.Shape = shape;
            c.StaticIndex = _statics.Count;
            _statics.Add(c);
            c.Watch.Capture(t);
            t.Watch(1);
        }
        c.World = this;
        c.BuiltScale = scale;
    }

    /// <summary>
    /// Makes, ahead of play, the library body and shape that each static collider of
    /// <paramref name="root"/> and its subtree takes when it joins the world, so that the first
    /// time a pooled object comes into play makes nothing. Nothing joins the world, no hook
    /// runs, and play goes exactly as it would have: the body is made as a shapeless static body
    /// asleep (as a collider leaves it when it goes out of the world), which the step never walks,
    /// and the library numbers that order the pairs of shapes are given only when the collider
    /// first joins, in the order a body and shape made then would have taken them. Colliders
    /// under a body, in the world already or with a spare are left as they are.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (IsDisposed || !root.IsAlive)
        {
            return;
        }
        _adopt.Clear();
        _adopt.AddRange(root.FindAllInSubtree<Collider>(includeInactive: true));
        foreach (var c in _adopt)
        {
            if (c.Shape is not null || c.SpareBody is not null || HasBodyAbove(c))
            {
                continue;
            }
            var t = c.Transform;
            var scale = t.WorldScale;
            c.SpareShape = new ColliderShape(c, c.CreateShape(scale), (c.Center * scale).ToJ(), JMatrix.Identity);
            c.SpareScale = scale;
            var jb = _jitter.CreateRigidBody();
            jb.Tag = c;
            jb.Friction = 0f;
            jb.Restitution = 0f;
            jb.MotionType = MotionType.Static;
            if (!c.IsTrigger)
            {
                LibraryRoom.MakeForStatic(jb);
            }
            Sleep(jb);
            c.SpareBody = jb;
            c.SpareUnused = true;
            c.Prepared = true;
            c.Watch.Ready(t);
            _prepared++;
        }
        _adopt.Clear();
        // Room among the statics for every prepared piece in play at once.
        _statics.EnsureCapacity(_statics.Count + _prepared);
    }

    // A body anywhere up the chain, enabled or not: such a collider may move with it, and its shape is made when it joins.
    private static bool HasBodyAbove(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Find<RigidBody>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    // The library numbers its shapes and bodies from one counter as they are made, and the order
    // of two shapes' numbers decides which is first in their pair. A shape made ahead of play
    // takes its numbers now, as one made now would: its base shape's, then its own.
    private static void Renumber(ColliderShape shape)
    {
        ShapeNumber(shape.OriginalShape) = JWorld.RequestId();
        ShapeNumber(shape) = JWorld.RequestId();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeNumber(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(JBody.RigidBodyId))]
    private static extern ref ulong BodyNumber(JBody body);

    internal void Detach(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }
        if (c.AttachedBody is { } body)
        {
            body.Colliders.Remove(c);
            if (!IsDisposed && body.Body is { } jb)
            {
                jb.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                body.ApplyMotionSettings();
            }
        }
        else if (c.StaticBody is { } sb)
        {
            RemoveStatic(c);
            if (!IsDisposed)
            {
                // Kept shapeless in the world (asleep, nothing to step) for when the collider comes back.
                sb.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.SpareBody = sb;
                c.SpareShape = c.Shape;
                c.SpareScale = c.BuiltScale;
            }
        }
        ForgetShape(c);
    }

    /// <summary>Rebuilds a collider's shape after its size, centre or scale changed.</summary>
    internal void Reshape(Collider c)
    {
        if (c.Shape is null || IsDisposed)
        {
            return;
        }
        Detach(c);
        c.SpareShape = null;
        Attach(c);
    }

    /// <summary>Drops what the world remembers about a destroyed collider.</summary>
    internal void Forget(Collider c)
    {
        Detach(c);
        if (c.Prepared)
        {
            c.Prepared = false;
            _prepared--;
        }
        if (c.SpareBody is { } spare && !IsDisposed && ReferenceEquals(spare.World, _jitter))
        {
            _jitter.Remove(spare);
        }
        c.SpareBody = null;
        c.SpareShape = null;
        if (c.IgnoredPairCount > 0)
        {
            _pairs.RemoveAll(c);
        }
    }

    private static void ForgetShape(Collider c)
    {
        c.Shape = null;
        c.StaticBody = null;
        c.AttachedBody = null;
        c.World = null;
        c.Watch.Reset();
    }

    private void RemoveStatic(Collider c)
    {
        int i = c.StaticIndex;
        int last = _statics.Count - 1;
        if (i < 0 || i > last || _statics[i] != c)
        {
            return;
        }
        var moved = _statics[last];
        _statics[i] = moved;
        moved.StaticIndex = i;
        _statics.RemoveAt(last);
        c.StaticIndex = -1;
        c.Transform.Watch(-1);
    }

    /// <summary>
    /// Puts a static body to sleep. With sleeping off (moving bodies must never doze) the library
    /// keeps every static body awake, walking each one's bounds at every step and keeping the pairs
    /// of statics that overlap each other. Asleep, it still meets moving bodies (they are awake),
    /// rays still find it, and a move puts it in the tree at once.
    /// </summary>
    private void Sleep(JBody jb)
    {
        if (jb.Island is { } island && _jitter.Islands.IsActive(island))
        {
            _jitter.ForceSleepIsland(island);
        }
    }

    /// <summary>The enabled body on the collider's object or its nearest ancestor that has one.</summary>
    private static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody rb && rb.IsAlive && rb.IsEnabledInScene && rb.Body is not null)
                {
                    return rb;
                }
            }
        }
        return null;
    }
}
