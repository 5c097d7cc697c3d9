using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Core;

/// <summary>How a runtime is set up by its host.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the preferences and the log; null for the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Keep preferences in memory only (tests that must not touch the disk).</summary>
    public bool InMemoryPreferences { get; set; }

    /// <summary>Write the log file into the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>Language tag that overrides the system's ("zh-TW", "en").</summary>
    public string? Language { get; set; }

    public int Seed { get; set; } = 12345;

    public bool Verbose { get; set; }

    /// <summary>The least severe log level kept (<see cref="LogLevel.Debug"/> adds detail and frame numbers).</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    public bool ErrorsToStderr { get; set; } = true;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Let exceptions from hooks escape instead of logging them (tests).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/NightHollow, ~/.local/share/NightHollow, or %APPDATA%\NightHollow.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "NightHollow");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "NightHollow");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "NightHollow");
    }
}
