using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = NightHollow.Engine.Rendering.Camera;

namespace NightHollow.Desktop;

/// <summary>A camera that draws into part of the window: its viewport, and a projection of that part's aspect.</summary>
internal static class CameraView
{
    /// <summary>Call right after BeginMode3D; true when the camera draws into part of the window (call <see cref="End"/> after EndMode3D).</summary>
    public static bool Begin(EngineCamera cam)
    {
        if (Part(cam) is not { } part)
        {
            return false;
        }
        var (x, y, w, h) = part;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double aspect = (double)w / h;
        if (cam.Orthographic)
        {
            double top = cam.FlatHalfHeight;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, cam.Near, cam.Far);
        }
        else
        {
            double top = cam.Near * Math.Tan(cam.ViewAngle * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, cam.Near, cam.Far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        return true;
    }

    /// <summary>Width over height of the part of the screen the camera draws in, as its projection takes it.</summary>
    public static float Aspect(EngineCamera cam)
    {
        if (Part(cam) is { } part)
        {
            return (float)part.W / part.H;
        }
        int fh = GetRenderHeight();
        return fh > 0 ? (float)GetRenderWidth() / fh : 0f;
    }

    /// <summary>The camera's part of the framebuffer in pixels (rows from the bottom), or null when it draws in the whole window.</summary>
    private static (int X, int Y, int W, int H)? Part(EngineCamera cam)
    {
        var r = cam.ViewRect;
        if (r.X <= 0f && r.Y <= 0f && r.Width >= 1f && r.Height >= 1f)
        {
            return null;
        }
        int fw = GetRenderWidth();
        int fh = GetRenderHeight();
        int x = (int)MathF.Round(r.X * fw);
        int w = Math.Max(1, (int)MathF.Round(r.Width * fw));
        int h = Math.Max(1, (int)MathF.Round(r.Height * fh));
        // The framebuffer counts rows from the bottom.
        int y = fh - (int)MathF.Round(r.Y * fh) - h;
        return (x, y, w, h);
    }

    /// <summary>Gives the whole window back.</summary>
    public static void End() => Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
}
