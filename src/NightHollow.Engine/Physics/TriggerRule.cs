namespace NightHollow.Engine.Physics;

/// <summary>Whether a ray query sees trigger volumes.</summary>
public enum TriggerRule
{
    /// <summary>Follow <see cref="PhysicsWorld.RaysHitTriggers"/>.</summary>
    AsWorld,

    /// <summary>Trigger volumes are passed through.</summary>
    PassThrough,

    /// <summary>Trigger volumes are hit like solid colliders.</summary>
    Hit,
}
