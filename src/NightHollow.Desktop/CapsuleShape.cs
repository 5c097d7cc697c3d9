using System.Numerics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Desktop;

/// <summary>The built-in capsule: radius 0.5, height 2 along +Y, as mesh data (raylib has none).</summary>
internal static class CapsuleShape
{
    public static MeshData Make(int slices = 16, int capRings = 6)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        // Rings from the bottom pole to the top pole; the equator ring appears twice, once per
        // half, and the gap between those two is the straight middle.
        int rings = capRings * 2 + 2;
        for (int r = 0; r < rings; r++)
        {
            bool top = r > capRings;
            int k = top ? r - 1 : r;
            float phi = -MathF.PI / 2f + MathF.PI * k / (capRings * 2);
            float y = MathF.Sin(phi);
            float rad = MathF.Cos(phi);
            float offset = top ? 0.5f : -0.5f;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2f * MathF.PI * s / slices;
                var n = new Vector3(rad * MathF.Cos(th), y, rad * MathF.Sin(th));
                normals.Add(n);
                verts.Add(n * 0.5f + new Vector3(0, offset, 0));
            }
        }
        var idx = new List<int>();
        int row = slices + 1;
        for (int r = 0; r < rings - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s;
                int b = a + row;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return new MeshData("Capsule")
        {
            Vertices = [.. verts],
            Normals = [.. normals],
            Indices = [.. idx],
        };
    }
}
