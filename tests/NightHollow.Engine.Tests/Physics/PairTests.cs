/*
 * Checks how the physics world drops and restores contact between two colliders, by ignored pair
 * or by layer, and how its pair table changes size. Each test builds a small scene of balls, steps
 * it at 0.02 s a frame, then reads body positions, the Recorder lists or the world's own answers.
 * The shared start is a ghost walking into a free hero, so a contact that survives shows up as the
 * hero moving.
 */
using System.Numerics;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Tests.Physics;

public class PairTests
{
    /// <summary>A ghost walking into a free hero ball it already touches.</summary>
    private static PhysicsScene Touching() => new(rt =>
    {
        // Both radii are 0.5, so centres 1 apart just touch. At speed 2 the ghost moves 0.04 a
        // step.
        PhysicsScene.Ball(rt, "ghost", new Vector3(-1, 0, 0)).Attach<Walk>().Velocity = new Vector3(2, 0, 0);
        PhysicsScene.Ball(rt, "hero", Vector3.Zero);
    });

    [Fact]
    public void IgnoreContacts_WhileTouching_StopsThePush_AndRestoreBringsContactsBack()
    {
        using var s = Touching();
        var ghost = s.Get<SphereCollider>("ghost");
        var hero = s.Get<SphereCollider>("hero");
        var heroBody = s.Get<RigidBody>("hero");

        s.Steps(10);
        Assert.True(heroBody.Position.X > 0.1f, "pushed along before the pair is ignored");
        Assert.Single(s.Get<Recorder>("hero").Collisions);

        s.World.IgnoreContacts(ghost, hero);
        Assert.True(s.World.AreContactsIgnored(hero, ghost));
        // Ignoring the pair ends the push but not the speed already gained; without this the hero
        // would coast and the exact position check would fail.
        heroBody.Velocity = Vector3.Zero;
        var heroAt = heroBody.Position;
        // 30 steps carry the ghost 1.2 units, from about 1 behind the hero's centre to a little
        // beyond it, where the two still overlap.
        s.Steps(30);
        Assert.Equal(heroAt, heroBody.Position);
        Assert.True(s.Get<RigidBody>("ghost").Position.X > heroAt.X, "the ghost walks through the hero unhindered");
        Assert.Single(s.Get<Recorder>("hero").Collisions);

        // Restored while overlapping: the contact comes back at the next step and parts them.
        s.Get<Walk>("ghost").Velocity = Vector3.Zero;
        s.World.IgnoreContacts(ghost, hero, ignore: false);
        Assert.False(s.World.AreContactsIgnored(ghost, hero));
        s.Steps(20);
        // The second entry is a contact begun anew; one merely kept through the ignoring would
        // leave the count at 1.
        Assert.Equal(2, s.Get<Recorder>("hero").Collisions.Count);
        Assert.True(Vector3.Distance(heroBody.Position, s.Get<RigidBody>("ghost").Position) > 0.95f, "pushed apart again");
    }

    [Fact]
    public void IgnoreContacts_AlsoSilencesTriggers_AndSurvivesSwitchingOffAndOn()
    {
        using var s = new PhysicsScene(rt =>
        {
            // At 0.1 a step, 40 steps take the hero from x -2 to 2, right through a zone it would
            // enter at -1.
            PhysicsScene.Ball(rt, "hero", new Vector3(-2, 0, 0)).Attach<Walk>().Velocity = new Vector3(5, 0, 0);
            PhysicsScene.Ball(rt, "zone", Vector3.Zero, body: false, trigger: true);
        });
        var zone = s.Get<SphereCollider>("zone");
        s.World.IgnoreContacts(s.Get<SphereCollider>("hero"), zone);
        zone.Enabled = false;
        zone.Enabled = true;
        s.Steps(40);
        Assert.Empty(s.Get<Recorder>("zone").Entered);
        Assert.True(s.World.AreContactsIgnored(zone, s.Get<SphereCollider>("hero")));
    }

    [Fact]
    public void IgnoreContacts_EndsWhenAColliderIsDestroyed()
    {
        using var s = Touching();
        var ghost = s.Get<SphereCollider>("ghost");
        var hero = s.Get<SphereCollider>("hero");
        s.World.IgnoreContacts(ghost, hero);
        hero.Destroy();
        s.Steps(1);
        Assert.False(s.World.AreContactsIgnored(ghost, hero));
    }

    [Fact]
    public void SetLayersMeet_Apart_BodiesPassAndNothingIsReported()
    {
        using var s = Touching();
        s.Get("ghost").Layer = 9;
        s.Get("hero").Layer = 10;
        s.World.SetLayersMeet(9, 10, false);
        // Asked in reverse order, since the setting belongs to the pair of layers whichever is
        // named first.
        Assert.False(s.World.DoLayersMeet(10, 9));
        Assert.True(s.World.DoLayersMeet(9, 9));

        s.Steps(30);

        Assert.Equal(Vector3.Zero, s.Get<RigidBody>("hero").Position);
        Assert.Empty(s.Get<Recorder>("hero").Collisions);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.SetLayersMeet(32, 0, false));
    }

    [Fact]
    public void SetLayersMeet_WhileTouching_DropsTheContactAtOnce()
    {
        using var s = Touching();
        // These steps let the contact form, so the change must break a live one. The ghost walks
        // on for 0.4 units in the ten steps below and would move the hero if the contact lasted.
        s.Steps(5);
        s.Get("hero").Layer = 10;
        s.World.SetLayersMeet(0, 10, false);
        var heroBody = s.Get<RigidBody>("hero");
        heroBody.Velocity = Vector3.Zero;
        var at = heroBody.Position;
        s.Steps(10);
        Assert.Equal(at, heroBody.Position);
    }

    // The trim reaches into the library by reflection: an upgrade that renames what it uses
    // would quietly bring back the library's 16384-slot table, walked at every step.
    [Fact]
    public void PairTable_OnThePinnedLibrary_ShrinksAfterAStep()
    {
        Assert.True(PairTable.Supported, "the library's pair table can no longer be resized: find the new way, or drop the trim");
        using var s = Touching();
        // Read before the first step, because the trim happens during a step.
        Assert.True(s.World.PairTableSlots >= 16384, $"the library starts at {s.World.PairTableSlots} slots");
        s.Steps();
        Assert.Equal(PairTable.Wanted(1), s.World.PairTableSlots);
    }

    [Fact]
    public void PairTable_CrowdAfterTheTrim_GrowsAndEveryPairMeets()
    {
        const int n = 20;
        using var s = new PhysicsScene(rt =>
        {
            for (int i = 0; i < n; i++)
            {
                PhysicsScene.Ball(rt, "b" + i, new Vector3(i * 10, 0, 0));
            }
        });
        s.Steps();
        int trimmed = s.World.PairTableSlots;
        Assert.True(trimmed < 16384);

        // All of them at once into one heap: 190 pairs, more than the trimmed table holds.
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            // Centres lie on a circle of radius 0.3, so the furthest two are 0.6 apart, under the
            // 1.0 at which balls touch.
            s.Get<RigidBody>("b" + i).Position = new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, 0);
        }
        s.Steps();

        Assert.True(s.World.PairTableSlots > trimmed);
        for (int i = 0; i < n; i++)
        {
            // Distinct names, so a neighbour met twice counts once and cannot hide a missing one.
            var met = s.Get<Recorder>("b" + i).Collisions.Select(c => c.Other.Name).Distinct();
            Assert.Equal(n - 1, met.Count());
        }
    }
}
