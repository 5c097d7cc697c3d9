/*
 * Parses the command line, builds the server and runs it until shutdown. Exit codes: 0 after help
 * or a normal stop, 2 for bad arguments, 3 when building fails.
 */
using NightHollow.Scores;

var options = ScoresCommandLine.Parse(args, out string? error);
if (options is null)
{
    if (error is null)
    {
        Console.Out.Write(ScoresCommandLine.Help);
        return 0;
    }
    Console.Error.WriteLine($"night-hollow-scores: {error}");
    return 2;
}
WebApplication app;
try
{
    app = ScoresServer.Build(options);
}
catch (Exception ex) when (ex is InvalidOperationException or System.Data.Common.DbException or ArgumentException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"night-hollow-scores: cannot open the database: {ex.Message}");
    return 3;
}
await app.RunAsync();
return 0;
