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
    /// </summary>
    internal static Recording SteeredFromOutside(int seed, Func<int> late, int frames)
    {
        string folder = Path.Combine(Path.GetTempPath(), "nh-pilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = GameTestRuntime.Create(o => o.Seed = seed);
            var records = GameRecords.Start(rt, "menu", folder);
            ClassicAutopilot? pilot = null;
            rt.Scenes.Loaded += name =>
            {
                if (name == GUINav.GameScene && rt.FindByName(ClassicNames.Muncher) is { } hero)
                {
                    pilot = hero.AddComponent<ClassicAutopilot>();
                    pilot.Beside = true;
                }
            };
            rt.Boot("menu");
            var pending = new List<(long At, Key Key)>();
            var held = Key.None;
            var host = new HeadlessHost(rt)
            {
                BeforeFrame = f =>
                {
                    for (int i = 0; i < pending.Count; i++)
                    {
                        if (pending[i].At <= f)
                        {
                            if (held != Key.None)
                            {
                                rt.Input.Feed.KeyUp(held);
                            }
                            held = pending[i].Key;
                            rt.Input.Feed.KeyDown(held);
                            pending.RemoveAt(i--);
                        }
                    }
                },
            };
            host.Run(10);
            Press(rt, host, "ClassicButton");
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                if (pilot is { IsAlive: true, Pressed: not Key.None } p)
                {
                    pending.Add((rt.Time.FrameCount + 1 + late(), p.Pressed));
                }
            }
            pending.Clear();
            if (held != Key.None)
            {
                rt.Input.Feed.KeyUp(held);
                host.Step();
            }
            Press(rt, host, "PauseButton");
            Press(rt, host, "Quit");
            Press(rt, host, "Yes");
            return Recording.Load(records.LastGame(GameRecords.Classic)!, GameRecords.Version);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void Press(Runtime rt, HeadlessHost host, string button)
    {
        var rect = rt.Objects.First(o => o.Name == button && o.IsActiveInScene).GetComponent<Engine.Ui.UiRect>()!.ScreenRect;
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
        var hidden = ScoreCheck.Check(SteeredFromOutside(4, () => jitter.Next(0, 3), 3000).ToBytes(), new ScoreCheckLimits());
        Assert.False(hidden.Accepted, $"{hidden.AutopilotPresses} of {hidden.Presses}");

        // The same decisions pressed as late as a quick player reacts (4 to 14 frames): far below the line.
        var reactions = new Random(9);
        var late = ScoreCheck.Check(SteeredFromOutside(4, () => reactions.Next(4, 15), 3000).ToBytes(), new ScoreCheckLimits());
        Assert.True(late.Accepted, late.Reason);
        Assert.True(late.Presses >= ScoreCheck.AutopilotMinPresses, $"{late.Presses} presses");
        Assert.True(late.AutopilotPresses < 0.2 * late.Presses, $"{late.AutopilotPresses} of {late.Presses}");
    }
}
