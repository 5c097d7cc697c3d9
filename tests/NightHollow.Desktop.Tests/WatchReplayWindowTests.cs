using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game;

namespace NightHollow.Desktop.Tests;

/// <summary>"Watch replay" on the classic game-over screen, in the real window.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class WatchReplayWindowTests
{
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
        replay.RunTo(long.MaxValue);

        Assert.Equal(400, replay.Played);
        Assert.True(replay.Matches, "the replay ended elsewhere than the window's run");
        Assert.Equal(rt.Time.Time, replay.Runtime.Time.Time);
    }

    [WindowFact]
    public void WatchReplay_OnTheGameOverScreen_PlaysTheGameAtTheChosenSpeed_EscGoesBackToTheScreenAsItWas()
    {
        using var dir = new TempDir();
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, Language = "en", ErrorsToStderr = false, LogToFile = false, InMemoryPreferences = true, Seed = 2 });
        GameSetup.Install(rt);
        var records = GameRecords.Start(rt, "game", GameRecords.FolderIn(dir.Path));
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
                    rt.Input.Feed.Click(rt.FindByName("WatchReplay")!.Find<UiRect>()!.ScreenRect.Center);
                    click = false;
                }
            },
        });
        Assert.True(host.Open(), "no window could be opened");
        using var show = new GuestShow(host);
        host.Driver = show;
        rt.Boot("game");
        // No one steers: three lives go, and the game-over screen comes.
        var over = () => rt.FindByName("GameOverCanvas")?.Find<Canvas>() is { Enabled: true };
        for (int i = 0; i < 20000 && !over(); i++)
        {
            rt.Frame(1f / 60f);
        }
        Assert.True(over(), "the game never ended");
        host.Step();
        Assert.NotNull(records.LastGame(GameRecords.Classic));
        double shownAt = rt.Time.Time;

        click = true;
        host.Step();
        host.Step();
        Assert.True(show.ShowingReplay, "Watch replay showed nothing");
        Assert.NotSame(rt, host.Shown);
        long before = host.Shown.Time.FramesStepped;
        tap = Key.Digit4;
        host.Step();
        host.Step();
        Assert.Equal(4, show.Speed);
        // The key counts from the frame it came in.
        Assert.Equal(before + 4 + 4, host.Shown.Time.FramesStepped);
        tap = Key.P;
        host.Step();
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
        Assert.InRange(rt.Time.Time - shownAt, 0, 3.5 / 60);
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}
