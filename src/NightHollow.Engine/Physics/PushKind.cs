namespace NightHollow.Engine.Physics;

/// <summary>How <see cref="RigidBody.Push"/> reads its vector.</summary>
public enum PushKind
{
    /// <summary>A continuous force (mass-dependent), turned into a velocity change over the next physics step.</summary>
    Steady,

    /// <summary>A continuous acceleration (mass-independent), applied over the next physics step.</summary>
    SteadyNoMass,

    /// <summary>An instant push (mass-dependent): the velocity changes at once.</summary>
    Kick,

    /// <summary>An instant velocity change (mass-independent).</summary>
    KickNoMass,
}
