using System.Globalization;
using NightHollow.Engine.Platform;

namespace NightHollow.Desktop;

/// <summary>What the program was asked to do, read from its arguments.</summary>
public sealed record CommandLine
{
    public string? Scene { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public bool Headless { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDirectory { get; init; }

    public string? Language { get; init; }

    public int? Seed { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>Write the whole run's input here at exit, to replay it.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recording instead of taking input.</summary>
    public string? ReplayPath { get; init; }

    public bool Verbose { get; init; }

    /// <summary>The least severe log lines kept; debug also puts the frame number on each line.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    public bool Help { get; init; }

    /// <summary>Asks the game to play itself; the host only carries the request.</summary>
    public bool Autoplay { get; init; }

    /// <summary>
    /// Measuring mode for the benchmarks: draw the scene uncapped for this many seconds, then
    /// print frame rates on standard output (see <see cref="RenderMeasure"/>).
    /// </summary>
    public double? BenchRenderSeconds { get; init; }

    /// <summary>Folder to read the level files from instead of the shipped one.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>Frame of a level at which the fire demo sets bombs off; null leaves it out.</summary>
    public int? FireDemoFrame { get; init; }

    public bool ShowInterstitial { get; init; }

    public string? BannerAdUnit { get; init; }

    public string? InterstitialAdUnit { get; init; }

    public string? RewardedAdUnit { get; init; }

    /// <summary>"auto", "on" or "off" for the touch controls of this run; null keeps the stored choice.</summary>
    public string? TouchControls { get; init; }

    /// <summary>Window size of the measuring mode (<c>--bench-size WxH</c>); null keeps 1280x720.</summary>
    public (int Width, int Height)? BenchSize { get; init; }

    /// <summary>
    /// Measuring mode (in the developers' part of the usage): write a large recording to this file over
    /// and over until killed (see <see cref="SaveMeasure"/>).
    /// </summary>
    public string? BenchSavePath { get; init; }

    /// <summary>The scores server for this run (--scores): online scores on, with it.</summary>
    public Uri? ScoresServer { get; init; }

    /// <summary>The name games go under (--name), letters only.</summary>
    public string? Name { get; init; }

    /// <summary>Send this kept game to the scores server and wait for its verdict (--submit).</summary>
    public string? SubmitPath { get; init; }

    public const string Usage = """
        Usage: NightHollow [options]
          --scene NAME       open this scene instead of the menu
          --frames N         stop after N frames
          --headless         no window, no sound: a fixed 1/60 s per frame (needs --frames
                             or --replay)
          --screenshot FILE  save the last frame as a PNG, FILE ending in .png (window only;
                             needs --frames)
          --data-dir DIR     keep preferences and the log in DIR
          --lang CODE        language to use instead of the system's (en, zh-TW ...)
          --seed N           seed of every random choice of the run (ghosts, autopilot)
          --report FILE      write a JSON summary of the run at exit (also when stopped by a signal)
          --autoplay         let the game play itself
          --record FILE      record the run (its input, seed and scene) into FILE at exit
          --replay FILE      play a recording back (in the window, or --headless); the
                             report then holds hashes of the state along the way
          --verbose          mirror the log to standard output
          --log-level LEVEL  keep log lines from LEVEL up: debug (each line with its
                             frame number), info (the default), warning or error
          --touch-controls MODE  the on-screen pad and buttons: auto (shown after a mouse
                             press on the play area, the default), on or off
          --scores URL       online scores on for this run, with the scores server at URL
          --name NAME        the name games go to the online tables under (letters only)
          --submit FILE      send the kept game FILE to the server of --scores under
                             --name, and wait for its verdict: exit 0 accepted, 1 rejected
                             (the reason on one line), 2 server unreachable or wrong argument
          --help             show this text

        The folder of --report, --screenshot and --record must exist; a link, pipe,
        device or folder at the path is left alone and the run refused.

        Exit codes: 0 done, 1 unexpected failure or a replay that went otherwise, 2 wrong
        argument, scene, output file or a file that is no recording, 3 no display, 4 damaged
        level file or recording, or a recording of another version; 130 interrupted
        (SIGINT), 143 terminated (SIGTERM), 129 hung up (SIGHUP), each after saving and
        writing the report.

        For developers:
          --levels-dir DIR             read the level files from DIR
          --fire-demo FRAME            in a level, start play by itself and set bombs off at FRAME
          --show-interstitial          show the first interstitial as soon as it loads
          --banner-ad-unit ID          advertising unit of the banner
          --interstitial-ad-unit ID    advertising unit of the interstitial
          --rewarded-ad-unit ID        advertising unit of the rewarded advertisement
          --bench-render SECONDS       draw the scene uncapped for SECONDS, then print frame rates
          --bench-size WxH             window size for --bench-render (1280x720 when not given)
          --bench-save FILE            write a large recording to FILE again and again until killed
        Unless given here, the levels folder, the fire demo, the interstitial preview and the
        advertising units are read from NIGHT_HOLLOW_LEVELS_DIR, NIGHT_HOLLOW_FIRE_DEMO,
        NIGHT_HOLLOW_SHOW_INTERSTITIAL=1 and NIGHT_HOLLOW_BANNER_AD_UNIT,
        NIGHT_HOLLOW_INTERSTITIAL_AD_UNIT, NIGHT_HOLLOW_REWARDED_AD_UNIT.
        """;

    /// <summary>Reads the arguments; bad ones give a one-line reason and no options.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    cl = cl with { Headless = true };
                    continue;
                case "--verbose":
                    cl = cl with { Verbose = true };
                    continue;
                case "--autoplay":
                    cl = cl with { Autoplay = true };
                    continue;
                case "--show-interstitial":
                    cl = cl with { ShowInterstitial = true };
                    continue;
                case "--help":
                case "-h":
                    return new CommandLineResult(cl with { Help = true }, null);
            }
            if (!TakesValue(a))
            {
                return Fail($"unknown argument '{Shown(a)}' (see --help)");
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0 || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && TakesValueOrFlag(args[i + 1])))
            {
                return Fail($"{Shown(a)} needs a value");
            }
            string v = args[++i];
            switch (a)
            {
                case "--scene":
                    cl = cl with { Scene = v };
                    break;
                case "--frames":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        return Fail($"--frames needs a positive whole number, got '{Shown(v)}'");
                    }
                    cl = cl with { Frames = frames };
                    break;
                case "--seed":
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        return Fail($"--seed needs a whole number, got '{Shown(v)}'");
                    }
                    cl = cl with { Seed = seed };
                    break;
                case "--screenshot":
                    // The file is always PNG; a name that says otherwise would mislead.
                    if (!string.Equals(Path.GetExtension(v), ".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--screenshot saves a PNG; give a file name ending in .png, got '{Shown(v)}'");
                    }
                    cl = cl with { ScreenshotPath = v };
                    break;
                case "--data-dir":
                    cl = cl with { DataDirectory = v };
                    break;
                case "--lang":
                    cl = cl with { Language = v };
                    break;
                case "--report":
                    cl = cl with { ReportPath = v };
                    break;
                case "--log-level":
                    if (ParseLevel(v) is not { } level)
                    {
                        return Fail($"--log-level needs debug, info, warning or error, got '{v}'");
                    }
                    cl = cl with { LogLevel = level };
                    break;
                case "--record":
                    cl = cl with { RecordPath = v };
                    break;
                case "--scores":
                    if (NightHollow.Game.Online.ScoresCalls.ParseAddress(v) is not { } server)
                    {
                        return Fail($"--scores needs the http or https address of a scores server, got '{Shown(v)}'");
                    }
                    cl = cl with { ScoresServer = server };
                    break;
                case "--name":
                    if (NightHollow.Game.Online.ScoresProtocol.NormaliseName(v) is not { } name)
                    {
                        return Fail($"--name needs 1 to {NightHollow.Game.Online.ScoresProtocol.MaxNameLength} letters, got '{Shown(v)}'");
                    }
                    cl = cl with { Name = name };
                    break;
                case "--submit":
                    cl = cl with { SubmitPath = v };
                    break;
                case "--replay":
                    cl = cl with { ReplayPath = v };
                    break;
                case "--bench-save":
                    cl = cl with { BenchSavePath = v };
                    break;
                case "--bench-render":
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0) || seconds > 3600)
                    {
                        return Fail($"--bench-render needs a number of seconds (up to 3600), got '{Shown(v)}'");
                    }
                    cl = cl with { BenchRenderSeconds = seconds };
                    break;
                case "--levels-dir":
                    cl = cl with { LevelsDirectory = v };
                    break;
                case "--fire-demo":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int demo) || demo < 2)
                    {
                        return Fail($"--fire-demo needs a frame number of 2 or more, got '{v}'");
                    }
                    cl = cl with { FireDemoFrame = demo };
                    break;
                case "--touch-controls":
                    if (v is not ("auto" or "on" or "off"))
                    {
                        return Fail($"--touch-controls needs auto, on or off, got '{v}'");
                    }
                    cl = cl with { TouchControls = v };
                    break;
                case "--banner-ad-unit":
                    cl = cl with { BannerAdUnit = v };
                    break;
                case "--interstitial-ad-unit":
                    cl = cl with { InterstitialAdUnit = v };
                    break;
                case "--rewarded-ad-unit":
                    cl = cl with { RewardedAdUnit = v };
                    break;
                case "--bench-size":
                    {
                        var parts = v.Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w is < 64 or > 7680 || h is < 64 or > 4320)
                        {
                            return Fail($"--bench-size needs WIDTHxHEIGHT in pixels (64x64 to 7680x4320), got '{v}'");
                        }
                        cl = cl with { BenchSize = (w, h) };
                        break;
                    }
            }
        }
        if (cl.Headless && cl.BenchRenderSeconds is not null)
        {
            return Fail("--bench-render needs a window; it cannot be used with --headless");
        }
        if (cl.BenchSize is not null && cl.BenchRenderSeconds is null)
        {
            return Fail("--bench-size only goes with --bench-render");
        }
        if (cl.Headless && cl.ScreenshotPath is not null)
        {
            return Fail("--screenshot needs a window; it cannot be used with --headless");
        }
        if (cl.ReplayPath is not null && (cl.RecordPath is not null || cl.Autoplay || cl.Scene is not null || cl.Seed is not null || cl.Language is not null))
        {
            return Fail("--replay plays the recording's own scene, seed, language and input; it cannot be used with --record, --autoplay, --scene, --seed or --lang");
        }
        if (cl.SubmitPath is not null && (cl.ScoresServer is null || cl.Name is null))
        {
            return Fail("--submit needs --scores URL and --name NAME");
        }
        if (cl.SubmitPath is not null && (cl.ReplayPath is not null || cl.RecordPath is not null || cl.Headless || cl.Frames is not null))
        {
            return Fail("--submit only sends a game; it cannot be used with --replay, --record, --headless or --frames");
        }
        if (cl.Headless && cl.Frames is null && cl.ReplayPath is null)
        {
            return Fail("--headless needs --frames N");
        }
        if (cl.ScreenshotPath is not null && cl.Frames is null)
        {
            return Fail("--screenshot needs --frames N (the frame to save)");
        }
        return new CommandLineResult(cl, null);
    }

    private static bool TakesValue(string a) =>
        a is "--scene" or "--frames" or "--seed" or "--screenshot" or "--data-dir" or "--lang" or "--report" or "--log-level" or "--touch-controls" or "--bench-render"
            or "--levels-dir" or "--fire-demo" or "--banner-ad-unit" or "--interstitial-ad-unit" or "--rewarded-ad-unit" or "--bench-size" or "--record" or "--replay" or "--bench-save"
            or "--scores" or "--name" or "--submit";

    private static bool TakesValueOrFlag(string a) =>
        TakesValue(a) || a is "--headless" or "--verbose" or "--autoplay" or "--show-interstitial" or "--help";

    private static LogLevel? ParseLevel(string v) => v.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    private static CommandLineResult Fail(string message) => new(null, message);

    /// <summary>Text from outside as a message shows it: control characters written as escapes, so they cannot move the cursor or end the line.</summary>
    public static string Shown(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (char.IsControl(ch) || ch is '\u2028' or '\u2029')
                    {
                        sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
                    }
                    else
                    {
                        sb.Append(ch);
                    }
                    break;
            }
        }
        return sb.ToString();
    }
}

/// <summary>Parsed options, or the one-line reason they could not be read.</summary>
public sealed record CommandLineResult(CommandLine? Options, string? Error)
{
    public bool IsError => Error is not null;
}
