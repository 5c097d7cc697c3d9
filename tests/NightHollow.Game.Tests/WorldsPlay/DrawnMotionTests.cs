using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Game.Tests.Worlds;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>The hero, the ghosts and the camera as a 60 Hz window draws them while the simulation steps at 50 Hz.</summary>
public sealed class DrawnMotionTests
{
    // Well beyond one step's travel (5 units a second, a jump), well short of any jump across the level.
    private const float Reach = 0.5f;

    [Fact]
    public void Scene01_PlayedAt60Hz_HeroAndCameraMoveInEveryFrameTheHeroWalks_NothingSmears()
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 7);
        Autoplay.Enabled = true;
        Assert.True(rt.Boot(Tags.Scene01));
        var host = new HeadlessHost(rt);
        Assert.True(host.Run(600, () => GameManager.Instance.inGame) < 600);
        var hero = rt.FindTagged(Tags.Muncher)!.Transform;
        var camera = rt.FindComponent<GameCamera>()!.Transform;
        var ghosts = rt.FindComponents<GhostWalker>().Select(g => (g.Transform, new DrawnMotion())).ToList();
        var heroMotion = new DrawnMotion();
        var cameraPath = new List<Vector3>();
        var above = new List<bool>();
        var lastDrawn = hero.DrawnPosition;
        for (int f = 0; f < 600 && rt.Scenes.ActiveName == Tags.Scene01; f++)
        {
            host.Step();
            heroMotion.Record(hero, Reach);
            cameraPath.Add(camera.Position);
            // Following the drawn hero on an axis it moved along, not held there at the maze's edge.
            var drawn = hero.DrawnPosition;
            var was = cameraPath.Count > 1 ? cameraPath[^2] : camera.Position;
            bool followsX = MathF.Abs(camera.Position.X - drawn.X) < 1e-3f && MathF.Abs(was.X - lastDrawn.X) < 1e-3f && MathF.Abs(drawn.X - lastDrawn.X) > 0.01f;
            bool followsZ = MathF.Abs(camera.Position.Z - drawn.Z) < 1e-3f && MathF.Abs(was.Z - lastDrawn.Z) < 1e-3f && MathF.Abs(drawn.Z - lastDrawn.Z) > 0.01f;
            above.Add(followsX || followsZ);
            lastDrawn = drawn;
            foreach (var (t, m) in ghosts)
            {
                m.Record(t, Reach);
            }
        }

        var walking = heroMotion.Walking().ToList();
        Assert.True(walking.Count > 400, $"the hero walked in {walking.Count} frames");
        // Without drawing between the steps, about one walking frame in six stands still.
        Assert.True(heroMotion.RealStill(walking) > 50, $"{heroMotion.RealStill(walking)} frames without a step");
        Assert.Empty(heroMotion.DrawnStill(walking));
        // The camera moves in every frame the hero walks, but where it stops at the maze's edge.
        var stillAbove = DrawnMotion.Still(cameraPath, walking).Where(f => above[f]).ToList();
        Assert.True(stillAbove.Count == 0, $"the camera stood still over a walking hero in frames {string.Join(", ", stillAbove.Take(10))}");
        Assert.True(above.Count(a => a) > 100, "the camera never followed the hero");
        Assert.Empty(heroMotion.Smears);
        Assert.All(ghosts, g => Assert.Empty(g.Item2.Smears));
        Assert.All(ghosts, g => Assert.Empty(g.Item2.DrawnStill(g.Item2.Walking())));
    }

    [Fact]
    public void Tunnel_HeroThroughTwinNodes_IsDrawnOnOneSideOrTheOther_NeverBetween()
    {
        using var rig = new WorldRig(size: 60f);
        rig.Node("l", new Vector3(-10, 0.5f, 0));
        rig.Node("l2", new Vector3(-8, 0.5f, 0));
        rig.Node("r2", new Vector3(8, 0.5f, 0));
        rig.Node("r", new Vector3(10, 0.5f, 0));
        rig["l"].twin = rig["r"];
        rig["r"].twin = rig["l"];
        // Nothing links l2 to r2, so the twins are the hero's one way to the right side.
        rig.Link("l-l2", "r2-r");
        var hero = rig.Hero("l2");
        rig.Step();
        rig.Play();
        rig.Tap(Key.Left);
        var motion = new DrawnMotion();
        bool crossed = false;
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
            motion.Record(hero.Transform, Reach);
            crossed |= hero.Transform.Position.X > 9f;
        }
        // Without this, a hero that never went through would pass the smear check as well.
        Assert.True(crossed);
        Assert.Empty(motion.Smears);
    }
}
