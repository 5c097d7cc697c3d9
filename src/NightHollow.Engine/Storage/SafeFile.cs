using System.Runtime.InteropServices;

namespace NightHollow.Engine.Storage;

/// <summary>
/// The one way the program writes a file: into a temporary file next to it, created exclusively
/// (never through a link or into something already there), flushed, then renamed over the path.
/// It never makes folders, and it never replaces what is not a plain file (a link, a pipe, a
/// device, a folder): those are refused with a <see cref="SafeFileException"/> whose message is one line.
/// </summary>
public static partial class SafeFile
{
    /// <summary>What sits at a path, seen without following a link.</summary>
    public enum EntryKind
    {
        /// <summary>Nothing there.</summary>
        Missing,

        /// <summary>A plain file.</summary>
        Regular,

        /// <summary>A folder.</summary>
        Directory,

        /// <summary>A symbolic link (never followed).</summary>
        Link,

        /// <summary>A named pipe.</summary>
        Pipe,

        /// <summary>A character or block device.</summary>
        Device,

        /// <summary>A socket.</summary>
        Socket,

        /// <summary>Anything else the system knows of.</summary>
        Other,
    }

    // Longest file name and path the common file systems take, and room for the temporary file's ending.
    private const int LongestName = 255;
    private const int LongestPath = 4095;
    private const int TempSuffixRoom = 24;

    /// <summary>Throws a <see cref="SafeFileException"/> when <paramref name="path"/> could not be written at all: no folder, or something other than a file in the way.</summary>
    public static void CheckWritable(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        // The temporary file's name is longer still; a name the system cannot hold fails before any write.
        if (System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(full)) + TempSuffixRoom > LongestName || full.Length + TempSuffixRoom > LongestPath)
        {
            throw new SafeFileException($"the name '{Path.GetFileName(full)}' is too long for the file system");
        }
        if (!System.IO.Directory.Exists(dir))
        {
            throw new SafeFileException($"the folder '{dir}' does not exist");
        }
        var kind = KindOf(full);
        if (kind is not (EntryKind.Missing or EntryKind.Regular))
        {
            throw new SafeFileException($"'{path}' is {Describe(kind)}, not a plain file; it was left as it is");
        }
    }

    /// <summary>Writes <paramref name="data"/> as the whole file (see the other overload).</summary>
    public static void Write(string path, byte[] data) => Write(path, s => s.Write(data));

    /// <summary>
    /// Writes the file whole or not at all. <paramref name="tempPath"/> names the temporary file
    /// (default: the path with ".tmp"); <paramref name="beforeReplace"/> runs once the new content
    /// is on disk, just before it replaces the old; <paramref name="open"/> opens the temporary
    /// file (tests make it fail).
    /// </summary>
    public static void Write(string path, Action<Stream> write, string? tempPath = null, Action? beforeReplace = null, Func<string, Stream>? open = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        CheckWritable(path);
        string full = Path.GetFullPath(path);
        string tmp = tempPath is null ? full + ".tmp" : Path.GetFullPath(tempPath);
        var stream = OpenExclusive(tmp, open);
        bool done = false;
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush();
                if (stream is FileStream fs)
                {
                    fs.Flush(flushToDisk: true);
                }
            }
            beforeReplace?.Invoke();
            // Checked again at the last moment: what was a file may have been swapped meanwhile.
            CheckWritable(path);
            File.Move(tmp, full, overwrite: true);
            done = true;
        }
        finally
        {
            if (!done && KindOf(tmp) == EntryKind.Regular)
            {
                File.Delete(tmp);
            }
        }
    }

    /// <summary>
    /// A new file for writing, without a buffer of its own: a whole file goes in one write, so a
    /// buffer would only add 4 KB of garbage to each save (a rising best score saves every second).
    /// </summary>
    internal static FileStream OpenNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    private static Stream OpenExclusive(string tmp, Func<string, Stream>? open)
    {
        open ??= OpenNew;
        var kind = KindOf(tmp);
        if (kind == EntryKind.Regular)
        {
            // Left by a run that was cut off: a plain file of our own making, safe to drop.
            File.Delete(tmp);
        }
        else if (kind != EntryKind.Missing)
        {
            throw new SafeFileException($"'{tmp}' is {Describe(kind)} in the way of the temporary file; nothing was written");
        }
        try
        {
            return open(tmp);
        }
        catch (IOException) when (KindOf(tmp) is var now && now != EntryKind.Missing && now != EntryKind.Regular)
        {
            throw new SafeFileException($"'{tmp}' is {Describe(now)} in the way of the temporary file; nothing was written");
        }
    }

    /// <summary>The kind in words for a message ("a symbolic link").</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Directory => "a folder",
        EntryKind.Link => "a symbolic link",
        EntryKind.Pipe => "a named pipe",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        EntryKind.Regular => "a file",
        EntryKind.Missing => "missing",
        _ => "a special file",
    };

    /// <summary>What is at the path, without following a link.</summary>
    public static EntryKind KindOf(string path)
    {
        // The system's own record when it can be read: it tells a link, a folder and a missing
        // entry as well, and costs no objects (a save asks this several times).
        if (LinkKind(path) is { } known)
        {
            return known;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return EntryKind.Link;
        }
        if (System.IO.Directory.Exists(path))
        {
            return EntryKind.Directory;
        }
        if (!info.Exists)
        {
            return EntryKind.Missing;
        }
        return EntryKind.Regular;
    }

    // The file-type bits of st_mode.
    private const uint TypeMask = 0xF000;

    /// <summary>The kind from the system's own record of the path (Linux on x64 or arm64), missing when it finds nothing there; null where it cannot be asked.</summary>
    private static EntryKind? LinkKind(string path)
    {
        int modeOffset = StatModeOffset();
        // An empty path, or one the system would cut at a zero, is refused below as before.
        if (!OperatingSystem.IsLinux() || modeOffset < 0 || path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }
        Span<byte> stat = stackalloc byte[256];
        try
        {
            if (LinkStat(path, ref MemoryMarshal.GetReference(stat)) != 0)
            {
                return Marshal.GetLastPInvokeError() is NoEntry or NotFolder ? EntryKind.Missing : null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return KindOfMode(BitConverter.ToUInt32(stat.Slice(modeOffset, 4)));
    }

    private const int NoEntry = 2;
    private const int NotFolder = 20;

    /// <summary>Where st_mode lies in the system's file record (Linux on x64 or arm64); -1 elsewhere.</summary>
    private static int StatModeOffset() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        _ => -1,
    };

    private static EntryKind KindOfMode(uint mode)
    {
        return (mode & TypeMask) switch
        {
            0x8000 => EntryKind.Regular,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.Link,
            0x1000 => EntryKind.Pipe,
            0x2000 or 0x6000 => EntryKind.Device,
            0xC000 => EntryKind.Socket,
            _ => EntryKind.Other,
        };
    }

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LinkStat(string path, ref byte buffer);
}

/// <summary>A write refused to keep something safe; the message is one line for the user.</summary>
public sealed class SafeFileException : IOException
{
    /// <summary>A refusal with no reason given.</summary>
    public SafeFileException()
    {
    }

    /// <summary>A refusal with its one-line reason.</summary>
    public SafeFileException(string message)
        : base(message)
    {
    }

    /// <summary>A refusal with its reason and the failure behind it.</summary>
    public SafeFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
