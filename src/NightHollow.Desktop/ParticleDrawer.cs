using System.Numerics;
using System.Runtime.CompilerServices;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = NightHollow.Engine.Rendering.Camera;

namespace NightHollow.Desktop;

/// <summary>
/// Particles as soft round billboards facing the camera, sized and coloured over their life, all
/// of them in raylib's batches of quads (no call per particle), without writing depth. Glowing
/// effects (fire, sparks) add their light: each particle is a wide soft glow in its colour with
/// a small white-hot core, drawn after the others.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int Quads = 0x0007;
    // Room for the effects a scene holds at once, so play does not grow the list.
    private readonly List<ParticleEffect> _effects = new(64);
    private Texture2D _dot;
    private Texture2D _glow;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Runtime runtime, EngineCamera cam)
    {
        runtime.CollectComponents(_effects);
        bool any = false;
        foreach (var e in _effects)
        {
            if (e.IsEnabledInScene && e.Count > 0 && SceneRenderer.Sees(cam, e.SceneObject))
            {
                any = true;
                break;
            }
        }
        // The first frame makes the textures and runs both passes, with one quad of no size, so
        // the first spark in play costs nothing.
        bool first = _dot.Id == 0;
        if (first)
        {
            _dot = MakeDot();
            _glow = MakeGlow();
        }
        else if (!any)
        {
            return;
        }
        var turn = cam.Transform.DrawnRotation;
        var right = Vector3.Transform(Vector3.UnitX, turn).ToRaylib();
        var up = Vector3.Transform(Axes.Up, turn).ToRaylib();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Pass(cam, right, up, glowing: false, first);
        Rlgl.SetBlendMode(BlendMode.Additive);
        Pass(cam, right, up, glowing: true, first);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Pass(EngineCamera cam, Vector3 right, Vector3 up, bool glowing, bool first)
    {
        Rlgl.SetTexture(glowing ? _glow.Id : _dot.Id);
        Rlgl.Begin(Quads);
        if (first)
        {
            Quad(Vector3.Zero, Vector3.Zero, Vector3.Zero, default);
        }
        foreach (var e in _effects)
        {
            if (e.Glows != glowing || !e.IsEnabledInScene || e.Count == 0 || !SceneRenderer.Sees(cam, e.SceneObject))
            {
                continue;
            }
            foreach (ref readonly var p in e.Particles)
            {
                float h = e.SizeAt(p) * 0.5f;
                if (h <= 0f)
                {
                    continue;
                }
                var c = e.ColorAt(p);
                var at = p.Position.ToRaylib();
                if (glowing)
                {
                    // The glow around, then the hot core: whiter and smaller, fading with the particle.
                    Quad(at, right * (h * 1.5f), up * (h * 1.5f), new Color4(c.R, c.G, c.B, c.A * 0.55f).ToColor());
                    var hot = Color4.Lerp(c, new Color4(1f, 0.97f, 0.85f, c.A), 0.6f);
                    Quad(at, right * (h * 0.55f), up * (h * 0.55f), hot.ToColor());
                }
                else
                {
                    Quad(at, right * h, up * h, c.ToColor());
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Quad(Vector3 at, Vector3 r, Vector3 u, Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(at - r + u, 0f, 0f);
        Corner(at - r - u, 0f, 1f);
        Corner(at + r - u, 1f, 1f);
        Corner(at + r + u, 1f, 0f);
    }

    public void Dispose()
    {
        if (_dot.Id != 0)
        {
            UnloadTexture(_dot);
            UnloadTexture(_glow);
            _dot = default;
            _glow = default;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Light falling away smoothly from the middle to nothing at the edge.</summary>
    private static Texture2D MakeGlow()
    {
        const int n = 32;
        var img = GenImageColor(n, n, new Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = ((x + 0.5f) / n * 2f) - 1f;
                float dy = ((y + 0.5f) / n * 2f) - 1f;
                float a = MathF.Max(0f, 1f - MathF.Sqrt((dx * dx) + (dy * dy)));
                ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(a * a * 255)));
            }
        }
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>A small white disc with a soft edge.</summary>
    private static Texture2D MakeDot()
    {
        const int n = 32;
        var img = GenImageColor(n, n, new Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f;
                float dy = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * 3f, 0f, 1f);
                ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(a * 255)));
            }
        }
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
