using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>
/// A pooled burning volume: for <see cref="duration"/> seconds it eats every ghost that touches it,
/// then goes back to the pool. Blasts and fireballs differ only in how long they burn.
/// </summary>
public abstract class GhostBurner : Component
{
    /// <summary>Seconds the object stays in play.</summary>
    public float duration;

    // Game time at which this stay in play ends.
    private double _haltAt = double.PositiveInfinity;

    protected GhostBurner(float seconds) => duration = seconds;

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
    public void halt() => SceneObject.Switch(false);

    protected override void OnTriggerEntered(Collider other)
    {
        var o = other.OwningObject;
        if (o.HasTag(Tags.Ghost))
        {
            GameManager.Instance.killGhost(o.Name);
        }
    }
}
