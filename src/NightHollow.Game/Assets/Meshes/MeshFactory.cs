using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Assets.Meshes;

/// <summary>
/// Shapes made in code: positions, normals and triangles, +Y up, with few vertices because the
/// renderer may be running in software.
/// </summary>
/// <remarks>
/// Winding: each triangle (a, b, c) faces the side that <c>(b - a) x (c - a)</c> points to, and
/// that is always the outside. The host hands these coordinates to the renderer as they are, and
/// the renderer keeps faces that turn counter-clockwise towards the eye, which is exactly this
/// rule; so outer faces are drawn and inner faces are culled.
/// </remarks>
public static class MeshFactory
{
    /// <summary>A latitude/longitude sphere around the origin.</summary>
    public static MeshData Sphere(float radius = 0.5f, int segments = 16, int rings = 10, string name = "Sphere")
    {
        CheckRound(radius, segments);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var rows = new List<(float Polar, float Lift)>();
        for (int i = 1; i < rings; i++)
        {
            rows.Add((MathF.PI * i / rings, 0));
        }
        return Lathe(name, radius, segments, rows, 0);
    }

    /// <summary>A capsule around the origin along Y; <paramref name="height"/> is end to end, at least the diameter.</summary>
    public static MeshData Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 4, string name = "Capsule")
    {
        CheckRound(radius, segments);
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        if (!(height >= 2 * radius))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A capsule is at least as tall as it is wide ({2 * radius}).");
        }
        float lift = height / 2 - radius;
        var rows = new List<(float Polar, float Lift)>();
        for (int i = 1; i <= capRings; i++)
        {
            rows.Add((MathF.PI / 2 * i / capRings, lift));
        }
        for (int i = 0; i < capRings; i++)
        {
            rows.Add((MathF.PI / 2 * (1 + (float)i / capRings), -lift));
        }
        return Lathe(name, radius, segments, rows, lift);
    }

    /// <summary>A box around the origin with flat faces.</summary>
    public static MeshData Box(Vector3 size, string name = "Box")
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A box needs a size above 0 on every axis.");
        }
        var b = new MeshBuilder();
        OrientedBox(b, Vector3.Zero, Vector3.UnitX * size.X / 2, Axes.Up * size.Y / 2, Vector3.UnitZ * size.Z / 2);
        return b.Build(name);
    }

    /// <summary>A closed cylinder around the origin along Y: smooth sides, flat caps.</summary>
    public static MeshData Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder")
    {
        CheckRound(radius, segments);
        if (!(height > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "A cylinder needs a height above 0.");
        }
        var b = new MeshBuilder();
        float top = height / 2;
        int side = b.Count;
        for (int j = 0; j < segments; j++)
        {
            var outward = Around(j, segments);
            b.Vertex(outward * radius - Axes.Up * top, outward);
            b.Vertex(outward * radius + Axes.Up * top, outward);
        }
        for (int j = 0; j < segments; j++)
        {
            int bottom0 = side + 2 * j, top0 = bottom0 + 1;
            int bottom1 = side + 2 * ((j + 1) % segments), top1 = bottom1 + 1;
            b.Triangle(bottom0, top0, bottom1);
            b.Triangle(top0, top1, bottom1);
        }
        Fan(b, radius, segments, top, up: true);
        Fan(b, radius, segments, -top, up: false);
        return b.Build(name);
    }

    /// <summary>A flat round disc in the XZ plane facing +Y.</summary>
    public static MeshData Disc(float radius = 0.5f, int segments = 24, string name = "Disc")
    {
        CheckRound(radius, segments);
        var b = new MeshBuilder();
        Fan(b, radius, segments, 0, up: true);
        return b.Build(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static MeshData Plane(float width = 1f, float depth = 1f, string name = "Plane")
    {
        if (!(width > 0 && depth > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(width), (width, depth), "A plane needs a width and depth above 0.");
        }
        var b = new MeshBuilder();
        float x = width / 2, z = depth / 2;
        b.Quad(new Vector3(-x, 0, -z), new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z));
        return b.Build(name);
    }

    /// <summary>
    /// A wall standing on the line from <paramref name="from"/> to <paramref name="to"/> (it rises
    /// from their height), <paramref name="thickness"/> across, its ends square to the line.
    /// </summary>
    public static MeshData WallSegment(Vector3 from, Vector3 to, float height, float thickness = 0.2f, string name = "Wall")
    {
        var along = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        float length = along.Length();
        if (!(length > 1e-5f))
        {
            throw new ArgumentException($"A wall needs two end points apart on the ground (got {from} and {to}).", nameof(to));
        }
        if (!(height > 0 && thickness > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(height), (height, thickness), "A wall needs a height and a thickness above 0.");
        }
        along /= length;
        var across = Vector3.Cross(along, Axes.Up);
        var centre = new Vector3((from.X + to.X) / 2, from.Y + height / 2, (from.Z + to.Z) / 2);
        var b = new MeshBuilder();
        OrientedBox(b, centre, along * length / 2, Axes.Up * height / 2, across * thickness / 2);
        return b.Build(name);
    }

    /// <summary>
    /// A ghost's body, about 1 across and 1 tall, standing on y = -0.5: a round dome over a skirt
    /// whose hem waves in <paramref name="waves"/> scallops, shifted along by
    /// <paramref name="phase"/> (0 to 1) so that frames of it ripple. Closed and one-sided.
    /// </summary>
    public static MeshData GhostBody(float phase, int segments = 24, int waves = 6, string name = "GhostBody")
    {
        const float R = 0.5f, Hem = -0.5f, Top = 0.5f;
        float shoulder = Top - R;
        var rows = new List<(float Ring, float Y, float Wave)>();
        for (int i = 1; i <= 5; i++)
        {
            float a = MathF.PI / 2 * i / 5;
            rows.Add((MathF.Sin(a) * R, shoulder + (MathF.Cos(a) * R), 0f));
        }
        // The skirt flares a little and its hem rises and falls.
        rows.Add((R * 1.02f, shoulder - 0.25f, 0.25f));
        rows.Add((R * 1.06f, Hem + 0.06f, 1f));
        var b = new MeshBuilder();
        int top = b.Vertex(new Vector3(0, Top, 0), Axes.Up);
        int first = b.Count;
        foreach (var (ring, y, wave) in rows)
        {
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                var out1 = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                float lift = wave * 0.07f * MathF.Cos((a * waves) + (phase * MathF.Tau));
                var p = (out1 * ring) + (Axes.Up * (y + lift));
                var n = y > shoulder ? Vector3.Normalize(p - (Axes.Up * shoulder)) : Vector3.Normalize(out1 + (Axes.Up * 0.1f));
                b.Vertex(p, n);
            }
        }
        // The underside has its own hem ring, so its faces shade as facing down.
        int under = b.Count;
        for (int j = 0; j < segments; j++)
        {
            b.Vertex(b.Position(first + ((rows.Count - 1) * segments) + j), -Axes.Up);
        }
        int bottom = b.Vertex(new Vector3(0, Hem + 0.14f, 0), -Axes.Up);
        int At(int row, int j) => first + (row * segments) + (j % segments);
        for (int j = 0; j < segments; j++)
        {
            b.Triangle(top, At(0, j), At(0, j + 1));
            for (int r = 0; r + 1 < rows.Count; r++)
            {
                b.Triangle(At(r, j), At(r + 1, j), At(r, j + 1));
                b.Triangle(At(r, j + 1), At(r + 1, j), At(r + 1, j + 1));
            }
            // Underneath: a shallow cone up into the skirt.
            b.Triangle(under + j, bottom, under + ((j + 1) % segments));
        }
        return b.Build(name, twoSided: false);
    }

    /// <summary>
    /// The hero's round body, diameter 1, with its mouth open by <paramref name="mouthDegrees"/>
    /// (each jaw turned that far from +Z about Y, so it reads from above); the inside of the mouth
    /// takes <paramref name="mouthColor"/>. Closed and one-sided.
    /// </summary>
    public static MeshData MuncherBody(float mouthDegrees, Color4 mouthColor, int segments = 24, int rings = 12, string name = "MuncherBody")
    {
        float open = Math.Clamp(mouthDegrees, 0f, 80f) * MathF.PI / 180f;
        var b = new MeshBuilder { Coloured = true };
        const float R = 0.5f;
        // Longitude runs from one jaw round the back to the other.
        float from = open, to = MathF.Tau - open;
        int cols = segments;
        int Grid(int i, int j) => (i * (cols + 1)) + j;
        for (int i = 0; i <= rings; i++)
        {
            float polar = MathF.PI * i / rings;
            for (int j = 0; j <= cols; j++)
            {
                float lon = from + ((to - from) * j / cols);
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(lon), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(lon));
                b.Vertex(n * R, n);
            }
        }
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                b.Triangle(Grid(i, j), Grid(i + 1, j), Grid(i, j + 1));
                b.Triangle(Grid(i, j + 1), Grid(i + 1, j), Grid(i + 1, j + 1));
            }
        }
        if (open > 0f)
        {
            // The two inner faces of the mouth, half discs through the Y axis.
            foreach (float lon in new[] { from, to })
            {
                var across = new Vector3(MathF.Cos(lon), 0, -MathF.Sin(lon)) * (lon == from ? -1f : 1f);
                int centre = b.Vertex(Vector3.Zero, across, mouthColor);
                int start = b.Count;
                for (int i = 0; i <= rings; i++)
                {
                    float polar = MathF.PI * i / rings;
                    var p = new Vector3(MathF.Sin(polar) * MathF.Sin(lon), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(lon)) * R;
                    b.Vertex(p, across, mouthColor);
                }
                for (int i = 0; i < rings; i++)
                {
                    if (lon == from)
                    {
                        b.Triangle(centre, start + i + 1, start + i);
                    }
                    else
                    {
                        b.Triangle(centre, start + i, start + i + 1);
                    }
                }
            }
        }
        return b.Build(name, twoSided: false);
    }

    /// <summary>A soft shadow lying on the ground: a disc of diameter 1 facing +Y, dark in the middle and fading out to its rim.</summary>
    public static MeshData ShadowBlob(float darkness = 0.55f, int segments = 20, string name = "ShadowBlob")
    {
        var b = new MeshBuilder { Coloured = true };
        int centre = b.Vertex(Vector3.Zero, Axes.Up, new Color4(1, 1, 1, darkness));
        for (int j = 0; j < segments; j++)
        {
            b.Vertex(Around(j, segments) * 0.3f, Axes.Up, new Color4(1, 1, 1, darkness * 0.8f));
        }
        for (int j = 0; j < segments; j++)
        {
            b.Vertex(Around(j, segments) * 0.5f, Axes.Up, new Color4(1, 1, 1, 0f));
        }
        for (int j = 0; j < segments; j++)
        {
            int i0 = centre + 1 + j, i1 = centre + 1 + ((j + 1) % segments);
            int o0 = i0 + segments, o1 = i1 + segments;
            b.Triangle(centre, i1, i0);
            b.Triangle(i0, i1, o0);
            b.Triangle(i1, o1, o0);
        }
        return b.Build(name);
    }

    /// <summary>Registers the unit shapes (the sizes the built-in kinds have) under <see cref="MeshNames"/>.</summary>
    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.Register(MeshNames.Sphere, () => Sphere(name: MeshNames.Sphere));
        assets.Register(MeshNames.LowSphere, () => Sphere(0.5f, 10, 6, MeshNames.LowSphere));
        assets.Register(MeshNames.Capsule, () => Capsule(name: MeshNames.Capsule));
        assets.Register(MeshNames.Box, () => Box(Vector3.One, MeshNames.Box));
        assets.Register(MeshNames.Cylinder, () => Cylinder(name: MeshNames.Cylinder));
        assets.Register(MeshNames.Disc, () => Disc(name: MeshNames.Disc));
        assets.Register(MeshNames.Plane, () => Plane(name: MeshNames.Plane));
    }

    /// <summary>
    /// Rings of a round body around Y: a pole at each end and, between them, rows at the given
    /// angles from +Y, each row lifted along Y (a capsule's halves move apart).
    /// </summary>
    private static MeshData Lathe(string name, float radius, int segments, List<(float Polar, float Lift)> rows, float poleLift)
    {
        var b = new MeshBuilder();
        int north = b.Vertex(Axes.Up * (radius + poleLift), Axes.Up);
        int first = b.Count;
        foreach (var (polar, lift) in rows)
        {
            float ring = MathF.Sin(polar), y = MathF.Cos(polar);
            for (int j = 0; j < segments; j++)
            {
                var normal = Around(j, segments) * ring + Axes.Up * y;
                b.Vertex(normal * radius + Axes.Up * lift, normal);
            }
        }
        int south = b.Vertex(-Axes.Up * (radius + poleLift), -Axes.Up);
        int At(int row, int j) => first + row * segments + (j % segments);
        for (int j = 0; j < segments; j++)
        {
            b.Triangle(north, At(0, j + 1), At(0, j));
            for (int r = 0; r + 1 < rows.Count; r++)
            {
                b.Triangle(At(r, j), At(r, j + 1), At(r + 1, j));
                b.Triangle(At(r, j + 1), At(r + 1, j + 1), At(r + 1, j));
            }
            b.Triangle(At(rows.Count - 1, j), At(rows.Count - 1, j + 1), south);
        }
        // Closed and wound outwards: its hidden inner faces need not be drawn.
        return b.Build(name, twoSided: false);
    }

    /// <summary>A flat round fan at height <paramref name="y"/>, facing up or down.</summary>
    private static void Fan(MeshBuilder b, float radius, int segments, float y, bool up)
    {
        var normal = up ? Axes.Up : -Axes.Up;
        int centre = b.Vertex(new Vector3(0, y, 0), normal);
        for (int j = 0; j < segments; j++)
        {
            b.Vertex(Around(j, segments) * radius + Axes.Up * y, normal);
        }
        for (int j = 0; j < segments; j++)
        {
            int p0 = centre + 1 + j, p1 = centre + 1 + (j + 1) % segments;
            if (up)
            {
                b.Triangle(centre, p1, p0);
            }
            else
            {
                b.Triangle(centre, p0, p1);
            }
        }
    }

    /// <summary>Six flat faces of a box with half-axes <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>, where x cross y points along z.</summary>
    private static void OrientedBox(MeshBuilder b, Vector3 c, Vector3 x, Vector3 y, Vector3 z)
    {
        // Each face is walked round as centre -u-v, +u-v, +u+v, -u+v with u x v pointing outwards.
        Face(b, c + x, y, z);
        Face(b, c - x, z, y);
        Face(b, c + y, z, x);
        Face(b, c - y, x, z);
        Face(b, c + z, x, y);
        Face(b, c - z, y, x);
    }

    private static void Face(MeshBuilder b, Vector3 centre, Vector3 u, Vector3 v) =>
        b.Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v);

    /// <summary>The unit direction in the XZ plane of column <paramref name="j"/> of <paramref name="segments"/>.</summary>
    private static Vector3 Around(int j, int segments)
    {
        float a = MathF.Tau * (j % segments) / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private static void CheckRound(float radius, int segments)
    {
        if (!(radius > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be above 0.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
    }
}
