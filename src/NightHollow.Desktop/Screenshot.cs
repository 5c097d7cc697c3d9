using NightHollow.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>Saves the frame being drawn as a PNG, read straight from the framebuffer (right at any scale, in any folder).</summary>
internal static unsafe class Screenshot
{
    /// <summary>
    /// Call after drawing, before the frame ends. Always PNG, written safely (see <see cref="SafeFile"/>);
    /// throws <see cref="IOException"/> when the file cannot be written.
    /// </summary>
    public static void Save(string path)
    {
        SafeFile.CheckWritable(path);
        Rlgl.DrawRenderBatchActive();
        int w = GetRenderWidth();
        int h = GetRenderHeight();
        var img = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The framebuffer's alpha is whatever blending left there; a screenshot is opaque.
        byte* px = (byte*)img.Data;
        for (int i = 3; i < w * h * 4; i += 4)
        {
            px[i] = 255;
        }
        int size = 0;
        byte* png;
        fixed (byte* kind = ".png\0"u8)
        {
            png = ExportImageToMemory(img, (sbyte*)kind, &size);
        }
        UnloadImage(img);
        if (png is null || size <= 0)
        {
            throw new IOException($"cannot make the screenshot's PNG for '{path}'");
        }
        try
        {
            SafeFile.Write(path, new ReadOnlySpan<byte>(png, size).ToArray());
        }
        finally
        {
            MemFree(png);
        }
    }
}
