/*
 * Plays a recorded game again and turns the outcome into an exit code. Run loads the recording
 * through Open, checks the levels, then starts a GameReplay, which has a runtime of its own beside
 * the one passed in. Frames are stepped in a bare loop when headless, or by a window host
 * otherwise; both paths then meet at the report and the check of the end state. A
 * RecordingException at loading, starting or playing goes through Refuse, which prints one line
 * and picks the code.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Recording;
using NightHollow.Game;

namespace NightHollow.Desktop;

/// <summary>--replay: a recording played back headless or in the window, with its hashes in the report.</summary>
internal static class ReplayRun
{
    public static int Run(CommandLine cl, Runtime runtime, TextWriter stderr, Func<bool> stop)
    {
        string path = cl.ReplayPath!;
        if (Open(path, stderr, out int refused) is not { } recording)
        {
            return refused;
        }
        // Checked before the replay starts; a non-null result is the exit code to leave with.
        if (GameRun.CheckLevels(runtime, stderr) is int bad)
        {
            return bad;
        }
        GameReplay replay;
        try
        {
            // The replay's runtime takes its data directory from the caller's runtime, and only
            // these two settings are changed here.
            replay = GameReplay.Start(recording, o =>
            {
                o.DataDirectory = runtime.DataDirectory;
                o.Verbose = cl.Verbose;
            });
        }
        catch (RecordingException ex)
        {
            return Refuse(path, ex, stderr);
        }
        using (replay)
        {
            long frames;
            try
            {
                if (cl.Headless)
                {
                    long limit = cl.Frames ?? long.MaxValue;
                    // The limit and the stop request are tested before each step, so --frames 0
                    // plays nothing; with --frames 100 the loop ends once Played reaches 100, or
                    // sooner if Step returns false.
                    while (replay.Played < limit && !stop() && replay.Step())
                    {
                    }
                    frames = replay.Played;
                }
                else
                {
                    using var host = new WindowHost(replay.Runtime, new WindowHostOptions { Frames = cl.Frames, ScreenshotPath = cl.ScreenshotPath, StopWhen = stop });
                    if (!host.Open())
                    {
                        stderr.WriteLine($"{Program.Name}: {DisplayCheck.NoDisplayMessage}");
                        return ExitCodes.NoDisplay;
                    }
                    // Declared after the host, so it is disposed first, while the window host
                    // still exists; the replay outlives both.
                    using var show = new GuestShow(host, replay);
                    host.Driver = show;
                    host.Run();
                    frames = replay.Played;
                }
            }
            catch (RecordingException ex)
            {
                return Refuse(path, ex, stderr);
            }
            var extra = new Dictionary<string, object?>
            {
                ["replay"] = new Dictionary<string, object?>
                {
                    ["frames"] = replay.Played,
                    ["recordedFrames"] = replay.Frames,
                    ["startFrame"] = replay.StartFrame,
                    ["hashes"] = GameRecords.FormatHashes(replay.Hashes),
                    ["endHash"] = replay.EndHash,
                    ["matches"] = replay.Matches,
                },
            };
            // Written before the verdict, so a replay that ended differently still leaves its
            // hashes in the report.
            int written = GameRun.WriteReport(cl, replay.Runtime, frames, extra, stderr);
            // Matches can be null as well; only a definite false fails the run, and that code then
            // replaces the report's own.
            if (replay.Matches == false)
            {
                // The same input gave another game: a fault of the program, never to pass as a good replay.
                replay.Runtime.Log.ErrorsToStderr = false;
                replay.Runtime.Log.Error($"The replay of '{path}' ended in another state ({replay.EndHash}) than the recorded run ({recording.Notes["endHash"]}).");
                stderr.WriteLine($"{Program.Name}: the replay of '{CommandLine.Shown(path)}' ended in another state than the recorded run");
                return ExitCodes.Failure;
            }
            return written;
        }
    }

    /// <summary>Reads a recording, or says in one line why not (exit code in <paramref name="exitCode"/>).</summary>
    internal static Recording? Open(string path, TextWriter stderr, out int exitCode)
    {
        try
        {
            // Ok counts only when a recording is returned; a failed load overwrites it below.
            exitCode = ExitCodes.Ok;
            return Recording.Load(path, GameRecords.Version);
        }
        catch (RecordingException ex)
        {
            exitCode = Refuse(path, ex, stderr);
            return null;
        }
    }

    private static int Refuse(string path, RecordingException ex, TextWriter stderr)
    {
        stderr.WriteLine($"{Program.Name}: cannot replay '{CommandLine.Shown(path)}': {CommandLine.Shown(ex.Message)}");
        return ExitCode(ex.Problem);
    }

    /// <summary>A file that is no recording is a wrong argument; a damaged one or one of another version is bad game data.</summary>
    public static int ExitCode(RecordingProblem problem) =>
        problem is RecordingProblem.Unreadable or RecordingProblem.NotARecording ? ExitCodes.BadArguments : ExitCodes.BadGameData;
}
