using System.Globalization;
using NightHollow.Engine.Recording;

namespace NightHollow.Game.Online;

/// <summary>How far a check may go before it gives up on a game.</summary>
public sealed record ScoreCheckLimits
{
    /// <summary>Most frames a recording may hold (two hours at 60 frames a second by default).</summary>
    public long FrameBudget { get; init; } = 2 * 60 * 60 * 60;

    /// <summary>Most bytes one replay may allocate.</summary>
    public long MemoryBudget { get; init; } = 2L << 30;

    /// <summary>Games the autopilot played (the recording says so) pass as well; for test tables only.</summary>
    public bool AllowAutopilot { get; init; }
}

/// <summary>What a check found: accepted with the replayed game's own figures, or rejected with a reason.</summary>
/// <param name="Presses">Arrow presses in the game.</param>
/// <param name="AutopilotPresses">Of those, the ones the autopilot beside the replay pressed on the frame before.</param>
public sealed record ScoreVerdict(bool Accepted, string? Reason, GamePlayed? Game = null, string? Trace = null, int Presses = 0, int AutopilotPresses = 0)
{
    public static ScoreVerdict Reject(string reason) => new(false, reason);
}

/// <summary>
/// Decides whether a kept game's recording is a game this program really plays that way: it plays
/// the recording again, headless, and takes the style, score, level and frames from the replayed
/// run. Every claim the recording makes must agree (<see cref="GameReplay.Mismatch"/>), the game
/// must end on the recording's last frame, and the run must keep within its limits.
/// </summary>
public static class ScoreCheck
{
    // Notes a kept game of this program writes; any other is a game this check does not know how to play.
    private static readonly HashSet<string> KnownNotes =
    [
        "style", "startFrame", "score", "endFrame", "endHash", "hashes", "autoplay",
        "levelsDirectory", "fireDemoFrame", "touchControls", "showFirstInterstitial", "gameSpeed",
        "generatorVersion", "day", "madeRun", "madeSeed", "madeWorld",
    ];

    private const int CheckEvery = 64;

    /// <summary>Fewer arrow presses than this say nothing of who pressed them.</summary>
    public const int AutopilotMinPresses = 20;

    /// <summary>
    /// The share of arrow presses that came within <see cref="GameReplay.AutopilotLag"/> frames
    /// after the autopilot beside the replay pressed the same arrow, from which a game counts as
    /// the autopilot's. The autopilot itself scores all of them; a player's presses fall before the
    /// frame it decides on (turning early) or well after it (a reaction takes 9 frames and more).
    /// </summary>
    public const double AutopilotShare = 0.5;

    public static ScoreVerdict Check(ReadOnlySpan<byte> file, ScoreCheckLimits limits, CancellationToken overTime = default)
    {
        ArgumentNullException.ThrowIfNull(limits);
        Recording recording;
        try
        {
            recording = Recording.FromBytes(file, GameRecords.Version);
        }
        catch (RecordingException ex)
        {
            return ScoreVerdict.Reject(ex.Message);
        }
        if (Refusal(recording, limits) is { } refused)
        {
            return ScoreVerdict.Reject(refused);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            using var replay = GameReplay.Start(recording, o => o.LogToFile = false, autopilotBeside: true);
            replay.TraceGames = true;
            while (replay.Step())
            {
                if (replay.Mismatch is not null)
                {
                    return ScoreVerdict.Reject($"the replay does not match: {replay.Mismatch}");
                }
                if (replay.Played % CheckEvery == 0)
                {
                    if (overTime.IsCancellationRequested)
                    {
                        return ScoreVerdict.Reject($"the replay ran past its time budget (at frame {replay.Played} of {replay.Frames})");
                    }
                    if (GC.GetAllocatedBytesForCurrentThread() - allocated > limits.MemoryBudget)
                    {
                        return ScoreVerdict.Reject($"the replay ran past its memory budget (at frame {replay.Played} of {replay.Frames})");
                    }
                }
            }
            if (replay.Mismatch is not null)
            {
                return ScoreVerdict.Reject($"the replay does not match: {replay.Mismatch}");
            }
            if (replay.Game is not { } game)
            {
                return ScoreVerdict.Reject("the recording holds no game");
            }
            if (DayGameRefusal(recording.Notes, game, replay.Runtime) is { } notDay)
            {
                return ScoreVerdict.Reject(notDay);
            }
            if (!game.Ended)
            {
                return ScoreVerdict.Reject("the game never ended: it is still being played on the recording's last frame");
            }
            int presses = replay.Presses;
            int pilot = replay.AutopilotPresses;
            if (presses >= AutopilotMinPresses && pilot >= AutopilotShare * presses && !limits.AllowAutopilot)
            {
                return new ScoreVerdict(false,
                    $"the inputs are the autopilot's: {pilot} of {presses} arrow presses came within {GameReplay.AutopilotLag} frames after the autopilot would have pressed the same arrow (refused from {AutopilotShare:P0})",
                    game, replay.GameTrace, presses, pilot);
            }
            return new ScoreVerdict(true, null, game, replay.GameTrace, presses, pilot);
        }
        catch (RecordingException ex)
        {
            return ScoreVerdict.Reject(ex.Message);
        }
    }

    // What can be refused from the header alone, before anything is played.
    private static string? Refusal(Recording recording, ScoreCheckLimits limits)
    {
        var notes = recording.Notes;
        if (notes.TryGetValue("generatorVersion", out var generator) && DayRunRefusal(notes, generator) is { } made)
        {
            return made;
        }
        foreach (var key in notes.Keys)
        {
            if (!KnownNotes.Contains(key))
            {
                return $"the recording carries '{Shown(key)}', which this server does not know how to play (levels of its own?)";
            }
        }
        if (notes.TryGetValue("levelsDirectory", out var levels))
        {
            return $"the game was played on levels from '{Shown(levels)}'; this server has the shipped levels only";
        }
        foreach (var claim in new[] { "style", "startFrame", "score", "endHash", "hashes" })
        {
            if (!notes.ContainsKey(claim))
            {
                return $"the recording is no kept game: it lacks its '{claim}'";
            }
        }
        if (notes.GetValueOrDefault("autoplay") == "1" && !limits.AllowAutopilot)
        {
            return "the game was played by the autopilot (the recording says so)";
        }
        if (recording.Frames > limits.FrameBudget)
        {
            return $"the recording holds {recording.Frames} frames, past the budget of {limits.FrameBudget}";
        }
        return null;
    }

    // Made worlds are the generator's, which the server runs as the game does; of them the tables
    // take the world of the day only. The player's own files are played at home only.
    private static string? DayRunRefusal(Dictionary<string, string> notes, string generator)
    {
        if (notes.Keys.Any(k => k is "levelListings" or "madeLevelHash" || k.StartsWith("levelText:", StringComparison.Ordinal) || k.StartsWith("levelPlayed:", StringComparison.Ordinal)))
        {
            return "the recording visits the player's own levels; this server has the shipped levels and the world of the day only";
        }
        if (notes.GetValueOrDefault("madeRun") != "day" || notes.ContainsKey("endlessSeed"))
        {
            return "the recording plays endless worlds; this server's tables are of the shipped levels and the world of the day";
        }
        if (generator != Scenes.Worlds.LevelGenerator.Version.ToString(CultureInfo.InvariantCulture))
        {
            return $"the recording's worlds were made by maze generator {Shown(generator)}; this server's is {Scenes.Worlds.LevelGenerator.Version}";
        }
        if (ScoresProtocol.ParseDay(notes.GetValueOrDefault("day")) is null)
        {
            return $"the recording plays the world of the day, and '{Shown(notes.GetValueOrDefault("day") ?? "")}' is no day (yyyy-MM-dd)";
        }
        return null;
    }

    // A recording of the world of the day keeps a game of that day's world, as far as the replay itself played it.
    private static string? DayGameRefusal(Dictionary<string, string> notes, GamePlayed game, Engine.Core.Runtime runtime)
    {
        if (!notes.TryGetValue("day", out var day))
        {
            return game.Day is null ? null : "the replay played the world of the day, which the recording does not name";
        }
        if (game.Day != day)
        {
            return $"the game kept is not one of the world of the day {day}";
        }
        var run = Scenes.Worlds.MadeWorlds.RunOf(runtime);
        string seed = run?.seed.ToString(CultureInfo.InvariantCulture) ?? "";
        string world = run?.level.ToString(CultureInfo.InvariantCulture) ?? "";
        if (notes.GetValueOrDefault("madeSeed") != seed || notes.GetValueOrDefault("madeWorld") != world)
        {
            return $"the recording claims seed {Shown(notes.GetValueOrDefault("madeSeed") ?? "")}, world {Shown(notes.GetValueOrDefault("madeWorld") ?? "")}; the replay ended on seed {seed}, world {world}";
        }
        return null;
    }

    // A reason is stored and shown: a file's own text goes in short and without control characters.
    private static string Shown(string text)
    {
        string clean = new([.. text.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
        return text.Length > 40 ? clean + "..." : clean;
    }
}
