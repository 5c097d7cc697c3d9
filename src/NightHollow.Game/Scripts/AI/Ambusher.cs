using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>Aims four units ahead of the hero along its heading (ahead and to its left when it walks front).</summary>
public sealed class Ambusher : GhostAI
{
    public const float LookAhead = 4f;

    private WaypointWalker? muncherWalker;

    protected override void awake() => muncherWalker = muncher?.Find<WaypointWalker>();

    protected override Direction directionChase() => directionToTarget(target());

    /// <summary>Where this ghost aims while chasing.</summary>
    public Vector3 target() => Ahead(muncher, muncherWalker, muncherPosition, LookAhead);

    /// <summary>P moved by <paramref name="reach"/> along the hero's heading d, as the hunters of the pair reckon it.</summary>
    internal static Vector3 Ahead(SceneObject? hero, WaypointWalker? heroWalker, Vector3 p, float reach)
    {
        if (!hero.Exists())
        {
            return p;
        }
        var f = SurfaceMath.normalize(hero.Transform.Forward);
        var r = SurfaceMath.normalize(hero.Transform.Right);
        return (heroWalker?.direction() ?? Direction.None) switch
        {
            Direction.Front => p + (reach * f) - (reach * r),
            Direction.Back => p - (reach * f),
            Direction.Left => p - (reach * r),
            Direction.Right => p + (reach * r),
            _ => p,
        };
    }
}
