namespace NightHollow.Desktop;

/// <summary>The desktop systems the game is built for; each keeps its files and fonts in its own places.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Which system this is, and its way of joining folder names.</summary>
public static class HostOsInfo
{
    public static HostOs Current =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>Joins names with the system's separator, whatever system this code runs on (so each system's rules can be checked anywhere).</summary>
    public static string Join(HostOs os, string first, params string[] rest)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(rest);
        char sep = os == HostOs.Windows ? '\\' : '/';
        // A root stays a root; an empty start (no home folder known) stays relative, as before.
        var path = first.Length > 0 && first.Trim('/', '\\').Length == 0 ? sep.ToString() : first.TrimEnd('/', '\\');
        foreach (var part in rest)
        {
            var name = part.Trim('/', '\\');
            path = path.Length == 0 ? name : path[^1] == sep ? path + name : path + sep + name;
        }
        return path;
    }
}
