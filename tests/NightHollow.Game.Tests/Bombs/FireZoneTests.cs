/*
 * Checks the timed fire zone that BombsSetup.FireZone builds: its wait, burn and rest cycle, and
 * the collider, flames, sound, grate and warning glow that follow it. Each test makes its own
 * BombRig and zone with short, round times, so the second of each change can be worked out by
 * hand. Time moves in one of two ways: rig.Step runs whole frames, so the other components react
 * too, while zone.step advances only the zone's own clock. Tests that sample frame by frame allow
 * one frame of slack around each change, since a change can only show at a frame's end.
 */
using System.Numerics;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Bombs;

public sealed class FireZoneTests
{
    /// <summary>
    /// With a 2 s delay and 1 s phases the zone burns during 2..3, 4..5 and 6..7 s. The 160 frames
    /// of 0.05 s reach 8 s, where a fourth burn begins.
    /// </summary>
    [Fact]
    public void Cycle_Delay2Active1Inactive1_BurnsDuringSeconds2To3_4To5_6To7()
    {
        using var rig = new BombRig(level: false);
        var zone = BombsSetup.FireZone(rig.Rt, new Vector3(5f, 0.5f, 5f), Axes.Up, initialDelay: 2f, activeTime: 1f, inactiveTime: 1f);
        var coll = zone.Find<BoxCollider>()!;
        var flames = zone.Find<ParticleEffect>()!;
        var roar = zone.Find<AudioSource>()!;
        const float dt = 0.05f;
        var starts = new List<float>();
        var ends = new List<float>();
        // Holds the last frame's state, so that only changes are recorded and not every burning
        // frame.
        bool was = false;
        for (int frame = 1; frame <= 160; frame++)
        {
            rig.Step(dt: dt);
            float t = frame * dt;
            bool burning = zone.state == FireZone.State.Playing;
            // Checked in every frame, so the deadly volume can't be there without its flames and
            // roar, or linger after them.
            Assert.Equal(burning, coll.Enabled);
            Assert.Equal(burning, flames.IsEmitting);
            Assert.Equal(burning, roar.IsPlaying);
            if (burning != was)
            {
                (burning ? starts : ends).Add(t);
            }
            was = burning;
        }

        // Each change lands within the frame that crosses its second.
        Assert.Equal([2f, 4f, 6f, 8f], starts, new Near(dt));
        // One end fewer than starts: the run stops at 8 s, before the fourth burn is over.
        Assert.Equal([3f, 5f, 7f], ends, new Near(dt));
    }

    [Fact]
    public void Roar_SwellsAndDiesAway_LouderTheNearerTheHero()
    {
        using var rig = new BombRig(level: false);
        // The roar's volume depends on the distance to this bare object, which stands in for the
        // hero by its tag.
        var hero = new SceneObject(rig.Rt, Tags.Muncher) { Tag = Tags.Muncher };
        var zone = BombsSetup.FireZone(rig.Rt, Vector3.Zero, Axes.Up, initialDelay: 0.5f, activeTime: 1f, inactiveTime: 1f);
        var roar = zone.Find<AudioSource>()!;
        var volumes = new List<(float Distance, float Volume)>();
        var fades = new List<(AudioEventKind Kind, float Fade)>();
        foreach (float distance in new[] { 1f, 5f, 20f })
        {
            hero.Transform.Position = new Vector3(distance, 0f, 0f);
            rig.Step(frames: 60);
            // The "or" belongs to the pattern, so the clip must match for both Play and Stop
            // events.
            fades.AddRange(rig.Rt.Audio.Pending.Where(e => e.Clip == roar.Clip && e.Kind is AudioEventKind.Play or AudioEventKind.Stop).Select(e => (e.Kind, e.Fade)));
            // Events stay pending until cleared, so without this the next distance would count
            // them again.
            rig.Rt.Audio.ClearPending();
            volumes.Add((distance, roar.Volume));
        }

        Assert.Equal(1f, volumes[0].Volume);
        Assert.True(volumes[1].Volume < 0.6f && volumes[2].Volume < volumes[1].Volume, string.Join(", ", volumes));
        // These two checks come first because Assert.All passes on an empty list.
        Assert.Contains(fades, f => f.Kind == AudioEventKind.Play);
        Assert.Contains(fades, f => f.Kind == AudioEventKind.Stop);
        Assert.All(fades, f => Assert.True(f.Fade >= 0.2f, $"{f.Kind} fades over {f.Fade} s"));
    }

    [Fact]
    public void Look_WarnsInTheLastMomentsBeforeABurn_AndOnlyThen()
    {
        // The zone burns from 2 to 3 s and again from 5 s, so the run of 100 frames (5 s) covers
        // both warnings and one whole burn.
        using var rig = new BombRig(level: false);
        var zone = BombsSetup.FireZone(rig.Rt, Vector3.Zero, Axes.Up, initialDelay: 2f, activeTime: 1f, inactiveTime: 2f);
        var look = zone.Find<FireZoneLook>()!;
        var grate = look.grate!;
        const float dt = 0.05f;
        // The values are copied per frame because the checks run after the loop, when the zone and
        // its look only show their last state.
        var seen = new List<(float T, bool Warns, bool Sparks, Material Grate, bool Burning)>();
        for (int frame = 1; frame <= 100; frame++)
        {
            rig.Step(dt: dt);
            seen.Add((frame * dt, look.warns, look.sparks!.IsEmitting, grate.Material, zone.burning));
        }

        // Warned from the zone's warning time (1 s) before each burn until it catches (2 s and 5 s), never while burning or long before.
        foreach (var (t, warns, sparks, material, burning) in seen)
        {
            // Each window is drawn in by one frame (0.05 s) at both ends. Frames that fall in
            // neither "due" nor "calm" are left unchecked.
            bool due = (t > 1.05f && t < 1.95f) || (t > 4.05f && t < 4.95f);
            bool calm = t < 0.95f || (t > 2.05f && t < 3.95f);
            if (due)
            {
                Assert.True(warns && sparks, $"no warning at {t:F2} s");
            }
            if (calm)
            {
                Assert.False(warns || sparks, $"a warning at {t:F2} s");
            }
            // The calm time includes the burn from 2 to 3 s, when the grate has another material,
            // so burning frames are left out here.
            if (calm && !burning)
            {
                Assert.True(look.resting == material, $"the grate at {t:F2} s is {material.Name}");
            }
        }
        // One warned frame with the warning material is enough; the grate need not show it
        // throughout the warning.
        Assert.Contains(seen, s => s.Warns && s.Grate == look.warning);
        Assert.All(seen.Where(s => s.T > 2.05f && s.T < 2.95f), s => Assert.Equal(look.burning, s.Grate));
    }

    [Fact]
    public void Cycle_KeepsItsPeriod_ACoarseFrameOnlyShiftsOneChange()
    {
        using var rig = new BombRig(level: false);
        var zone = BombsSetup.FireZone(rig.Rt, Vector3.Zero, Axes.Up, initialDelay: 2f, activeTime: 1f, inactiveTime: 1f);
        // One long frame crosses two boundaries: only one change happens in it, the surplus is kept.
        zone.step(3.5f);
        Assert.Equal(FireZone.State.Playing, zone.state);
        // 3.5 s less the 2 s delay leaves 1.5 s, already more than the 1 s burn, yet the zone is
        // still Playing.
        Assert.Equal(1.5f, zone.ellapsedTime, 5);
        // A step of no length adds no time, so this change comes from the kept surplus alone: 1.5
        // s less the 1 s burn leaves 0.5 s.
        zone.step(0f);
        Assert.Equal(FireZone.State.Waiting, zone.state);
        Assert.Equal(0.5f, zone.ellapsedTime, 5);
    }

    [Fact]
    public void Readouts_TellWhenItBurnsAndWhere()
    {
        using var rig = new BombRig(level: false);
        var zone = BombsSetup.FireZone(rig.Rt, new Vector3(4f, 0.5f, 0f), Axes.Up, initialDelay: 2f, activeTime: 1f, inactiveTime: 1.5f);
        zone.step(0.5f);
        // 0.5 s of the 2 s delay is gone, so 1.5 s remain. The time to rest reads 0 while nothing
        // burns.
        Assert.Equal((false, 1.5f, 0f), (zone.burning, zone.secondsToFire, zone.secondsToRest));
        zone.step(1.75f);
        Assert.Equal((true, 0f), (zone.burning, zone.secondsToFire));
        // 2.25 s in all is 0.25 s into the 1 s burn.
        Assert.Equal(0.75f, zone.secondsToRest, 5);
        zone.step(1f);
        // The burn ends with 0.25 s to spare, which counts towards the 1.5 s rest: 1.25 s remain.
        Assert.Equal(1.25f, zone.secondsToFire, 5);
        // The zone is resting here, so covers tells of the place and not of danger now. It stands
        // at x = 4: 0.6 away on x and z is inside, 1.5 away on x is outside unless the margin
        // widens it.
        Assert.True(zone.covers(new Vector3(4.6f, 0.5f, 0.6f)));
        Assert.False(zone.covers(new Vector3(5.5f, 0.5f, 0f)));
        Assert.True(zone.covers(new Vector3(5.5f, 0.5f, 0f), margin: 1f));
    }

    [Fact]
    public void Cycle_StandsStillWhilePaused()
    {
        using var rig = new BombRig(level: false);
        var zone = BombsSetup.FireZone(rig.Rt, Vector3.Zero, Axes.Up, initialDelay: 2f, activeTime: 1f, inactiveTime: 1f);
        rig.Step(30);
        float at = zone.ellapsedTime;
        rig.Gm.paused = true;
        rig.Step(200);
        // Compared exactly, as not even one frame's time may be added during the pause.
        Assert.Equal(at, zone.ellapsedTime);
        Assert.Equal(FireZone.State.Initial, zone.state);
        rig.Gm.paused = false;
    }

    [Fact]
    public void LethalFireZone_KillsTheHeroOnlyWhileItBurns_WithItsBurst()
    {
        using var rig = new BombRig();
        rig.Node("h", 0f, 0f);
        rig.Node("o", 0f, 2f);
        rig.Link("h-o");
        rig.Hero("h");
        rig.Play();
        // The zone lies right on the hero, so only its timing decides when he dies.
        var zone = BombsSetup.FireZone(rig.Rt, rig["h"].Transform.Position, Axes.Up, initialDelay: 0.5f, activeTime: 1f, inactiveTime: 1f);
        var burst = zone.Find<ExplosionEffect>()!.particles!;

        rig.Step(24);
        Assert.True(rig.Gm.muncherData.alive);
        Assert.Equal(0, burst.Count);

        int frame = 24;
        // The limit of 40 frames ends the loop if the hero never dies, and the checks below then
        // fail.
        while (rig.Gm.muncherData.alive && frame < 40)
        {
            rig.Step();
            frame++;
        }
        Assert.False(rig.Gm.muncherData.alive);
        // The 0.5 s delay runs out at about frame 30; the range leaves two frames for the change
        // and the contact to take effect.
        Assert.InRange(frame, 30, 32);
        Assert.Equal(2, rig.Gm.muncherData.lives);
        Assert.True(burst.Count > 0);
    }

    [Fact]
    public void Warning_ShowsInTheLastSecondBeforeEachBurn_NotWhileBurningOrLongBefore()
    {
        using var rig = new BombRig(level: false);
        var zone = BombsSetup.FireZone(rig.Rt, Vector3.Zero, Axes.Up, initialDelay: 2f, activeTime: 1f, inactiveTime: 2f);
        var seenLit = new List<float>();
        const float dt = 0.05f;
        for (int frame = 1; frame <= 120; frame++)
        {
            rig.Step(dt: dt);
            float t = frame * dt;
            // Warns during 1..2 s and 4..5 s; never while the volume is there.
            bool expected = (t > 1f + dt && t < 2f - dt) || (t > 4f + dt && t < 5f - dt);
            // Frames within one step of an edge may fall on either side of it, so their warning
            // state is not compared.
            bool unsure = !expected && ((t >= 1f - dt && t <= 2f + dt) || (t >= 4f - dt && t <= 5f + dt));
            if (!unsure)
            {
                Assert.Equal(expected, zone.warning);
            }
            Assert.False(zone.warning && zone.burning);
            // The glow may be dark during a warning, but must not be lit outside one.
            Assert.False(zone.warningLook!.Enabled && !zone.warning);
            if (zone.warningLook.Enabled)
            {
                seenLit.Add(t);
            }
        }
        // The glow flickers: lit in both warnings, but not in every frame of them.
        Assert.Contains(seenLit, t => t < 2f);
        Assert.Contains(seenLit, t => t > 4f);
        // Two warnings of 1 s are about 40 frames of 0.05 s, so fewer than 30 lit ones proves that
        // the glow goes dark in between.
        Assert.True(seenLit.Count < 30);
    }

    /// <summary>
    /// Compares times with a tolerance; the extra 1e-4 takes up float rounding, so 2.05 still
    /// matches 2 at a tolerance of 0.05.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance + 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which only a constant
        /// can promise.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
