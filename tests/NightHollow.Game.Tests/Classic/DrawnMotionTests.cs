/*
 * Plays the classic game without a window, one drawn frame or step at a time, and feeds each
 * watched transform to a DrawnMotion recorder, whose lists of still frames and smears are then
 * judged. One test watches five characters on the real maze under autoplay; the other sends a
 * hand-built hero over the edge of an empty scene. Recording has to follow the step it measures,
 * since the recorder is given only the transform as it stands.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics2D;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>The classic characters as a 60 Hz window draws them while the simulation steps at 50 Hz.</summary>
public sealed class DrawnMotionTests
{
    // A few steps' travel at the first levels' speeds, far short of a jump across the maze.
    private const float Reach = 0.5f;

    private static readonly string[] Characters = ["muncher", "hunter", "ambusher", "flanker", "drifter"];

    [Fact]
    public void Game_PlayedAt60Hz_HeroMovesInEveryFrameItWalks_NoCharacterSmears()
    {
        using var rt = ClassicFixture.BootGame(seed: 7, autoplay: true);
        var host = new HeadlessHost(rt);
        // Running out of the 900 frames counts as a failure, so the measuring below starts only
        // once play has begun.
        Assert.True(host.Run(900, () => ClassicGameManager.gameState == ClassicGameManager.GameState.Game) < 900);
        var watched = Characters.Select(n => (rt.Find(n).Transform, new DrawnMotion())).ToList();
        for (int f = 0; f < 900 && rt.Scenes.ActiveName == "game"; f++)
        {
            host.Step();
            foreach (var (t, m) in watched)
            {
                m.Record(t, Reach);
            }
        }

        var hero = watched[0].Item2;
        var walking = hero.Walking().ToList();
        Assert.True(walking.Count > 400, $"the hero walked in {walking.Count} frames");
        // With 60 frames to 50 steps, about one frame in six gets no step: 400 walked frames hold
        // some 66 of them. Asking for more than 50 shows that the run really met such frames,
        // which the next assertion then wants drawn in motion.
        Assert.True(hero.RealStill(walking) > 50, $"{hero.RealStill(walking)} frames without a step");
        Assert.Empty(hero.DrawnStill(walking));
        Assert.All(watched, w => Assert.Empty(w.Item2.Smears));
    }

    /// <summary>The maze is walled all round, so the hero's jump at the edge is seen on an open board.</summary>
    [Theory]
    [InlineData(Key.Right, 26f)]
    [InlineData(Key.Left, 3f)]
    public void Tunnel_HeroJumpingAcrossTheBoard_IsDrawnOnOneSideOrTheOther_NeverBetween(Key heading, float startX)
    {
        using var rt = ClassicFixture.NewRuntime();
        rt.Scenes.Register("open", _ => { });
        rt.Boot("open");
        var go = new SceneObject(rt, "muncher");
        go.Transform.Position = new Vector3(startX, 11f, 0f);
        go.Attach<RigidBody2D>();
        go.Attach<CircleCollider2D>().Radius = 0.4f;
        go.Attach<GobblerController>();
        ClassicGameManager.gameState = ClassicGameManager.GameState.Game;
        rt.Hold(heading);
        var motion = new DrawnMotion();
        bool crossed = false;
        for (int i = 0; i < 240; i++)
        {
            rt.Step(1);
            motion.Record(go.Transform, Reach);
            float x = go.Transform.Position.X;
            // Starting at 26 and heading right, an X below 10 can only come from the jump. Without
            // this flag the test would also pass if the hero never crossed.
            crossed |= heading == Key.Right ? x < 10f : x > 20f;
        }
        Assert.True(crossed, $"ended at {go.Transform.Position}");
        Assert.Empty(motion.Smears);
    }
}
