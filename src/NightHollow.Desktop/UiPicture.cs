using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// The interface drawn once into a picture of the window's size and then shown as it stands, for
/// as long as nothing in it changes: a still menu costs one full-window image a frame instead of
/// its sky, panels and every letter twice over (software GL pays for each pixel and each glyph).
/// The picture keeps colours premultiplied by their cover, so laying it over the scene gives what
/// drawing the items there one by one would. It has no depth buffer (the interface needs none).
/// Owned by the window, so the runtimes it shows in turn share it.
/// </summary>
internal sealed class UiPicture : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private RenderTexture2D _target;
    private long _lastShown;

    /// <summary>Whether a picture is held (it may have been given back since it was drawn).</summary>
    public bool Held => _target.Id != 0;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Whether the window can keep a picture now (not while its pixels and its units differ, as on a scaled display).</summary>
    public static bool Possible => GetScreenWidth() == GetRenderWidth() && GetScreenHeight() == GetRenderHeight() && GetScreenWidth() > 0 && GetScreenHeight() > 0;

    /// <summary>Starts drawing into the picture, cleared, at the window's size.</summary>
    public void Begin()
    {
        int w = GetScreenWidth();
        int h = GetScreenHeight();
        if (_target.Id == 0 || w != Width || h != Height)
        {
            Free();
            _target = Make(w, h);
        }
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(_target);
        ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as on the screen; cover added up, so the picture holds how much each pixel hides.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void End()
    {
        EndBlendMode();
        EndTextureMode();
    }

    /// <summary>Lays the picture over what is on the screen (<paramref name="frame"/> is the window's frame).</summary>
    public void Show(long frame)
    {
        if (_target.Id == 0)
        {
            return;
        }
        _lastShown = frame;
        BeginBlendMode(BlendMode.AlphaPremultiply);
        // Pictures drawn into come out upside down.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        EndBlendMode();
    }

    /// <summary>Gives its memory back when not shown since <paramref name="frame"/> (a level, whose score bar is drawn directly, holds none).</summary>
    public void FreeIfUnusedSince(long frame)
    {
        if (_lastShown < frame)
        {
            Free();
        }
    }

    public void Dispose() => Free();

    private static RenderTexture2D Make(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex;
        unsafe
        {
            tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void Free()
    {
        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
