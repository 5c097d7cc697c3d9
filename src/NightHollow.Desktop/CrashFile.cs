using System.Globalization;
using System.Text;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Storage;
using NightHollow.Game;

namespace NightHollow.Desktop;

/// <summary>
/// What an unexpected failure leaves behind for whoever reads the bug report: the version, the
/// platform, the trace and the last log lines, in a file of its own in the data folder. The
/// newest few are kept.
/// </summary>
internal static class CrashFile
{
    public const string Prefix = "crash-";
    public const int LinesKept = 60;
    public const int FilesKept = 10;

    private static volatile Runtime? _watched;

    /// <summary>The runtime whose data folder and log a failure outside its frames (another thread's) is written with.</summary>
    public static void Watch(Runtime? runtime) => _watched = runtime;

    /// <summary>The runtime set by <see cref="Watch"/>, if any.</summary>
    public static Runtime? Watched => _watched;

    /// <summary>
    /// For a failure nothing caught, on any thread: the crash file and the one line, before the
    /// process ends. Returns the line.
    /// </summary>
    public static string OnUnhandled(Exception failure, TextWriter stderr, Runtime? runtime, string? fallbackDirectory)
    {
        List<LogLine> recent;
        try
        {
            recent = runtime is null ? [] : [.. runtime.Log.Recent];
        }
        catch (InvalidOperationException)
        {
            // The log was being written on its own thread as this one failed.
            recent = [];
        }
        string? dir = runtime is { IsDisposed: false } ? runtime.DataDirectory : fallbackDirectory;
        string? path = dir is null ? null : Write(dir, failure, recent);
        string line = OneLine(failure, path);
        stderr.WriteLine(line);
        return line;
    }

    /// <summary>"night-hollow VERSION: unexpected failure: MESSAGE (details in 'FILE')".</summary>
    public static string OneLine(Exception failure, string? path)
    {
        string message = failure.Message;
        int nl = message.IndexOfAny(['\r', '\n']);
        message = nl < 0 ? message : message[..nl];
        string where = path is null ? "" : $" (details in '{CommandLine.Shown(path)}')";
        return $"{Program.Name} {ProgramVersion.Full}: unexpected failure: {CommandLine.Shown(message)}{where}";
    }

    /// <summary>The file written, or null when the folder cannot take it (the failure is still said on standard error).</summary>
    public static string? Write(string dataDirectory, Exception failure, IEnumerable<LogLine> recent)
    {
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return null;
        }
#pragma warning disable RS0030 // a crash is stamped with the wall clock, so its file sorts and reads by date
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        string path = Path.Combine(dataDirectory, Prefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        try
        {
            Directory.CreateDirectory(dataDirectory);
            SafeFile.Write(path, Encoding.UTF8.GetBytes(Text(failure, recent, now)));
            Tidy(dataDirectory);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public static string Text(Exception failure, IEnumerable<LogLine> recent, DateTime when)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{ProgramVersion.Title} ({ProgramVersion.Full}) stopped on an unexpected failure\n");
        sb.Append(CultureInfo.InvariantCulture, $"When: {when:yyyy-MM-dd HH:mm:ss} UTC\n");
        sb.Append(CultureInfo.InvariantCulture, $"Platform: {ProgramVersion.Platform}\n\n");
        sb.Append(failure.ToString().ReplaceLineEndings("\n")).Append("\n\n");
        var lines = recent.TakeLast(LinesKept).ToList();
        sb.Append(CultureInfo.InvariantCulture, $"The last {lines.Count} log lines:\n");
        foreach (var l in lines)
        {
            sb.Append(l.Level == LogLevel.Info ? "" : $"[{l.Level.ToString().ToLowerInvariant()}] ").Append(l.Text.ReplaceLineEndings("\n    ")).Append('\n');
        }
        return sb.ToString();
    }

    private static void Tidy(string dataDirectory)
    {
        // The stamp sorts by time, so the oldest come first.
        var old = Directory.GetFiles(dataDirectory, Prefix + "*.txt").Order(StringComparer.Ordinal).ToList();
        foreach (var f in old.Take(Math.Max(0, old.Count - FilesKept)))
        {
            File.Delete(f);
        }
    }
}
