using System.Numerics;
using System.Runtime.CompilerServices;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = NightHollow.Engine.Rendering.Camera;

namespace NightHollow.Desktop;

/// <summary>The renderer's share of the look: the view the shaders light from, what the world hides, and glows.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Things larger than this (on their largest axis) are never left out for lying behind the world.</summary>
    private const float LargestHidden = 3f;

    /// <summary>Batches of looks that went out of use, kept so that looks coming and going (a blink, a frame of a ripple) cost nothing.</summary>
    private readonly Stack<Batch> _spare = new();

    private Texture2D _glowSpot;

    /// <summary>Looks a scene may show at once; room for them is made up front, so a look seen for the first time in play allocates nothing.</summary>
    private const int BatchRoom = 128;

    private const int SpareBatches = 64;

    private void PrepareSpares()
    {
        for (int i = 0; i < SpareBatches; i++)
        {
            _spare.Push(new Batch(Color.White, 16));
        }
    }

    private Batch NewBatch(Color color)
    {
        if (_spare.TryPop(out var b))
        {
            b.Color = color;
            b.Count = 0;
            b.Nearest = float.MaxValue;
            return b;
        }
        return new Batch(color);
    }

    private void KeepForReuse(Batch b)
    {
        if (_spare.Count < SpareBatches)
        {
            _spare.Push(b);
        }
    }

    /// <summary>Made with the first frame, not the first glow, so a glow seen first in play allocates nothing.</summary>
    private void PrepareGlowSpot()
    {
        if (_glowSpot.Id == 0)
        {
            _glowSpot = MakeGlowSpot();
        }
    }

    private void SetView(EngineCamera cam)
    {
        var t = cam.Transform;
        var turn = t.DrawnRotation;
        _shaders.SetView(t.DrawnPosition.ToRaylib(), Vector3.Transform(Axes.Right, turn).ToRaylib(), Vector3.Transform(Axes.Up, turn).ToRaylib());
    }

    /// <summary>A small thing wholly behind the world the camera looks at (pellets and walls on a planet's far side).</summary>
    private static bool HiddenBehindWorld(EngineCamera cam, Vector3 eye, in Matrix4x4 l2w, GpuMesh mesh)
    {
        if (cam.Occluder is not { } world)
        {
            return false;
        }
        float size = MathF.Max(new Vector3(l2w.M11, l2w.M12, l2w.M13).LengthSquared(),
            MathF.Max(new Vector3(l2w.M21, l2w.M22, l2w.M23).LengthSquared(), new Vector3(l2w.M31, l2w.M32, l2w.M33).LengthSquared()));
        if (size > LargestHidden * LargestHidden)
        {
            return false;
        }
        return world.Hides(eye, l2w.Translation, mesh.Radius * MathF.Sqrt(size));
    }

    /// <summary>Camera-facing spots of light: depth-tested against what is drawn, adding their light, never hiding anything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawGlows(BatchKey key, Batch b)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Additive);
        var m = LitShaders.Prepare(_shaders.GlowMaterial, b.Color, _glowSpot);
        DrawMeshInstanced(key.Mesh.Mesh, m, b.Transforms, b.Count);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        DrawCalls++;
        Vertices += (long)key.Mesh.Mesh.VertexCount * b.Count;
    }

    private void DisposeLooks()
    {
        if (_glowSpot.Id != 0)
        {
            UnloadTexture(_glowSpot);
            _glowSpot = default;
        }
    }

    /// <summary>White light fading from a hot middle to nothing at the edge: a bright core inside a soft halo.</summary>
    private static Texture2D MakeGlowSpot()
    {
        const int n = 64;
        var img = GenImageColor(n, n, new Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = ((x + 0.5f) / n * 2f) - 1f;
                float dy = ((y + 0.5f) / n * 2f) - 1f;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                float core = Math.Clamp((0.3f - r) * 10f, 0f, 1f);
                float halo = MathF.Max(0f, 1f - r);
                float a = Math.Clamp(core + (0.75f * halo * halo), 0f, 1f);
                ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(a * 255)));
            }
        }
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
