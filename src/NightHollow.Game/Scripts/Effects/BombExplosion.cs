namespace NightHollow.Game;

/// <summary>
/// The blast of a bomb where it lay: for <see cref="GhostBurner.duration"/> seconds (0.6) it eats
/// every ghost that touches it, then goes back to the pool. Its flash and bang play as it enters play.
/// </summary>
public sealed class BombExplosion : GhostBurner
{
    public BombExplosion()
        : base(0.6f)
    {
    }
}
