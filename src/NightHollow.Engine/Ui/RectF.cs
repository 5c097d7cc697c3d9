using System.Numerics;

namespace NightHollow.Engine.Ui;

/// <summary>A rectangle in screen pixels, from the top-left corner, y growing downward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The middle.</summary>
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>True when <paramref name="p"/> lies inside or on the rectangle.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextPlacement
{
    /// <summary>Top, left.</summary>
    TopLeft,
    /// <summary>Top, centred.</summary>
    TopCentre,
    /// <summary>Top, right.</summary>
    TopRight,
    /// <summary>Middle, left.</summary>
    CentreLeft,
    /// <summary>Middle, centred.</summary>
    Centre,
    /// <summary>Middle, right.</summary>
    CentreRight,
    /// <summary>Bottom, left.</summary>
    BottomLeft,
    /// <summary>Bottom, centred.</summary>
    BottomCentre,
    /// <summary>Bottom, right.</summary>
    BottomRight,
}
