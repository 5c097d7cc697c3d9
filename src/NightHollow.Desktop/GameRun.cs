/*
 * Takes a parsed command line and a runtime to an exit status. Run first refuses what can be
 * refused before play (unwritable output files, a bad levels folder, an unknown scene, damaged
 * level data), then drives either a headless host or a window. Both paths keep one order: start
 * the records, attach the online scores, boot the scene, run, then call OnClosing. What follows is
 * shared: the best score is saved, the recording is closed and written, and the report goes last
 * because it carries figures from the steps before it. A replay leaves early for ReplayRun.
 */
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Recording;
using NightHollow.Engine.Storage;
using NightHollow.Game;
using NightHollow.Game.Online;

namespace NightHollow.Desktop;

/// <summary>One run of the game on a fresh runtime: install, check the scene, open the host, play, report.</summary>
internal static class GameRun
{
    /// <summary>
    /// Problems are told on stderr and returned as one of the ExitCodes; the checks return at the
    /// first one found.
    /// </summary>
    public static int Run(CommandLine cl, Runtime runtime, TextWriter stderr, StopSignals? signals = null)
    {
        // With null signals the pattern fails, so this is simply false. The hosts get it as a
        // delegate and can ask again during play, and the code after play asks it too.
        Func<bool> stop = () => signals is { StopRequested: true };
        // A file that cannot be written is said before play, not after an hour of it.
        foreach (var (what, file) in new[] { ("report", cl.ReportPath), ("screenshot", cl.ScreenshotPath), ("the recording", cl.RecordPath), ("the sound", cl.AudioOutPath) })
        {
            try
            {
                // A null path means that output was not asked for, which is also why the catch may
                // use file! in its message.
                if (file is not null)
                {
                    SafeFile.CheckWritable(file);
                }
            }
            catch (IOException ex)
            {
                stderr.WriteLine($"{Program.Name}: cannot write {what} '{CommandLine.Shown(file!)}': {CommandLine.Shown(ex.Message)}");
                return ExitCodes.BadArguments;
            }
        }
        if (runtime.Options.LevelsDirectory is { } levels && !Directory.Exists(levels))
        {
            stderr.WriteLine($"{Program.Name}: the levels folder '{CommandLine.Shown(levels)}' is not a folder");
            return ExitCodes.BadArguments;
        }
        GameSetup.Install(runtime);
        // Null when no sound file was asked for. Declared at method level, so it outlives the
        // window host, whose AudioTap writes into it.
        using var audioOut = cl.AudioOutPath is { } wav ? new WaveWriter(wav) : null;
        // A replay skips autoplay, the scene lookup and the level check below.
        if (cl.ReplayPath is not null)
        {
            return ReplayRun.Run(cl, runtime, stderr, stop, audioOut);
        }
        Autoplay.Set(runtime, cl.Autoplay);
        string scene = cl.Scene ?? GameSetup.FirstScene;
        // An endless seed wins over a scene named on the command line; the name Prepare returns
        // still has to pass the lookup below.
        if (cl.EndlessSeed is { } endless)
        {
            scene = NightHollow.Game.Scenes.Worlds.MadeWorlds.Prepare(runtime, endless);
        }
        if (!runtime.Scenes.Exists(scene))
        {
            stderr.WriteLine($"{Program.Name}: unknown scene '{CommandLine.Shown(scene)}' (known: {string.Join(", ", runtime.Scenes.Names)})");
            return ExitCodes.BadArguments;
        }
        if (CheckLevels(runtime, stderr) is int bad)
        {
            return bad;
        }
        long frames;
        GameRecords records;
        if (cl.Headless)
        {
            records = GameRecords.Start(runtime, scene, GameRecords.FolderIn(runtime.DataDirectory));
            OnlineScores.Attach(runtime, runtime.DataDirectory, server => new ScoresHttp(server), cl.ScoresServer, cl.Name);
            runtime.Boot(scene);
            var host = new HeadlessHost(runtime) { Mixer = audioOut is null ? null : new AudioMixer { Output = audioOut.Write } };
            // A headless run needs a frame count: Value throws when Frames is null.
            frames = host.Run(cl.Frames!.Value, stop);
            GameSetup.OnClosing(runtime);
        }
        else
        {
            using var host = new WindowHost(runtime, HostOptions(cl) with { StopWhen = stop, AudioTap = audioOut is null ? null : audioOut.Write });
            // Opened before the records start, so a run without a display ends here with no
            // records begun.
            if (!host.Open())
            {
                stderr.WriteLine($"{Program.Name}: {DisplayCheck.NoDisplayMessage}");
                return ExitCodes.NoDisplay;
            }
            records = GameRecords.Start(runtime, scene, GameRecords.FolderIn(runtime.DataDirectory));
            OnlineScores.Attach(runtime, runtime.DataDirectory, server => new ScoresHttp(server), cl.ScoresServer, cl.Name);
            // Declared after the host and so disposed before it: ending a demo or replay in
            // Dispose still calls the host.
            using var guests = new GuestShow(host);
            host.Driver = guests;
            runtime.Boot(scene);
            host.Run();
            GameSetup.OnClosing(runtime);
            frames = host.FramesRun;
            // Without a frame limit the comparison with null is false, so closing the window is a
            // normal end. With a limit of 100, closing after 40 frames fails the run, unless a
            // signal stopped it.
            if (cl.ScreenshotPath is not null && frames < cl.Frames && !stop())
            {
                stderr.WriteLine($"{Program.Name}: the window closed after {frames} of {cl.Frames} frames; no screenshot was saved");
                return ExitCodes.Failure;
            }
        }
        if (stop())
        {
            runtime.Log.Info($"Stopped by {signals!.Name} after {frames} frames.");
        }
        SayUnsavedBest(runtime, stderr);
        // The snapshot is taken before Finish, while GamesKept below is read after it.
        var recording = records.Snapshot();
        records.Finish();
        if (cl.RecordPath is { } recordPath)
        {
            try
            {
                recording.Save(recordPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{Program.Name}: cannot write the recording '{CommandLine.Shown(recordPath)}': {CommandLine.Shown(ex.Message)}");
                return ExitCodes.Failure;
            }
        }
        var extra = new Dictionary<string, object?>
        {
            ["recording"] = new Dictionary<string, object?>
            {
                ["frames"] = recording.Frames,
                ["hashes"] = recording.Notes["hashes"],
                ["endHash"] = recording.Notes["endHash"],
                ["gamesKept"] = records.GamesKept,
            },
        };
        // Null when no online scores are attached; the report then says off, with 0 waiting.
        var online = OnlineScores.Of(runtime);
        extra["online"] = new Dictionary<string, object?>
        {
            ["on"] = online?.Active ?? false,
            ["connections"] = ScoresHttp.ConnectionsOpened,
            ["waiting"] = online?.Waiting ?? 0,
        };
        if (stop())
        {
            extra["stoppedBy"] = signals!.Name;
        }
        int written = WriteReport(cl, runtime, frames, extra, stderr);
        // A failed report outranks the signal: a stopped run whose report cannot be written
        // returns 1, not the signal's code.
        return written != ExitCodes.Ok ? written : stop() ? signals!.ExitCode : ExitCodes.Ok;
    }

    /// <summary>A best score that never reached the disk (a full disk, a read-only folder) is said at exit, after one last try.</summary>
    internal static void SayUnsavedBest(Runtime runtime, TextWriter stderr)
    {
        var prefs = runtime.Preferences;
        // Save runs first, as the last try; a failure with no best score at stake stays silent.
        if (!prefs.Save() && prefs.BestUnsaved)
        {
            stderr.WriteLine($"{Program.Name}: the best score could not be kept: {CommandLine.Shown(prefs.SaveProblem ?? "saving failed")}");
        }
    }

    /// <summary>A damaged level file is reported before play, not found deep in a game.</summary>
    internal static int? CheckLevels(Runtime runtime, TextWriter stderr)
    {
        // Goes through the runtime's scenes, not just the one about to be played, and stops at the
        // first problem.
        foreach (var name in runtime.Scenes.Names)
        {
            if (GameSetup.Validate(runtime, name) is { } problem)
            {
                // Keeps the logged error off stderr, where the next lines print it with the
                // program's name.
                runtime.Log.ErrorsToStderr = false;
                runtime.Log.Error(problem);
                stderr.WriteLine($"{Program.Name}: {CommandLine.Shown(problem)}");
                return ExitCodes.BadGameData;
            }
        }
        return null;
    }

    /// <summary>The report, with the game's records and <paramref name="extra"/> beside the host's figures.</summary>
    internal static int WriteReport(CommandLine cl, Runtime runtime, long frames, Dictionary<string, object?> extra, TextWriter stderr)
    {
        if (cl.ReportPath is not { } path)
        {
            return ExitCodes.Ok;
        }
        var game = GameSetup.Report(runtime);
        // An entry in extra replaces a game figure with the same key.
        foreach (var (k, v) in extra)
        {
            game[k] = v;
        }
        var report = RunReport.Build(runtime, frames, game);
        try
        {
            RunReport.Write(path, report);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{Program.Name}: cannot write report '{CommandLine.Shown(path)}': {CommandLine.Shown(ex.Message)}");
            return ExitCodes.Failure;
        }
        return ExitCodes.Ok;
    }

    /// <summary>The window for a run: frames and screenshot from the command line; losing the focus pauses play.</summary>
    internal static WindowHostOptions HostOptions(CommandLine cl) => new()
    {
        Frames = cl.Frames,
        ScreenshotPath = cl.ScreenshotPath,
        FocusLost = GameSetup.OnFocusLost,
        Antialias = !GpuCheck.SoftwareLikely(),
        GamepadLost = GameSetup.OnFocusLost,
    };
}
