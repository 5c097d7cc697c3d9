/*
 * Boots a real level through GameTestRuntime and reads its state from GameManager.Instance, from
 * objects found by tag and from the components on them. Both tests run two frames after the boot
 * before they look at anything. Keys are fed as taps, so one acts only in a frame stepped after
 * it.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>What a level shows while READY waits, and what a restart after a lost life puts back.</summary>
public sealed class StartAndRestartTests
{
    [Fact]
    public void Ready_ShowsTheLevelsPelletTotalAndTheScoreCarriedIn()
    {
        using var rt = GameTestRuntime.Create();
        // Written before the boot, so the level has to carry the 4560 in rather than begin at
        // zero.
        GameManager.Instance.muncherData.score = 4560;
        Assert.True(rt.Boot(Tags.Scene03));
        rt.Step(2);
        var gm = GameManager.Instance;
        Assert.False(gm.inGame);
        Assert.True(gm.levelData.pelletsTotal > 100);
        Assert.Equal($"{gm.levelData.pelletsEaten}/{gm.levelData.pelletsTotal}", rt.FindTagged(Tags.PelletsText)!.Find<UiText>()!.Text);
        // A lower bound, so points gained in the first frames do no harm; the text is compared
        // with the live score.
        Assert.True(gm.muncherData.score >= 4560);
        Assert.Equal(gm.muncherData.score.ToString(System.Globalization.CultureInfo.InvariantCulture), rt.FindTagged(Tags.ScoreText)!.Find<UiText>()!.Text);
    }

    [Fact]
    public void LostLife_StopsTheFrightSiren_AndTheRestartLeavesNoBodyMoving()
    {
        using var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot(Tags.Scene03));
        rt.Step(2);
        var gm = GameManager.Instance;
        var hero = rt.FindTagged(Tags.Muncher)!;
        rt.Input.Feed.Tap(Key.Left);
        rt.Step(20);
        gm.powerPelletEaten();
        var siren = hero.Find<MuncherSounds>()!.frightened!;
        Assert.True(siren.IsPlaying);
        // Killed in the air: the body carries a speed away from the pill.
        rt.Input.Feed.Tap(Key.Z);
        rt.Step(3);
        gm.killMuncher();
        Assert.False(siren.IsPlaying);
        // Waits for both conditions at once, since READY means alive again but not yet in play.
        // Running out of the 600 frames fails the two asserts below.
        for (int i = 0; i < 600 && !(gm.muncherData.alive && !gm.inGame); i++)
        {
            rt.Step();
        }
        Assert.True(gm.muncherData.alive);
        Assert.False(gm.inGame);
        var bodies = rt.FindAllTagged(Tags.Ghost).Append(hero).Select(g => g.Find<RigidBody>()!).ToList();
        Assert.All(bodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
        // While READY waits, the hero stays put and so does the view.
        var camera = rt.FindTagged(NightHollow.Engine.Rendering.Camera.MainViewTag)!.Transform;
        // Two frames pass before the reference positions are taken, so that the later 60 frames
        // measure drift only.
        rt.Step(2);
        var heroAt = hero.Transform.Position;
        var cameraAt = camera.Position;
        rt.Step(60);
        Assert.True(Vector3.Distance(heroAt, hero.Transform.Position) < 0.02f, $"hero {heroAt} -> {hero.Transform.Position}");
        Assert.True(Vector3.Distance(cameraAt, camera.Position) < 0.05f, $"camera {cameraAt} -> {camera.Position}");
    }
}
