/*
 * Pins down how the command line is read and how a software renderer is guessed. Parse returns a
 * result holding either options or a one-line error, so the tests check values on success and the
 * exact message on failure. Parsed options are also followed into the runtime options for the log
 * level. The renderer guess is given its environment and render-node lookups as functions, so its
 * tests don't depend on the machine's graphics setup.
 */
using NightHollow.Engine.Platform;

namespace NightHollow.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        // The options must be acceptable together: --screenshot relies on --frames, and
        // --bench-size on --bench-render. The seed of -7 also shows that a value may start with a
        // single dash.
        var r = CommandLine.Parse([
            "--scene", "game", "--frames", "120", "--screenshot", "out/x.png", "--data-dir", "/tmp/d",
            "--lang", "zh-TW", "--seed", "-7", "--report", "r.json", "--verbose", "--autoplay", "--bench-render", "2.5",
            "--levels-dir", "/tmp/l", "--fire-demo", "90", "--show-interstitial",
            "--banner-ad-unit", "b1", "--interstitial-ad-unit", "i1", "--rewarded-ad-unit", "r1",
            "--bench-size", "1920x1080",
        ]);

        // The parser's own message is passed along, so a failure here names the option that was
        // refused.
        Assert.False(r.IsError, r.Error);
        var cl = r.Options!;
        Assert.Equal("game", cl.Scene);
        Assert.Equal(120, cl.Frames);
        Assert.Equal("out/x.png", cl.ScreenshotPath);
        Assert.Equal("/tmp/d", cl.DataDirectory);
        Assert.Equal("zh-TW", cl.Language);
        Assert.Equal(-7, cl.Seed);
        Assert.Equal("r.json", cl.ReportPath);
        Assert.True(cl.Verbose);
        Assert.True(cl.Autoplay);
        Assert.Equal(2.5, cl.BenchRenderSeconds);
        Assert.Equal((1920, 1080), cl.BenchSize);
        Assert.False(cl.Headless);
        Assert.Equal("/tmp/l", cl.LevelsDirectory);
        Assert.Equal(90, cl.FireDemoFrame);
        Assert.True(cl.ShowInterstitial);
        Assert.Equal(("b1", "i1", "r1"), (cl.BannerAdUnit, cl.InterstitialAdUnit, cl.RewardedAdUnit));
    }

    [Fact]
    public void Parse_MadeWorldOptions_AreRead()
    {
        // --headless comes before the --frames it depends on, so rules between options can't be
        // judged until the later arguments have been read.
        Assert.Equal(48213, CommandLine.Parse(["--endless", "48213", "--headless", "--autoplay", "--frames", "9"]).Options!.EndlessSeed);
        // One option takes three values in a row, kind, seed and output, and returns them as one
        // tuple with the seed already a number.
        Assert.Equal(("sphere", 7, "o.json"), CommandLine.Parse(["--generate-level", "sphere", "7", "o.json"]).Options!.GenerateLevel);
        Assert.Equal(("m.txt", "o.json"), CommandLine.Parse(["--make-level", "m.txt", "o.json"]).Options!.MakeLevel);
    }

    [Fact]
    public void Parse_NoArguments_OpensTheDefaults()
    {
        // Null means the option was not given, which callers can tell apart from any value the
        // user typed.
        var cl = CommandLine.Parse([]).Options!;

        Assert.Null(cl.Scene);
        Assert.Null(cl.Frames);
        Assert.False(cl.Headless);
        Assert.False(cl.Autoplay);
        Assert.Null(cl.Seed);
        Assert.Null(cl.BenchRenderSeconds);
    }

    /// <summary>
    /// Each row pairs a command line with its exact message. A following word that starts with two
    /// dashes counts as a missing value ("--scene --frames 3"), while "-5" is taken as the value
    /// and then refused for its range. 99999999999 is refused because it doesn't fit an int. Rows
    /// with control characters expect them spelled out, such as a line break shown as \n, so the
    /// message stays on one line and can't drive the terminal. Rows with two valid options check
    /// combinations that exclude or require each other.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown argument '--bogus' (see --help)")]
    [InlineData("menu", "unknown argument 'menu' (see --help)")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --frames 3", "--scene needs a value")]
    [InlineData("--report --headless", "--report needs a value")]
    [InlineData("--frames abc", "--frames needs a positive whole number, got 'abc'")]
    [InlineData("--frames 0", "--frames needs a positive whole number, got '0'")]
    [InlineData("--frames -5", "--frames needs a positive whole number, got '-5'")]
    [InlineData("--frames 1.5", "--frames needs a positive whole number, got '1.5'")]
    [InlineData("--frames 99999999999", "--frames needs a positive whole number, got '99999999999'")]
    [InlineData("--seed x1", "--seed needs a whole number, got 'x1'")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window; it cannot be used with --headless")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N (the frame to save)")]
    [InlineData("--bench-render soon", "--bench-render needs a number of seconds (up to 3600), got 'soon'")]
    [InlineData("--bench-render 0", "--bench-render needs a number of seconds (up to 3600), got '0'")]
    [InlineData("--bench-render 2 --bench-size 1920", "--bench-size needs WIDTHxHEIGHT in pixels (64x64 to 7680x4320), got '1920'")]
    [InlineData("--bench-render 2 --bench-size 0x0", "--bench-size needs WIDTHxHEIGHT in pixels (64x64 to 7680x4320), got '0x0'")]
    [InlineData("--bench-size 1920x1080", "--bench-size only goes with --bench-render")]
    [InlineData("--headless --frames 5 --bench-render 2", "--bench-render needs a window; it cannot be used with --headless")]
    [InlineData("--log-level loud", "--log-level needs debug, info, warning or error, got 'loud'")]
    [InlineData("--log-level", "--log-level needs a value")]
    [InlineData("--touch-controls sometimes", "--touch-controls needs auto, on or off, got 'sometimes'")]
    [InlineData("--fire-demo 1", "--fire-demo needs a frame number of 2 or more, got '1'")]
    [InlineData("--fire-demo soon", "--fire-demo needs a frame number of 2 or more, got 'soon'")]
    [InlineData("--levels-dir --show-interstitial", "--levels-dir needs a value")]
    [InlineData("--frames 3 --screenshot shot.jpg", "--screenshot saves a PNG; give a file name ending in .png, got 'shot.jpg'")]
    [InlineData("--audio-out mix.mp3", "--audio-out writes a WAV file; give a file name ending in .wav, got 'mix.mp3'")]
    [InlineData("--frames 3 --screenshot shot", "--screenshot saves a PNG; give a file name ending in .png, got 'shot'")]
    [InlineData("--frames 1\u001b[2J", "--frames needs a positive whole number, got '1\\u001b[2J'")]
    [InlineData("--log-level \u001b[2J", "--log-level needs debug, info, warning or error, got '\\u001b[2J'")]
    [InlineData("--touch-controls o\nn", "--touch-controls needs auto, on or off, got 'o\\nn'")]
    [InlineData("--bench-render 2 --bench-size 9\rx9", "--bench-size needs WIDTHxHEIGHT in pixels (64x64 to 7680x4320), got '9\\rx9'")]
    [InlineData("--fire-demo \u001b]0;x\u0007", "--fire-demo needs a frame number of 2 or more, got '\\u001b]0;x\\u0007'")]
    [InlineData("--bo\ngus", "unknown argument '--bo\\ngus' (see --help)")]
    [InlineData("--endless", "--endless needs a value")]
    [InlineData("--endless -3", "--endless needs a seed of 0 or more, got '-3'")]
    [InlineData("--endless x", "--endless needs a seed of 0 or more, got 'x'")]
    [InlineData("--endless 5 --scene menu", "--endless opens its own scene; it cannot be used with --scene or --replay")]
    [InlineData("--generate-level plane 5", "--generate-level needs KIND SEED OUT")]
    [InlineData("--generate-level cube 5 o.json", "--generate-level needs a world of plane, sphere or pill, got 'cube'")]
    [InlineData("--generate-level pill -5 o.json", "--generate-level needs a seed of 0 or more, got '-5'")]
    [InlineData("--generate-level pill five o.json", "--generate-level needs a seed of 0 or more, got 'five'")]
    [InlineData("--make-level map.txt", "--make-level needs MAP OUT")]
    [InlineData("--make-level map.txt --headless", "--make-level needs MAP OUT")]
    public void Parse_BadArguments_GiveOneLineReason(string args, string message)
    {
        // Only spaces separate arguments, so a tab, line break or escape character in a row stays
        // inside its argument and reaches the parser. A row therefore can't hold a value with a
        // space in it.
        var r = CommandLine.Parse(args.Split(' '));

        Assert.True(r.IsError);
        // An error leaves no half-filled options behind for a caller to use by mistake.
        Assert.Null(r.Options);
        Assert.Equal(message, r.Error);
    }

    /// <summary>
    /// A null value stands for leaving the option out, which gives Info. "Warning" with a capital
    /// shows that the name need not be in lower case.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info)]
    [InlineData("debug", LogLevel.Debug)]
    [InlineData("Warning", LogLevel.Warning)]
    [InlineData("error", LogLevel.Error)]
    public void Parse_LogLevel_ReadsEachLevel(string? value, LogLevel expected)
    {
        var cl = CommandLine.Parse(value is null ? [] : ["--log-level", value]).Options!;

        Assert.Equal(expected, cl.LogLevel);
        // The level must also survive the step from parsed options to runtime options; reading it
        // correctly would have no effect if it were dropped there.
        Assert.Equal(expected, Program.RuntimeOptionsFor(cl).LogLevel);
    }

    [Fact]
    public void Parse_Help_StopsReadingAtOnce()
    {
        // --bogus alone is an error, so success here proves that nothing after --help was looked
        // at.
        var r = CommandLine.Parse(["--help", "--bogus"]);

        Assert.False(r.IsError);
        Assert.True(r.Options!.Help);
    }
}

/// <summary>
/// Checks the guess whether drawing will run on the processor, from driver variables and the
/// presence of a render node.
/// </summary>
public sealed class GpuCheckTests
{
    /// <summary>
    /// llvmpipe is Mesa's software rasteriser and iris a hardware driver, so the same variable must
    /// give different answers by its value. The render node is present in each row, which leaves
    /// the environment as the only reason to answer true.
    /// </summary>
    [Theory]
    [InlineData("LIBGL_ALWAYS_SOFTWARE", "1", true, true)]
    [InlineData("GALLIUM_DRIVER", "llvmpipe", true, true)]
    [InlineData("GALLIUM_DRIVER", "iris", true, false)]
    [InlineData("", "", true, false)]
    public void SoftwareLikely_FollowsTheDriverSettingsAndTheRenderNode(string name, string value, bool hasRenderNode, bool software)
    {
        // The first function plays the environment and returns null for variables other than the
        // row's own; the second answers the same for whatever path it is asked about.
        bool got = GpuCheck.SoftwareLikely(n => n == name ? value : null, _ => hasRenderNode);

        Assert.Equal(software, got);
    }

    [Fact]
    public void SoftwareLikely_OnLinuxWithoutARenderNode()
    {
        // The missing render node is only expected to count on Linux, so elsewhere nothing is
        // asserted.
        if (OperatingSystem.IsLinux())
        {
            Assert.True(GpuCheck.SoftwareLikely(_ => null, _ => false));
        }
    }
}
