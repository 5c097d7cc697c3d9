/*
 * Drives the game in a real window to check the online tables screen, the worlds menu's score list
 * and watching another player's game. Player builds the runtime, the window and the replay show; a
 * test queues input with Click or Tap and then calls Steps, which draws frames until a condition
 * holds. Queued input is delivered only inside a window step, so a click does nothing until the
 * window is stepped. OtherGame and OtherDayGame play a second player's game without a window and
 * return its bytes with its end hash. WatchTheOtherRowToItsEnd later compares the replay with that
 * hash.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;
using NightHollow.Engine.Ui;
using NightHollow.Game;
using NightHollow.Game.Classic;
using NightHollow.Game.Online;
using NightHollow.Game.Scenes;
using NightHollow.Game.Settings;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>The online tables in the real window, against a scores server process on loopback.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class OnlineTablesWindowTests
{
    /// <summary>A player's window as the program makes it, with online scores on.</summary>
    private sealed class Player : IDisposable
    {
        /// <summary>
        /// Input waiting for the next window step. Click and Tap add to it, and BeforeFrame runs
        /// the actions in order and empties it.
        /// </summary>
        private readonly List<Action> _next = [];

        /// <summary>
        /// The order counts: the settings are stored before the records and the online side are
        /// attached, and the scene is booted last, so both are in place from the first scene on.
        /// </summary>
        public Player(string dataDirectory, Uri server, string scene, int seed = 3, DateOnly? today = null)
        {
            Rt = new Runtime(new RuntimeOptions { DataDirectory = dataDirectory, Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = seed, Today = today });
            GameSetup.Install(Rt);
            // Preferences live in memory only, so each Player stores the name, address and switch
            // again. What passes from one run to the next is the data folder.
            var s = PlayerSettings.Of(Rt);
            s.SetOnlineName("ada");
            s.SetScoresServer(server.ToString());
            s.SetOnlineScores(true);
            Records = GameRecords.Start(Rt, scene, GameRecords.FolderIn(dataDirectory));
            Online = OnlineScores.Attach(Rt, dataDirectory, a => new ScoresHttp(a));
            Host = new WindowHost(Rt, new WindowHostOptions
            {
                Title = "nh-online",
                Audio = false,
                Uncapped = true,
                FrameSeconds = 1f / 60f,
                BeforeFrame = _ =>
                {
                    // The list is walked directly and cleared afterwards, so an action must not
                    // queue another one: adding during the walk would make the foreach throw.
                    foreach (var a in _next)
                    {
                        a();
                    }
                    _next.Clear();
                },
            });
            Assert.True(Host.Open(), "no window could be opened");
            Show = new GuestShow(Host);
            Host.Driver = Show;
            Rt.Boot(scene);
        }

        public Runtime Rt { get; }

        public GameRecords Records { get; }

        public OnlineScores Online { get; }

        public WindowHost Host { get; }

        public GuestShow Show { get; }

        /// <summary>
        /// The object is looked up when the frame begins, not when Click is called, so the click
        /// lands where the object is by then. It must exist at that moment, or the lookup fails
        /// inside the step; tests therefore wait for the object or its screen first.
        /// </summary>
        public void Click(string name) => _next.Add(() => Rt.Input.Feed.Click(Rt.FindByName(name)!.Find<UiRect>()!.ScreenRect.Center));

        public void Click(UiButton button) => _next.Add(() => Rt.Input.Feed.Click(button.SceneObject.Find<UiRect>()!.ScreenRect.Center));

        public void Tap(Key key) => _next.Add(() => Rt.Input.Feed.Tap(key));

        /// <summary>Window frames until <paramref name="done"/>; false after <paramref name="seconds"/> of real time.</summary>
        public bool Steps(Func<bool> done, double seconds = 15)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The condition is asked before the first step. If it already holds, no frame runs and
            // a queued click stays queued, so wait for something that only the click can bring
            // about.
            while (!done() && clock.Elapsed.TotalSeconds < seconds)
            {
                Host.Step();
            }
            // Asked once more, so that a condition met by the very last step still counts after
            // the time has run out.
            return done();
        }

        /// <summary>The hero held to the left until three lives are gone (engine frames, quicker than drawing each).</summary>
        public void PlayClassicToGameOver()
        {
            Rt.Input.Feed.KeyDown(Key.Left);
            // At most 30000 frames, 500 s of game time. The runtime is advanced directly, past the
            // window, so actions queued by Click or Tap do not run here.
            for (int i = 0; i < 30000 && Records.GamesKept == 0; i++)
            {
                Rt.Frame(1f / 60f);
            }
            // Let go before the check below, so the key is not still held in the scenes that
            // follow.
            Rt.Input.Feed.KeyUp(Key.Left);
            Assert.True(Records.GamesKept > 0, "the classic game never ended");
        }

        public void Dispose()
        {
            // Backwards through the order of construction: the show was built on the host, and the
            // host on the runtime.
            Show.Dispose();
            Host.Dispose();
            Rt.Dispose();
        }
    }

    /// <summary>Another player's classic game, kept as the game keeps any: held to the right this time.</summary>
    internal static byte[] OtherGame(out string endHash, int seed = 11)
    {
        using var dir = new TempDir();
        // A folder and runtime of its own, so nothing mixes with the Player's data. Another seed
        // than the Player's 3, and the other direction, make it a different game.
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = seed });
        GameSetup.Install(rt);
        var records = GameRecords.Start(rt, "game", GameRecords.FolderIn(dir.Path));
        rt.Boot("game");
        rt.Input.Feed.KeyDown(Key.Right);
        for (int i = 0; i < 30000 && records.GamesKept == 0; i++)
        {
            rt.Frame(1f / 60f);
        }
        string path = records.LastGame(GameRecords.Classic)!;
        // The hash noted in the recording when the game was kept. Callers hold on to it and
        // compare a later replay with it.
        endHash = Recording.Load(path, GameRecords.Version).Notes["endHash"];
        // The bytes are read before the using declarations dispose the runtime and delete the
        // folder, so the caller needs neither.
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// The hero turned to each arrow in turn, every <paramref name="turnEvery"/> frames, until
    /// <paramref name="done"/>: on a made world's loops a hero held one way can stand in a corner
    /// the ghosts seldom pass.
    /// </summary>
    internal static void Wander(Runtime rt, Func<bool> done, int turnEvery)
    {
        Key[] turns = [Key.Right, Key.Up, Key.Left, Key.Down];
        var held = Key.None;
        // Stops after 60000 frames, 1000 s of game time, if the game has not ended; the assertion
        // at the end then fails.
        for (int i = 0; i < 60000 && !done(); i++)
        {
            if (i % turnEvery == 0)
            {
                // The old key goes up before the new one goes down, so only one arrow is held at a
                // time. On the first turn there is none to release.
                if (held != Key.None)
                {
                    rt.Input.Feed.KeyUp(held);
                }
                // Whole turns so far, wrapped round the four keys. With turnEvery 110, frame 0
                // gives Right, 110 Up, 220 Left, 330 Down and 440 Right again.
                held = turns[i / turnEvery % turns.Length];
                rt.Input.Feed.KeyDown(held);
            }
            rt.Frame(1f / 60f);
        }
        // Still None if done held before the first frame, when no key was ever pressed.
        if (held != Key.None)
        {
            rt.Input.Feed.KeyUp(held);
        }
        Assert.True(done(), "the game never ended");
    }

    /// <summary>Another player's game of the world of <paramref name="day"/>, from the worlds menu's button, the hero wandering.</summary>
    internal static byte[] OtherDayGame(DateOnly day, out string endHash, int seed = 11)
    {
        using var dir = new TempDir();
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = seed, Today = day });
        GameSetup.Install(rt);
        var records = GameRecords.Start(rt, Tags.MenuScene, GameRecords.FolderIn(dir.Path));
        rt.Boot(Tags.MenuScene);
        // Ten frames let the menu run before its button is looked up and its rectangle read. With
        // no window here, the click goes straight to the input feed.
        for (int i = 0; i < 10; i++)
        {
            rt.Frame(1f / 60f);
        }
        rt.Input.Feed.Click(rt.FindByName("DayButton")!.Find<UiRect>()!.ScreenRect.Center);
        // Allows 300 frames, 5 s of game time, for the change of scene; the assertion after it
        // tells success from running out.
        for (int i = 0; i < 300 && rt.Scenes.ActiveName == Tags.MenuScene; i++)
        {
            rt.Frame(1f / 60f);
        }
        Assert.Equal(NightHollow.Game.Scenes.Worlds.MadeWorlds.EndlessScene, rt.Scenes.ActiveName);
        // Turns every 150 frames where the Player's day game turns every 110. With the different
        // seed, this keeps the two games of the same world apart.
        Wander(rt, () => records.GamesKept > 0, turnEvery: 150);
        // A day game is kept among the worlds games on disk, although online it is listed under
        // the day style.
        string path = records.LastGame(GameRecords.Worlds)!;
        endHash = Recording.Load(path, GameRecords.Version).Notes["endHash"];
        return File.ReadAllBytes(path);
    }

    [WindowFact]
    public void ADayGameSentAfterGameOver_IsOnTheDaysTableMarked_AndWatchPlaysAnotherPlayersDayGameToItsEnd()
    {
        // One fixed day, so the world and its games are the same on every run; it is past, and the
        // server takes a past day's world (only a day still to come is refused).
        var today = new DateOnly(2027, 1, 3);
        using var dir = new TempDir();
        using var server = new ScoresServerProcess();
        // A missing server program fails the test only where window tests are required. Elsewhere
        // the test goes on with the tests' own server.
        Assert.True(server.Real || !WindowFactAttribute.Required, "the scores server program was not built beside the tests");
        byte[] bob = OtherDayGame(today, out string bobEnd);
        string bobId = server.Submit("bob", bob);
        // The same day as bob's game, so that both games belong on one table.
        using var p = new Player(dir.Path, server.Address, Tags.MenuScene, today: today);
        Assert.True(p.Steps(() => p.Rt.FindByName("DayButton") is not null));
        p.Click("DayButton");
        Assert.True(p.Steps(() => p.Rt.Scenes.ActiveName == NightHollow.Game.Scenes.Worlds.MadeWorlds.EndlessScene), "the world of the day did not start");
        // Advances the runtime without drawing, so the game is over sooner than it would be in
        // window steps.
        Wander(p.Rt, () => p.Records.GamesKept > 0, turnEvery: 110);
        Assert.Equal(Tags.GameOverScene, p.Rt.Scenes.ActiveName);
        Assert.True(p.Steps(() => p.Online.MyGames.Count == 1, 30), "the day game was not accepted");

        p.Rt.Scenes.Load(Tags.MenuScene);
        Assert.True(p.Steps(() => p.Rt.FindByName("OnlineTablesButton") is not null));
        p.Click("OnlineTablesButton");
        Assert.True(p.Steps(() => p.Rt.FindComponent<OnlineTablesScreen>() is not null));
        var screen = p.Rt.FindComponent<OnlineTablesScreen>()!;
        p.Click("Styleday");
        Assert.True(p.Steps(() => screen.style == ScoresProtocol.DayStyle && screen.shownRows.Count == 2), $"rows: {screen.shownRows.Count}, status '{screen.status}'");
        Assert.Equal(today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), screen.tablePeriod);
        Assert.Equal(screen.tablePeriod, p.Rt.FindByName("TableDay")!.Find<UiText>()!.Text);
        // Found by game id, because the test does not fix which of the two games scored higher.
        int mine = screen.shownRows.ToList().FindIndex(r => r.GameId == p.Online.MyGames.Single());
        // Exactly one row may be marked, and it must be this one.
        Assert.Equal([mine], screen.mine);
        Assert.EndsWith("(you)", p.Rt.FindByName("Name" + mine)!.Find<UiText>()!.Text, StringComparison.Ordinal);
        // The shipped levels' tables hold neither game.
        p.Click("Styleworlds");
        // No rows alone would also be true before the table was read. Answers above zero shows
        // that the server has replied and the table really is empty.
        Assert.True(p.Steps(() => screen.style == GameRecords.Worlds && p.Online.Table(GameRecords.Worlds, "all").Answers > 0 && screen.shownRows.Count == 0));
        p.Click("Styleday");
        Assert.True(p.Steps(() => screen.style == ScoresProtocol.DayStyle && screen.shownRows.Count == 2));
        GameWindow.Shoot(p.Host, "online-day-table");

        // There are two rows, so 1 - mine is the other one: 0 gives 1, and 1 gives 0.
        WatchTheOtherRowToItsEnd(p, screen, 1 - mine, bobId, bobEnd);
    }

    [WindowFact]
    public void AGameSentAfterGameOver_IsOnTheMenusTableMarked_AndWatchOnAnotherRowPlaysThatGameToItsEnd()
    {
        using var dir = new TempDir();
        using var server = new ScoresServerProcess();
        Assert.True(server.Real || !WindowFactAttribute.Required, "the scores server program was not built beside the tests");
        // Bob's game is played and accepted before the window opens, so his row is already on the
        // table when it is first read.
        byte[] bob = OtherGame(out string bobEnd);
        string bobId = server.Submit("bob", bob);
        using var p = new Player(dir.Path, server.Address, "game");
        p.PlayClassicToGameOver();
        Assert.True(p.Steps(() => p.Online.MyGames.Count == 1), "the game was not accepted");
        Assert.True(p.Steps(() => p.Rt.Scenes.ActiveName == "menu"), "no menu after the game");

        p.Click("OnlineTablesButton");
        Assert.True(p.Steps(() => p.Rt.FindComponent<OnlineTablesScreen>() is not null));
        var screen = p.Rt.FindComponent<OnlineTablesScreen>()!;
        p.Click("Styleclassic");
        Assert.True(p.Steps(() => screen.style == GameRecords.Classic && screen.shownRows.Count == 2), $"rows: {screen.shownRows.Count}, status '{screen.status}'");
        int mine = screen.shownRows.ToList().FindIndex(r => r.GameId == p.Online.MyGames.Single());
        Assert.Equal([mine], screen.mine);
        Assert.EndsWith("(you)", p.Rt.FindByName("Name" + mine)!.Find<UiText>()!.Text, StringComparison.Ordinal);
        GameWindow.Shoot(p.Host, "online-tables");

        WatchTheOtherRowToItsEnd(p, screen, 1 - mine, bobId, bobEnd);
    }

    [WindowTheory]
    [InlineData("stopped")]
    [InlineData("slow")]
    [InlineData("full")]
    public void ServerStoppedSlowOrFull_TheListShowsItsUnavailableRow_PlayGoesOn_AndTheGameGoesOnceTheServerIsBack(string mode)
    {
        using var dir = new TempDir();
        using var server = new ScoresServerProcess();
        using (var p = new Player(dir.Path, server.Address, "game"))
        {
            // Switched once the Player is up but before the game ends, so the first send of that
            // game meets the fault.
            server.Mode(mode);
            p.PlayClassicToGameOver();
            var expected = mode switch { "stopped" => OnlineProblem.Refused, "slow" => OnlineProblem.Slow, _ => OnlineProblem.QueueFull };
            Assert.True(p.Steps(() => p.Online.Problem == expected, 12), $"the problem was {p.Online.Problem}");
            // The worlds menu's list waits its 4 s, then shows the row, beside the best of this computer.
            p.Rt.Scenes.Load("MenuScene");
            // Both lookups run afresh at each call, since loading a scene replaces the objects,
            // and they give null while there is nothing to find.
            var list = () => p.Rt.FindByName("OnlineScoreList")?.Find<UiText>()?.Text;
            var manager = () => p.Rt.FindComponent<ScoreManager>();
            if (mode == "full")
            {
                // A full queue refuses games, not tables: the table is read (empty: no worlds game yet).
                Assert.True(p.Steps(() => p.Online.Table(GameRecords.Worlds, "all").Answers > 0, 8));
                // Steps through the list's whole waiting time and half a second more. With the 4 s
                // named above that is 4.5 * 60 = 270 steps, after which an empty list can no
                // longer be one that is still waiting.
                for (int i = 0; i < (ScoreManager.Wait + 0.5f) * 60; i++)
                {
                    p.Host.Step();
                }
                Assert.Equal("", list());
                Assert.Empty(manager()!.scoreList);
            }
            else
            {
                Assert.True(p.Steps(() => list() is { Length: > 0 }, 12), "the list stayed empty");
                // The unavailable row carries the score 999999. As the only row it is both the
                // highest and the lowest, which is what the pair below checks.
                Assert.Equal("999999\t\t" + ScoreManager.Unavailable + "\n", list());
                p.Host.Step();
                p.Host.Step();
                Assert.Equal((999999, 999999), (manager()!.High(), manager()!.LowestHigh()));
            }
            // The key ends in the enum's name, for example online.problem.Slow.
            Assert.Equal(Texts.Of(p.Rt)["online.problem." + expected], p.Rt.FindByName("OnlineStatus")!.Find<UiText>()!.Text);
            if (mode == "slow")
            {
                GameWindow.Shoot(p.Host, "online-unavailable");
            }
            // The failed send must leave its file behind, since the second Player has nothing else
            // to send.
            Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, OnlineScores.FolderName, "queue"), "*.json"));
            // A server that cannot be used is an ordinary state for the game, so it must not be
            // logged as an error.
            Assert.Equal(0, p.Rt.Log.ErrorCount);
        }
        server.Mode("normal");
        // The first Player is disposed by now, so one runtime at a time uses the folder. This one
        // plays nothing; the game it sends is the queued one.
        using var again = new Player(dir.Path, server.Address, "MenuScene");
        Assert.True(again.Steps(() => again.Online.MyGames.Count == 1, 20), "the queued game was not sent after the restart");
        again.Rt.Scenes.Load("MenuScene");
        var rows = () => again.Rt.FindByName("OnlineScoreList")?.Find<UiText>()?.Text ?? "";
        // A classic game: the worlds table it reads is empty, so the list has no rows and no error.
        Assert.True(again.Steps(() => again.Rt.FindComponent<ScoreManager>() is { } m && m.scoreList.Count == 0 && again.Online.Table(GameRecords.Worlds, "all").Answers > 0, 8));
        Assert.DoesNotContain(ScoreManager.Unavailable, rows(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void Watch_OnADamagedOrForeignRecording_RefusesItWithItsReason_AndTheMenuStays()
    {
        using var dir = new TempDir();
        // This server lists a recording just as Put is given it, which lets a broken one reach the
        // table and be refused by the game itself.
        using var server = new FakeScoresServer();
        byte[] good = OtherGame(out _);
        var damaged = (byte[])good.Clone();
        // XOR with a value other than zero is sure to change the byte. The length and the
        // beginning stay as they were, so the file is still taken for a recording and fails on its
        // checksum.
        damaged[damaged.Length / 2] ^= 0x5a;
        server.Put("eve", GameRecords.Classic, 900, damaged);
        server.Put("tom", GameRecords.Classic, 800, "not a recording at all"u8.ToArray());
        using var p = new Player(dir.Path, server.Address, "menu");
        p.Click("OnlineTablesButton");
        Assert.True(p.Steps(() => p.Rt.FindComponent<OnlineTablesScreen>() is not null));
        var screen = p.Rt.FindComponent<OnlineTablesScreen>()!;
        p.Click("Styleclassic");
        Assert.True(p.Steps(() => screen.style == GameRecords.Classic && screen.shownRows.Count == 2));
        // The rows stand by score, so eve's 900 is row 0 and tom's 800 is row 1. The reasons
        // differ, so the first refusal in the log cannot pass for the second.
        foreach (var (row, reason) in new[] { (0, "checksum does not match"), (1, "not a recording of this game") })
        {
            p.Click(screen.watchButton(row));
            Assert.True(p.Steps(() => p.Rt.Log.Contains(reason), 8), $"no refusal of row {row}");
            Assert.False(p.Show.ShowingReplay);
            // The window must still show the player's own runtime, with no replay put in its
            // place.
            Assert.Same(p.Rt, p.Host.Shown);
            Assert.NotNull(p.Rt.FindComponent<OnlineTablesScreen>());
        }
    }

    /// <summary>Watch on the other player's row plays that game, at four times the speed, to the end it was played to.</summary>
    private static void WatchTheOtherRowToItsEnd(Player p, OnlineTablesScreen screen, int other, string otherId, string otherEnd)
    {
        // Makes sure the row is the other player's before Watch is pressed; replaying the player's
        // own game would prove nothing here.
        Assert.Equal(otherId, screen.shownRows[other].GameId);
        p.Click(screen.watchButton(other));
        Assert.True(p.Steps(() => p.Show.ShowingReplay), "Watch showed nothing");
        p.Tap(Key.Digit4);
        // Kept in a local so its progress can be reported and its result checked after the show
        // has reached the end.
        var replay = p.Show.Replay!;
        Assert.True(p.Steps(() => p.Show.ReplayEnded, 120), $"the replay stopped at {replay.Played} of {replay.Frames}");
        // A worlds game is held on its last lit frame; the fade after it plays out unseen.
        replay.RunTo(replay.Frames);
        Assert.True(replay.Done, $"the replay stopped at {replay.Played} of {replay.Frames}");
        Assert.True(replay.Matches, "the watched game ended elsewhere than it was played");
        // Compared with the hash read before the game was sent, so a different game that replays
        // without error would fail here too.
        Assert.Equal(otherEnd, replay.EndHash);
        Assert.Equal(0, p.Rt.Log.ErrorCount);
    }
}
