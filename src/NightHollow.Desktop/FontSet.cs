using System.Text;
using NightHollow.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// The fonts text is drawn with: a Latin interface face and, for CJK text, a face that has the
/// ideographs. Each face is loaded per size bucket with exactly the codepoints seen so far, and
/// reloaded (rarely) when a text brings a new one. With no CJK face, CJK text falls back to the
/// Latin face; with no face at all, to raylib's built-in font. Nothing here throws.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>
    /// Must stay in ascending order, because Bucket takes the first entry that is large enough.
    /// </summary>
    private static readonly int[] Buckets = [10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];
    private const string LatinExtras = "–—‘’“”…•€←↑→↓★☆♪×÷©®™";

    private readonly Log _log;
    private readonly Face _latin;
    private readonly Face _cjk;
    private bool _toldNoCjk;

    public FontSet(Log log, string? latinPath = null, string? cjkPath = null)
        : this(log, latinPath is null ? FontFiles.AllLatin() : [latinPath], cjkPath is null ? FontFiles.AllCjk() : [cjkPath])
    {
    }

    /// <summary>A set whose faces come from the first file of each list that loads.</summary>
    public FontSet(Log log, IEnumerable<string> latinFiles, IEnumerable<string> cjkFiles)
    {
        _log = log;
        _latin = new Face("Latin", latinFiles);
        _cjk = new Face("CJK", cjkFiles);
        _latin.Data = NextReadable(_latin);
        _cjk.Data = NextReadable(_cjk);
        for (int c = 32; c < 127; c++)
        {
            _latin.Codepoints.Add(c);
            _cjk.Codepoints.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            _latin.Codepoints.Add(c);
        }
        foreach (var r in LatinExtras.EnumerateRunes())
        {
            _latin.Codepoints.Add(r.Value);
        }
        if (_latin.Data is null)
        {
            _log.Warning("No interface font found; text uses the built-in font.");
        }
    }

    public bool HasLatinFont => _latin.Data is not null;

    public bool HasCjkFont => _cjk.Data is not null;

    /// <summary>Goes up whenever a text brings in letters the fonts did not hold yet (their next use loads them afresh).</summary>
    public int Generation => _latin.Generation + _cjk.Generation;

    /// <summary>Makes the text's codepoints part of the next load, so a frame reloads once at most.</summary>
    public void Note(ReadOnlySpan<char> text)
    {
        var face = Pick(text);
        foreach (var r in text.EnumerateRunes())
        {
            // Control characters such as line breaks are left out. Add is false for a codepoint
            // already known, so only a new one makes the loaded fonts stale.
            if (r.Value >= 32 && face.Codepoints.Add(r.Value))
            {
                face.Generation++;
            }
        }
    }

    /// <summary>The font to draw this text with at about <paramref name="pixelSize"/>.</summary>
    public Font Get(ReadOnlySpan<char> text, float pixelSize)
    {
        Note(text);
        var face = Pick(text);
        if (face.Data is null)
        {
            return GetFontDefault();
        }
        int bucket = Bucket(pixelSize);
        // A font is current only if it was loaded at the face's present generation; other sizes
        // are renewed when next asked for.
        if (face.Loaded.TryGetValue(bucket, out var slot) && slot.Generation == face.Generation)
        {
            return slot.Font;
        }
        if (face.Loaded.Remove(bucket, out var old))
        {
            UnloadFont(old.Font);
        }
        var font = Load(face, bucket);
        if (font is null)
        {
            // Load has cleared the face's data, so the second call picks the Latin face and the
            // recursion ends there.
            return face == _cjk ? Get(text, pixelSize) : GetFontDefault();
        }
        face.Loaded[bucket] = (font.Value, face.Generation);
        return font.Value;
    }

    public void Dispose()
    {
        foreach (var face in new[] { _latin, _cjk })
        {
            foreach (var (_, slot) in face.Loaded)
            {
                UnloadFont(slot.Font);
            }
            face.Loaded.Clear();
            face.Remaining.Dispose();
        }
    }

    private Face Pick(ReadOnlySpan<char> text)
    {
        if (!NeedsCjk(text))
        {
            return _latin;
        }
        if (_cjk.Data is not null)
        {
            return _cjk;
        }
        if (!_toldNoCjk)
        {
            _toldNoCjk = true;
            _log.Info("No CJK font found; CJK text is drawn with the Latin font.");
        }
        return _latin;
    }

    private static bool NeedsCjk(ReadOnlySpan<char> text)
    {
        // One codepoint from U+2E80 up decides for the whole text: U+4E2D does, while é (U+00E9)
        // and ★ (U+2605) stay with Latin.
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 0x2E80)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Rounds up so that glyphs are mostly shrunk: 17 gives 18 and 21 gives 24. Above 160 the
    /// largest bucket is used and stretched.
    /// </summary>
    private static int Bucket(float size)
    {
        foreach (var b in Buckets)
        {
            if (b >= size)
            {
                return b;
            }
        }
        return Buckets[^1];
    }

    private Font? Load(Face face, int size)
    {
        int[] cps = [.. face.Codepoints];
        Font f = LoadFontFromMemory(".ttf", face.Data!, size, cps, cps.Length);
        if (!IsFontValid(f) || f.Texture.Id == GetFontDefault().Texture.Id || f.GlyphCount == 0)
        {
            // The next face found may load where this one did not; the sizes loaded so far keep theirs.
            face.Data = NextReadable(face);
            _log.Warning(face.Data is null ? $"The {face.Name} font could not be loaded; falling back." : $"The {face.Name} font could not be loaded; trying '{face.Current}'.");
            return face.Data is null ? null : Load(face, size);
        }
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    // The largest font collections of the CJK faces are some 30 MB.
    private const long LargestFontFile = 256L << 20;

    // The first of the face's remaining files that reads, or null when none is left.
    private byte[]? NextReadable(Face face)
    {
        while (face.Remaining.MoveNext())
        {
            string path = face.Remaining.Current;
            face.Current = path;
            if (Read(path) is { } data)
            {
                return data;
            }
        }
        return null;
    }

    private byte[]? Read(string path)
    {
        if (path.Length == 0)
        {
            return null;
        }
        try
        {
            return FontFiles.ExtractFace(Engine.Storage.SafeFile.ReadAll(path, LargestFontFile), 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            _log.Warning($"Font '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    private sealed class Face(string name, IEnumerable<string> files)
    {
        public string Name { get; } = name;

        public IEnumerator<string> Remaining { get; } = files.GetEnumerator();

        public string Current { get; set; } = "";

        public byte[]? Data { get; set; }

        public HashSet<int> Codepoints { get; } = [];

        public int Generation { get; set; }

        public Dictionary<int, (Font Font, int Generation)> Loaded { get; } = [];
    }
}
