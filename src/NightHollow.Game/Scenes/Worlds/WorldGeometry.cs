using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>From a level's surface coordinates to world space, and the surface's up at a point.</summary>
public static class WorldGeometry
{
    /// <summary>Walkers stand this far above the surface (the radius of their bodies).</summary>
    public const float WalkerLift = 0.5f;

    private const float Deg = MathF.PI / 180f;

    /// <summary>The point of the surface at (u, v), lifted along the surface's up by <paramref name="lift"/>.</summary>
    public static Vector3 at(LevelFile level, float u, float v, float lift)
    {
        switch (level.world)
        {
            case WorldKind.Sphere:
                {
                    float lat = v * Deg;
                    float lon = u * Deg;
                    var dir = new Vector3(-MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    return dir * (level.size + lift);
                }
            case WorldKind.Pill:
                {
                    float a = u * Deg;
                    var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
                    return (dir * (level.size + lift)) + new Vector3(0f, v, 0f);
                }
            default:
                return new Vector3(u, lift, v);
        }
    }

    public static Vector3 nodePosition(LevelFile level, LevelNode node) => at(level, node.u, node.v, WalkerLift);

    /// <summary>Up at a point of the world: +Y, away from the centre, or away from the axis.</summary>
    public static Vector3 up(LevelFile level, Vector3 p) => level.world switch
    {
        WorldKind.Sphere => SurfaceMath.normalize(p),
        WorldKind.Pill => SurfaceMath.normalize(new Vector3(p.X, 0f, p.Z)),
        _ => Axes.Up,
    };
}
