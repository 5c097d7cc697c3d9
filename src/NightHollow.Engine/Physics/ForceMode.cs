namespace NightHollow.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass-dependent), turned into a velocity change over the next physics step.</summary>
    Force,

    /// <summary>A continuous acceleration (mass-independent), applied over the next physics step.</summary>
    Acceleration,

    /// <summary>An instant push (mass-dependent): the velocity changes at once.</summary>
    Impulse,

    /// <summary>An instant velocity change (mass-independent).</summary>
    VelocityChange,
}
