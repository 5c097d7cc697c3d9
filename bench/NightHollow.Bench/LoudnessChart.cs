/*
 * Draws into one RGB buffer in memory and encodes it as a PNG without an imaging library. The
 * constructor paints background, grid and labels; Curve and Level then paint over them, and Save
 * writes what the buffer holds at that moment. X and Y turn seconds and levels into pixels, and
 * drawing goes through Fill, which overwrites, so later calls cover earlier ones.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace NightHollow.Bench;

/// <summary>
/// A picture of loudness over time, drawn pixel by pixel and written as a PNG: a grid every 10 LU
/// and every 10 s, the momentary loudness (0.4 s) in a pale line and the short-term loudness
/// (3 s) in a bold one, the ceiling of the true peak as a red line. Small digits label the axes.
/// </summary>
internal sealed class LoudnessChart
{
    private const int Width = 960, Height = 400, Left = 56, Right = 16, Top = 16, Bottom = 36;
    private const double MinLufs = -60, MaxLufs = 0;
    private readonly byte[] _rgb = new byte[Width * Height * 3];
    private readonly double _seconds;

    /// <summary>
    /// The length must be above zero, because X divides by it. The background comes first, as it
    /// would wipe out the grid.
    /// </summary>
    public LoudnessChart(double seconds)
    {
        _seconds = seconds;
        Fill(0, 0, Width, Height, (18, 20, 28));
        for (int db = (int)MinLufs; db <= MaxLufs; db += 10)
        {
            int y = Y(db);
            Fill(Left, y, Width - Right - Left, 1, (52, 56, 70));
            Number(Left - 8, y - 3, db, alignRight: true);
        }
        for (int s = 0; s <= seconds; s += 10)
        {
            int x = X(s);
            Fill(x, Top, 1, Height - Top - Bottom, (52, 56, 70));
            Number(x, Height - Bottom + 8, s, alignRight: false);
        }
    }

    /// <summary>A curve of values (LUFS or dB), one every <paramref name="step"/> seconds from <paramref name="start"/>.</summary>
    public void Curve(double[] values, double start, double step, (byte R, byte G, byte B) colour, int thickness)
    {
        int? lastY = null;
        for (int i = 0; i < values.Length; i++)
        {
            int x = X(start + i * step);
            int y = Y(Math.Max(values[i], MinLufs));
            int from = lastY ?? y;
            // Each point is a vertical stroke from the previous height to its own, so a jump
            // leaves no hole: from y 132 to y 190 it is 58 plus thickness pixels tall.
            Fill(x, Math.Min(from, y), thickness, Math.Abs(from - y) + thickness, colour);
            lastY = y;
        }
    }

    /// <summary>A level line across the chart (a target, the peak ceiling).</summary>
    public void Level(double value, (byte R, byte G, byte B) colour)
    {
        for (int x = Left; x < Width - Right; x += 6)
        {
            Fill(x, Y(value), 3, 1, colour);
        }
    }

    public void Save(string path)
    {
        // Each PNG row starts with a filter byte. It stays 0, meaning no filter, so a row takes
        // 2881 bytes and its pixels start one byte in.
        var raw = new byte[Height * (Width * 3 + 1)];
        for (int y = 0; y < Height; y++)
        {
            Array.Copy(_rgb, y * Width * 3, raw, y * (Width * 3 + 1) + 1, Width * 3);
        }
        using var packed = new MemoryStream();
        // This block must close before packed is read, since disposing the stream writes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }
        using var f = File.Create(path);
        f.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var head = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(head, Width);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), Height);
        // 8 bits per channel and colour type 2, plain RGB. The last three bytes stay 0: standard
        // compression and filtering, no interlacing.
        head[8] = 8;
        head[9] = 2;
        Chunk(f, "IHDR", head);
        Chunk(f, "IDAT", packed.ToArray());
        Chunk(f, "IEND", []);
    }

    private int X(double seconds) => Left + (int)Math.Round(seconds / _seconds * (Width - Left - Right - 1));

    /// <summary>
    /// Loudness grows upwards while rows count downwards, so 0 maps to row 16, -20 to 132 and -60
    /// to 363. Values outside the range are clamped to its edges.
    /// </summary>
    private static int Y(double lufs) => Top + (int)Math.Round((MaxLufs - Math.Clamp(lufs, MinLufs, MaxLufs)) / (MaxLufs - MinLufs) * (Height - Top - Bottom - 1));

    /// <summary>
    /// Clips the rectangle to the picture, so callers may pass shapes that stick out; without this
    /// a pixel could land in a neighbouring row or outside the array.
    /// </summary>
    private void Fill(int x, int y, int w, int h, (byte R, byte G, byte B) c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            {
                int p = (j * Width + i) * 3;
                (_rgb[p], _rgb[p + 1], _rgb[p + 2]) = c;
            }
        }
    }

    // Digits of three by five cells, two pixels each; a dash for minus.
    private static readonly string[] Glyphs =
    [
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    ];

    private void Number(int x, int y, int value, bool alignRight)
    {
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int width = text.Length * 8;
        // A character takes 8 pixels, 6 of glyph and 2 of gap. Thus "-60" is 24 wide and,
        // right-aligned at 48, starts at 24.
        int at = alignRight ? x - width : x - width / 2;
        foreach (char ch in text)
        {
            string cells = ch == '-' ? "000000111000000" : Glyphs[ch - '0'];
            for (int k = 0; k < 15; k++)
            {
                if (cells[k] == '1')
                {
                    Fill(at + (k % 3) * 2, y + (k / 3) * 2, 2, 2, (170, 176, 196));
                }
            }
            at += 8;
        }
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the four type letters too, which
    /// is why both are joined in body.
    /// </summary>
    private static void Chunk(Stream f, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        f.Write(len);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        f.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        f.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked out bit by bit, lowest bit first. The all-ones start
    /// and the final inversion are part of it; readers reject chunks whose sum differs.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return c ^ 0xFFFFFFFF;
    }
}
