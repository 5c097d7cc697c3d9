using System.Numerics;

namespace NightHollow.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World coordinates are
/// left-handed: +X right, +Y up, +Z forward; a rotation of +90 degrees about +Y turns +Z onto +X.
/// World values are computed through the parent chain on demand.
/// </summary>
public sealed partial class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _clock = owner.Runtime.Time;
        _bornInStep = _clock.InFixedStep ? _clock.FixedStepCount : -1;
    }

    /// <summary>The object it belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>Its parent, or null at the top.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Its children, in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The same children as a list, so engine loops enumerate without allocating.</summary>
    internal List<Transform> ChildList => _children;

    /// <summary>Number of children.</summary>
    public int NumberOfChildren => _children.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform ChildAt(int index) => _children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 RelativePosition
    {
        get => _localPosition;
        set => PlaceAt(value);
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion RelativeRotation
    {
        get => _localRotation;
        set => TurnTo(Quaternion.Normalize(value));
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 RelativeScale
    {
        get => _localScale;
        set => ScaleTo(value);
    }

    /// <summary>Maps local points to world points (row-vector convention: p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                PlaceAt(value);
            }
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                PlaceAt(Vector3.Transform(value, inv));
            }
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            value = Quaternion.Normalize(value);
            TurnTo(Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value));
        }
    }

    /// <summary>World scale along each axis, ignoring any shear from rotated parents.</summary>
    public Vector3 WorldScale => Parent is null ? _localScale : _localScale * Parent.WorldScale;

    /// <summary>The forward axis (+Z) in the world.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = FacingRotation(value, Axes.Up);
    }

    /// <summary>The up axis (+Y) in the world.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Axes.Up, Rotation);
        set => Rotation = FromTo(Axes.Up, value);
    }

    /// <summary>The right axis (+X) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Reparents, keeping the world pose when <paramref name="keepWorld"/> is true.</summary>
    public void MoveUnder(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
            }
        }
        var pos = Position;
        var rot = Rotation;
        for (var p = Parent; p is not null && WatchedBelow != 0; p = p.Parent)
        {
            p.WatchedBelow -= WatchedBelow;
        }
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        for (var p = parent; p is not null && WatchedBelow != 0; p = p.Parent)
        {
            p.WatchedBelow += WatchedBelow;
        }
        Touch();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        // Its local pose now means something else: nothing to draw in between.
        Snap();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Lets go of every destroyed child at once (their local poses stay), as a detach of each
    /// would, without walking the list once per child.
    /// </summary>
    internal void ReleaseDeadChildren()
    {
        int watched = 0;
        foreach (var child in _children)
        {
            if (!child.SceneObject.IsAlive)
            {
                watched += child.WatchedBelow;
                child.Parent = null;
                child.Touch();
            }
        }
        _children.RemoveAll(static c => c.Parent is null);
        for (var p = this; p is not null && watched != 0; p = p.Parent)
        {
            p.WatchedBelow -= watched;
        }
    }

    /// <summary>
    /// Watched transforms (static colliders) in this subtree, this one included. A change to a
    /// transform with any below it is counted in <see cref="Runtime.WatchedMoves"/>, so the
    /// physics can tell without looking at each one that none of them moved.
    /// </summary>
    internal int WatchedBelow { get; private set; }

    /// <summary>Starts (+1) or stops (-1) watching this transform and what moves it.</summary>
    internal void Watch(int delta)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            t.WatchedBelow += delta;
        }
        SceneObject.Runtime.WatchedMoves++;
    }

    private void Touch()
    {
        if (WatchedBelow > 0)
        {
            SceneObject.Runtime.WatchedMoves++;
        }
    }

    /// <summary>A direction from its own axes into the world's (rotation only).</summary>
    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction into its own axes (rotation only).</summary>
    public Vector3 DirectionFromWorld(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A point from its own space into the world's.</summary>
    public Vector3 PointToWorld(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point into its own space.</summary>
    public Vector3 PointFromWorld(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns the forward axis toward a world point, the up axis as close to <paramref name="worldUp"/> as it can be.</summary>
    public void TurnToward(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = FacingRotation(dir, worldUp);
        }
    }

    /// <summary>Turns it to face <paramref name="target"/>, keeping world up as near up as it can.</summary>
    public void TurnToward(Vector3 target) => TurnToward(target, Axes.Up);

    /// <summary>Rotates by a world-space rotation applied after the current one.</summary>
    public void RotateWorld(Quaternion rotation) => Rotation = rotation * Rotation;

    /// <summary>Rotates about a world axis through a world point by degrees.</summary>
    public void OrbitAbout(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// The rotation whose forward axis is <paramref name="forward"/> and whose up axis is the
    /// direction perpendicular to it closest to <paramref name="up"/>.
    /// </summary>
    public static Quaternion FacingRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Axes.Up : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Axes.Up, a);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
