using System.Numerics;

namespace NightHollow.Engine.Physics2D;

/// <summary>The first collider a cast met, or none (<see cref="Collider"/> null).</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Fraction, float Distance)
{
    public bool Hit => Collider is not null;
}
