using System.Text;
using System.Text.Json;
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Storage;

/// <summary>
/// Stored preferences: integers and strings by key, kept in one JSON file. Changes are written at
/// the end of the frame they were made in (and on <see cref="Save"/>), atomically: a unique
/// temporary file in the same folder is written and flushed, the current file is kept as ".bak",
/// and the temporary file replaces the target by rename. A file that cannot be read is moved aside
/// as ".corrupt"; every key that could still be read is kept, the rest come from ".bak" or their
/// defaults. A value of the wrong kind reads as the key's default.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private int _tempCounter;

    /// <summary>Preferences kept only in memory (tests, or when no folder can be written).</summary>
    public Preferences(Log log)
    {
        _log = log;
        FilePath = null;
    }

    /// <summary>Preferences kept in <paramref name="filePath"/>, loaded now; a damaged file is kept aside and play starts afresh.</summary>
    public Preferences(Log log, string filePath)
    {
        _log = log;
        FilePath = filePath;
        Load();
    }

    /// <summary>The file they are kept in, or null in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when the last load found a damaged file (it was kept aside).</summary>
    public bool RecoveredFromCorruption { get; private set; }

    /// <summary>Test seam: opens the stream a save writes to.</summary>
    internal Func<string, Stream> OpenWrite { get; set; } = static p => new FileStream(p, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Every stored key.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>True when the key holds a value.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The whole number stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && !v.IsInt ? v.Str! : defaultValue;

    /// <summary>Stores a whole number under <paramref name="key"/>.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var v) && v.IsInt && v.Int == value)
        {
            return;
        }
        _values[key] = PrefValue.Of(value);
        IsDirty = true;
    }

    /// <summary>Stores a text under <paramref name="key"/>.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var v) && !v.IsInt && v.Str == value)
        {
            return;
        }
        _values[key] = PrefValue.Of(value);
        IsDirty = true;
    }

    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes now when anything changed. Returns false (and logs) when the write failed; nothing is lost in memory.</summary>
    public bool Save()
    {
        if (!IsDirty || FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        try
        {
            WriteAtomically(FilePath, Serialize());
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to '{FilePath}': {ex.Message}");
            return false;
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

    private void WriteAtomically(string path, byte[] data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = $"{path}.{Environment.ProcessId}.{++_tempCounter}.tmp";
        try
        {
            using (var s = OpenWrite(tmp))
            {
                s.Write(data);
                s.Flush();
                if (s is FileStream fs)
                {
                    fs.Flush(flushToDisk: true);
                }
            }
            if (File.Exists(path) && IsReadable(path))
            {
                File.Copy(path, path + ".bak", overwrite: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp))
            {
                File.Delete(tmp);
            }
        }
    }

    private static bool IsReadable(string path)
    {
        try
        {
            return TryParse(File.ReadAllBytes(path), out _);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        bool mainBad = false;
        if (File.Exists(path))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences file '{path}' could not be read ({ex.Message}); starting from defaults.");
                return;
            }
            if (TryParse(bytes, out var read))
            {
                Merge(read, overwrite: true);
                return;
            }
            mainBad = true;
            Merge(read, overwrite: true);
            string aside = KeepAside(path);
            _log.Warning($"Preferences file '{path}' is damaged; kept it as '{aside}', recovered {read.Count} key(s), the rest start from defaults.");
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
            catch (IOException)
            {
                // The backup is a bonus; defaults serve when it cannot be read either.
            }
        }
        if (mainBad)
        {
            RecoveredFromCorruption = true;
            IsDirty = true;
            Save();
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

    private static string KeepAside(string path)
    {
        string aside = path + ".corrupt";
        for (int i = 1; File.Exists(aside); i++)
        {
            aside = $"{path}.corrupt{i}";
        }
        try
        {
            File.Move(path, aside);
        }
        catch (IOException)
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
                string key = reader.GetString()!;
                if (!reader.Read())
                {
                    return false;
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out int i):
                        values[key] = PrefValue.Of(i);
                        break;
                    case JsonTokenType.String:
                        values[key] = PrefValue.Of(reader.GetString()!);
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
        catch (JsonException)
        {
            return false;
        }
    }

    internal readonly record struct PrefValue(bool IsInt, int Int, string? Str)
    {
        public static PrefValue Of(int v) => new(true, v, null);

        public static PrefValue Of(string s) => new(false, 0, s);
    }
}
