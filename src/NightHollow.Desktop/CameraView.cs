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
        var r = cam.ViewRect;
        if (r.X <= 0f && r.Y <= 0f && r.Width >= 1f && r.Height >= 1f)
        {
            return false;
        }
        int fw = GetRenderWidth();
        int fh = GetRenderHeight();
        int x = (int)MathF.Round(r.X * fw);
        int w = Math.Max(1, (int)MathF.Round(r.Width * fw));
        int h = Math.Max(1, (int)MathF.Round(r.Height * fh));
        // The framebuffer counts rows from the bottom.
        int y = fh - (int)MathF.Round(r.Y * fh) - h;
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

    /// <summary>Gives the whole window back.</summary>
    /// <summary>Width over height of the part of the screen the camera draws in, as its projection takes it.</summary>
    public static float Aspect(EngineCamera cam)
    {
        var r = cam.ViewRect;
        bool part = !(r.X <= 0f && r.Y <= 0f && r.Width >= 1f && r.Height >= 1f);
        int fw = GetRenderWidth();
        int fh = GetRenderHeight();
        if (part)
        {
            int w = Math.Max(1, (int)MathF.Round(r.Width * fw));
            int h = Math.Max(1, (int)MathF.Round(r.Height * fh));
            return (float)w / h;
        }
        return fh > 0 ? (float)fw / fh : 0f;
    }

    public static void End() => Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
}
