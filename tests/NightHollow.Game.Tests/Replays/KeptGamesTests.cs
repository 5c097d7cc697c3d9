/*
 * Covers how finished games are kept on disk, how they play back, and how a replay or demo is
 * asked for. Most tests start GameRecords on a runtime before booting it, drive a HeadlessHost by
 * clicks or frames, then look at the folder or load the kept recording and replay it. The folder
 * is the test's own and is removed afterwards. A second class steps the idle menu frame by frame
 * and polls Watching for the request to show the demo.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;

namespace NightHollow.Game.Tests.Replays;

public sealed class KeptGamesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the random name gives every
    /// case its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nh-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, for example the one that records with no folder, and
        // deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    // A classic game from the menu's own button to the menu again, by clicks as a player would:
    // what the test does behind the game's back would not be in the recording.
    private static void PlayClassicAndQuit(Runtime rt, HeadlessHost host, int frames)
    {
        Press(rt, host, "ClassicButton");
        host.Run(frames);
        Press(rt, host, "PauseButton");
        Press(rt, host, "Quit");
        Press(rt, host, "Yes");
        Assert.Equal("menu", rt.Scenes.ActiveName);
    }

    private static void Press(Runtime rt, HeadlessHost host, string button)
    {
        var rect = rt.Objects.First(o => o.Name == button && o.IsActiveInScene).Find<Engine.Ui.UiRect>()!.ScreenRect;
        rt.Input.Feed.Click(rect.Center);
        host.Run(3);
    }

    [Fact]
    public void EachGame_IsKeptWhenItEnds_TheLastTwentyStay_AndTheBestOfItsStyle()
    {
        Directory.CreateDirectory(_folder);
        // Twenty-one older games and what a kill left half-written.
        for (int i = 1; i <= 21; i++)
        {
            // Numbers are padded to six digits, so sorting by name is sorting by age. The content
            // is no real recording; these files matter by name only.
            File.WriteAllText(Path.Combine(_folder, $"game-{i:D6}-classic{GameRecords.Extension}"), "old");
        }
        File.WriteAllText(Path.Combine(_folder, ".game-000022-classic.nhr.abc" + Recording.TempSuffix), "half");

        using var rt = GameTestRuntime.Create(o => o.Seed = 5);
        // With the autopilot on, the two games score, and the longer one can be told from the
        // shorter.
        SharedState.Of(rt).autoplay = true;
        var records = GameRecords.Start(rt, "menu", _folder);
        rt.Boot("menu");
        var host = new HeadlessHost(rt);
        host.Run(10);
        PlayClassicAndQuit(rt, host, 900);
        PlayClassicAndQuit(rt, host, 300);

        var games = Directory.GetFiles(_folder, "game-*").Select(Path.GetFileName).Order().ToList();
        // 21 old games and 2 new ones make 23; the three oldest go, and numbers 4 to 23 stay. The
        // half-written file does not use up number 22.
        Assert.Equal(20, games.Count);
        Assert.Equal($"game-000023-classic{GameRecords.Extension}", games[^1]);
        // The leftover temporary file must be gone as well as the surplus games.
        Assert.Empty(Directory.GetFiles(_folder, "*" + Recording.TempSuffix));
        Assert.Equal(Path.Combine(_folder, games[^1]!), records.LastGame(GameRecords.Classic));
        Assert.Null(records.LastGame(GameRecords.Worlds));

        // The longer first game scored more: it stays the best, and plays back to its end.
        var best = Recording.Load(records.BestGame(GameRecords.Classic)!, GameRecords.Version);
        var last = Recording.Load(records.LastGame(GameRecords.Classic)!, GameRecords.Version);
        Assert.True(long.Parse(best.Notes["score"], System.Globalization.CultureInfo.InvariantCulture) > long.Parse(last.Notes["score"], System.Globalization.CultureInfo.InvariantCulture));
        // A later start frame for the last game shows that the best one is the first of the two,
        // not simply the newest file.
        Assert.True(long.Parse(last.Notes["startFrame"], System.Globalization.CultureInfo.InvariantCulture) > long.Parse(best.Notes["startFrame"], System.Globalization.CultureInfo.InvariantCulture));
        var played = ReplayRig.Play(best);
        Assert.True(played.Matches);
    }

    /// <summary>
    /// Covers three paths where a plain read would hang, run without end or take in far too much.
    /// In these cases the answer has to be -1, and quickly.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("oversized")]
    public async Task TheBestGame_WhenNoPlainFileOrFarTooLarge_ReadsAsNoScore_AtOnce(string kind)
    {
        // The pipe and device cases rest on mkfifo and /dev, so elsewhere the test ends here
        // without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Directory.CreateDirectory(_folder);
        string best = Path.Combine(_folder, "best-worlds" + GameRecords.Extension);
        switch (kind)
        {
            case "pipe":
                // Opening a pipe to read normally waits for a writer, and none ever comes.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [best]))
                {
                    await p.WaitForExitAsync();
                }
                break;
            case "device":
                File.CreateSymbolicLink(best, "/dev/urandom");
                break;
            default:
                using (var f = new FileStream(best, FileMode.CreateNew))
                {
                    // 65 << 20 is 68,157,440 bytes, or 65 MiB. Setting the length is enough; no
                    // content has to be written.
                    f.SetLength(65L << 20);
                }
                break;
        }

        // Run on another thread with a time limit, so a read that blocks fails the test after 20
        // seconds instead of hanging the whole run.
        long score = await Task.Run(() => GameRecords.ScoreIn(best)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(-1, score);
    }

    [Fact]
    public void AClassicGameOver_IsKeptAtOnce_SoTheGameOverScreenCanShowIt()
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 2);
        var records = GameRecords.Start(rt, "game", _folder);
        rt.Boot("game");
        var host = new HeadlessHost(rt);
        host.Run(5);
        // Three lives lost with no one steering: the game-over screen comes, the menu not yet.
        host.Run(20000, () => rt.FindByName("GameOverCanvas")?.Find<Engine.Ui.Canvas>() is { Enabled: true });
        host.Run(2);
        // Still in the game scene: the recording was kept without going back to the menu.
        Assert.Equal("game", rt.Scenes.ActiveName);
        string? kept = records.LastGame(GameRecords.Classic);
        Assert.NotNull(kept);
        var played = ReplayRig.Play(Recording.Load(kept, GameRecords.Version));
        Assert.True(played.Matches);
    }

    [Fact]
    public void Replay_StartsFromTheStoredPreferencesItRecorded_AndChangesNoneOfTheRealOnes()
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 2);
        rt.Preferences.WriteInt("highscores", 999999);
        rt.Preferences.WriteText("HiScoreName1", "ada");
        // With no folder the recording is taken by Snapshot from the running game.
        var records = GameRecords.Start(rt, "game", null);
        rt.Boot("game");
        new HeadlessHost(rt).Run(600);
        var recording = records.Snapshot();
        // Changed after the snapshot, so the 999999 read below can only come from the recording,
        // and the 1 at the end shows that the replay wrote nothing back.
        rt.Preferences.WriteInt("highscores", 1);

        using var replay = GameReplay.Start(recording);
        Assert.Equal(999999, replay.Runtime.Preferences.ReadInt("highscores"));
        Assert.Equal("ada", replay.Runtime.Preferences.ReadText("HiScoreName1"));
        // No file path means that the replay's preferences have no file to be written to.
        Assert.Null(replay.Runtime.Preferences.FilePath);
        replay.RunTo(long.MaxValue);
        Assert.True(replay.Matches);
        Assert.Equal(1, rt.Preferences.ReadInt("highscores"));
    }

    [Fact]
    public void Watching_AskedFromInsideAReplayOrADemo_AsksForNothing()
    {
        using var rt = GameTestRuntime.Create();
        Watching.Ask(rt, GameRecords.Worlds, best: true);
        Assert.Equal(new WatchRequest(false, GameRecords.Worlds, true), Watching.Take(rt));
        // Take hands a request over once; a second call finds nothing.
        Assert.Null(Watching.Take(rt));
        GameSetup.MakeDemo(rt);
        Watching.AskDemo(rt);
        Assert.Null(Watching.Take(rt));
    }
}

public sealed class MenuIdleTests
{
    /// <summary>
    /// Gives the input, the second it comes at, and whether the demo is asked for within the first
    /// loop. A key at 0.1 s moves the request to about 30.1 s, still inside the 31 seconds; input
    /// at 20 s moves it to about 50 s.
    /// </summary>
    public static TheoryData<string, float, bool> Cases => new()
    {
        { "nothing", 0f, true },
        { "key", 20f, false },
        { "pointer moved", 20f, false },
        { "key before the start", 0.1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Menu_LeftAloneThirtySeconds_AsksForTheDemo_AnyInputStartsTheCountAgain(string input, float at, bool asksBy30s)
    {
        using var rt = GameTestRuntime.Create();
        rt.Boot("menu");
        var host = new HeadlessHost(rt);
        bool asked = false;
        host.BeforeFrame = f =>
        {
            // Half a frame of tolerance picks the one frame nearest the given time: 20 s is frame
            // 1200 and 0.1 s is frame 6.
            if (Math.Abs(f / 60f - at) < 0.5f / 60f)
            {
                if (input == "pointer moved")
                {
                    rt.Input.Feed.PointerPosition = new System.Numerics.Vector2(5, 5);
                }
                else if (input != "nothing")
                {
                    rt.Input.Feed.Tap(Key.Left);
                }
            }
        };
        for (int f = 0; f < 60 * 31 && !asked; f++)
        {
            host.Step();
            // Polled after every step because Take also clears the request; the loop ends on the
            // first one seen.
            asked = Watching.Take(rt) is { Demo: true };
        }
        Assert.Equal(asksBy30s, asked);
        if (!asked)
        {
            // For input at 20 s this runs up to about 1206 frames more, to roughly 51 seconds in
            // all, just past the 50 at which the restarted count is full.
            host.Run((int)(60 * (at + 0.1f)), () => asked = Watching.Take(rt) is { Demo: true });
            Assert.True(asked, "the demo never came after the input");
        }
    }
}
