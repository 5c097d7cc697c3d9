/*
 * Supplies attract with one constant up, so negative gravity pulls along world -Y.
 */
using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>Straight down, everywhere.</summary>
public sealed class PlaneGravityAttractor : GravityAttractor
{
    public override Vector3 upAt(Vector3 position) => Axes.Up;
}
