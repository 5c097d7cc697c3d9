namespace NightHollow.Scores;

/// <summary>What the server runs as: the web API, the verifiers, or both in one process.</summary>
public enum ServerRole
{
    All,
    Api,
    Verifier,
}

/// <summary>The server's settings, from its command line (see <see cref="ScoresCommandLine"/>).</summary>
public sealed class ScoresOptions
{
    /// <summary>Where the SQLite database lives.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>A PostgreSQL connection string; null for the SQLite file in the data folder.</summary>
    public string? Database { get; set; }

    public string Host { get; set; } = "127.0.0.1";

    /// <summary>The port; 0 takes any free one (the server prints the address it got).</summary>
    public int Port { get; set; } = 5080;

    public ServerRole Role { get; set; } = ServerRole.All;

    /// <summary>Verifiers in this process.</summary>
    public int Verifiers { get; set; } = Environment.ProcessorCount;

    /// <summary>Games waiting for a verifier before submissions are turned away (503).</summary>
    public int QueueCapacity { get; set; } = 10_000;

    /// <summary>Most frames one recording may hold.</summary>
    public long FrameBudget { get; set; } = 2 * 60 * 60 * 60;

    /// <summary>Most seconds one verification may take.</summary>
    public double SecondsBudget { get; set; } = 30;

    /// <summary>Most megabytes one verification may allocate.</summary>
    public long MemoryBudgetMb { get; set; } = 2048;

    /// <summary>Accept games the recording says the autopilot played (test tables only).</summary>
    public bool AllowAutopilot { get; set; }

    /// <summary>Submissions a key may make a minute.</summary>
    public int PerKeyPerMinute { get; set; } = 10;

    /// <summary>Submissions an address may make a minute.</summary>
    public int PerAddressPerMinute { get; set; } = 30;

    /// <summary>How long a verifier holds a game before another may take it over.</summary>
    public TimeSpan Lease { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>How often an idle verifier looks in the queue table for work other processes added.</summary>
    public TimeSpan Poll { get; set; } = TimeSpan.FromMilliseconds(200);

    public bool IsLoopback => Host is "127.0.0.1" or "localhost" or "::1" or "[::1]" || Host.StartsWith("127.", StringComparison.Ordinal);

    private static string DefaultDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(root) ? "." : root, "NightHollow", "scores");
    }
}
