using System.Globalization;
using NightHollow.Engine.Ads;

namespace NightHollow.Desktop;

/// <summary>
/// What the host takes from its environment. This is the one place of the program that reads
/// it (the build bans every other read): our own variables are a fallback under the command
/// line, and everything they say reaches the game through the runtime's options; the system's
/// (the display, the sound server, the renderer's switches) decide how the window and the
/// speakers open.
/// </summary>
public sealed class HostEnvironment(Func<string, string?> read)
{
    /// <summary>The prefix of the program's own variables.</summary>
    public const string Prefix = "NH_";

    /// <summary>The prefix the variables had before; a variable set only under it still counts.</summary>
    public const string OldPrefix = "NIGHT_HOLLOW_";

    public const string LevelsDirectoryVariable = "NH_LEVELS_DIR";
    public const string FireDemoVariable = "NH_FIRE_DEMO";
    public const string ShowInterstitialVariable = "NH_SHOW_INTERSTITIAL";

    /// <summary>Every variable of ours the program reads, for the help text.</summary>
    public static readonly IReadOnlyList<string> Variables =
    [
        LevelsDirectoryVariable, FireDemoVariable, ShowInterstitialVariable,
        AdUnitSettings.BannerVariable, AdUnitSettings.InterstitialVariable, AdUnitSettings.RewardedVariable,
    ];

    /// <summary>The demo's frame when its variable is set but holds no usable frame.</summary>
    public const int DefaultFireDemoFrame = 240;

    /// <summary>The process's own environment.</summary>
#pragma warning disable RS0030 // the one reader of the environment
    public static HostEnvironment Process { get; } = new(Environment.GetEnvironmentVariable);
#pragma warning restore RS0030

    /// <summary>
    /// A variable's value, or null when unset. One of ours (<see cref="Prefix"/>) set only under
    /// its old name (<see cref="OldPrefix"/>) reads that.
    /// </summary>
    public string? Get(string name) =>
        read(name) ?? (name.StartsWith(Prefix, StringComparison.Ordinal) ? read(OldPrefix + name[Prefix.Length..]) : null);

    /// <summary>The X display to open (DISPLAY), or null when none is named.</summary>
    public string? Display => Get("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>The user's runtime folder (XDG_RUNTIME_DIR), where a sound server keeps its socket.</summary>
    public string? RuntimeDirectory => Get("XDG_RUNTIME_DIR") is { Length: > 0 } d ? d : null;

    public string? LevelsDirectory => Get(LevelsDirectoryVariable) is { } dir && !string.IsNullOrWhiteSpace(dir) ? dir : null;

    /// <summary>Off when unset, blank or "0"; the frame it names when above 1; otherwise <see cref="DefaultFireDemoFrame"/>.</summary>
    public int? FireDemoFrame
    {
        get
        {
            var value = Blank(Get(FireDemoVariable));
            if (value is null or "0")
            {
                return null;
            }
            return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 1 ? f : DefaultFireDemoFrame;
        }
    }

    public bool ShowInterstitial => Get(ShowInterstitialVariable)?.Trim() == "1";

    public AdUnitSettings AdUnits => AdUnitSettings.FromVariables(Get);

    /// <summary>
    /// The user's data folder, where each system keeps an application's own files:
    /// $XDG_DATA_HOME/NightHollow or ~/.local/share/NightHollow on Linux, %APPDATA%\NightHollow on
    /// Windows, ~/Library/Application Support/NightHollow on macOS.
    /// </summary>
#pragma warning disable RS0030 // the user's folders are part of the environment this class reads
    public string DefaultDataDirectory() => DataDirectoryFor(HostOsInfo.Current, Environment.GetFolderPath);
#pragma warning restore RS0030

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
                var xdg = Get("XDG_DATA_HOME");
                // A relative XDG_DATA_HOME does not count: only an absolute one names the folder.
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

    /// <summary>Today's date in UTC, from the clock (the world of the day is chosen by it).</summary>
    public static DateOnly Today()
    {
#pragma warning disable RS0030 // as the seed: the host reads the wall clock, the game is handed the date
        return DateOnly.FromDateTime(DateTime.UtcNow);
#pragma warning restore RS0030
    }
}
