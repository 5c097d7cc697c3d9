/*
 * Log messages as partial methods whose bodies the .NET logging source generator writes from their
 * attributes. Placeholders pair with parameters by name, ignoring case, so renaming one means
 * renaming the other. Callers pass their own logger, so the class holds no state.
 */
namespace NightHollow.Scores;

/// <summary>The server's log lines: one per submission and one per verdict.</summary>
internal static partial class Log
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Game {Id} by {Name} (key {Key}, {Bytes} bytes): queued.")]
    public static partial void Queued(ILogger log, string id, string name, string key, int bytes);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game {Id} by {Name}: accepted, {Style} {Score} points, level {Level}, {Seconds} s.")]
    public static partial void Accepted(ILogger log, string id, string name, string style, long score, int level, long seconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game {Id} by {Name}: rejected, {Reason}.")]
    public static partial void Rejected(ILogger log, string id, string name, string reason);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, so sinks can print its stack trace.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Game {Id} broke the replay.")]
    public static partial void Broke(ILogger log, Exception ex, string id);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The queue could not be read ({Message}); trying again.")]
    public static partial void QueueUnread(ILogger log, string message);

    /// <summary>
    /// The message parameter fills the placeholder; no exception is passed, so no stack trace is
    /// logged.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "The verdict on game {Id} could not be written ({Message}); it will be verified again.")]
    public static partial void VerdictUnwritten(ILogger log, string id, string message);

    [LoggerMessage(Level = LogLevel.Information, Message = "Role {Role}, {Verifiers}, database {Database}.")]
    public static partial void Started(ILogger log, string role, string verifiers, string database);
}
