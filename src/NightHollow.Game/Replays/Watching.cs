using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>What the player (or the idle menu) asked to be shown: a kept game, or the attract demo.</summary>
public sealed record WatchRequest(bool Demo, string? Style = null, bool Best = false, string? OnlineGame = null);

/// <summary>
/// Buttons ask here, the host takes the request after the frame and shows the replay or the demo
/// on a runtime of its own, so the game asking is left exactly where it was.
/// </summary>
public static class Watching
{
    /// <summary>Asks to watch the last (or the best) kept game of <paramref name="style"/>.</summary>
    public static void Ask(Runtime runtime, string style, bool best = false) => Put(runtime, new WatchRequest(false, style, best));

    /// <summary>Asks to watch game <paramref name="id"/> of the online tables (the host fetches it first).</summary>
    public static void AskOnline(Runtime runtime, string id) => Put(runtime, new WatchRequest(false, OnlineGame: id));

    // The idle menu asks every half minute: one request serves them all (a record is a value to compare).
    private static readonly WatchRequest Demo = new(true);

    /// <summary>Asks for the attract demo.</summary>
    public static void AskDemo(Runtime runtime) => Put(runtime, Demo);

    /// <summary>The request made since the last call, if any.</summary>
    public static WatchRequest? Take(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = SharedState.Of(runtime);
        var r = s.watch;
        s.watch = null;
        return r;
    }

    private static void Put(Runtime runtime, WatchRequest request)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = SharedState.Of(runtime);
        // A replay or a demo shows nothing else from inside.
        if (!s.replaying && !s.demo)
        {
            s.watch = request;
        }
    }
}
