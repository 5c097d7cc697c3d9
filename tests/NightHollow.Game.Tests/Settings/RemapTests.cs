/*
 * Checks, in a small Worlds level and in the classic game, that a key bound through PlayerSettings
 * takes over its action and that the key it replaced stops working. Each test binds before play
 * starts, tries the old key first, and then judges the new one by what the hero does.
 */
using System.Numerics;
using NightHollow.Engine.Input;
using NightHollow.Game.Settings;
using NightHollow.Game.Tests.ClassicStyle;
using NightHollow.Game.Tests.WorldsPlay;

namespace NightHollow.Game.Tests.Settings;

/// <summary>A key the player bound drives the hero, in both styles; the key it replaced does nothing any more.</summary>
public sealed class RemapTests
{
    [Fact]
    public void Worlds_MoveLeftOnJ_JTurnsTheHero_TheOldArrowDoesNot_AndJumpFollowsItsKeyToo()
    {
        using var rig = new PlayRig(Tags.Scene03);
        rig.Node("l", -6, 0);
        rig.Node("a", 0, 0);
        rig.Node("r", 6, 0);
        rig.Link("l-a", "a-r");
        var hero = rig.Hero("a");
        rig.Level();
        rig.Gm.levelData.pelletsTotal = 99;
        var s = PlayerSettings.Of(rig.Rt);
        Assert.True(s.TryBind(InputAction.MoveLeft, Key.J, out _));
        // A key in use is refused and the out value names its holder: J went to MoveLeft just
        // above, so MoveRight cannot have it.
        Assert.False(s.TryBind(InputAction.MoveRight, Key.J, out var taken));
        Assert.Equal(InputAction.MoveLeft, taken);
        Assert.True(s.TryBind(InputAction.Jump, Key.K, out _));
        rig.Step(2);
        rig.Play();

        rig.Tap(Key.Left);
        rig.Step(3);
        Assert.Equal(Direction.None, hero.requestedDirection);

        var start = hero.Transform.Position;
        rig.Tap(Key.J);
        rig.Step(20);
        Assert.Equal(Direction.Left, hero.requestedDirection);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 0.5f, $"the hero stayed at {hero.Transform.Position}");

        Assert.False(JumpsAfter(rig, hero, Key.Z));
        Assert.True(JumpsAfter(rig, hero, Key.K));
    }

    private static bool JumpsAfter(PlayRig rig, MuncherWalker hero, Key key)
    {
        rig.Step(60);
        rig.Tap(key);
        bool rose = false;
        // The flag is read after each of the ten steps and OR-ed together, so a rise that starts
        // and ends within them still counts.
        for (int i = 0; i < 10; i++)
        {
            rig.Step();
            rose |= hero.jumpingUp();
        }
        return rose;
    }

    [Fact]
    public void Classic_MoveLeftOnJ_HoldingJMovesTheHeroLeft_HoldingTheArrowDoesNot()
    {
        using var rt = ClassicFixture.BootGame();
        Assert.True(PlayerSettings.Of(rt).TryBind(InputAction.MoveLeft, Key.J, out _));
        rt.SkipReady();
        rt.Steps(30);
        var start = rt.Find("muncher").Transform.Position;

        rt.Hold(Key.Left);
        rt.Steps(30);
        // Exact equality, with no tolerance: the arrow must not move the hero at all. It is
        // released before J goes down, so that J alone explains the move that follows.
        Assert.Equal(start, rt.Find("muncher").Transform.Position);
        rt.Release(Key.Left);

        rt.Hold(Key.J);
        rt.Steps(30);
        Assert.True(rt.Find("muncher").Transform.Position.X < start.X - 1f);
    }
}
