using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>
/// The blast of a bomb where it lay: for <see cref="duration"/> seconds it eats every ghost that
/// touches it, then goes back to the pool. Its flash and bang play as it enters play.
/// </summary>
public sealed class BombExplosion : Component
{
    /// <summary>Seconds the object stays in play.</summary>
    public float duration = 0.6f;

    // Game time at which this stay in play ends.
    private double _haltAt = double.PositiveInfinity;

    protected override void OnEnabled() => _haltAt = Time.Time + duration;

    protected override void OnDisabled() => _haltAt = double.PositiveInfinity;

    protected override void OnFrame()
    {
        if (Time.Time >= _haltAt)
        {
            halt();
        }
    }

    /// <summary>Back to the pool.</summary>
    public void halt() => SceneObject.SetActive(false);

    protected override void OnTriggerEntered(object otherCollider)
    {
        if (otherCollider is not Collider c)
        {
            return;
        }
        var other = c.AttachedBody?.SceneObject ?? c.SceneObject;
        if (other.CompareTag(Tags.Ghost))
        {
            GameManager.Instance.killGhost(other.Name);
        }
    }
}
