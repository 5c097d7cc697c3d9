using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = NightHollow.Engine.Rendering.Camera;

namespace NightHollow.Desktop;

/// <summary>
/// Particles as soft round billboards facing the camera, sized and coloured over their life, all
/// of them in raylib's one batch of quads (no call per particle), without writing depth.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int Quads = 0x0007;
    private readonly List<ParticleEffect> _effects = [];
    private Texture2D _dot;

    public void Draw(Runtime runtime, EngineCamera cam)
    {
        runtime.CollectComponents(_effects);
        bool any = false;
        foreach (var e in _effects)
        {
            if (e.IsActiveAndEnabled && e.Count > 0 && SceneRenderer.Sees(cam, e.SceneObject))
            {
                any = true;
                break;
            }
        }
        if (!any)
        {
            return;
        }
        if (_dot.Id == 0)
        {
            _dot = MakeDot();
        }
        var turn = cam.Transform.DrawnRotation;
        var right = Vector3.Transform(Vector3.UnitX, turn).ToRaylib();
        var up = Vector3.Transform(Axes.Up, turn).ToRaylib();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(Quads);
        foreach (var e in _effects)
        {
            if (!e.IsActiveAndEnabled || e.Count == 0 || !SceneRenderer.Sees(cam, e.SceneObject))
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
                var c = e.ColorAt(p).ToColor();
                var at = p.Position.ToRaylib();
                var r = right * h;
                var u = up * h;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(at - r + u, 0f, 0f);
                Corner(at - r - u, 0f, 1f);
                Corner(at + r - u, 1f, 1f);
                Corner(at + r + u, 1f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_dot.Id != 0)
        {
            UnloadTexture(_dot);
            _dot = default;
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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
