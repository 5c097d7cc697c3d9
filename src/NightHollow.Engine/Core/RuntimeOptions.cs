using NightHollow.Engine.Ads;
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Core;

/// <summary>
/// How a runtime is set up by its host. This is the one door for settings: the host fills it
/// from its command line (and, as a fallback, its environment); nothing below the host reads
/// the environment itself.
/// </summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the preferences and the log; the host chooses the user's data folder. Needed unless both stay off the disk.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Keep preferences in memory only (tests that must not touch the disk).</summary>
    public bool InMemoryPreferences { get; set; }

    /// <summary>Write the log file into the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>Language tag that overrides the system's ("zh-TW", "en").</summary>
    public string? Language { get; set; }

    /// <summary>Seed of the runtime's random source.</summary>
    public int Seed { get; set; } = 12345;

    /// <summary>Mirror the log to standard output.</summary>
    public bool Verbose { get; set; }

    /// <summary>The least severe log level kept (<see cref="LogLevel.Debug"/> adds detail and frame numbers).</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>Copy errors to standard error.</summary>
    public bool ErrorsToStderr { get; set; } = true;

    /// <summary>Screen width in pixels until the host reports the real one.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height in pixels until the host reports the real one.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Let exceptions from hooks escape instead of logging them (tests).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Folder the game reads its level files from; null for the one beside the game.</summary>
    public string? LevelsDirectory { get; set; }

    /// <summary>Frame of a level at which the fire demo sets bombs off; null leaves the demo out.</summary>
    public int? FireDemoFrame { get; set; }

    /// <summary>Put the first interstitial on screen as soon as it loads (to look at the card).</summary>
    public bool ShowFirstInterstitial { get; set; }

    /// <summary>"auto", "on" or "off" for the on-screen touch controls of this run, over the stored choice; null keeps the stored one.</summary>
    public string? TouchControls { get; set; }

    /// <summary>The calendar day (UTC) the host's clock read at start, for what changes once a day; null when the host gives none.</summary>
    public DateOnly? Today { get; set; }

    /// <summary>The advertising units of the build.</summary>
    public AdUnitSettings AdUnits { get; set; } = new();
}
