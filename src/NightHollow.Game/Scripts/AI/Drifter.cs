using System.Numerics;

namespace NightHollow.Game;

/// <summary>Chases the hero from afar; within eight units it heads for its corner instead.</summary>
public sealed class Drifter : GhostAI
{
    public const float SwitchDistance = 8f;

    protected override Direction directionChase()
    {
        var p = muncherPosition;
        // Straight-line distance, not the world's own measure.
        return Vector3.Distance(p, Transform.Position) < SwitchDistance ? directionScatter() : directionToTarget(p);
    }
}
