using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace NightHollow.Engine.Storage;

/// <summary>
/// The one way the program reads a file it did not make itself this run: opened without waiting
/// (a named pipe with no writer cannot hold the game up), taken only when it is a plain file (a
/// link to one is followed), and never past a ceiling, so a link to an endless device cannot fill
/// the memory. Refusals are <see cref="SafeFileException"/>s with a one-line reason.
/// </summary>
public static partial class SafeFile
{
    /// <summary>
    /// The whole file at <paramref name="path"/>, at most <paramref name="ceiling"/> bytes. A missing
    /// file throws <see cref="FileNotFoundException"/>; one that may not be read, <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[] ReadAll(string path, long ceiling)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = OpenForReading(path, ceiling);
        long length = stream.Length;
        var data = new byte[length];
        int got = 0;
        while (got < length)
        {
            int n = stream.Read(data, got, data.Length - got);
            if (n == 0)
            {
                // Shortened while read: what is there is the file.
                return data[..got];
            }
            got += n;
        }
        // Grown while read: the file it became is read again by the caller's next try, not here.
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) != 0)
        {
            throw new SafeFileException($"'{path}' kept growing while it was read");
        }
        return data;
    }

    /// <summary>The plain file at <paramref name="path"/>, open for reading, no larger than <paramref name="ceiling"/>.</summary>
    public static FileStream OpenForReading(string path, long ceiling)
    {
        var stream = OpenPlain(path);
        try
        {
            if (stream.Length > ceiling)
            {
                throw new SafeFileException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"'{path}' is {stream.Length} bytes, far more than such a file ever holds (at most {ceiling}); it was not read"));
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static FileStream OpenPlain(string path)
    {
        if (OperatingSystem.IsLinux() && StatModeOffset() >= 0)
        {
            return OpenPlainLinux(path);
        }
        // Elsewhere: look first (through links), then open; the window between is the system's to close.
        string target = new FileInfo(path).LinkTarget is null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        if (System.IO.Directory.Exists(target))
        {
            throw NotPlain(path, EntryKind.Directory);
        }
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return stream;
    }

    private const int ReadOnly = 0;
    private const int NoWait = 0x800;
    private const int CloseOnExec = 0x80000;

    private static FileStream OpenPlainLinux(string path)
    {
        // Looked at first, so that no device is ever opened (opening one can act on it); the
        // look at the opened file below closes the gap between the two.
        Span<byte> before = stackalloc byte[256];
        if (PathStat(path, ref MemoryMarshal.GetReference(before)) == 0
            && KindOfMode(BitConverter.ToUInt32(before.Slice(StatModeOffset(), 4))) is var seen && seen != EntryKind.Regular)
        {
            throw NotPlain(path, seen);
        }
        int fd = OpenFile(path, ReadOnly | NoWait | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                2 or 20 => new FileNotFoundException($"Could not find file '{Path.GetFullPath(path)}'.", path),
                1 or 13 => new UnauthorizedAccessException($"'{path}' may not be read ({why})"),
                _ => new IOException($"'{path}' cannot be opened ({why})"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            Span<byte> stat = stackalloc byte[256];
            if (FileStat(fd, ref MemoryMarshal.GetReference(stat)) != 0)
            {
                throw new IOException($"'{path}' cannot be examined ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            }
            var kind = KindOfMode(BitConverter.ToUInt32(stat.Slice(StatModeOffset(), 4)));
            if (kind != EntryKind.Regular)
            {
                throw NotPlain(path, kind);
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileException NotPlain(string path, EntryKind kind) =>
        new($"'{path}' is {Describe(kind)}, not a plain file; it was not read");

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int PathStat(string path, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int FileStat(int fd, ref byte buffer);
}
