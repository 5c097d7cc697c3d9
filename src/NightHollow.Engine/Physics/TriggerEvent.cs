namespace NightHollow.Engine.Physics;

/// <summary>A collider that entered a trigger volume during a step.</summary>
internal readonly record struct TriggerEvent(Collider Trigger, Collider Other);
