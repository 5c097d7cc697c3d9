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
    private const int BatchRoom = 192;

    private const int SpareBatches = 128;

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
            b.Present = 0;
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

    /// <summary>
    /// Whether the ball round a mesh lies wholly outside what the camera sees: beside or beyond
    /// its view, or (a small thing) behind the world it looks at, as pellets and walls on a
    /// planet's far side are.
    /// </summary>
    private static bool OutOfSight(EngineCamera cam, in ViewVolume view, Vector3 eye, in Matrix4x4 l2w, float size, GpuMesh mesh)
    {
        var centre = mesh.Centre == Vector3.Zero ? l2w.Translation : Vector3.Transform(mesh.Centre, l2w);
        float radius = mesh.Radius * MathF.Sqrt(size);
        if (view.Outside(centre, radius))
        {
            return true;
        }
        if (cam.Occluder is not { } world || size > LargestHidden * LargestHidden)
        {
            return false;
        }
        return world.Hides(eye, centre, radius);
    }

    /// <summary>The square of a pose's largest scale along any of its axes.</summary>
    private static float LargestScaleSquared(in Matrix4x4 m) => MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

    /// <summary>
    /// The four sides and two ends of a perspective camera's view, for leaving out what lies
    /// wholly outside it (the parts of a large maze behind the camera or off to the side).
    /// Flat cameras leave nothing out.
    /// </summary>
    internal readonly struct ViewVolume
    {
        private readonly bool _on;
        private readonly Vector3 _eye;
        private readonly Vector3 _forward;
        private readonly Vector3 _up;
        private readonly Vector3 _right;
        private readonly float _near;
        private readonly float _far;
        private readonly float _cosV;
        private readonly float _sinV;
        private readonly float _cosH;
        private readonly float _sinH;

        public ViewVolume(EngineCamera cam, float aspect)
        {
            _on = !cam.Orthographic && cam.ViewAngle is > 0f and < 179f && aspect > 0f;
            var t = cam.Transform;
            var turn = t.DrawnRotation;
            _eye = t.DrawnPosition;
            _forward = Vector3.Transform(Vector3.UnitZ, turn);
            _up = Vector3.Transform(Axes.Up, turn);
            _right = Vector3.Transform(Axes.Right, turn);
            _near = cam.Near;
            _far = cam.Far;
            float halfV = cam.ViewAngle * MathF.PI / 360f;
            float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
            (_sinV, _cosV) = MathF.SinCos(halfV);
            (_sinH, _cosH) = MathF.SinCos(halfH);
        }

        public bool Outside(Vector3 p, float radius)
        {
            if (!_on)
            {
                return false;
            }
            var d = p - _eye;
            float z = Vector3.Dot(d, _forward);
            if (z < _near - radius || z > _far + radius)
            {
                return true;
            }
            // Distance from each side plane through the eye, outward positive.
            float y = MathF.Abs(Vector3.Dot(d, _up));
            float x = MathF.Abs(Vector3.Dot(d, _right));
            return (y * _cosV) - (z * _sinV) > radius || (x * _cosH) - (z * _sinH) > radius;
        }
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
