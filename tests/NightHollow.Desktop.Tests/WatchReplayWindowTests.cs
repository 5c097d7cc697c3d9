/*
 * Plays recorded games with a real window open and checks that their replays match and can be
 * controlled. Recording starts before the scene boots, so a replay can begin where the game did.
 * In the tests that watch a replay, GuestShow is the host's driver and puts a second runtime in
 * host.Shown while the player's own runtime waits. Where a test presses keys, it sets a local
 * variable and steps the host, and BeforeFrame feeds the key to the player's runtime.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game;

namespace NightHollow.Desktop.Tests;

/// <summary>"Watch replay" on the classic game-over screen, in the real window.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class WatchReplayWindowTests
{
    private static Runtime RecordedRuntime(TempDir dir, out GameRecords records)
    {
        var rt = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = 2 });
        GameSetup.Install(rt);
        // Recording must start before the caller boots the scene, or the first frames would be
        // missing from it. The caller disposes the runtime, and does so before the folder it
        // writes to.
        records = GameRecords.Start(rt, "game", GameRecords.FolderIn(dir.Path));
        return rt;
    }

    // No one steers: three lives go, and the game-over screen comes. Returns the test of that screen.
    private static Func<bool> PlayToGameOver(Runtime rt)
    {
        rt.Boot("game");
        // A missing object or canvas gives null, which the pattern counts as not over, so this can
        // be asked before the screen exists.
        var over = () => rt.FindByName("GameOverCanvas")?.Find<Canvas>() is { Enabled: true };
        // 20000 frames are about 333 seconds of game time; the bound turns a game that never ends
        // into a failure instead of a hang.
        for (int i = 0; i < 20000 && !over(); i++)
        {
            rt.Frame(1f / 60f);
        }
        Assert.True(over(), "the game never ended");
        return over;
    }

    [WindowFact]
    public void AGameRecordedInTheWindow_WithItsUnevenFrames_ReplaysHeadlessToTheSameState()
    {
        using var rt = new Runtime(new RuntimeOptions { Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = 9 });
        GameSetup.Install(rt);
        Autoplay.Set(rt, true);
        var records = GameRecords.Start(rt, "Scene02", null);
        // Uncapped: each frame as long as it took, a few milliseconds that vary.
        using var host = new WindowHost(rt, new WindowHostOptions { Title = "nh-record", Audio = false, Uncapped = true, Frames = 400 });
        Assert.True(host.Open(), "no window could be opened");
        rt.Boot("Scene02");
        host.Run();
        var recording = records.Snapshot();
        records.Finish();

        using var replay = GameReplay.Start(recording);
        // No recording is this long, so the replay runs until its frames are used up; Played then
        // shows that all 400 were there.
        replay.RunTo(long.MaxValue);

        Assert.Equal(400, replay.Played);
        Assert.True(replay.Matches, "the replay ended elsewhere than the window's run");
        // The clocks are compared exactly, so frame lengths that were rounded on the way into the
        // recording would show up here as a sum that differs.
        Assert.Equal(rt.Time.Time, replay.Runtime.Time.Time);
    }

    [WindowFact]
    public void WatchReplay_OnTheGameOverScreen_PlaysTheGameAtTheChosenSpeed_EscGoesBackToTheScreenAsItWas()
    {
        using var dir = new TempDir();
        using var rt = RecordedRuntime(dir, out var records);
        // Each of these two is a request for one press: the test sets it, and the next BeforeFrame
        // feeds it once and clears it. Input goes to the player's runtime even while the replay is
        // the one shown.
        Key? tap = null;
        bool click = false;
        using var host = new WindowHost(rt, new WindowHostOptions
        {
            Title = "nh-watch",
            Audio = false,
            Uncapped = true,
            FrameSeconds = 1f / 60f,
            BeforeFrame = _ =>
            {
                if (tap is { } k)
                {
                    rt.Input.Feed.Tap(k);
                    tap = null;
                }
                if (click)
                {
                    // The click is aimed at the button's rectangle as it is in this frame; a
                    // missing button throws here and fails the test.
                    rt.Input.Feed.Click(rt.FindByName("WatchReplay")!.Find<UiRect>()!.ScreenRect.Center);
                    click = false;
                }
            },
        });
        Assert.True(host.Open(), "no window could be opened");
        using var show = new GuestShow(host);
        host.Driver = show;
        var over = PlayToGameOver(rt);
        // The game was played by rt.Frame alone, so this is the host's first step, with the
        // game-over screen already up.
        host.Step();
        Assert.NotNull(records.LastGame(GameRecords.Classic));
        double shownAt = rt.Time.Time;

        click = true;
        host.Step();
        host.Step();
        Assert.True(show.ShowingReplay, "Watch replay showed nothing");
        Assert.NotSame(rt, host.Shown);
        // Read before the key is set, so that both steps count: two steps at speed 4 add 8 frames,
        // while a key that took hold one step late would add fewer.
        long before = host.Shown.Time.FramesStepped;
        tap = Key.Digit4;
        host.Step();
        host.Step();
        Assert.Equal(4, show.Speed);
        // The key counts from the frame it came in.
        Assert.Equal(before + 4 + 4, host.Shown.Time.FramesStepped);
        tap = Key.P;
        host.Step();
        // Read after the step that took the key, so only the next step is judged, and that one
        // must add nothing.
        long paused = host.Shown.Time.FramesStepped;
        host.Step();
        Assert.True(show.Paused);
        Assert.Equal(paused, host.Shown.Time.FramesStepped);

        tap = Key.Escape;
        host.Step();

        Assert.False(show.ShowingReplay);
        Assert.Same(rt, host.Shown);
        // The player's game waited: the same screen, at the same moment, and Esc went nowhere.
        Assert.Equal("game", rt.Scenes.ActiveName);
        Assert.True(over());
        // The limit lets three frames of the player's game pass but not four: one for each step
        // beside the replay, that is the two after the click and the one with Esc.
        Assert.InRange(rt.Time.Time - shownAt, 0, 3.5 / 60);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [WindowFact]
    public void ReplayEnd_HoldsTheLastFrame_WithWatchAgainAndBack()
    {
        using var dir = new TempDir();
        using var rt = RecordedRuntime(dir, out _);
        Key? tap = null;
        using var host = new WindowHost(rt, new WindowHostOptions
        {
            Title = "nh-watch",
            Audio = false,
            Uncapped = true,
            FrameSeconds = 1f / 60f,
            BeforeFrame = _ =>
            {
                if (tap is { } k)
                {
                    rt.Input.Feed.Tap(k);
                    tap = null;
                }
            },
        });
        Assert.True(host.Open(), "no window could be opened");
        using var show = new GuestShow(host);
        host.Driver = show;
        PlayToGameOver(rt);
        host.Step();
        Watching.Ask(rt, GameRecords.Classic);
        host.Step();
        host.Step();
        Assert.True(show.ShowingReplay);
        // Held in a variable because host.Shown becomes another runtime when the game is watched
        // again.
        var guest = host.Shown;
        tap = Key.Digit4;
        // Speed 4 shortens the wait. A canvas that does not exist yet counts as not over, so the
        // loop runs until the replay's own game-over screen is enabled.
        for (int i = 0; i < 20000 && guest.FindByName("GameOverCanvas")?.Find<Canvas>() is not { Enabled: true }; i++)
        {
            host.Step();
        }
        // The recording goes on past the moment the screen came up, so these steps let the replay
        // play out its last frames.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }
        // Taken before the capture, so the equality below also shows that the capture moved the
        // replay no further.
        long held = guest.Time.FramesStepped;
        var px = GameWindow.Shoot(host, "replay-end");
        // The last frame stays: the maze is still drawn, with the two choices, Watch again first.
        Assert.True(show.ShowingReplay);
        Assert.Equal(held, guest.Time.FramesStepped);
        Assert.Equal(0, show.EndChoice);
        Assert.True(px.DistinctColours > 50, "the held frame is blank");
        tap = Key.Tab;
        host.Step();
        Assert.Equal(1, show.EndChoice);
        // The second Tab wraps from choice 1 back to 0, which Enter then takes.
        tap = Key.Tab;
        host.Step();
        tap = Key.Enter;
        host.Step();
        // Watch again: the same game from its start.
        Assert.True(show.ShowingReplay);
        Assert.NotSame(guest, host.Shown);
        Assert.Equal("game", host.Shown.Scenes.ActiveName);
        tap = Key.Tab;
        host.Step();
        tap = Key.Escape;
        host.Step();
        Assert.False(show.ShowingReplay);
        Assert.Same(rt, host.Shown);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [WindowFact]
    public void WorldsReplayEnd_HoldsTheLastLitFrame_NotTheFadesBlack()
    {
        using var dir = new TempDir();
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = 4 });
        rt.MakeCurrent();
        GameSetup.Install(rt);
        GameRecords.Start(rt, "Scene01", GameRecords.FolderIn(dir.Path));
        using var host = new WindowHost(rt, new WindowHostOptions { Title = "nh-watch", Audio = false, Uncapped = true, FrameSeconds = 1f / 60f });
        Assert.True(host.Open(), "no window could be opened");
        using var show = new GuestShow(host);
        host.Driver = show;
        rt.Boot("Scene01");
        var gm = GameManager.Instance;
        // Left is tapped every 30 frames until play begins, and a life is taken every 60 frames
        // during play, so the game must end within 3000 frames, or 50 seconds of game time.
        for (int i = 0; i < 3000 && rt.Scenes.ActiveName != Tags.GameOverScene; i++)
        {
            // A move key starts play, again after each life lost.
            if (!gm.inGame && i % 30 == 0)
            {
                rt.Input.Feed.Tap(Key.Left);
            }
            if (gm.inGame && gm.muncherData.alive && i % 60 == 0)
            {
                gm.killMuncher();
            }
            rt.Frame(1f / 60f);
        }
        Assert.Equal(Tags.GameOverScene, rt.Scenes.ActiveName);
        host.Step();
        Watching.Ask(rt, GameRecords.Worlds);
        host.Step();
        host.Step();
        Assert.True(show.ShowingReplay);
        var guest = host.Shown;
        // No frame count is negative, so the first comparison can never match by chance.
        long held = -1;
        for (int i = 0; i < 4000 && guest.Scenes.ActiveName == Tags.Scene01; i++)
        {
            host.Step();
            // A step that adds no frame means that the replay is holding its end. The first 300
            // steps are not judged, so a standstill near the start is not taken for it.
            if (i > 300 && guest.Time.FramesStepped == held)
            {
                break;
            }
            held = guest.Time.FramesStepped;
        }
        var px = GameWindow.Shoot(host, "replay-end-worlds");
        // The loop also stops when the replay moves on to another scene; that case fails here.
        Assert.Equal(Tags.Scene01, guest.Scenes.ActiveName);
        Assert.True(px.CountBright(0, 0, px.Width, px.Height, 120) > 2000, "the held frame is dark");
        Assert.Equal(0, show.EndChoice);
    }
}
