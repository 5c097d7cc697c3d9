using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>Holds its body to the world: the engine's gravity off, rotation frozen, the world's pull each physics step.</summary>
public sealed class GravityBody : Component
{
    private GravityAttractor? attractor;

    protected override void OnCreated()
    {
        attractor = Runtime.FindTagged(Tags.Planet)?.Find<GravityAttractor>();
        var rb = Find<RigidBody>();
        if (rb is not null)
        {
            rb.FallsByGravity = false;
            rb.LockRotation = true;
        }
    }

    // Runs in play and out of it; a pause stops the physics steps themselves.
    protected override void OnFixedStep() => attractor?.attract(Transform);
}
