using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics2D;

/// <summary>
/// A shape in the x-y plane that takes part in the 2D physics of its runtime while it is enabled
/// and active. Shapes are axis-aligned and measured in world units (the object's scale and
/// rotation are not applied). A trigger reports other colliders entering it; two solid colliders
/// never push each other, since every body of the 2D layer is moved to positions by the game.
/// </summary>
public abstract class Collider2D : Component
{
    private PhysicsSpace2D? _space;

    /// <summary>Reports entries instead of being solid.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre from the object's position.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The body this collider moves with (on its object or an ancestor), or null for a static collider.</summary>
    public RigidBody2D? AttachedBody { get; internal set; }

    /// <summary>The object this collider acts for: the object of the body it moves with, or its own object when static.</summary>
    public SceneObject OwningObject => AttachedBody?.SceneObject ?? SceneObject;

    /// <summary>Registration number in the space; pairs are keyed by it. 0 while not registered.</summary>
    internal int Id { get; set; }

    /// <summary>Position in the space's list, kept by the space.</summary>
    internal int SlotIndex { get; set; } = -1;

    /// <summary>World centre of the shape now.</summary>
    public Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X + Offset.X, p.Y + Offset.Y);
        }
    }

    /// <summary>Half extents of the shape's bounding box.</summary>
    public abstract Vector2 HalfExtents { get; }

    internal Vector2 CachedCenter;

    /// <summary>The space's mark of the last query that looked at this collider.</summary>
    internal int TestStamp;

    /// <summary>True when the point lies strictly inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>
    /// Where a segment from <paramref name="start"/> along <paramref name="delta"/> first meets the
    /// shape, as a fraction 0..1 of the segment; 0 when the start lies inside; -1 when it misses.
    /// </summary>
    internal abstract float Cast(Vector2 center, Vector2 start, Vector2 delta);

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        _space = PhysicsSpace2D.Of(Runtime);
        AttachedBody = SceneObject.FindInAncestors<RigidBody2D>();
        _space.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled()
    {
        _space?.Remove(this);
        _space = null;
    }
}

/// <summary>An axis-aligned box.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Full width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <inheritdoc/>
    public override Vector2 HalfExtents => Size * 0.5f;

    /// <inheritdoc/>
    public override bool OverlapPoint(Vector2 point)
    {
        var c = Center;
        var h = HalfExtents;
        return MathF.Abs(point.X - c.X) < h.X && MathF.Abs(point.Y - c.Y) < h.Y;
    }

    internal override float Cast(Vector2 center, Vector2 start, Vector2 delta)
    {
        var h = Size * 0.5f;
        var min = center - h;
        var max = center + h;
        if (start.X > min.X && start.X < max.X && start.Y > min.Y && start.Y < max.Y)
        {
            return 0f;
        }
        float tEnter = 0f;
        float tExit = 1f;
        if (!Slab(start.X, delta.X, min.X, max.X, ref tEnter, ref tExit) || !Slab(start.Y, delta.Y, min.Y, max.Y, ref tEnter, ref tExit))
        {
            return -1f;
        }
        return tEnter;
    }

    // Touching an edge without entering does not count: a corridor's centre line runs exactly
    // along the faces of the walls beside it.
    private static bool Slab(float s, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return s > min && s < max;
        }
        float t1 = (min - s) / d;
        float t2 = (max - s) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tEnter = MathF.Max(tEnter, t1);
        tExit = MathF.Min(tExit, t2);
        return tEnter < tExit;
    }
}

/// <summary>A circle.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius of the circle.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <inheritdoc/>
    public override Vector2 HalfExtents => new(Radius, Radius);

    /// <inheritdoc/>
    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, Center) < Radius * Radius;

    internal override float Cast(Vector2 center, Vector2 start, Vector2 delta)
    {
        var m = start - center;
        float c = m.LengthSquared() - Radius * Radius;
        if (c < 0f)
        {
            return 0f;
        }
        float a = delta.LengthSquared();
        if (a < 1e-12f)
        {
            return -1f;
        }
        float b = Vector2.Dot(m, delta);
        float disc = b * b - a * c;
        if (disc <= 0f)
        {
            return -1f;
        }
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f && t <= 1f ? t : -1f;
    }
}
