using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Game;
using NightHollow.Game.Online;
using NightHollow.Game.Settings;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>
/// The player's runtime as the program makes it (records, the online side over HTTP), headless,
/// in a data folder that outlives it, so a test can end a run and start the next on the same folder.
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    public OnlineRig(string dataDirectory, Uri? server, int seed = 3, string scene = "game", string name = "ada", bool on = true)
    {
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = dataDirectory, Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = seed });
        GameSetup.Install(Runtime);
        var s = PlayerSettings.Of(Runtime);
        s.SetOnlineName(name);
        if (server is not null)
        {
            s.SetScoresServer(server.ToString());
        }
        s.SetOnlineScores(on);
        Records = GameRecords.Start(Runtime, scene, GameRecords.FolderIn(dataDirectory));
        Online = OnlineScores.Attach(Runtime, dataDirectory, a => new ScoresHttp(a));
        Runtime.Boot(scene);
    }

    public Runtime Runtime { get; }

    public GameRecords Records { get; }

    public OnlineScores Online { get; }

    public string QueueFolder => Path.Combine(Runtime.DataDirectory, OnlineScores.FolderName, "queue");

    public int Queued => Directory.Exists(QueueFolder) ? Directory.GetFiles(QueueFolder, "*.json").Length : 0;

    /// <summary>Frames of 1/60 s until <paramref name="done"/>, or false after <paramref name="frames"/>.</summary>
    public bool Play(Func<bool> done, int frames = 30000)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            Runtime.Frame(1f / 60f);
        }
        return done();
    }

    /// <summary>Frames, a few milliseconds apart, while the network answers; false after <paramref name="seconds"/> of real time.</summary>
    public bool Wait(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            Runtime.Frame(1f / 60f);
            Thread.Sleep(5);
        }
        return done();
    }

    /// <summary>The classic hero is held to the left, eats what lies that way, and loses three lives; the kept game is queued.</summary>
    public void PlayClassicToGameOver()
    {
        Runtime.Input.Feed.KeyDown(NightHollow.Engine.Input.Key.Left);
        Assert.True(Play(() => Records.GamesKept > 0), "the classic game never ended");
        Runtime.Input.Feed.KeyUp(NightHollow.Engine.Input.Key.Left);
    }

    public void Dispose() => Runtime.Dispose();
}
