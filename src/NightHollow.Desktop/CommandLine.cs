using System.Globalization;
using NightHollow.Engine.Platform;

namespace NightHollow.Desktop;

/// <summary>What the program was asked to do, read from its arguments.</summary>
public sealed partial record CommandLine
{
    /// <summary>
    /// Parse accepts any non-empty name, so whether such a scene exists is for the caller to find
    /// out. Refused together with ReplayPath, as a recording brings its own scene.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Parse lets this through only with Frames or ReplayPath set, so that a run without a window
    /// has an end, and never with a screenshot or the render benchmark. A help request skips those
    /// checks.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Parse has checked the .png ending but not the folder or whether the file can be written.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Kept as typed; a relative path is not resolved here.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// The code is not compared with any list of languages here.
    /// </summary>
    public string? Language { get; init; }

    /// <summary>
    /// Nullable because 0 and negative numbers are real seeds; only null means that none was asked
    /// for.
    /// </summary>
    public int? Seed { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>Write the whole run's input here at exit, to replay it.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Write the mixed sound of the run here, a WAV file (<c>--audio-out</c>).</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Play this recording instead of taking input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>
    /// Independent of LogLevel: Parse lets either be given without the other.
    /// </summary>
    public bool Verbose { get; init; }

    /// <summary>The least severe log lines kept; debug also puts the frame number on each line.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>
    /// When this is set, parsing stopped at the help option, so later arguments were not read and
    /// the combinations were not checked.
    /// </summary>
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

    /// <summary>
    /// A plain flag: false cannot tell "not given" from "not wanted", and no option switches it
    /// off.
    /// </summary>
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

    /// <summary>Print the version and stop.</summary>
    public bool Version { get; init; }

    /// <summary>Developers: draw the game's icon into this folder (PNG sizes, .ico, .icns) and stop.</summary>
    public string? MakeIconsDirectory { get; init; }

    /// <summary>Start endless worlds from this seed (<c>--endless SEED</c>).</summary>
    public int? EndlessSeed { get; init; }

    /// <summary>Write the level a seed makes and exit (<c>--generate-level KIND SEED OUT</c>).</summary>
    public (string Kind, int Seed, string Out)? GenerateLevel { get; init; }

    /// <summary>Turn a drawn map into a level file, check it and exit (<c>--make-level MAP OUT</c>).</summary>
    public (string Map, string Out)? MakeLevel { get; init; }

    /// <summary>Text from outside as a message shows it: control characters written as escapes, so they cannot move the cursor or end the line.</summary>
    public static string Shown(string text)
    {
        // Null is a caller's mistake and throws; empty text comes back empty.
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
                    // The two separators, line and paragraph, are named because char.IsControl
                    // does not count them, though they can break a line.
                    if (char.IsControl(ch) || ch is '\u2028' or '\u2029')
                    {
                        sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
                    }
                    else
                    {
                        // A backslash passes through unchanged, so the result is meant for
                        // reading, not for turning back into the input.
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
    /// <summary>
    /// False for a help request too, which carries options and no error.
    /// </summary>
    public bool IsError => Error is not null;
}
