using System.Text;
using System.Text.Json;
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Storage;

/// <summary>
/// Stored preferences: integers and strings by key, kept in one JSON file. Changes are written at
/// the end of the frame they were made in (and on <see cref="Save"/>), whole or not at all
/// (see <see cref="SafeFile"/>): the current file is kept as ".bak" and a new one replaces it.
/// Another game may share the file: each save first reads what is there and keeps its keys,
/// except the ones this game changed; keys marked with <see cref="KeepHighest"/> and tables
/// marked with <see cref="KeepBestTable"/> take the better of both. A file that cannot be read
/// is kept aside as ".corrupt" after the repaired file is written; every key that could still
/// be read is kept, the rest come from ".bak" or their defaults. A value of the wrong kind reads
/// as the key's default. A save that fails is said once, tried again after a growing pause, and
/// said once more when it works again.
/// </summary>
public sealed class Preferences
{
    /// <summary>Longest pause between two tries of a failing save, in seconds.</summary>
    public const double LongestRetry = 60;

    private Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _highest = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Value)[]> _tables = [];
    private readonly Log _log;
    private int _tempCounter;
    private double _nextTry;
    private double _retryPause;

    /// <summary>Preferences kept only in memory (tests, or when no folder can be written).</summary>
    public Preferences(Log log)
    {
        _log = log;
        FilePath = null;
    }

    /// <summary>Preferences kept in <paramref name="filePath"/>, loaded now; a damaged file is kept aside and play starts afresh.</summary>
    public Preferences(Log log, string filePath, Func<double>? clock = null)
        : this(log, filePath, clock, null)
    {
    }

    /// <summary>Test seam: <paramref name="step"/> is told of each change on disk, from the load on.</summary>
    internal Preferences(Log log, string filePath, Func<double>? clock, Action<string>? step)
    {
        _log = log;
        FilePath = filePath;
        Step = step;
        if (clock is not null)
        {
            Clock = clock;
        }
        Load();
    }

    /// <summary>The file they are kept in, or null in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when the last load found a damaged file (it was kept aside).</summary>
    public bool RecoveredFromCorruption { get; private set; }

    /// <summary>Why saving does not work at the moment; null while it does.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True while saves fail (the menu says that scores cannot be kept).</summary>
    public bool SavingFails => SaveProblem is not null;

    /// <summary>Seconds on a steady clock; the runtime gives its real-time clock. Paces the retries of a failing save.</summary>
#pragma warning disable RS0030 // only the fallback of a preferences object made outside a runtime; the runtime gives its own clock
    public Func<double> Clock { get; set; } = static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030

    /// <summary>Test seam: opens the stream a save writes to.</summary>
    internal Func<string, Stream> OpenWrite { get; set; } = static p => new FileStream(p, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Test seam: called after each change on disk of a save or a repair, with its name.</summary>
    internal Action<string>? Step { get; set; }

    /// <summary>Every stored key.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>When another game wrote the same file, this integer key keeps the higher value (a best score).</summary>
    public void KeepHighest(string key) => _highest.Add(key);

    /// <summary>
    /// When another game wrote the same file, these (name key, score key) slots, best first,
    /// keep the best entries of both tables. Scores are unsigned decimal texts.
    /// </summary>
    public void KeepBestTable(IReadOnlyList<(string NameKey, string ValueKey)> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        _tables.Add([.. slots]);
    }

    /// <summary>True when the key holds a value.</summary>
    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>The whole number stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int ReadInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string ReadText(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && !v.IsInt ? v.Str! : defaultValue;

    /// <summary>Stores a whole number under <paramref name="key"/>.</summary>
    public void WriteInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var v) && v.IsInt && v.Int == value)
        {
            return;
        }
        _values[key] = PrefValue.Of(value);
        Changed(key);
    }

    /// <summary>Stores a text under <paramref name="key"/>.</summary>
    public void WriteText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var v) && !v.IsInt && v.Str == value)
        {
            return;
        }
        _values[key] = PrefValue.Of(value);
        Changed(key);
    }

    /// <summary>Removes the key.</summary>
    public void Forget(string key)
    {
        if (_values.Remove(key))
        {
            Changed(key);
        }
    }

    /// <summary>Removes every key.</summary>
    public void ForgetAll()
    {
        foreach (var k in _values.Keys)
        {
            _changed.Add(k);
        }
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    private void Changed(string key)
    {
        _changed.Add(key);
        IsDirty = true;
    }

    /// <summary>Saves when anything changed, unless a failed save is still waiting for its next try (the frame loop's call).</summary>
    public bool SaveWhenDue()
    {
        if (!IsDirty || (SavingFails && Clock() < _nextTry))
        {
            return !IsDirty;
        }
        return Save();
    }

    /// <summary>Writes now when anything changed. Returns false when the write failed; nothing is lost in memory.</summary>
    public bool Save()
    {
        if (!IsDirty || FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            using (HoldLock())
            {
                SyncWithDisk();
                byte[] data = Serialize();
                string tmp = $"{FilePath}.{Environment.ProcessId}.{++_tempCounter}.tmp";
                SafeFile.Write(FilePath, s => s.Write(data), tmp, KeepBackup, OpenWrite);
                Step?.Invoke("replaced");
            }
            _changed.Clear();
            IsDirty = false;
            if (SaveProblem is not null)
            {
                _log.Info($"Preferences are saved to '{FilePath}' again.");
                SaveProblem = null;
            }
            _retryPause = 0;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (SaveProblem is null)
            {
                _log.Error($"Preferences could not be saved to '{FilePath}': {OneLine(ex.Message)} Scores are kept in memory only until saving works again; it is tried again now and then.");
            }
            SaveProblem = OneLine(ex.Message);
            _retryPause = Math.Clamp(_retryPause * 2, 1, LongestRetry);
            _nextTry = Clock() + _retryPause;
            return false;
        }
    }

    private static string OneLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl < 0 ? s : s[..nl];
    }

    /// <summary>
    /// Two games saving into one folder take turns: the lock is held while one reads what the
    /// other wrote and writes its own. A game that holds it too long makes this save fail (and retry).
    /// </summary>
    private FileStream HoldLock()
    {
        string path = FilePath + ".lock";
        FileStream? held = null;
        IOException? last = null;
#pragma warning disable RS0030 // the lock's spin is being replaced by a try on a later frame (in hand elsewhere)
        SpinWait.SpinUntil(
            () =>
            {
                try
                {
                    held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    return true;
                }
                catch (IOException ex) when (File.Exists(path))
                {
                    last = ex;
                    return false;
                }
            },
            TimeSpan.FromMilliseconds(500));
#pragma warning restore RS0030
        return held ?? throw new IOException($"the folder is in use by another game ({last?.Message})");
    }

    /// <summary>Reads what another game may have saved meanwhile and takes it in, keeping this game's own changes and the better scores.</summary>
    private void SyncWithDisk()
    {
        var path = FilePath!;
        if (SafeFile.KindOf(path) != SafeFile.EntryKind.Regular)
        {
            // Missing: ours is all there is. Anything else is refused by the write.
            return;
        }
        byte[] bytes = File.ReadAllBytes(path);
        if (!TryParse(bytes, out var disk))
        {
            // Damaged since it was read: its readable keys are taken in, and a copy is kept.
            KeepAside(path, bytes);
        }
        var merged = new Dictionary<string, PrefValue>(disk, StringComparer.Ordinal);
        foreach (var k in _changed)
        {
            if (_values.TryGetValue(k, out var mine))
            {
                merged[k] = mine;
            }
            else
            {
                merged.Remove(k);
            }
        }
        foreach (var k in _highest)
        {
            if (_values.TryGetValue(k, out var mine) && mine.IsInt && disk.TryGetValue(k, out var theirs) && theirs.IsInt)
            {
                merged[k] = mine.Int >= theirs.Int ? mine : theirs;
            }
        }
        foreach (var slots in _tables)
        {
            MergeTable(slots, merged, _values, disk);
        }
        _values = merged;
    }

    /// <summary>The best entries of both tables, an entry both hold counted once per time either holds it.</summary>
    private static void MergeTable((string Name, string Value)[] slots, Dictionary<string, PrefValue> into, Dictionary<string, PrefValue> mine, Dictionary<string, PrefValue> theirs)
    {
        var a = TableOf(slots, mine);
        var b = TableOf(slots, theirs);
        if (a.Count == 0 || b.Count == 0)
        {
            return;
        }
        var all = new List<(string Name, ulong Score)>(b);
        var rest = new List<(string Name, ulong Score)>(b);
        foreach (var e in a)
        {
            if (!rest.Remove(e))
            {
                all.Add(e);
            }
        }
        var best = all.OrderByDescending(e => e.Score).Take(slots.Length).ToArray();
        for (int i = 0; i < best.Length; i++)
        {
            into[slots[i].Name] = PrefValue.Of(best[i].Name);
            into[slots[i].Value] = PrefValue.Of(best[i].Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static List<(string Name, ulong Score)> TableOf((string Name, string Value)[] slots, Dictionary<string, PrefValue> values)
    {
        var list = new List<(string, ulong)>();
        foreach (var (nameKey, valueKey) in slots)
        {
            if (values.TryGetValue(nameKey, out var n) && !n.IsInt && values.TryGetValue(valueKey, out var v) && !v.IsInt
                && ulong.TryParse(v.Str, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong score))
            {
                list.Add((n.Str!, score));
            }
        }
        return list;
    }

    private void KeepBackup()
    {
        Step?.Invoke("temp-written");
        var path = FilePath!;
        if (SafeFile.KindOf(path) == SafeFile.EntryKind.Regular && IsReadable(path))
        {
            SafeFile.Write(path + ".bak", File.ReadAllBytes(path));
            Step?.Invoke("backup-copied");
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v.IsInt)
                {
                    w.WriteNumber(k, v.Int);
                }
                else
                {
                    w.WriteString(k, v.Str);
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static bool IsReadable(string path)
    {
        try
        {
            return TryParse(File.ReadAllBytes(path), out _);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        RemoveLeftovers(path);
        bool mainBad = false;
        byte[] damaged = [];
        if (File.Exists(path))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not replaced while it cannot be read: the next save reads it first and fails until it can.
                SaveProblem = $"'{path}' cannot be read ({OneLine(ex.Message)})";
                _retryPause = 1;
                _nextTry = Clock() + _retryPause;
                _log.Error($"Preferences file '{path}' could not be read ({OneLine(ex.Message)}); starting from defaults, and it is not replaced until it can be read.");
                return;
            }
            if (TryParse(bytes, out var read))
            {
                Merge(read, overwrite: true);
                CheckFolder(path);
                return;
            }
            mainBad = true;
            damaged = bytes;
            Merge(read, overwrite: true);
        }
        var bak = path + ".bak";
        if ((mainBad || !File.Exists(path)) && File.Exists(bak))
        {
            try
            {
                if (TryParse(File.ReadAllBytes(bak), out var fromBak) || fromBak.Count > 0)
                {
                    Merge(fromBak, overwrite: false);
                    _log.Info($"Preferences restored {fromBak.Count} key(s) from '{bak}'.");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The backup is a bonus; defaults serve when it cannot be read either.
            }
        }
        if (mainBad)
        {
            RecoveredFromCorruption = true;
            foreach (var k in _values.Keys)
            {
                _changed.Add(k);
            }
            IsDirty = true;
            Step?.Invoke("recovered");
            // The repaired file first, then the damaged one aside: a run cut off in between
            // finds the damaged file again and repairs it again.
            bool saved = Save();
            string aside = saved ? KeepAside(path, damaged) : path;
            _log.Warning($"Preferences file '{path}' is damaged; kept it as '{aside}', recovered {_values.Count} key(s), the rest start from defaults.");
            return;
        }
        CheckFolder(path);
    }

    /// <summary>Says at the start, once, when the folder will not take a save (read-only, missing, a file in its place).</summary>
    private void CheckFolder(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string probe = $"{path}.{Environment.ProcessId}.probe.tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveProblem = OneLine(ex.Message);
            _retryPause = 1;
            _nextTry = Clock() + _retryPause;
            _log.Error($"Preferences could not be saved to '{path}': {SaveProblem} Scores are kept in memory only until saving works again; it is tried again now and then.");
        }
    }

    /// <summary>Temporary files of runs that were cut off (their process is gone).</summary>
    private void RemoveLeftovers(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = Path.GetFileName(path) + ".";
        if (!Directory.Exists(dir))
        {
            return;
        }
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^4];
                int dot = middle.IndexOf('.', StringComparison.Ordinal);
                if (dot > 0 && int.TryParse(middle[..dot], out int pid) && !IsRunning(pid) && SafeFile.KindOf(file) == SafeFile.EntryKind.Regular)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take room; a folder that cannot be tidied still plays.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void Merge(Dictionary<string, PrefValue> read, bool overwrite)
    {
        foreach (var (k, v) in read)
        {
            if (overwrite || !_values.ContainsKey(k))
            {
                _values[k] = v;
            }
        }
    }

    /// <summary>A copy of damaged content as ".corrupt" (or ".corruptN"), unless one with the same content is already there.</summary>
    private string KeepAside(string path, byte[] content)
    {
        string aside = path + ".corrupt";
        for (int i = 1; File.Exists(aside); i++)
        {
            try
            {
                if (File.ReadAllBytes(aside).AsSpan().SequenceEqual(content))
                {
                    return aside;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Unreadable: look for the next free name.
            }
            aside = $"{path}.corrupt{i}";
        }
        try
        {
            SafeFile.Write(aside, content);
            Step?.Invoke("kept-aside");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return path;
        }
        return aside;
    }

    /// <summary>
    /// Reads a flat JSON object of integers and strings. Returns false when the text is damaged or
    /// holds a value of another kind (object, fraction, boolean, null); <paramref name="values"/>
    /// then holds every complete entry that could be read, and the others read as defaults.
    /// </summary>
    internal static bool TryParse(byte[] bytes, out Dictionary<string, PrefValue> values)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[3..];
        }
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        bool wrongKind = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    return !reader.Read() && !wrongKind;
                }
                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    return false;
                }
                // A key or text that is not valid UTF-8 loses its own entry only.
                string? key = TextOf(ref reader);
                if (!reader.Read())
                {
                    return false;
                }
                if (key is null)
                {
                    wrongKind = true;
                    if (!reader.TrySkip())
                    {
                        return false;
                    }
                    continue;
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out int i):
                        values[key] = PrefValue.Of(i);
                        break;
                    case JsonTokenType.String when TextOf(ref reader) is { } text:
                        values[key] = PrefValue.Of(text);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        wrongKind = true;
                        if (!reader.TrySkip())
                        {
                            return false;
                        }
                        break;
                    default:
                        wrongKind = true;
                        break;
                }
            }
            return false;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    internal readonly record struct PrefValue(bool IsInt, int Int, string? Str)
    {
        public static PrefValue Of(int v) => new(true, v, null);

        public static PrefValue Of(string s) => new(false, 0, s);
    }
}
