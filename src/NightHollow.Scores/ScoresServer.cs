using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using NightHollow.Game.Online;

namespace NightHollow.Scores;

/// <summary>Builds the server from its options: the API, the verifiers, or both, on one database.</summary>
public static class ScoresServer
{
    /// <summary>
    /// The app for <paramref name="options"/>; <paramref name="configure"/> may change the builder
    /// before it is built (the tests put it on the framework's test host, or set the clock).
    /// Migrates the database, so a failure to reach it shows here.
    /// </summary>
    public static WebApplication Build(ScoresOptions options, Action<WebApplicationBuilder>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { EnvironmentName = Environments.Production, Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            c.UseUtcTimestamp = true;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.UseKestrel(k =>
        {
            // A little above the submission's own cap, so the API answers a too-large body itself, as a problem.
            k.Limits.MaxRequestBodySize = ScoresProtocol.MaxRequestBytes + 1024;
            k.AddServerHeader = false;
        });
        builder.WebHost.UseUrls($"http://{(options.Host.Contains(':', StringComparison.Ordinal) && !options.Host.StartsWith('[') ? $"[{options.Host}]" : options.Host)}:{options.Port}");
        var store = new ScoreStore(options.Database, options.DataDirectory);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddProblemDetails();
        builder.Services.AddOpenApi(ScoresProtocol.Version);
        ScoresApi.AddRateLimits(builder.Services, options);
        if (options.Role != ServerRole.Api)
        {
            builder.Services.AddSingleton<Verifiers>();
            builder.Services.AddHostedService(s => s.GetRequiredService<Verifiers>());
        }
        configure?.Invoke(builder);
        store.Migrate();
        var app = builder.Build();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        if (options.Role != ServerRole.Verifier)
        {
            ScoresApi.Map(app);
            app.MapOpenApi("/{documentName}/openapi.json");
        }
        app.Lifetime.ApplicationStarted.Register(() => Announce(app, options, store));
        return app;
    }

    private static void Announce(WebApplication app, ScoresOptions options, ScoreStore store)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("NightHollow.Scores");
        var addresses = app.Services.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        string where = options.IsLoopback ? "this computer only; --host ADDRESS opens it to others" : "open to other computers";
        string verifiers = options.Role == ServerRole.Api ? "no verifiers" : $"{options.Verifiers} verifiers";
        foreach (var address in addresses)
        {
            // One plain line on standard output, for whoever started the server to read the port from.
            Console.Out.WriteLine($"Night Hollow Scores listening on {address} ({where})");
            Console.Out.Flush();
        }
        string role = options.Role.ToString().ToLowerInvariant();
        string database = store.Describe();
        Log.Started(log, role, verifiers, database);
    }
}
