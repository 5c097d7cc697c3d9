using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>Holds its body to the world: the engine's gravity off, rotation frozen, the world's pull each physics step.</summary>
public sealed class GravityBody : Component
{
    private GravityAttractor? attractor;

    protected override void OnCreated()
    {
        attractor = Runtime.FindWithTag(Tags.Planet)?.GetComponent<GravityAttractor>();
        var rb = GetComponent<RigidBody>();
        if (rb is not null)
        {
            rb.UseGravity = false;
            rb.FreezeRotation = true;
        }
    }

    // Runs in play and out of it; a pause stops the physics steps themselves.
    protected override void OnFixedStep() => attractor?.attract(Transform);
}
