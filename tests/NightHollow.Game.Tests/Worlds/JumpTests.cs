using System.Numerics;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>Jumps on the real levels: one lift, one landing, a shadow on the ground, a camera that keeps its distance.</summary>
public sealed class JumpTests
{
    private static (Runtime Rt, MuncherWalker Hero) Play(string scene)
    {
        var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot(scene));
        rt.Step(2);
        var hero = rt.FindTagged(Tags.Muncher)!.Find<MuncherWalker>()!;
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
        {
            rt.Input.Feed.Tap(key);
            rt.Step();
            if (hero.direction() != Direction.None)
            {
                break;
            }
        }
        Assert.True(GameManager.Instance.inGame);
        return (rt, hero);
    }

    /// <summary>Height off the surface: y on the plane, distance from the centre on the sphere, from the axis on the pill.</summary>
    private static float Height(string scene, Vector3 p) => scene switch
    {
        "Scene01" => p.Y,
        "Scene03" => new Vector2(p.X, p.Z).Length(),
        _ => p.Length(),
    };

    [Theory]
    [InlineData("Scene01")]
    [InlineData("Scene02")]
    [InlineData("Scene03")]
    public void Jump_LiftsOnceAndLandsOnce_WithOneLandingSound_ASecondZInTheAirDoesNothing(string scene)
    {
        var (rt, hero) = Play(scene);
        using var _ = rt;
        float rest = Height(scene, hero.Transform.Position);
        var shadow = hero.Find<GroundShadow>()!;
        var camera = rt.FindTagged(Camera.MainViewTag)!.Transform;
        float restGap = Vector3.Distance(camera.Position, hero.Transform.Position);
        float nearestGap = restGap;
        rt.Input.Feed.Tap(Key.Z);
        float top = 0f;
        int landings = 0, landSounds = 0, jumpSounds = 0;
        bool secondTap = false;
        float standingShadow = shadow.spot!.Transform.RelativeScale.X;
        float smallestShadow = standingShadow;
        float largestLook = 0f, farthestShadow = 0f;
        for (int i = 0; i < 150; i++)
        {
            rt.Audio.ClearPending();
            rt.Step();
            float up = Height(scene, hero.Transform.Position) - rest;
            top = MathF.Max(top, up);
            if (up > 1f && !secondTap)
            {
                rt.Input.Feed.Tap(Key.Z);
                secondTap = true;
            }
            // Grounded means on the ground, not anywhere below a ray 100 units long.
            if (up > 0.25f)
            {
                Assert.False(hero.grounded(), $"grounded {up} above the ground");
            }
            landings += hero.justLanded() ? 1 : 0;
            landSounds += rt.Audio.Pending.Count(e => e.Kind == AudioEventKind.Play && e.Clip?.Name == SoundNames.Land);
            jumpSounds += rt.Audio.Pending.Count(e => e.Kind == AudioEventKind.Play && e.Clip?.Name == SoundNames.Jump);
            nearestGap = MathF.Min(nearestGap, Vector3.Distance(camera.Position, hero.Transform.Position));
            smallestShadow = MathF.Min(smallestShadow, shadow.spot.Transform.RelativeScale.X);
            largestLook = MathF.Max(largestLook, hero.Find<MuncherLook>()!.pivot!.RelativeScale.X);
            var apart = shadow.spot.Transform.Position - hero.Transform.Position;
            var upThere = SurfaceMath.normalize(hero.Transform.Up);
            farthestShadow = MathF.Max(farthestShadow, (apart - (upThere * Vector3.Dot(apart, upThere))).Length());
            // The shadow lies on the surface under the hero.
            Assert.InRange(Height(scene, shadow.spot.Transform.Position) - (rest - 0.5f), 0f, 0.06f);
        }
        Assert.True(secondTap);
        Assert.InRange(top, 1.5f, 3f);
        Assert.Equal(1, landings);
        Assert.Equal(1, landSounds);
        Assert.Equal(1, jumpSounds);
        Assert.True(hero.grounded());
        Assert.InRange(Height(scene, hero.Transform.Position) - rest, -0.05f, 0.05f);
        Assert.True(smallestShadow < standingShadow * 0.8f);
        // Seen from above too: the hero grows up in the air, its shadow stays near under it.
        Assert.True(largestLook > 1.2f, $"the hero's look grew only to {largestLook}");
        Assert.True(farthestShadow < 0.6f, $"the shadow slid {farthestShadow} away along the ground");
        Assert.True(restGap / nearestGap <= 1.6f, $"the hero grew {restGap / nearestGap} times on screen");
    }

    [Fact]
    public void DyingHero_CannotJump_NotEvenWithZTappedTheFrameBefore()
    {
        var (rt, hero) = Play(Tags.Scene01);
        using var _ = rt;
        rt.Step(20);
        float rest = hero.Transform.Position.Y;
        // One step lies between this tap and the death, so the key is already fed when the hero
        // dies. The loop taps again at frame 10 to cover a press made while dead.
        rt.Input.Feed.Tap(Key.Z);
        rt.Step();
        GameManager.Instance.killMuncher();
        float top = 0f;
        for (int i = 0; i < 40; i++)
        {
            if (i == 10)
            {
                rt.Input.Feed.Tap(Key.Z);
            }
            rt.Step();
            top = MathF.Max(top, hero.Transform.Position.Y - rest);
        }
        Assert.False(GameManager.Instance.muncherData.alive);
        Assert.True(top < 0.3f, $"a dead hero rose {top}");
    }
}
