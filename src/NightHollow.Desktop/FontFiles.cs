using System.ComponentModel;
using System.Diagnostics;

namespace NightHollow.Desktop;

/// <summary>Finds font files on the machine (fontconfig first) and cuts faces out of collections.</summary>
internal static class FontFiles
{
    /// <summary>A bold Latin interface face, else any sans face; "" when none.</summary>
    public static string FindLatin()
    {
        foreach (var pattern in new[] { "DejaVu Sans:bold", "sans:bold", "sans" })
        {
            var path = Match(pattern);
            if (path.Length > 0)
            {
                return path;
            }
        }
        return FirstExisting(
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            @"C:\Windows\Fonts\segoeuib.ttf",
            @"C:\Windows\Fonts\arialbd.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf");
    }

    /// <summary>A face that really holds CJK ideographs (U+4E2D); "" when none.</summary>
    public static string FindCjk()
    {
        var path = Match(":charset=4e2d");
        if (path.Length > 0)
        {
            return path;
        }
        return FirstExisting(@"C:\Windows\Fonts\msjh.ttc", @"C:\Windows\Fonts\msyh.ttc", "/System/Library/Fonts/PingFang.ttc");
    }

    /// <summary>The file fontconfig picks for a pattern, or "" (no fontconfig, no match).</summary>
    public static string Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
            {
                return "";
            }
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) ? path : "";
        }
        catch (Win32Exception)
        {
            return "";
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    private static string FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists) ?? "";

    /// <summary>
    /// A standalone font of face <paramref name="index"/> of a TrueType collection (raylib reads
    /// no collections); anything that is not a collection comes back unchanged.
    /// </summary>
    public static byte[] ExtractFace(byte[] ttc, int index)
    {
        static uint U32(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);
        static int U16(byte[] b, int o) => b[o] << 8 | b[o + 1];
        static void W32(byte[] b, int o, uint v)
        {
            b[o] = (byte)(v >> 24);
            b[o + 1] = (byte)(v >> 16);
            b[o + 2] = (byte)(v >> 8);
            b[o + 3] = (byte)v;
        }

        if (ttc.Length < 12 || U32(ttc, 0) != 0x74746366)
        {
            return ttc;
        }
        if (index < 0 || index >= (int)U32(ttc, 8))
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        int dir = (int)U32(ttc, 12 + 4 * index);
        int numTables = U16(ttc, dir + 4);
        int header = 12 + 16 * numTables;
        int total = header;
        for (int t = 0; t < numTables; t++)
        {
            total += ((int)U32(ttc, dir + 12 + 16 * t + 12) + 3) & ~3;
        }
        var outb = new byte[total];
        Array.Copy(ttc, dir, outb, 0, header);
        for (int t = 0, pos = header; t < numTables; t++)
        {
            int rec = 12 + 16 * t;
            int off = (int)U32(ttc, dir + rec + 8);
            int len = (int)U32(ttc, dir + rec + 12);
            Array.Copy(ttc, off, outb, pos, len);
            W32(outb, rec + 8, (uint)pos);
            pos += (len + 3) & ~3;
        }
        return outb;
    }
}
