using System.ComponentModel;
using System.Diagnostics;

namespace NightHollow.Desktop;

/// <summary>
/// Finds font files on the machine and cuts faces out of collections. Linux asks fontconfig,
/// then looks in the usual places; Windows and macOS look for the faces that come with the
/// system (Segoe UI or Arial, Microsoft YaHei or JhengHei; Arial, PingFang or Heiti), then ask
/// fontconfig in case one was installed.
/// </summary>
internal static class FontFiles
{
    private static readonly string[] LatinPatterns = ["DejaVu Sans:bold", "sans:bold", "sans"];
    private const string CjkPattern = ":charset=4e2d";

    /// <summary>A bold Latin interface face, else any sans face; "" when none.</summary>
    public static string FindLatin() => FirstOf(AllLatin());

    /// <summary>A face that really holds CJK ideographs (U+4E2D); "" when none.</summary>
    public static string FindCjk() => FirstOf(AllCjk());

    /// <summary>Every Latin face found, best first, looked for one at a time (for when the best cannot be read).</summary>
    public static IEnumerable<string> AllLatin() => FindAll(HostOsInfo.Current, LatinFiles(HostOsInfo.Current, Places.OfThisMachine()), LatinPatterns, Match, File.Exists);

    /// <summary>Every CJK face found, best first.</summary>
    public static IEnumerable<string> AllCjk() => FindAll(HostOsInfo.Current, CjkFiles(HostOsInfo.Current, Places.OfThisMachine()), [CjkPattern], Match, File.Exists);

    /// <summary>Where a system keeps its fonts: its own folder, and the user's home (and, on Windows, the user's local application data).</summary>
    public sealed record Places(string SystemFonts, string Home, string LocalAppData)
    {
        public static Places OfThisMachine() => new(
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
    }

    /// <summary>The first font that <paramref name="os"/>'s rules find: fontconfig first on Linux, the system's own files first elsewhere.</summary>
    public static string Find(HostOs os, IReadOnlyList<string> files, IReadOnlyList<string> patterns, Func<string, string> match, Func<string, bool> exists) =>
        FirstOf(FindAll(os, files, patterns, match, exists));

    private static string FirstOf(IEnumerable<string> found) => found.FirstOrDefault() ?? "";

    /// <summary>Every font those rules find, in their order, each once; each is looked for only when asked for.</summary>
    public static IEnumerable<string> FindAll(HostOs os, IReadOnlyList<string> files, IReadOnlyList<string> patterns, Func<string, string> match, Func<string, bool> exists)
    {
        IEnumerable<string> ByPattern() => patterns.Select(match).Where(p => p.Length > 0);
        IEnumerable<string> ByFile() => files.Where(exists);
        // Windows has no fontconfig to ask; on macOS it is there only when someone installed it.
        var found = os switch
        {
            HostOs.Linux => ByPattern().Concat(ByFile()),
            HostOs.MacOS => ByFile().Concat(ByPattern()),
            _ => ByFile(),
        };
        return found.Distinct(StringComparer.Ordinal);
    }

    /// <summary>Bold Latin faces, best first, where <paramref name="os"/> keeps them.</summary>
    public static IReadOnlyList<string> LatinFiles(HostOs os, Places places) => os switch
    {
        HostOs.Windows => InFolders(os, WindowsFolders(places), "segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf", "tahomabd.ttf"),
        HostOs.MacOS => InFolders(os, MacFolders(places), "Supplemental/Arial Bold.ttf", "Arial Bold.ttf", "Supplemental/Verdana Bold.ttf", "Helvetica.ttc", "Geneva.ttf"),
        _ => ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"],
    };

    /// <summary>Faces with the CJK ideographs, best first, where <paramref name="os"/> keeps them.</summary>
    public static IReadOnlyList<string> CjkFiles(HostOs os, Places places) => os switch
    {
        HostOs.Windows => InFolders(os, WindowsFolders(places), "msyhbd.ttc", "msyh.ttc", "msjhbd.ttc", "msjh.ttc", "simhei.ttf", "simsun.ttc", "mingliu.ttc"),
        HostOs.MacOS => InFolders(os, MacFolders(places), "PingFang.ttc", "STHeiti Medium.ttc", "STHeiti Light.ttc", "Hiragino Sans GB.ttc", "Supplemental/Arial Unicode.ttf", "Arial Unicode.ttf"),
        _ => ["/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"],
    };

    // The system's fonts, then those one user installed.
    private static string[] WindowsFolders(Places p) =>
        [p.SystemFonts.Length > 0 ? p.SystemFonts : @"C:\Windows\Fonts", HostOsInfo.Join(HostOs.Windows, p.LocalAppData, "Microsoft", "Windows", "Fonts")];

    private static string[] MacFolders(Places p) =>
        ["/System/Library/Fonts", "/Library/Fonts", HostOsInfo.Join(HostOs.MacOS, p.Home, "Library", "Fonts")];

    private static List<string> InFolders(HostOs os, string[] folders, params string[] names) =>
        [.. names.SelectMany(n => folders.Where(f => f.Length > 0).Select(f => HostOsInfo.Join(os, f, n.Split('/'))))];

    /// <summary>The file fontconfig picks for a pattern, or "" (no fontconfig, no match).</summary>
    public static string Match(string pattern)
    {
        if (OperatingSystem.IsWindows())
        {
            return "";
        }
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
