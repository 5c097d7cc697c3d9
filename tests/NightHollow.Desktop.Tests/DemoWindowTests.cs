/*
 * Runs the menu untouched until the attract demo takes over the window, lets the demo play, then
 * ends it with a key. Two runtimes are involved: the menu's own, which holds the stored scores,
 * and the demo's, which the host shows in its place. The test checks that the menu's clock stands
 * still meanwhile and that the scores and their file come out unchanged.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game;

namespace NightHollow.Desktop.Tests;

/// <summary>The attract demo in the real window: it comes after the menu is left alone, and goes at a key.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DemoWindowTests
{
    [WindowFact]
    public void Menu_IdleThirtySecondsOfGameTime_StartsTheDemo_AKeyReturnsToTheMenu_StoredScoresUnchanged()
    {
        using var dir = new TempDir();
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, Language = "en", ErrorsToStderr = false, LogToFile = false });
        GameSetup.Install(rt);
        // Scores are written and saved before the run, so there is a file whose text can be
        // compared at the end.
        rt.Preferences.WriteInt("highscores", 4321);
        rt.Preferences.WriteInt("highscoresadv", 777);
        rt.Preferences.WriteText("HiScoreName1", "ada");
        rt.Preferences.WriteText("HiScoreValue1", "777");
        Assert.True(rt.Preferences.Save());
        string prefs = Path.Combine(dir.Path, "prefs.json");
        string stored = File.ReadAllText(prefs);
        // Matches no frame until it is set further down; the callback below reads it before each
        // frame.
        long pressAt = -1;
        // Quarter-second frames: thirty seconds of game time in 120 frames.
        using var host = new WindowHost(rt, new WindowHostOptions
        {
            Title = "nh-demo",
            Audio = false,
            Uncapped = true,
            FrameSeconds = 0.25f,
            BeforeFrame = f =>
            {
                if (f == pressAt)
                {
                    rt.Input.Feed.Tap(Key.Space);
                }
            },
        });
        Assert.True(host.Open(), "no window could be opened");
        // Disposal runs in reverse order of declaration: show, host, runtime, and the folder last.
        using var show = new GuestShow(host);
        host.Driver = show;
        rt.Boot("menu");

        // Stops at the first demo frame; the limit of 130 steps is 32.5 seconds of game time.
        for (int i = 0; i < 130 && !show.ShowingDemo; i++)
        {
            host.Step();
        }
        Assert.True(show.ShowingDemo, "no demo after thirty seconds of an idle menu");
        // The range leaves room for a frame or two around the 120th, at 0.25 seconds each.
        Assert.InRange(rt.Time.Time, 29.9, 30.6);
        Assert.NotSame(rt, host.Shown);
        Assert.Equal(GuestShow.DemoScenes[0], host.Shown.Scenes.ActiveName);

        // The autopilot plays the level meanwhile; the menu stands still.
        double menuTime = rt.Time.Time;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }
        Assert.True(show.ShowingDemo);
        var worlds = (Dictionary<string, object?>)GameSetup.Report(host.Shown)["worlds"]!;
        Assert.True((int)worlds["pelletsEaten"]! > 0, "the demo does not play");
        Assert.Equal(menuTime, rt.Time.Time);
        // No advertising in the demo: it never has an advertising controller to show one.
        Assert.Null(host.Shown.FindComponent<NightHollow.Game.Classic.NewAdControl>());

        // Names the frame that the next step runs, so the tap arrives in that one step. It goes to
        // the menu runtime's input, not the demo's.
        pressAt = host.FramesRun + 1;
        host.Step();

        Assert.False(show.ShowingDemo, "a key press did not end the demo");
        Assert.Same(rt, host.Shown);
        Assert.Equal("menu", rt.Scenes.ActiveName);
        host.Step();
        Assert.Equal(4321, rt.Preferences.ReadInt("highscores"));
        Assert.Equal(777, rt.Preferences.ReadInt("highscoresadv"));
        Assert.Equal("ada", rt.Preferences.ReadText("HiScoreName1"));
        // Comparing the whole text also catches changes to keys not read above.
        Assert.Equal(stored, File.ReadAllText(prefs));
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}
