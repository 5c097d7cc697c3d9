using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>Aims at the point reached by doubling the line from the hunter ghost to a pivot two units ahead of the hero.</summary>
public sealed class Flanker : GhostAI
{
    public const float LookAhead = 2f;
    public const float MirrorFactor = 2f;

    private WaypointWalker? muncherWalker;

    private SceneObject? hunter;

    protected override void awake()
    {
        muncherWalker = muncher?.Find<WaypointWalker>();
        hunter = Runtime.FindComponent<Hunter>()?.SceneObject;
    }

    protected override Direction directionChase() => directionToTarget(target());

    /// <summary>Where this ghost aims while chasing.</summary>
    public Vector3 target()
    {
        var pivot = Ambusher.Ahead(muncher, muncherWalker, muncherPosition, LookAhead);
        var h = hunter.Exists() ? hunter.Transform.Position : Transform.Position;
        return h + (MirrorFactor * (pivot - h));
    }
}
