/*
 * Measures whether the score check can tell the autopilot's key presses from a player's when they
 * arrive as ordinary input. SteeredFromOutside plays a whole game: an autopilot component decides,
 * the test queues its keys with a chosen delay, and the host feeds them before a later frame. The
 * game is then quit through the menus, so that it is kept, and its recording is loaded and
 * returned. The tests pass that recording to ScoreCheck and compare verdicts for no delay, a small
 * random delay and a player's reaction time.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;
using NightHollow.Game.Classic;
using NightHollow.Game.Online;

namespace NightHollow.Game.Tests.Online;

public sealed class AutopilotMeasureTests
{
    /// <summary>
    /// A classic game from the menu, steered by the autopilot's decisions pressed from outside the
    /// scene (as a client that hides its autopilot would), each press <paramref name="late"/> frames
    /// after the autopilot decided; quit by the pause menu after <paramref name="frames"/> frames.
    /// With <paramref name="day"/>, the world of the day from the worlds menu instead.
    /// </summary>
    internal static Recording SteeredFromOutside(int seed, Func<int> late, int frames, bool day = false)
    {
        string folder = Path.Combine(Path.GetTempPath(), "nh-pilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = GameTestRuntime.Create(o =>
            {
                // Seed and date are both fixed, so the same delays give the same game and the same
                // world of the day on any run.
                o.Seed = seed;
                o.Today = new DateOnly(2027, 1, 3);
            });
            string boot = day ? Tags.MenuScene : "menu";
            var records = GameRecords.Start(rt, boot, folder);
            Func<Key>? pilot = null;
            // Subscribed before Boot and run on each scene load, because the muncher exists only
            // once the game scene is loaded. The autopilot is attached there and pilot is pointed
            // at it.
            rt.Scenes.Loaded += name =>
            {
                if (!day && name == GUINav.GameScene && rt.FindByName(ClassicNames.Muncher) is { } hero)
                {
                    var classic = hero.Attach<ClassicAutopilot>();
                    classic.Beside = true;
                    // The closure outlives the scene, so a component that is no longer alive
                    // answers Key.None instead of a stale key.
                    pilot = () => classic.IsAlive ? classic.Pressed : Key.None;
                }
                if (day && Scenes.Worlds.MadeWorlds.IsMadeScene(name) && rt.FindTagged(Tags.Muncher) is { } muncher)
                {
                    var worlds = muncher.Attach<WorldsAutopilot>();
                    worlds.Beside = true;
                    pilot = () => worlds.IsAlive ? worlds.Pressed : Key.None;
                }
            };
            rt.Boot(boot);
            var pending = new List<(long At, Key Key)>();
            var held = Key.None;
            var host = new HeadlessHost(rt)
            {
                BeforeFrame = f =>
                {
                    // Delays vary, so a later decision may fall due before an earlier one; the
                    // whole list is therefore scanned. If several are due on one frame they are
                    // pressed in list order and the last stays held.
                    for (int i = 0; i < pending.Count; i++)
                    {
                        if (pending[i].At <= f)
                        {
                            // The old key goes up before the new one goes down, so at most one
                            // direction is held at a time.
                            if (held != Key.None)
                            {
                                rt.Input.Feed.KeyUp(held);
                            }
                            held = pending[i].Key;
                            rt.Input.Feed.KeyDown(held);
                            // Stepping i back makes up for the entries that move down after the
                            // removal; without it the next one would be skipped on this frame.
                            pending.RemoveAt(i--);
                        }
                    }
                },
            };
            host.Run(10);
            Press(rt, host, day ? "DayButton" : "ClassicButton");
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                // Nothing is queued while pilot is still null, before the game scene has loaded,
                // or when the autopilot presses no key.
                if (pilot?.Invoke() is { } pressed and not Key.None)
                {
                    // The due frame is counted from the frames already stepped: after 100 frames a
                    // delay of 0 is due at 101 and a delay of 2 at 103.
                    pending.Add((rt.Time.FramesStepped + 1 + late(), pressed));
                }
            }
            // Presses not yet due are dropped and the held key released, so no steering key
            // reaches the pause menu.
            pending.Clear();
            if (held != Key.None)
            {
                rt.Input.Feed.KeyUp(held);
                host.Step();
            }
            Press(rt, host, "PauseButton");
            if (day)
            {
                Press(rt, host, "QuitButton");
                host.Run(120, () => rt.Scenes.ActiveName == boot);
            }
            else
            {
                Press(rt, host, "Quit");
                Press(rt, host, "Yes");
            }
            // Loaded here because the folder is deleted on the way out; the caller gets the
            // recording, not a path.
            return Recording.Load(records.LastGame(day ? GameRecords.Worlds : GameRecords.Classic)!, GameRecords.Version);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Only an active object counts, since an inactive one may share the name; First throws if
    /// there is none. The three frames let the click take effect before the next step.
    /// </summary>
    private static void Press(Runtime rt, HeadlessHost host, string button)
    {
        var rect = rt.Objects.First(o => o.Name == button && o.IsActiveInScene).Find<Engine.Ui.UiRect>()!.ScreenRect;
        rt.Input.Feed.Click(rect.Center);
        host.Run(3);
    }

    [Fact]
    public void TheAutopilotsPresses_FromOutsideTheScene_AreRefused_AndPressesAsLateAsAPlayersReactionStayClear()
    {
        var forged = ScoreCheck.Check(SteeredFromOutside(4, () => 0, 3000).ToBytes(), new ScoreCheckLimits());
        Assert.False(forged.Accepted);
        Assert.StartsWith("the inputs are the autopilot's:", forged.Reason, StringComparison.Ordinal);
        Assert.True(forged.AutopilotPresses > 0.9 * forged.Presses, $"{forged.AutopilotPresses} of {forged.Presses}");

        // Pressed up to two frames late, to hide: still the autopilot's.
        var jitter = new Random(8);
        // Next leaves out its upper bound, so the delay is 0, 1 or 2 frames. The seeded generator
        // keeps the run repeatable.
        var hidden = ScoreCheck.Check(SteeredFromOutside(4, () => jitter.Next(0, 3), 3000).ToBytes(), new ScoreCheckLimits());
        Assert.False(hidden.Accepted, $"{hidden.AutopilotPresses} of {hidden.Presses}");

        // The same decisions pressed as late as a quick player reacts (4 to 14 frames): far below the line.
        var reactions = new Random(9);
        var late = ScoreCheck.Check(SteeredFromOutside(4, () => reactions.Next(4, 15), 3000).ToBytes(), new ScoreCheckLimits());
        Assert.True(late.Accepted, late.Reason);
        // Enough presses must be there for the autopilot measure to count; otherwise the recording
        // could be accepted just for having too few.
        Assert.True(late.Presses >= ScoreCheck.AutopilotMinPresses, $"{late.Presses} presses");
        Assert.True(late.AutopilotPresses < 0.2 * late.Presses, $"{late.AutopilotPresses} of {late.Presses}");
    }

    [Fact]
    public void TheAutopilotsPresses_OnTheWorldOfTheDay_AreRefusedToo()
    {
        var recording = SteeredFromOutside(4, () => 0, 3000, day: true);
        // Shows that the world of the day was really what was played, so the refusal below is
        // about that kind of game.
        Assert.Equal("day", recording.Notes["madeRun"]);
        var forged = ScoreCheck.Check(recording.ToBytes(), new ScoreCheckLimits());
        Assert.False(forged.Accepted);
        Assert.StartsWith("the inputs are the autopilot's:", forged.Reason, StringComparison.Ordinal);
    }
}
