using System.Numerics;

namespace NightHollow.Engine.Physics;

/// <summary>A contact that began during a step: <see cref="Normal"/> pushes B away from A.</summary>
internal readonly record struct ContactEvent(Collider A, Collider B, Vector3 Point, Vector3 Normal);
