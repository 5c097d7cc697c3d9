using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// What a level shows besides its maze: the night around the world (stars on every side and the
/// moon), the lights that dress the pill's round ends, and the ground under the characters for
/// their shadows.
/// </summary>
public static class LevelDressing
{
    public const int StarCount = 260;

    /// <summary>Stars lie on a ball this far out, inside every level camera's far plane.</summary>
    public const float SkyRadius = 150f;

    private static readonly Material[] StarLooks =
    [
        // Never quite white: the night keeps its stars softer than the interface's glyphs.
        new("Star", new Color4(0.72f, 0.74f, 0.85f)) { Unlit = true },
        new("StarBlue", new Color4(0.55f, 0.65f, 0.95f)) { Unlit = true },
        new("StarWarm", new Color4(0.9f, 0.76f, 0.55f)) { Unlit = true },
    ];

    private static readonly Material Moon = new("Moon", Palette.Moonlight) { Unlit = true };
    private static readonly Material MoonGlow = new("MoonGlow", new Color4(1f, 0.9f, 0.65f, 0.35f)) { Unlit = true };
    private static readonly Material CapLight = new("CapLight", new Color4(1f, 0.85f, 0.55f, 0.9f)) { Unlit = true };
    private static readonly Material Beacon = new("Beacon", new Color4(1f, 0.95f, 0.8f)) { Unlit = true };

    /// <summary>The surface point under a position, and the surface's up there.</summary>
    public static Func<Vector3, (Vector3 Point, Vector3 Up)> Ground(LevelFile level) => level.world switch
    {
        WorldKind.Sphere => p =>
        {
            var up = WorldGeometry.up(level, p);
            return (up * level.size, up);
        }
        ,
        WorldKind.Pill => p =>
        {
            float half = level.length / 2f;
            var axis = new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f);
            var d = p - axis;
            var up = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Axes.Up;
            return (axis + (up * level.size), up);
        }
        ,
        _ => p => (new Vector3(p.X, 0f, p.Z), Axes.Up),
    };

    /// <summary>Stars all round (the same sky every time) and the moon, low on one side.</summary>
    public static void Sky(Runtime runtime, LevelFile level)
    {
        var root = new SceneObject(runtime, "Sky");
        var random = new Random(1717);
        for (int i = 0; i < StarCount; i++)
        {
            // Even over the ball: height uniform, angle uniform.
            float y = (float)((random.NextDouble() * 2.0) - 1.0);
            float a = (float)(random.NextDouble() * Math.Tau);
            float ring = MathF.Sqrt(1f - (y * y));
            var dir = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
            float size = 0.9f + (2.6f * (float)Math.Pow(random.NextDouble(), 4));
            Glow(root, "Star", dir * SkyRadius, size, StarLooks[i % StarLooks.Length]);
        }
        var moonAt = Vector3.Normalize(level.world == WorldKind.Plane ? new Vector3(-0.9f, -0.3f, 0.6f) : new Vector3(-0.55f, 0.32f, 0.77f)) * (SkyRadius + 10f);
        var moon = new SceneObject(runtime, "Moon");
        moon.Transform.MoveUnder(root.Transform, keepWorld: false);
        moon.Transform.Position = moonAt;
        moon.Transform.RelativeScale = new Vector3(9f);
        var mr = moon.Attach<MeshRenderer>();
        mr.Mesh = MeshData.Of(MeshKind.Sphere);
        mr.Material = Moon;
        Glow(root, "MoonGlow", moonAt, 40f, MoonGlow);
    }

    /// <summary>On a pill, rings of small lights round each end and a beacon on each pole, so its ends read as places.</summary>
    public static void Caps(Runtime runtime, LevelFile level)
    {
        if (level.world != WorldKind.Pill)
        {
            return;
        }
        var root = new SceneObject(runtime, "CapLights");
        float half = level.length / 2f;
        foreach (float end in new[] { 1f, -1f })
        {
            var pole = new Vector3(0f, end * (half + level.size), 0f);
            Glow(root, "Beacon", pole + (Axes.Up * end * 0.6f), 2.2f, Beacon);
            foreach (var (polar, count) in new[] { (28f, 10), (52f, 16), (74f, 22) })
            {
                float p = polar * MathF.PI / 180f;
                for (int j = 0; j < count; j++)
                {
                    float a = MathF.Tau * (j + (polar / 90f)) / count;
                    var dir = new Vector3(MathF.Sin(p) * MathF.Cos(a), end * MathF.Cos(p), MathF.Sin(p) * MathF.Sin(a));
                    Glow(root, "CapLight", new Vector3(0f, end * half, 0f) + (dir * (level.size + 0.15f)), 0.7f, CapLight);
                }
            }
        }
    }

    private static void Glow(SceneObject root, string name, Vector3 at, float size, Material look)
    {
        var go = new SceneObject(root.Runtime, name);
        go.Transform.MoveUnder(root.Transform, keepWorld: false);
        go.Transform.Position = at;
        go.Transform.RelativeScale = new Vector3(size);
        var r = go.Attach<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.Glow);
        r.Material = look;
    }
}
