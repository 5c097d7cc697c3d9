using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Storage;

/// <summary>
/// Stored preferences: integers and strings by key, kept in one JSON file. Changes are written at
/// the end of the frame they were made in (and on <see cref="Save"/>), whole or not at all
/// (see <see cref="SafeFile"/>): the current file is kept as ".bak" and a new one replaces it.
/// Another game may share the file: each save first reads what is there and keeps its keys
/// (see <see cref="PreferenceMerge"/>). A file that cannot be read is kept aside as ".corrupt"
/// after the repaired file is written; every key that could still be read is kept, the rest come
/// from ".bak" or their defaults. A value of the wrong kind reads as the key's default. A save
/// that fails is said once, tried again after a growing pause, and said once more when it works again.
/// </summary>
public sealed partial class Preferences
{
    /// <summary>Longest pause between two tries of a failing save, in seconds.</summary>
    public const double LongestRetry = 60;

    /// <summary>Seconds another game may hold the folder's lock before the saves waiting on it count as failing.</summary>
    public const double LockPatience = 2;

    /// <summary>How long the last save before exit waits for the folder's lock.</summary>
    private static readonly TimeSpan ExitLockWait = TimeSpan.FromMilliseconds(500);

    private Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _highest = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Value)[]> _tables = [];
    private readonly Log _log;
    private int _tempCounter;

    // The bytes of this game's last save and the values they hold: while the file still holds
    // exactly those bytes, a save takes them as read instead of parsing the file again (a rising
    // best score saves every second, and each parse was garbage for the collector).
    private byte[]? _written;
    private Dictionary<string, PrefValue>? _writtenValues;
    private string? _folder;
    private string? _lockPath;
    private double _nextTry;
    private double _retryPause;
    private double? _lockBusySince;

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

    /// <summary>True when a best score or a best table changed and is not on disk yet.</summary>
    public bool BestUnsaved => IsDirty && FilePath is not null && _changed.Any(k => _highest.Contains(k) || _tables.Any(t => t.Any(s => s.Name == k || s.Value == k)));

    /// <summary>Seconds on a steady clock; the runtime gives its real-time clock. Paces the retries of a failing save.</summary>
#pragma warning disable RS0030 // only the fallback of a preferences object made outside a runtime; the runtime gives its own clock
    public Func<double> Clock { get; set; } = static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030

    /// <summary>Test seam: opens the stream a save writes to.</summary>
    internal Func<string, Stream> OpenWrite { get; set; } = static p => SafeFile.OpenNew(p);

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

    /// <summary>
    /// Saves when anything changed, unless a failed save is still waiting for its next try (the
    /// frame loop's call). It never waits: when another game holds the folder, a later frame tries again.
    /// </summary>
    public bool SaveWhenDue()
    {
        if (!IsDirty || (SavingFails && Clock() < _nextTry))
        {
            return !IsDirty;
        }
        return Write(waitForLock: false);
    }

    /// <summary>
    /// Writes now when anything changed, waiting a moment for the folder when another game holds
    /// it (the last save before exit). Returns false when the write failed; nothing is lost in memory.
    /// </summary>
    public bool Save() => Write(waitForLock: true);

    private bool Write(bool waitForLock)
    {
        if (!IsDirty || FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        try
        {
            // Worked out once: the same paths serve every save.
            _folder ??= Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            _lockPath ??= FilePath + ".lock";
            string lockPath = _lockPath;
            if (SafeFile.KindOf(_folder) != SafeFile.EntryKind.Directory)
            {
                Directory.CreateDirectory(_folder);
            }
            using (var held = waitForLock ? FolderLock.Take(lockPath, ExitLockWait) : FolderLock.TryTake(lockPath))
            {
                if (held is null)
                {
                    return LockBusy(waitForLock);
                }
                _lockBusySince = null;
                SyncWithDisk();
                byte[] data = PreferenceFormat.Serialize(_values);
                string tmp = $"{FilePath}.{Environment.ProcessId}.{++_tempCounter}.tmp";
                SafeFile.Write(FilePath, s => s.Write(data), tmp, KeepBackup, OpenWrite);
                _written = data;
                _writtenValues = _values;
                _values = new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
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
            Failed(OneLine(ex.Message));
            return false;
        }
    }

    /// <summary>Another game holds the folder: a later frame tries again, and a wait past <see cref="LockPatience"/> counts as a failing save.</summary>
    private bool LockBusy(bool waited)
    {
        double now = Clock();
        _lockBusySince ??= now;
        if (waited || now - _lockBusySince.Value >= LockPatience)
        {
            Failed("the folder is in use by another game.");
        }
        return false;
    }

    private void Failed(string why)
    {
        if (SaveProblem is null)
        {
            _log.Error($"Preferences could not be saved to '{FilePath}': {why} Scores are kept in memory only until saving works again; it is tried again now and then.");
        }
        SaveProblem = why;
        _retryPause = Math.Clamp(_retryPause * 2, 1, LongestRetry);
        _nextTry = Clock() + _retryPause;
    }

    private static string OneLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl < 0 ? s : s[..nl];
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
        byte[] bytes = ReadFile(path);
        if (IsOwnLastSave(bytes))
        {
            _values = PreferenceMerge.WithDisk(_values, _writtenValues!, _changed, _highest, _tables);
            return;
        }
        if (!PreferenceFormat.TryParse(bytes, out var disk))
        {
            // Damaged since it was read: its readable keys are taken in, and a copy is kept.
            KeepAside(path, bytes);
        }
        _values = PreferenceMerge.WithDisk(_values, disk, _changed, _highest, _tables);
    }

    /// <summary>Whether the file holds just what this game's last save wrote (so it reads, as <see cref="_writtenValues"/>).</summary>
    private bool IsOwnLastSave(byte[] bytes) => _written is not null && bytes.AsSpan().SequenceEqual(_written);

    private static byte[] ReadFile(string path) => SafeFile.ReadAll(path, PreferenceFormat.Ceiling);
}
