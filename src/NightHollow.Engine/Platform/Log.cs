namespace NightHollow.Engine.Platform;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever chases a fault; written only when the log's level asks for it.</summary>
    Debug = -1,
    /// <summary>Ordinary progress.</summary>
    Info = 0,
    /// <summary>Something unexpected that play survives.</summary>
    Warning = 1,
    /// <summary>Something failed.</summary>
    Error = 2,
}

/// <summary>One line of the log with its level.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log: plain text lines with a level. Lines go to a size-capped file (the previous
/// file kept as ".1"), errors also to standard error, everything to standard output when verbose,
/// and the most recent lines stay in memory for tests and the run report. Lines below
/// <see cref="Level"/> are dropped; at <see cref="LogLevel.Debug"/> every line written out starts
/// with the frame number, so a fault can be matched to the frame it happened in.
/// Frame thread only: it takes no lock, so a host hands lines from its other threads (a
/// library's audio thread, a signal) over to the frame thread before writing them.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory.</summary>
    public const int RecentCapacity = 4000;

    private readonly Queue<LogLine> _recent = new();
    private readonly string? _path;
    private readonly long _maxBytes;
    private StreamWriter? _file;
    private bool _fileFailed;

    private readonly TextWriter? _errorOut;

    /// <summary>
    /// A log writing to <paramref name="filePath"/> (none when null), capped near <paramref name="maxBytes"/>
    /// per file; errors are shown on <paramref name="errorOut"/> (standard error when null) while
    /// <paramref name="errorsToStderr"/>, everything on standard output when <paramref name="verbose"/>.
    /// </summary>
    public Log(string? filePath = null, bool verbose = false, bool errorsToStderr = true, long maxBytes = 1 << 20, TextWriter? errorOut = null)
    {
        _errorOut = errorOut;
        _path = filePath;
        Verbose = verbose;
        ErrorsToStderr = errorsToStderr;
        _maxBytes = maxBytes;
    }

    /// <summary>Mirror every line to standard output.</summary>
    public bool Verbose { get; set; }

    /// <summary>Copy errors to standard error.</summary>
    public bool ErrorsToStderr { get; set; }

    /// <summary>The least severe level kept; <see cref="LogLevel.Info"/> unless asked for more or less.</summary>
    public LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>True when debug lines are kept: test it before building an expensive one.</summary>
    public bool IsDebug => Level <= LogLevel.Debug;

    /// <summary>The current frame number, for the debug level's line prefix (set by the runtime).</summary>
    public Func<long>? FrameNumber { get; set; }

    /// <summary>Errors logged so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Warnings logged so far.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Raised for every line, after it is recorded.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<LogLine> Recent => _recent;

    /// <summary>Logs a debug line, kept only when the log's level is <see cref="LogLevel.Debug"/>.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Logs an ordinary line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Logs a warning.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Logs an error.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>True when a recent line (of <paramref name="level"/>, when given) contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var l in _recent)
        {
            if ((level is null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Logs a line of <paramref name="level"/>.</summary>
    public void Write(LogLevel level, string text)
    {
        if (level < Level)
        {
            return;
        }
        var line = new LogLine(level, text);
        if (_recent.Count >= RecentCapacity)
        {
            _recent.Dequeue();
        }
        _recent.Enqueue(line);
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        string formatted = level switch
        {
            LogLevel.Error => "[error] " + text,
            LogLevel.Warning => "[warning] " + text,
            LogLevel.Debug => "[debug] " + text,
            _ => text,
        };
        if (IsDebug && FrameNumber is { } frame)
        {
            formatted = $"[frame {frame()}] {formatted}";
        }
        if (Verbose)
        {
            Console.Out.WriteLine(formatted);
        }
        else if (level == LogLevel.Error && ErrorsToStderr)
        {
            // One line on the console; a trace or other details stay in the log.
            int nl = formatted.IndexOfAny(['\r', '\n']);
            string shown = nl < 0 ? formatted : formatted[..nl] + (_path is null ? " (more in the log)" : $" (more in '{_path}')");
            (_errorOut ?? Console.Error).WriteLine(Printable(shown));
        }
        WriteFile(formatted);
        LineWritten?.Invoke(line);
    }

    /// <summary>The line with its control characters written out (a name from outside may carry terminal escapes).</summary>
    private static string Printable(string line)
    {
        if (!line.AsSpan().ContainsAnyInRange('\0', '\u001f') && !line.Contains('\u007f', StringComparison.Ordinal))
        {
            return line;
        }
        var sb = new System.Text.StringBuilder(line.Length + 16);
        foreach (char ch in line)
        {
            if (char.IsControl(ch))
            {
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
            }
            else
            {
                sb.Append(ch);
            }
        }
        return sb.ToString();
    }

    private void WriteFile(string formatted)
    {
        if (_path is null || _fileFailed)
        {
            return;
        }
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
                // Lines are added only to a plain file of our own: never through a link or into a pipe or device.
                if (Storage.SafeFile.KindOf(_path) is not (Storage.SafeFile.EntryKind.Missing or Storage.SafeFile.EntryKind.Regular))
                {
                    _fileFailed = true;
                    return;
                }
                _file = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            if (_file.BaseStream.Length > _maxBytes)
            {
                _file.Dispose();
                File.Move(_path, _path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            _file.WriteLine(formatted);
        }
        catch (IOException)
        {
            // A log that cannot be written must not stop the game.
            _fileFailed = true;
        }
        catch (UnauthorizedAccessException)
        {
            _fileFailed = true;
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
