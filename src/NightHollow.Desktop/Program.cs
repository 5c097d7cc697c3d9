using NightHollow.Engine.Ads;
using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Desktop;

/// <summary>
/// The program: reads the command line, runs the game headless or in a window, writes the run
/// report. Every failure ends in one line on standard error and an exit code (see <see cref="ExitCodes"/>);
/// the details of an unexpected one go to the log.
/// </summary>
public static class Program
{
    public const string Name = "night-hollow";

    public static async Task<int> Main(string[] args)
    {
        // Sending a game waits on the network, so it runs apart from the game's own loop.
        if (CommandLine.Parse(args).Options is { SubmitPath: not null, Help: false } submit)
        {
            return await SubmitRun.RunAsync(submit, submit.DataDirectory ?? HostEnvironment.Process.DefaultDataDirectory(), Console.Out, Console.Error).ConfigureAwait(false);
        }
        using var signals = StopSignals.Listen();
        // A failure on another thread ends the process; it still leaves its crash file and one line.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                CrashFile.OnUnhandled(ex, Console.Error, CrashFile.Watched, SafeDefaultDataDirectory());
            }
        };
        return Run(args, Console.Out, Console.Error, signals);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, StopSignals? signals = null) =>
        Run(args, stdout, stderr, (cl, runtime, err) =>
            cl.BenchSavePath is { } save ? SaveMeasure.Run(save, stdout)
            : cl.BenchRenderSeconds is null ? GameRun.Run(cl, runtime, err, signals)
            : RenderMeasure.Run(cl, runtime, stdout, err));

    /// <summary>The same, with the part that plays replaceable (tests make it fail).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<CommandLine, Runtime, TextWriter, int> play)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } cl)
        {
            stderr.WriteLine($"{Name}: {parsed.Error}");
            return ExitCodes.BadArguments;
        }
        if (cl.Help)
        {
            stdout.Write(CommandLine.Usage);
            stdout.WriteLine();
            return ExitCodes.Ok;
        }
        if (cl.GenerateLevel is not null || cl.MakeLevel is not null)
        {
            return LevelCommands.Run(cl, stdout, stderr);
        }
        if (cl.Version)
        {
            stdout.WriteLine($"{Name} {ProgramVersion.Full}");
            return ExitCodes.Ok;
        }
        if (cl.MakeIconsDirectory is { } iconsDir)
        {
            return IconFiles.Make(iconsDir, stdout, stderr);
        }
        Runtime? runtime = null;
        try
        {
            runtime = new Runtime(RuntimeOptionsFor(cl));
            // The player's runtime is the one the program stands in outside frames.
            runtime.MakeCurrent();
            runtime.Log.Info($"{ProgramVersion.Title} ({ProgramVersion.Full}) on {ProgramVersion.Platform}");
            CrashFile.Watch(runtime);
            if (cl.Seed is null)
            {
                runtime.Log.Info($"Seed {runtime.Options.Seed} from the clock (--seed {runtime.Options.Seed} plays this run again)");
            }
            return play(cl, runtime, stderr);
        }
        catch (Exception ex)
        {
            string? crashFile = null;
            if (runtime is { IsDisposed: false })
            {
                runtime.Log.ErrorsToStderr = false;
                runtime.Log.Error($"Unexpected failure: {ex}");
                crashFile = CrashFile.Write(runtime.DataDirectory, ex, runtime.Log.Recent);
            }
            else if ((cl.DataDirectory ?? SafeDefaultDataDirectory()) is { } dir)
            {
                crashFile = CrashFile.Write(dir, ex, []);
            }
            stderr.WriteLine(CrashFile.OneLine(ex, crashFile));
            return ExitCodes.Failure;
        }
        finally
        {
            CrashFile.Watch(null);
            runtime?.Dispose();
        }
    }

    /// <summary>The runtime's settings: the command line first, then the process's environment.</summary>
    public static RuntimeOptions RuntimeOptionsFor(CommandLine cl) => RuntimeOptionsFor(cl, HostEnvironment.Process);

    /// <summary>The same over a given environment; a run without --seed takes one from the clock.</summary>
    public static RuntimeOptions RuntimeOptionsFor(CommandLine cl, HostEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(cl);
        ArgumentNullException.ThrowIfNull(env);
        var units = env.AdUnits;
        return new RuntimeOptions
        {
            DataDirectory = cl.DataDirectory ?? env.DefaultDataDirectory(),
            Language = cl.Language,
            Verbose = cl.Verbose,
            LogLevel = cl.LogLevel,
            Seed = cl.Seed ?? HostEnvironment.ClockSeed(),
            LevelsDirectory = cl.LevelsDirectory ?? env.LevelsDirectory,
            FireDemoFrame = cl.FireDemoFrame ?? env.FireDemoFrame,
            TouchControls = cl.TouchControls,
            Today = HostEnvironment.Today(),
            ShowFirstInterstitial = cl.ShowInterstitial || env.ShowInterstitial,
            AdUnits = AdUnitSettings.FromVariables(name => name switch
            {
                AdUnitSettings.BannerVariable => cl.BannerAdUnit ?? units.BannerAdUnit,
                AdUnitSettings.InterstitialVariable => cl.InterstitialAdUnit ?? units.InterstitialAdUnit,
                AdUnitSettings.RewardedVariable => cl.RewardedAdUnit ?? units.RewardedAdUnit,
                _ => null,
            }),
        };
    }

    private static string? SafeDefaultDataDirectory()
    {
        try
        {
            return HostEnvironment.Process.DefaultDataDirectory();
        }
        catch (Exception ex) when (ex is ArgumentException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
