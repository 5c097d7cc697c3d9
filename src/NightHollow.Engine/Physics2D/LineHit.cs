using System.Numerics;

namespace NightHollow.Engine.Physics2D;

/// <summary>The first collider a cast met, or none (<see cref="Collider"/> null).</summary>
public readonly record struct LineHit(Collider2D? Collider, Vector2 Point, float Fraction, float Distance)
{
    /// <summary>True when the cast hit a collider.</summary>
    public bool Hit => Collider is not null;
}
