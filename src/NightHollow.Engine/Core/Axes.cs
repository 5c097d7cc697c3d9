using System.Numerics;

namespace NightHollow.Engine.Core;

/// <summary>The world's named axes: +X right, +Y up, +Z forward (left-handed).</summary>
public static class Axes
{
    /// <summary>World +X.</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    /// <summary>World +Y.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    /// <summary>World +Z.</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>Up in the plane of the classic maze (x right, y up).</summary>
    public static readonly Vector2 Up2 = new(0f, 1f);
}
