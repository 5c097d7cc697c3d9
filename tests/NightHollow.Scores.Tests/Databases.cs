using Npgsql;

namespace NightHollow.Scores.Tests;

/// <summary>
/// The databases the suite runs on: SQLite always, PostgreSQL where NH_SCORES_POSTGRES names a
/// server (a connection string that may create databases). Under CI=true PostgreSQL is required:
/// its cases are listed there whether or not a server answers, so a missing one fails them.
/// </summary>
public static class Databases
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresServer => Environment.GetEnvironmentVariable("NH_SCORES_POSTGRES") is { Length: > 0 } s ? s : null;

    public static bool Required => Environment.GetEnvironmentVariable("CI") == "true";

    public static TheoryData<string> All()
    {
        var all = new TheoryData<string> { Sqlite };
        if (PostgresServer is not null || Required)
        {
            all.Add(Postgres);
        }
        return all;
    }

    /// <summary>A fresh PostgreSQL database for one host, dropped with it; null for SQLite.</summary>
    public static string? Create(string database)
    {
        if (database == Sqlite)
        {
            return null;
        }
        string server = PostgresServer ?? throw new InvalidOperationException("CI=true and NH_SCORES_POSTGRES is not set: .ci/run starts a PostgreSQL server and sets it");
        string name = "nh_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(server))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ToString();
    }

    public static void Drop(string? connection)
    {
        if (connection is null || PostgresServer is not { } server)
        {
            return;
        }
        string name = new NpgsqlConnectionStringBuilder(connection).Database!;
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(server);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
        cmd.ExecuteNonQuery();
    }
}

/// <summary>A test that needs PostgreSQL: skipped with the reason outside CI when none is set, failing under CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Databases.PostgresServer is null && !Databases.Required)
        {
            Skip = "No PostgreSQL: set NH_SCORES_POSTGRES to a connection string (.ci/run starts a throwaway server); with CI=true it is required.";
        }
    }
}
