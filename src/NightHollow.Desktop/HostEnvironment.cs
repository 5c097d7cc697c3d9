using System.Globalization;
using NightHollow.Engine.Ads;

namespace NightHollow.Desktop;

/// <summary>
/// What the host takes from its environment. The host is the only part of the program that
/// reads it: these variables are a fallback under the command line, and everything they say
/// reaches the game through the runtime's options.
/// </summary>
public sealed class HostEnvironment(Func<string, string?> read)
{
    public const string LevelsDirectoryVariable = "NIGHT_HOLLOW_LEVELS_DIR";
    public const string FireDemoVariable = "NIGHT_HOLLOW_FIRE_DEMO";
    public const string ShowInterstitialVariable = "NIGHT_HOLLOW_SHOW_INTERSTITIAL";

    /// <summary>The demo's frame when its variable is set but holds no usable frame.</summary>
    public const int DefaultFireDemoFrame = 240;

    /// <summary>The process's own environment.</summary>
    public static HostEnvironment Process { get; } = new(Environment.GetEnvironmentVariable);

    public string? LevelsDirectory => read(LevelsDirectoryVariable) is { } dir && !string.IsNullOrWhiteSpace(dir) ? dir : null;

    /// <summary>Off when unset, blank or "0"; the frame it names when above 1; otherwise <see cref="DefaultFireDemoFrame"/>.</summary>
    public int? FireDemoFrame
    {
        get
        {
            var value = Blank(read(FireDemoVariable));
            if (value is null or "0")
            {
                return null;
            }
            return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 1 ? f : DefaultFireDemoFrame;
        }
    }

    public bool ShowInterstitial => read(ShowInterstitialVariable)?.Trim() == "1";

    public AdUnitSettings AdUnits => AdUnitSettings.FromVariables(read);

    /// <summary>
    /// The user's data folder, where each system keeps an application's own files:
    /// $XDG_DATA_HOME/NightHollow or ~/.local/share/NightHollow on Linux, %APPDATA%\NightHollow on
    /// Windows, ~/Library/Application Support/NightHollow on macOS.
    /// </summary>
    public string DefaultDataDirectory() => DataDirectoryFor(HostOsInfo.Current, Environment.GetFolderPath);

    /// <summary>The same by the rules of <paramref name="os"/>, with the system's known folders from <paramref name="folder"/>.</summary>
    public string DataDirectoryFor(HostOs os, Func<Environment.SpecialFolder, string> folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        switch (os)
        {
            case HostOs.Windows:
                return HostOsInfo.Join(os, folder(Environment.SpecialFolder.ApplicationData), DataFolderName);
            case HostOs.MacOS:
                return HostOsInfo.Join(os, folder(Environment.SpecialFolder.UserProfile), "Library", "Application Support", DataFolderName);
            default:
                var xdg = read("XDG_DATA_HOME");
                // The base directory spec ignores a relative XDG_DATA_HOME.
                if (!string.IsNullOrWhiteSpace(xdg) && xdg.StartsWith('/'))
                {
                    return HostOsInfo.Join(os, xdg, DataFolderName);
                }
                return HostOsInfo.Join(os, folder(Environment.SpecialFolder.UserProfile), ".local", "share", DataFolderName);
        }
    }

    public const string DataFolderName = "NightHollow";

    /// <summary>A seed for a run that was given none: the wall clock, so runs differ; the run logs it so one can be repeated.</summary>
    public static int ClockSeed()
    {
#pragma warning disable RS0030 // the host is where the game's clocks come from; only the seed reads the wall clock
        long ticks = DateTime.UtcNow.Ticks;
#pragma warning restore RS0030
        return (int)((ticks ^ (ticks >> 32)) & int.MaxValue);
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
}
