namespace NightHollow.Engine.Core;

/// <summary>A physics world stepped in the fixed phase of every frame, after the fixed-step hooks.</summary>
public interface IPhysicsSpace
{
    /// <summary>Moves bodies, applies forces, finds contacts.</summary>
    void Step(float dt);

    /// <summary>Delivers the collision and trigger notifications found by the last step.</summary>
    void DispatchNotifications();
}
