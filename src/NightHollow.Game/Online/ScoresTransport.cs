namespace NightHollow.Game.Online;

/// <summary>What went wrong talking to the scores server, in the words the menu shows.</summary>
public enum OnlineProblem
{
    /// <summary>The last call worked.</summary>
    None,

    /// <summary>No network, or the server's name does not resolve.</summary>
    Offline,

    /// <summary>The server's machine answered that nothing listens there.</summary>
    Refused,

    /// <summary>No answer within <see cref="ScoresCalls.Wait"/>.</summary>
    Slow,

    /// <summary>The server speaks another version of the protocol or verifies with another program.</summary>
    OtherVersion,

    /// <summary>503: the server's queue of games to verify is full.</summary>
    QueueFull,

    /// <summary>The server answered with a fault of its own (5xx, or an answer that does not read).</summary>
    ServerFault,

    /// <summary>The address in the settings is no web address.</summary>
    BadAddress,
}

/// <summary>A call that did not give what was asked: the problem, a detail for the log, and for a 503 how long to wait.</summary>
public sealed class ScoresCallException : Exception
{
    public ScoresCallException()
    {
    }

    public ScoresCallException(string message)
        : base(message)
    {
    }

    public ScoresCallException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ScoresCallException(OnlineProblem problem, string message, TimeSpan? retryAfter = null, Exception? inner = null)
        : base(message, inner)
    {
        Problem = problem;
        RetryAfter = retryAfter;
    }

    public OnlineProblem Problem { get; }

    public TimeSpan? RetryAfter { get; }

    /// <summary>The server answered 404: no such route, or no such game.</summary>
    public bool NotFound { get; init; }
}

/// <summary>A submission the server refused for good (a 4xx with its reason): it is not sent again.</summary>
public sealed class ScoresRefusedException : Exception
{
    public ScoresRefusedException()
    {
    }

    public ScoresRefusedException(string message)
        : base(message)
    {
    }

    public ScoresRefusedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// The calls of the scores protocol, as the game needs them; the host gives the one that goes
/// over the network. Every failure comes back as a <see cref="ScoresCallException"/> naming its
/// <see cref="OnlineProblem"/>, a refusal for good as a <see cref="ScoresRefusedException"/>.
/// Called from background tasks only: nothing here touches a runtime.
/// </summary>
public interface IScoresTransport : IDisposable
{
    Uri Server { get; }

    Task<ServerInfo> InfoAsync(CancellationToken ct);

    Task<TablePage> TableAsync(string style, string period, int pageSize, CancellationToken ct);

    Task<GameStatus> SubmitAsync(SubmitRequest request, CancellationToken ct);

    Task<GameStatus> StatusAsync(string id, CancellationToken ct);

    /// <summary>The recording of an accepted game, its bytes as the server keeps them.</summary>
    Task<byte[]> RecordingAsync(string id, CancellationToken ct);
}

/// <summary>What every transport shares: the address rule, the version check, and text from a server made fit to show.</summary>
public static class ScoresCalls
{
    /// <summary>How long the server has to answer a call.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(4);

    /// <summary>Longest reason from the server kept for the player (the rest is cut).</summary>
    public const int MaxReasonLength = 160;

    /// <summary>An http or https address from the player's text, or null when it is none.</summary>
    public static Uri? ParseAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        string t = text.Trim();
        if (!t.Contains("://", StringComparison.Ordinal))
        {
            t = "http://" + t;
        }
        if (!Uri.TryCreate(t, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0)
        {
            return null;
        }
        // The routes start at the server's root.
        return new Uri(uri.GetLeftPart(UriPartial.Authority) + "/");
    }

    /// <summary>Checks that the server speaks this protocol and verifies with this program; throws <see cref="OnlineProblem.OtherVersion"/> otherwise.</summary>
    public static async Task CheckVersionAsync(this IScoresTransport transport, string programVersion, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(transport);
        var info = await transport.InfoAsync(ct).ConfigureAwait(false);
        if (info.Api != ScoresProtocol.Version || info.ProgramVersion != programVersion)
        {
            throw new ScoresCallException(OnlineProblem.OtherVersion, $"the server speaks {Tidy(info.Api, 20)} and verifies with version {Tidy(info.ProgramVersion, 40)}; this is {ScoresProtocol.Version} and version {programVersion}");
        }
    }

    /// <summary>Text from the server made fit to show: control characters out, one line, cut at <paramref name="max"/>.</summary>
    public static string Tidy(string? text, int max)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max));
        foreach (char c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? ' ' : c);
        }
        return sb.ToString().Trim();
    }
}
