using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Rendering;

/// <summary>Draws a mesh with its materials at its object's pose. Disabled means hidden.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh it draws.</summary>
    public MeshData Mesh { get; set; } = MeshData.Of(MeshKind.Cube);

    /// <summary>Its materials; the first one draws the mesh.</summary>
    public List<Material> Materials { get; } = [new Material("Default", Color4.White)];

    /// <summary>The first material.</summary>
    public Material Material
    {
        get => Materials[0];
        set => Materials[0] = value;
    }

    /// <summary>World-space bounds of the mesh under the object's transform.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var (lo, hi) = Mesh.Bounds;
            var m = Transform.LocalToWorld;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(c, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }

    /// <summary>The middle of the mesh's bounds in world space.</summary>
    public Vector3 BoundsCenter
    {
        get
        {
            var (min, max) = Bounds;
            return (min + max) * 0.5f;
        }
    }
}
