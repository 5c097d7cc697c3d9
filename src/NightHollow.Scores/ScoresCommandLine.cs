/*
 * Turns the argument list into a `ScoresOptions` in one pass from left to right. `Parse` matches
 * each option by its exact name, and its local functions `Value` and `Number` fetch and check what
 * follows, moving the shared index past it. A wrong argument throws a `FormatException` inside the
 * loop, which ends the parse and becomes the error text. A null result with a null error means
 * help was asked for, so a caller has to look at both.
 */
using System.Globalization;

namespace NightHollow.Scores;

/// <summary>The server's command line: each option, its value, and what a wrong one says.</summary>
public static class ScoresCommandLine
{
    /// <summary>
    /// The defaults are written out by hand and must be kept equal to the initializers in
    /// `ScoresOptions`: 432000 here is 2 * 60 * 60 * 60 there.
    /// </summary>
    public const string Help = """
        Night Hollow Scores: the table of best players, where every score is a replay played again.

        Usage: dotnet run --project src/NightHollow.Scores -- [options]

          --data-dir DIR        where the SQLite database lives (default: the user's local data folder)
          --db CONNECTION       a PostgreSQL connection string instead of the SQLite file
          --host ADDRESS        the address to listen on (default 127.0.0.1: this computer only)
          --port N              the port (default 5080; 0 takes a free one and prints it)
          --role all|api|verifier
                                serve the API, verify games, or both (default all)
          --verifiers N         verifiers in this process (default: one per core)
          --queue N             games waiting before submissions are turned away (default 10000)
          --frame-budget N      most frames a recording may hold (default 432000, two hours)
          --seconds-budget S    most seconds one verification may take (default 30)
          --memory-budget MB    most megabytes one verification may allocate (default 2048)
          --per-key N           submissions a key may make a minute (default 10)
          --per-address N       submissions an address may make a minute (default 30)
          --allow-autopilot     accept games the autopilot played (for test tables only)
          --help                this text
        """;

    /// <summary>Reads <paramref name="args"/>; null with <paramref name="error"/> set when one is wrong, or for --help.</summary>
    public static ScoresOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Options not given keep the initializers' values; one given twice keeps the last.
        var o = new ScoresOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // Refusing a leading `--` makes `--db --port 80` report that `--db` needs a value,
                // instead of taking `--port` as the connection string.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{a} needs a value");
                }
                // Advances the loop's own `i`, so the value is not read again as an option.
                return args[++i];
            }
            long Number(long min, long max)
            {
                string v = Value();
                // `NumberStyles.None` admits digits only: `-1`, `+5`, `1,000` and a number too big
                // for a long all end in the same message as one out of range.
                return long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max
                    ? n
                    : throw new FormatException($"{a} takes a whole number from {min} to {max}, not '{v}'");
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h":
                        error = null;
                        return null;
                    case "--data-dir": o.DataDirectory = Value(); break;
                    case "--db": o.Database = Value(); break;
                    case "--host": o.Host = Value(); break;
                    // The upper bound keeps the cast to int from losing digits; the other casts
                    // below rely on theirs likewise.
                    case "--port": o.Port = (int)Number(0, 65535); break;
                    case "--role":
                        string role = Value();
                        o.Role = role switch
                        {
                            "all" => ServerRole.All,
                            "api" => ServerRole.Api,
                            "verifier" => ServerRole.Verifier,
                            _ => throw new FormatException($"--role is all, api or verifier, not '{role}'"),
                        };
                        break;
                    // With 0, `Verifiers.ExecuteAsync` finishes at once and starts no workers.
                    case "--verifiers": o.Verifiers = (int)Number(0, 1024); break;
                    case "--queue": o.QueueCapacity = (int)Number(1, 10_000_000); break;
                    case "--frame-budget": o.FrameBudget = Number(1, long.MaxValue); break;
                    case "--seconds-budget": o.SecondsBudget = Number(1, 3600); break;
                    // The top, 1048576 MB, becomes 2^40 bytes when `Verifiers` shifts it left by
                    // 20, well within a long.
                    case "--memory-budget": o.MemoryBudgetMb = Number(16, 1 << 20); break;
                    case "--per-key": o.PerKeyPerMinute = (int)Number(1, 1_000_000); break;
                    case "--per-address": o.PerAddressPerMinute = (int)Number(1, 1_000_000); break;
                    case "--allow-autopilot": o.AllowAutopilot = true; break;
                    default:
                        // Stray values land here too, as does `--port=80`, since nothing splits at
                        // the equals sign.
                        throw new FormatException($"'{a}' is no option of this server (--help lists them)");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }
        return o;
    }
}
