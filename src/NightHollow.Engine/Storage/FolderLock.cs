namespace NightHollow.Engine.Storage;

/// <summary>
/// Two games saving into one folder take turns: the lock file is held while one reads what the
/// other wrote and writes its own. Taking it never waits on the frame: a game that finds it
/// held tries again on a later frame.
/// </summary>
internal static class FolderLock
{
    /// <summary>The lock, or null when another game holds it now.</summary>
    public static FileStream? TryTake(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (SafeFile.KindOf(lockPath) == SafeFile.EntryKind.Regular)
        {
            return null;
        }
    }

    /// <summary>The lock, waiting for it up to <paramref name="patience"/> (the last save before exit); null when it stays held.</summary>
    public static FileStream? Take(string lockPath, TimeSpan patience)
    {
        FileStream? held = null;
#pragma warning disable RS0030 // only the last save before exit waits; a frame tries once and again on a later frame
        SpinWait.SpinUntil(() => (held = TryTake(lockPath)) is not null, patience);
#pragma warning restore RS0030
        return held;
    }
}
