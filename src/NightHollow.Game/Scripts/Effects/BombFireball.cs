namespace NightHollow.Game;

/// <summary>
/// A fireball left behind by a running fire front: for <see cref="GhostBurner.duration"/> seconds
/// (0.5) it eats every ghost that touches it, then goes back to the pool.
/// </summary>
public sealed class BombFireball : GhostBurner
{
    public BombFireball()
        : base(0.5f)
    {
    }
}
