using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// GPU copies of the engine's textures, made once per (texture, version): the pixels become a
/// raylib image, the text layers are drawn onto it with the proper font, then it is uploaded.
/// </summary>
internal sealed unsafe class TextureCache(FontSet fonts) : IDisposable
{
    // Room for every picture a scene shows at once, so play does not grow the table.
    private const int Room = 512;
    private readonly Dictionary<Texture, Entry> _entries = new(Room, ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _gone = new(Room);

    /// <summary>Uploads made since start (a test and the benchmarks watch it stay flat).</summary>
    public int UploadCount { get; private set; }

    public int Count => _entries.Count;

    public Texture2D Get(Texture texture, long frame)
    {
        // Entries are values in room made up front, so a first showing (a sprite frame, a fruit)
        // uploads without adding to the managed heap.
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, texture);
        if (!Unsafe.IsNullRef(ref e))
        {
            e.LastUsed = frame;
            if (e.Version == texture.Version)
            {
                return e.Gpu;
            }
            UnloadTexture(e.Gpu);
            _entries.Remove(texture);
        }
        var gpu = Upload(texture);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = frame };
        return gpu;
    }

    /// <summary>Frees every copy whose texture is neither referenced nor used since <paramref name="usedSince"/>.</summary>
    public void Sweep(IReadOnlySet<object> referenced, long usedSince)
    {
        _gone.Clear();
        foreach (var (t, e) in _entries)
        {
            if (e.LastUsed < usedSince && !referenced.Contains(t))
            {
                _gone.Add(t);
            }
        }
        foreach (var t in _gone)
        {
            UnloadTexture(_entries[t].Gpu);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }

    private Texture2D Upload(Texture texture)
    {
        int bytes = texture.Width * texture.Height * 4;
        var img = new Image
        {
            Data = MemAlloc((uint)bytes),
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        MemoryMarshal.AsBytes(texture.Pixels.AsSpan()).CopyTo(new Span<byte>(img.Data, bytes));
        foreach (var layer in texture.TextLayers)
        {
            DrawLayer(ref img, layer);
        }
        var gpu = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        UploadCount++;
        return gpu;
    }

    private void DrawLayer(ref Image img, TextLayer layer)
    {
        if (layer.Text.Length == 0 || layer.Size <= 0f)
        {
            return;
        }
        int size = Math.Max(1, (int)MathF.Round(layer.Size));
        var font = fonts.Get(layer.Text, size);
        var centre = new Vector2(layer.CenterX, layer.CenterY);
        if (!TextLayout.Needed(layer.Text))
        {
            var extent = MeasureTextEx(font, layer.Text, size, TextDrawer.Spacing(size));
            DrawPiece(ref img, font, layer, size, layer.Text, centre - extent / 2f);
            return;
        }
        var layout = TextDrawer.Layout(layer.Text, font, size, TextPlacement.Centre);
        foreach (var run in layout.Runs)
        {
            DrawPiece(ref img, font, layer, size, run.Text, centre - layout.Extent / 2f + new Vector2(run.X, run.Y));
        }
    }

    private static void DrawPiece(ref Image img, Font font, TextLayer layer, int size, string text, Vector2 pos)
    {
        float spacing = TextDrawer.Spacing(size);
        pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        if (layer.Shadow is { } shadow)
        {
            float off = MathF.Max(1f, MathF.Round(size / 24f));
            ImageDrawTextEx(ref img, font, text, pos + new Vector2(off, off), size, spacing, shadow.ToColor());
        }
        ImageDrawTextEx(ref img, font, text, pos, size, spacing, layer.Color.ToColor());
    }

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }
}
