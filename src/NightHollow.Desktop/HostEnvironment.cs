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

    /// <summary>The user's data folder: $XDG_DATA_HOME/NightHollow, ~/.local/share/NightHollow, or %APPDATA%\NightHollow.</summary>
    public string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "NightHollow");
        }
        var xdg = read("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "NightHollow");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "NightHollow");
    }

    /// <summary>A seed for a run that was given none: the wall clock, so runs differ; the run logs it so one can be repeated.</summary>
    public static int ClockSeed()
    {
#pragma warning disable RS0030 // the host is where the game's clocks come from; only the seed reads the wall clock
        long ticks = DateTime.UtcNow.Ticks;
#pragma warning restore RS0030
        return (int)((ticks ^ (ticks >> 32)) & int.MaxValue);
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    /// <summary>Today's date in UTC, from the clock (the world of the day is chosen by it).</summary>
    public static DateOnly Today()
    {
#pragma warning disable RS0030 // as the seed: the host reads the wall clock, the game is handed the date
        return DateOnly.FromDateTime(DateTime.UtcNow);
#pragma warning restore RS0030
    }
}
