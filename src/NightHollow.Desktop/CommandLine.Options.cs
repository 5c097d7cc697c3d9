/*
 * Turns the program's arguments into one settings record, or into a one-line refusal. Parse walks
 * the list from left to right, finds each name in ByName, makes sure its values are there, and
 * lets the option's setter return a changed copy of the record, which the next option starts from.
 * Once the arguments run out, Rules judges the finished combination. BuildUsage reads the same
 * Table, so the help and the parser cannot disagree on a name. Static members are filled from top
 * to bottom when the type is first used, so Table has to stay above ByName and Usage, which both
 * read it then.
 */
using System.Globalization;
using NightHollow.Engine.Platform;

namespace NightHollow.Desktop;

/// <summary>
/// Every option in one table: its name, its lines in <c>--help</c>, and what it sets. An option
/// with a value reads it through a setter that returns null when the value is wrong; the refusal
/// then says what the option needs and the value it got, escaped to one line.
/// </summary>
public sealed partial record CommandLine
{
    /// <summary>Sets an option from its value; null when the value is wrong.</summary>
    private delegate CommandLine? Setter(CommandLine cl, string value);

    /// <summary>
    /// One option. <paramref name="Help"/> is its lines in the usage (null leaves it out);
    /// <paramref name="Needs"/> starts the refusal of a wrong value ("--frames needs a positive
    /// whole number"); a flag (no value) has none, and its setter is given an empty text.
    /// </summary>
    private sealed record Option(string Name, string? Help, Setter Set, string? Needs = null, bool ForDevelopers = false, int Values = 1)
    {
        /// <summary>
        /// Derived from Needs, so the refusal text also decides how Parse reads the command line:
        /// an entry without it never consumes the next argument, even if its setter looks at the
        /// value. Values only counts when this is true.
        /// </summary>
        public bool TakesValue => Needs is not null;

        /// <summary>For an option of several values: what each one needs (null: any text), checked before the setter.</summary>
        public (string Needs, Func<string, bool> Ok)?[]? Checks { get; init; }
    }

    /// <summary>
    /// An option that takes several values (<paramref name="needs"/> when some are missing); each is
    /// checked by its entry of <paramref name="checks"/>, then the setter is given them joined by NUL
    /// (no argument can hold one).
    /// </summary>
    private static Option Several(string name, string help, string needs, (string Needs, Func<string, bool> Ok)?[] checks, Func<CommandLine, string[], CommandLine> set) =>
        new(name, help, (cl, v) => set(cl, v.Split('\0')), needs, false, checks.Length) { Checks = checks };

    /// <summary>
    /// Passes null as Needs, which is what makes the option a flag. The setter drops the empty text
    /// it is given and cannot return null, so a flag is never refused for its value.
    /// </summary>
    private static Option Flag(string name, string? help, Func<CommandLine, CommandLine> set, bool forDevelopers = false) =>
        new(name, help, (cl, _) => set(cl), null, forDevelopers);

    /// <summary>An option whose value is any text that is not empty.</summary>
    private static Option Text(string name, string help, Func<CommandLine, string, CommandLine> set, bool forDevelopers = false) =>
        new(name, help, (cl, v) => set(cl, v), $"{name} needs a value", forDevelopers);

    /// <summary>
    /// The order here is the order of the lines in the usage; parsing does not depend on it. Each
    /// setter copies the record with one property changed, so an option given twice keeps its last
    /// value: "--frames 5 --frames 9" stops after 9. Number formats differ by option: --seed allows
    /// a sign (-7 is valid), --frames and --endless take digits only, and --bench-render takes a
    /// decimal point (0.5) whatever the system's language, above 0 and up to 3600. The setters of
    /// --scores and --name store the parsed result, not the text as typed.
    /// </summary>
    private static readonly Option[] Table =
    [
        Text("--scene", "--scene NAME       open this scene instead of the menu", (cl, v) => cl with { Scene = v }),
        new("--frames", "--frames N         stop after N frames",
            (cl, v) => Natural(v) is int n and >= 1 ? cl with { Frames = n } : null, "--frames needs a positive whole number"),
        Flag("--headless", """
            --headless         no window, no sound device: a fixed 1/60 s per frame (needs --frames
                               or --replay)
            """, cl => cl with { Headless = true }),
        // The file is always PNG; a name that says otherwise would mislead.
        new("--screenshot", """
            --screenshot FILE  save the last frame as a PNG, FILE ending in .png (window only;
                               needs --frames)
            """,
            (cl, v) => string.Equals(Path.GetExtension(v), ".png", StringComparison.OrdinalIgnoreCase) ? cl with { ScreenshotPath = v } : null,
            "--screenshot saves a PNG; give a file name ending in .png"),
        Text("--data-dir", "--data-dir DIR     keep preferences and the log in DIR", (cl, v) => cl with { DataDirectory = v }),
        Text("--lang", "--lang CODE        language to use instead of the system's (en, zh-TW ...)", (cl, v) => cl with { Language = v }),
        new("--seed", "--seed N           seed of every random choice of the run (ghosts, autopilot)",
            (cl, v) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? cl with { Seed = seed } : null,
            "--seed needs a whole number"),
        Text("--report", "--report FILE      write a JSON summary of the run at exit (also when stopped by a signal)", (cl, v) => cl with { ReportPath = v }),
        Flag("--autoplay", "--autoplay         let the game play itself", cl => cl with { Autoplay = true }),
        Text("--record", "--record FILE      record the run (its input, seed and scene) into FILE at exit", (cl, v) => cl with { RecordPath = v }),
        new("--audio-out", """
            --audio-out FILE   write the run's sound, as the player hears it, to FILE (.wav;
                               in the window or --headless, a replay too)
            """,
            (cl, v) => string.Equals(Path.GetExtension(v), ".wav", StringComparison.OrdinalIgnoreCase) ? cl with { AudioOutPath = v } : null,
            "--audio-out writes a WAV file; give a file name ending in .wav"),
        Text("--replay", """
            --replay FILE      play a recording back (in the window, or --headless); the
                               report then holds hashes of the state along the way
            """, (cl, v) => cl with { ReplayPath = v }),
        Flag("--verbose", "--verbose          mirror the log to standard output", cl => cl with { Verbose = true }),
        new("--log-level", """
            --log-level LEVEL  keep log lines from LEVEL up: debug (each line with its
                               frame number), info (the default), warning or error
            """, (cl, v) => ParseLevel(v) is { } level ? cl with { LogLevel = level } : null, "--log-level needs debug, info, warning or error"),
        new("--touch-controls", """
            --touch-controls MODE  the on-screen pad and buttons: auto (shown after a mouse
                               press on the play area, the default), on or off
            """, (cl, v) => v is "auto" or "on" or "off" ? cl with { TouchControls = v } : null, "--touch-controls needs auto, on or off"),
        new("--scores", "--scores URL       online scores on for this run, with the scores server at URL",
            (cl, v) => NightHollow.Game.Online.ScoresCalls.ParseAddress(v) is { } server ? cl with { ScoresServer = server } : null,
            "--scores needs the http or https address of a scores server"),
        new("--name", "--name NAME        the name games go to the online tables under (letters only)",
            (cl, v) => NightHollow.Game.Online.ScoresProtocol.NormaliseName(v) is { } name ? cl with { Name = name } : null,
            $"--name needs 1 to {NightHollow.Game.Online.ScoresProtocol.MaxNameLength} letters"),
        Text("--submit", """
            --submit FILE      send the kept game FILE to the server of --scores under
                               --name, and wait for its verdict: exit 0 accepted, 1 rejected
                               (the reason on one line), 2 server unreachable or wrong argument
            """, (cl, v) => cl with { SubmitPath = v }),
        new("--endless", "--endless SEED     play endless made worlds from SEED (a whole number)",
            (cl, v) => Natural(v) is int n ? cl with { EndlessSeed = n } : null, "--endless needs a seed of 0 or more"),
        Several("--generate-level", """
            --generate-level KIND SEED OUT  write the level file that SEED makes on a world
                               of KIND (plane, sphere or pill) to OUT, and exit
            """, "--generate-level needs KIND SEED OUT",
            [("--generate-level needs a world of plane, sphere or pill", v => v is "plane" or "sphere" or "pill"), ("--generate-level needs a seed of 0 or more", v => Natural(v) is not null), null],
            (cl, v) => cl with { GenerateLevel = (v[0], Natural(v[1])!.Value, v[2]) }),
        Several("--make-level", """
            --make-level MAP OUT  turn the drawn map MAP into the level file OUT, check it,
                               and exit (0 when sound, 4 with the reason when not)
            """, "--make-level needs MAP OUT", [null, null], (cl, v) => cl with { MakeLevel = (v[0], v[1]) }),
        Flag("--help", "--help             show this text", cl => cl with { Help = true }),
        Flag("-h", null, cl => cl with { Help = true }),
        Flag("--version", "--version          show the version and stop", cl => cl with { Version = true }),

        Text("--levels-dir", "--levels-dir DIR             read the level files from DIR", (cl, v) => cl with { LevelsDirectory = v }, forDevelopers: true),
        new("--fire-demo", "--fire-demo FRAME            in a level, start play by itself and set bombs off at FRAME",
            (cl, v) => Natural(v) is int f and >= 2 ? cl with { FireDemoFrame = f } : null, "--fire-demo needs a frame number of 2 or more", ForDevelopers: true),
        Flag("--show-interstitial", "--show-interstitial          show the first interstitial as soon as it loads", cl => cl with { ShowInterstitial = true }, forDevelopers: true),
        Text("--banner-ad-unit", "--banner-ad-unit ID          advertising unit of the banner", (cl, v) => cl with { BannerAdUnit = v }, forDevelopers: true),
        Text("--interstitial-ad-unit", "--interstitial-ad-unit ID    advertising unit of the interstitial", (cl, v) => cl with { InterstitialAdUnit = v }, forDevelopers: true),
        Text("--rewarded-ad-unit", "--rewarded-ad-unit ID        advertising unit of the rewarded advertisement", (cl, v) => cl with { RewardedAdUnit = v }, forDevelopers: true),
        new("--bench-render", "--bench-render SECONDS       draw the scene uncapped for SECONDS, then print frame rates",
            (cl, v) => double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= 3600 ? cl with { BenchRenderSeconds = s } : null,
            "--bench-render needs a number of seconds (up to 3600)", ForDevelopers: true),
        new("--bench-size", "--bench-size WxH             window size for --bench-render (1280x720 when not given)",
            (cl, v) => Size(v) is { } size ? cl with { BenchSize = size } : null, "--bench-size needs WIDTHxHEIGHT in pixels (64x64 to 7680x4320)", ForDevelopers: true),
        Text("--make-icons", "--make-icons DIR             draw the game's icon into DIR (PNG sizes, .ico, .icns) and stop", (cl, v) => cl with { MakeIconsDirectory = v }, forDevelopers: true),
        Text("--bench-save", "--bench-save FILE            write a large recording to FILE again and again until killed", (cl, v) => cl with { BenchSavePath = v }, forDevelopers: true),
    ];

    /// <summary>Options that cannot go together, or that need another: the first broken rule refuses the command line.</summary>
    private static readonly (Func<CommandLine, bool> Broken, string Message)[] Rules =
    [
        (cl => cl.Headless && cl.BenchRenderSeconds is not null, "--bench-render needs a window; it cannot be used with --headless"),
        (cl => cl.BenchSize is not null && cl.BenchRenderSeconds is null, "--bench-size only goes with --bench-render"),
        (cl => cl.Headless && cl.ScreenshotPath is not null, "--screenshot needs a window; it cannot be used with --headless"),
        (cl => cl.ReplayPath is not null && (cl.RecordPath is not null || cl.Autoplay || cl.Scene is not null || cl.Seed is not null || cl.Language is not null),
            "--replay plays the recording's own scene, seed, language and input; it cannot be used with --record, --autoplay, --scene, --seed or --lang"),
        (cl => cl.EndlessSeed is not null && (cl.Scene is not null || cl.ReplayPath is not null), "--endless opens its own scene; it cannot be used with --scene or --replay"),
        (cl => cl.SubmitPath is not null && (cl.ScoresServer is null || cl.Name is null), "--submit needs --scores URL and --name NAME"),
        (cl => cl.SubmitPath is not null && (cl.ReplayPath is not null || cl.RecordPath is not null || cl.Headless || cl.Frames is not null),
            "--submit only sends a game; it cannot be used with --replay, --record, --headless or --frames"),
        (cl => cl.Headless && cl.Frames is null && cl.ReplayPath is null, "--headless needs --frames N"),
        (cl => cl.ScreenshotPath is not null && cl.Frames is null, "--screenshot needs --frames N (the frame to save)"),
    ];

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "--Frames" is unknown. Two entries with the
    /// same name make ToDictionary throw while the type is being initialized, so a duplicate shows
    /// at the first use of the class and not only when that option is given.
    /// </summary>
    private static readonly Dictionary<string, Option> ByName = Table.ToDictionary(o => o.Name, StringComparer.Ordinal);

    /// <summary>The text of <c>--help</c>, from the table.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Reads the arguments; bad ones give a one-line reason and no options.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Starts from the defaults, which break none of the rules, so an empty argument list
        // succeeds with them.
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // The whole argument must equal a name. "--frames=10" is therefore refused as unknown,
            // and so is any loose word that no option has consumed as its value.
            if (!ByName.TryGetValue(a, out var option))
            {
                return Fail($"unknown argument '{Shown(a)}' (see --help)");
            }
            // Stays empty for a flag, whose setter ignores it.
            string value = "";
            // All values are checked for presence first, then for content, and only then joined
            // and passed on, so the later steps can index the arguments without testing the range
            // again.
            if (option.TakesValue)
            {
                // An option in the place of a value means the value was left out.
                for (int k = 1; k <= option.Values; k++)
                {
                    // The range test comes first because the other two read the argument. Only a
                    // known name that starts with "--" counts as a left-out value: "--frames
                    // --headless" is refused here, while "--seed -7" goes through, and so does a
                    // file called "-h" or "--other".
                    if (i + k >= args.Count || args[i + k].Length == 0
                        || (args[i + k].StartsWith("--", StringComparison.Ordinal) && ByName.ContainsKey(args[i + k])))
                    {
                        // An option of one value gets a general wording here, since its Needs
                        // describes a wrong value and not a missing one. For several values Needs
                        // lists them: "--make-level a.txt" alone answers "--make-level needs MAP
                        // OUT".
                        return Fail(option.Values == 1 ? $"{Shown(a)} needs a value" : option.Needs!);
                    }
                }
                // Options built without Checks end this loop at once. With Several there is one
                // entry per value, in the same order, and a null entry accepts any text. This has
                // to run before the setter: the one of --generate-level unwraps the parsed seed
                // without a test and would throw on "abc".
                for (int k = 0; k < option.Values && option.Checks is { } checks; k++)
                {
                    if (checks[k] is { } check && !check.Ok(args[i + 1 + k]))
                    {
                        // Names the one value that failed, so "--generate-level cube 7 out"
                        // complains about 'cube' and does not show the other two.
                        return Fail($"{check.Needs}, got '{Shown(args[i + 1 + k])}'");
                    }
                }
                // Joining a single value gives that value unchanged. Several values come out of
                // the setter's Split in the same number and order, because the separator cannot
                // occur in an argument.
                value = string.Join('\0', args.Skip(i + 1).Take(option.Values));
                // Moves to the last value; the loop's own step then reaches the next option. With
                // "--generate-level plane 7 out" at index 0, i becomes 3 here and 4 at the next
                // turn.
                i += option.Values;
            }
            // A null from the setter means a wrong value, for example 0 for --frames, which gives
            // "--frames needs a positive whole number, got '0'".
            if (option.Set(cl, value) is not { } next)
            {
                return Fail($"{option.Needs}, got '{Shown(value)}'");
            }
            cl = next;
            // Help and version win at once: the arguments after them are not read and the rules
            // are not applied, so "--headless --help" succeeds although --headless alone is
            // refused. A wrong argument in front of them still fails first.
            if (cl.Help || cl.Version)
            {
                return new CommandLineResult(cl, null);
            }
        }
        // Runs after the whole list is read, because a partner may come later: "--headless
        // --frames 10" would break a rule if judged after its first word. The order of Rules picks
        // the message: "--headless --screenshot a.png" breaks three of them and reports that a
        // screenshot needs a window.
        foreach (var (broken, message) in Rules)
        {
            if (broken(cl))
            {
                return Fail(message);
            }
        }
        return new CommandLineResult(cl, null);
    }

    /// <summary>
    /// Leaves Options null, so nothing set before the failure reaches the caller. Text taken from
    /// the arguments has to go through Shown before it is put in the message, which keeps the
    /// reason on one line.
    /// </summary>
    private static CommandLineResult Fail(string message) => new(null, message);

    /// <summary>
    /// NumberStyles.None allows digits only: no sign, spaces or separators. The result is 0 to
    /// 2147483647; "007" gives 7, while "-1", "+1", an empty text and 2147483648 give null. A
    /// caller with a higher minimum tests it itself.
    /// </summary>
    private static int? Natural(string v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>
    /// Reads "1280x720" as (1280, 720), both limits of each side included. The count of parts is
    /// tested before they are indexed, so "1280" and "800x600x2" give null, as do "1280X720" (only
    /// a small x separates) and "32x600" (too narrow).
    /// </summary>
    private static (int Width, int Height)? Size(string v)
    {
        var parts = v.Split('x');
        return parts.Length == 2 && Natural(parts[0]) is int w and >= 64 and <= 7680 && Natural(parts[1]) is int h and >= 64 and <= 4320 ? (w, h) : null;
    }

    /// <summary>
    /// Lowering the case first lets "INFO" and "Info" pass, unlike the values of --touch-controls,
    /// which must match exactly. Short forms such as "warn" give null, and so the refusal.
    /// </summary>
    private static LogLevel? ParseLevel(string v) => v.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    /// <summary>
    /// Only the two option lists come from Table. The exit codes, the environment names and the
    /// notes are fixed text, so a change to any of them elsewhere has to be repeated here by hand.
    /// </summary>
    private static string BuildUsage()
    {
        // Options without help, such as -h, are left out. A help text of several lines is split so
        // that each line gets the two-space indent, not just its first: the raw string strips
        // indentation from its own text and inserts this result as it is.
        static string Lines(bool forDevelopers) => string.Join('\n', Table
            .Where(o => o.Help is not null && o.ForDevelopers == forDevelopers)
            .SelectMany(o => o.Help!.Split('\n'))
            .Select(line => "  " + line));
        return $"""
            Usage: NightHollow [options]
            {Lines(forDevelopers: false)}

            The folder of --report, --screenshot, --record and --audio-out must exist; a link,
            pipe, device or folder at the path is left alone and the run refused.

            Exit codes: 0 done, 1 unexpected failure or a replay that went otherwise, 2 wrong
            argument, scene, output file or a file that is no recording, 3 no display, 4 damaged
            level file or recording, or a recording of another version; 130 interrupted
            (SIGINT), 143 terminated (SIGTERM), 129 hung up (SIGHUP), each after saving and
            writing the report.

            For developers:
            {Lines(forDevelopers: true)}
            Unless given here, the levels folder, the fire demo, the interstitial preview and the
            advertising units are read from NH_LEVELS_DIR, NH_FIRE_DEMO, NH_SHOW_INTERSTITIAL=1
            and NH_BANNER_AD_UNIT, NH_INTERSTITIAL_AD_UNIT, NH_REWARDED_AD_UNIT (the older
            NIGHT_HOLLOW_ names still count). The tests read NH_KEEP_SHOTS=DIR (keep the window
            tests' pictures), NH_RERECORD_GOLDEN=1 and NH_REMAKE_LEVELS=1.
            """;
    }
}
