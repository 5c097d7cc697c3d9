using System.Globalization;
using System.Text.Json;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Game.Tests.ClassicStyle;

namespace NightHollow.Game.Tests.Flow;

/// <summary>
/// Two games in one process, on two threads at once or stepped in turn on one: each ends exactly
/// as the same seed ends when played alone, so neither touches the other's records.
/// </summary>
public sealed class TwoGamesTests
{
    private const int Frames = 2400;

    /// <summary>A game played by the autopilot: its runtime, booted, and one frame of it.</summary>
    private sealed record Game(Runtime Runtime, Action Frame) : IDisposable
    {
        public void Dispose() => Runtime.Dispose();
    }

    private static Game Classic(int seed)
    {
        var rt = ClassicFixture.BootGame(seed, autoplay: true);
        // The switch stays on, so the lost lives and the next levels are played too.
        Autoplay.Enabled = true;
        return new Game(rt, () => rt.Steps());
    }

    private static Game Worlds(int seed)
    {
        var rt = GameTestRuntime.Create(o => o.Seed = seed);
        Autoplay.Enabled = true;
        Assert.True(rt.Boot(Tags.Scene01));
        var host = new HeadlessHost(rt);
        return new Game(rt, host.Step);
    }

    private static Game Start(string style, int seed) => style == "classic" ? Classic(seed) : Worlds(seed);

    /// <summary>Where the game stands: both styles' records, the scene and every character's place.</summary>
    private static string Outcome(Game g)
    {
        var rt = g.Runtime;
        Assert.Equal(0, rt.Log.ErrorCount);
        var worlds = SharedState.Of(rt).gameManager;
        var places = rt.Objects
            .Where(o => o.Name is "muncher" or "hunter" or "ambusher" or "flanker" or "drifter"
                || (worlds is not null && (worlds._muncherGO == o || worlds.ghosts.Values.Contains(o))))
            .Select(o => string.Create(CultureInfo.InvariantCulture, $"{o.Name}@{o.Transform.Position}"));
        return JsonSerializer.Serialize(GameSetup.Report(rt)) + "|" + rt.Scenes.ActiveName + "|" + string.Join(";", places);
    }

    private static string Solo(string style, int seed)
    {
        using var g = Start(style, seed);
        for (int i = 0; i < Frames; i++)
        {
            g.Frame();
        }
        return Outcome(g);
    }

    public static TheoryData<string, int, string, int> Pairs => new()
    {
        { "classic", 7, "classic", 11 },
        { "classic", 7, "worlds", 5 },
        { "worlds", 5, "worlds", 9 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void OnTwoThreadsAtOnce_EachPlaysAsItWouldAlone(string styleA, int seedA, string styleB, int seedB)
    {
        string soloA = Solo(styleA, seedA);
        string soloB = Solo(styleB, seedB);
        Assert.NotEqual(soloA, soloB);

        // Both boot before either steps, then they step in lockstep so their frames overlap.
        using var bothBooted = new Barrier(2);
        string? a = null, b = null;
        Exception? failure = null;
        Thread Play(string style, int seed, Action<string> done) => new(() =>
        {
            bool signalled = false;
            try
            {
                using var g = Start(style, seed);
                signalled = true;
                bothBooted.SignalAndWait();
                for (int i = 0; i < Frames; i++)
                {
                    g.Frame();
                }
                done(Outcome(g));
            }
            catch (Exception ex)
            {
                failure = ex;
                if (!signalled)
                {
                    bothBooted.RemoveParticipant();
                }
            }
        });
        var ta = Play(styleA, seedA, s => a = s);
        var tb = Play(styleB, seedB, s => b = s);
        ta.Start();
        tb.Start();
        Assert.True(ta.Join(TimeSpan.FromMinutes(2)) && tb.Join(TimeSpan.FromMinutes(2)), "a game did not finish");

        Assert.Null(failure);
        Assert.Equal(soloA, a);
        Assert.Equal(soloB, b);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void SteppedInTurnOnOneThread_EachPlaysAsItWouldAlone(string styleA, int seedA, string styleB, int seedB)
    {
        string soloA = Solo(styleA, seedA);
        string soloB = Solo(styleB, seedB);

        using var a = Start(styleA, seedA);
        using var b = Start(styleB, seedB);
        for (int i = 0; i < Frames; i++)
        {
            a.Frame();
            b.Frame();
        }

        Assert.Equal(soloA, Outcome(a));
        Assert.Equal(soloB, Outcome(b));
    }
}
