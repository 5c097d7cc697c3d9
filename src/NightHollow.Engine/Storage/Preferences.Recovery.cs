namespace NightHollow.Engine.Storage;

/// <summary>Loading, the backup beside the file, and recovery from a damaged one.</summary>
public sealed partial class Preferences
{
    private bool _backupProblemSaid;

    private void Load()
    {
        var path = FilePath!;
        RemoveLeftovers(path);
        bool mainBad = false;
        byte[] damaged = [];
        if (File.Exists(path) || SafeFile.KindOf(path) != SafeFile.EntryKind.Missing)
        {
            byte[] bytes;
            try
            {
                bytes = ReadFile(path);
            }
            catch (FileNotFoundException) when (SafeFile.KindOf(path) == SafeFile.EntryKind.Missing)
            {
                // Gone between the look and the read: a first run.
                CheckFolder(path);
                return;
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
            if (PreferenceFormat.TryParse(bytes, out var read))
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
        if (mainBad || SafeFile.KindOf(path) == SafeFile.EntryKind.Missing)
        {
            RestoreFrom(bak);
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

    /// <summary>Keys the file lacks, taken from the backup when it still reads (in part).</summary>
    private void RestoreFrom(string bak)
    {
        if (SafeFile.KindOf(bak) == SafeFile.EntryKind.Missing)
        {
            return;
        }
        try
        {
            if (PreferenceFormat.TryParse(ReadFile(bak), out var fromBak) || fromBak.Count > 0)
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

    /// <summary>
    /// The file as it is before a save replaces it, copied to ".bak" when it still reads. Something
    /// other than a plain file at ".bak" (a link, a folder) is left alone and the save goes on
    /// without a backup; that is said once.
    /// </summary>
    private void KeepBackup()
    {
        Step?.Invoke("temp-written");
        var path = FilePath!;
        var bak = path + ".bak";
        try
        {
            if (SafeFile.KindOf(path) == SafeFile.EntryKind.Regular && ReadFile(path) is var bytes && (IsOwnLastSave(bytes) || PreferenceFormat.TryParse(bytes, out _)))
            {
                SafeFile.Write(bak, bytes);
                Step?.Invoke("backup-copied");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_backupProblemSaid)
            {
                _backupProblemSaid = true;
                _log.Warning($"Preferences are saved without a backup: '{bak}' cannot be written ({OneLine(ex.Message)}).");
            }
        }
    }

    /// <summary>Temporary files of runs that were cut off (their process is gone).</summary>
    private static void RemoveLeftovers(string path)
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
        for (int i = 1; SafeFile.KindOf(aside) != SafeFile.EntryKind.Missing; i++)
        {
            try
            {
                if (ReadFile(aside).AsSpan().SequenceEqual(content))
                {
                    return aside;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Unreadable, or no plain file: look for the next free name.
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
}
