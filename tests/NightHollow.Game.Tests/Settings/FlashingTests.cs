/*
 * Runs frights, bomb fires, warnings and the classic maze flash, with reduced flashing on and off,
 * and holds each to a limit on how fast light may change. The tests choose the setting first,
 * trigger the effect, then step one frame at a time and look after every step, so no frame goes
 * unseen. Stage prepares a worlds fright and Fire plays one whole bomb fire, while the classic
 * tests boot through ClassicFixture. Upper bounds come from FlashLimit; the lower bounds beside
 * them stop a test passing because nothing lit up.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Scenes.Worlds;
using NightHollow.Game.Settings;
using NightHollow.Game.Tests.Bombs;
using NightHollow.Game.Tests.WorldsPlay;

namespace NightHollow.Game.Tests.Settings;

/// <summary>How much the screen flashes during a fright and a fire, with and without the player's reduced flashing.</summary>
public sealed class FlashingTests
{
    /// <summary>The hero on a long line, the silver drifter (far from the frightened blue) on a line of its own.</summary>
    private static (PlayRig Rig, GhostWalker Ghost) Stage(bool reduced)
    {
        // No link joins a-b-c to g-g2, so neither walker has a path to the other's line. The
        // caller owns the returned rig and must dispose it.
        var rig = new PlayRig(Tags.Scene03);
        rig.Node("a", 0, 0);
        rig.Node("b", 6, 0);
        rig.Node("c", 30, 0);
        rig.Node("g", 30, 30);
        rig.Node("g2", 36, 30);
        rig.Link("a-b", "b-c", "g-g2");
        rig.Hero("a");
        var ghost = rig.Ghost(Tags.Drifter, "g");
        rig.Level();
        rig.Gm.levelData.pelletsTotal = 99;
        PlayerSettings.Of(rig.Rt).SetReducedFlashing(reduced);
        rig.Step(2);
        rig.Play();
        return (rig, ghost);
    }

    /// <summary>
    /// Climbs the parents from the component's own object, so the root's components count as well
    /// as those of its children at any depth.
    /// </summary>
    private static bool PartOf(Component c, SceneObject root)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fright_WholeLength_NoLookChangesFasterThanTheLimit_AndReducedNeverBlinks(bool reduced)
    {
        var (rig, ghost) = Stage(reduced);
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the rig at the end.
        using var _r = rig;
        var look = ghost.Find<GhostCharacter>()!;
        var ring = ghost.Find<FrightRing>()!;
        var meter = new FlashMeter();
        var changes = new List<double>();
        int lastLook = look.lookIndex;
        // Infinity lets the first shown size pass; from then on each size is held against the one
        // before.
        float lastRing = float.PositiveInfinity;
        bool ringSeen = false;

        ghost.decisions!.scare();
        // Ends after 720 frames at the latest. The first 60 always run; later the loop stops only
        // on a multiple of 60 with the fright over. A fright gone by frame 500 is watched on to
        // frame 540, so the return to normal is sampled too.
        for (int frame = 0; frame < 60 * 12 && (frame < 60 || ghost.decisions.state == GhostAIState.Frightened || frame % 60 != 0); frame++)
        {
            rig.Step();
            meter.Sample(rig.Rt, c => PartOf(c, ghost.SceneObject));
            if (look.lookIndex != lastLook)
            {
                // Real time, as in the meter, because the limit concerns what the player's eyes
                // get per second.
                changes.Add(rig.Rt.Time.RealTime);
                lastLook = look.lookIndex;
            }
            if (ring.shown)
            {
                ringSeen = true;
                Assert.True(ring.size <= lastRing + 1e-4f, "the ring grew while the fright ran out");
                lastRing = ring.size;
            }
        }

        Assert.Equal(GhostAIState.Chase, ghost.decisions.state);
        Assert.False(ring.shown);
        // Opens a window of one second at each change and takes the fullest. Changes at 0, 0.2,
        // 0.9 and 1.0 give 3, since a change exactly one second later falls outside. Max throws on
        // an empty list, hence the zero case.
        int mostChanges = changes.Count == 0 ? 0 : changes.Max(t => changes.Count(u => u >= t && u - t < 1.0));
        if (reduced)
        {
            // Frightened once, normal once, and a ring that shrank from wide to narrow in between.
            Assert.Equal(2, changes.Count);
            Assert.True(ringSeen);
            Assert.True(lastRing < 0.05f, $"the ring ended at {lastRing} of its size");
            // Counts single changes against a limit given in flashes of two changes, so this is
            // twice as strict as the bound for the designed look.
            Assert.True(meter.MostChangesInASecond() <= FlashLimit.MaxFlashesPerSecond, $"a region changed {meter.MostChangesInASecond()} times in a second: {meter.Worst()}");
        }
        else
        {
            // The blink is there, but a flash (a change and back) comes at most three times a second.
            Assert.True(changes.Count > 4, "the frightened ghost no longer blinks at the end");
            // Entering and leaving the fright make 2 changes by themselves, so more than 4 can
            // only come from blinking.
            Assert.False(ringSeen);
            Assert.True(mostChanges <= 2 * FlashLimit.MaxFlashesPerSecond, $"{mostChanges} look changes within one second");
        }
    }

    /// <summary>
    /// Both fires share one layout and differ only in the setting, so their largest one-frame rises
    /// compare directly: a designed pop of 0.8 would demand less than 0.4. If the designed fire
    /// never rose, the comparison would fail, as a jump is never below zero.
    /// </summary>
    [Fact]
    public void BombFire_FromBlastToLastFireball_NoRegionChangesMoreThanTheLimit_AndReducedRisesSoftly()
    {
        float popped = Fire(reduced: false);
        float soft = Fire(reduced: true);
        Assert.True(soft < popped * 0.5f, $"with reduced flashing the fire still jumps by {soft} in a frame (designed: {popped})");
    }

    /// <summary>
    /// Plays four seconds of fire from a bomb between a and c, beside a junction with three arms,
    /// and returns the largest rise in one frame.
    /// </summary>
    private static float Fire(bool reduced)
    {
        using var rig = new BombRig();
        rig.Node("a", -4f, 0f);
        rig.Node("c", 0f, 0f);
        rig.Node("e", 4f, 0f);
        rig.Node("n", 0f, 4f);
        rig.Link("a-c", "c-e", "c-n");
        PlayerSettings.Of(rig.Rt).SetReducedFlashing(reduced);
        rig.Play();
        rig.Step();
        // No Baseline here: a region starts dark, so an effect's first sight counts as a rise from
        // zero, and that is the pop being measured.
        var meter = new FlashMeter();

        rig.Bomb(new Vector3(-2f, 1f, 0f), "a", "c", Direction.Right).explode();
        for (int i = 0; i < 4 * 60; i++)
        {
            rig.Step();
            meter.Sample(rig.Rt, c => c is ParticleEffect);
        }

        // Without this, a fire that never showed would meet the limit below with zero changes.
        Assert.True(meter.TotalChanges > 0, "the meter saw no fire at all");
        Assert.True(meter.MostChangesInASecond() <= FlashLimit.MaxFlashesPerSecond, $"a region of the fire changed {meter.MostChangesInASecond()} times in a second: {meter.Worst()}");
        return meter.LargestJump;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FireZoneWarning_QuickeningFlicker_KeepsToTheLimit_AndReducedStaysLit(bool reduced)
    {
        using var rig = new BombRig(level: false);
        PlayerSettings.Of(rig.Rt).SetReducedFlashing(reduced);
        // By these times the zone burns from 2 to 3 seconds and again from 5 to 6, so the 360
        // frames below take in the lead-up to both.
        var zone = BombsSetup.FireZone(rig.Rt, Vector3.Zero, Axes.Up, initialDelay: 2f, activeTime: 1f, inactiveTime: 2f);
        var meter = new FlashMeter();
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            rig.Step();
            meter.Sample(rig.Rt, c => c == zone.warningLook);
        }
        // Two warnings; reduced, each is one glow on and off.
        int limit = reduced ? 2 : 2 * FlashLimit.MaxFlashesPerSecond;
        // Two warnings, each lit once and dark once, make 4 changes, the fewest either mode may
        // show.
        Assert.True(meter.TotalChanges >= 4, "the warning never showed");
        Assert.True(meter.MostChangesInASecond() <= limit, $"the warning changed {meter.MostChangesInASecond()} times in a second: {meter.Worst()}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClassicLevelCleared_MazeFlashesWithinTheLimit_AndReducedDimsOnceSoftly(bool reduced)
    {
        using var rt = ClassicStyle.ClassicFixture.BootGame();
        PlayerSettings.Of(rt).SetReducedFlashing(reduced);
        ClassicStyle.ClassicFixture.SkipReady(rt);
        ClassicStyle.ClassicFixture.Steps(rt, 10);
        var maze = rt.FindByName("Maze")!.Find<SpriteRenderer>()!;
        var meter = new FlashMeter();
        // The maze is already lit. Without this, the first sample would count its full brightness
        // as a change and as a jump from dark, which would spoil all three bounds below.
        meter.Baseline(rt, c => c == maze);

        rt.FindComponent<Classic.GUINav>()!.LevelCleared();
        for (int frame = 0; frame < 2 * 60; frame++)
        {
            rt.Step();
            meter.Sample(rt, c => c == maze);
        }

        Assert.True(meter.MostChangesInASecond() <= (reduced ? 2 : 2 * FlashLimit.MaxFlashesPerSecond), $"{meter.Worst()}");
        // Dimming and coming back are 2 changes; the designed look needs 6, which is three full
        // flashes.
        Assert.True(meter.TotalChanges >= (reduced ? 2 : 6), $"the maze did not flash or dim: {meter.Worst()}");
        // LargestJump records rises only, so this bounds the way back to light. At under 0.05 a
        // frame, a swing of 0.1, the least the meter counts, takes more than two frames.
        Assert.True(meter.LargestJump < (reduced ? 0.05f : 1f), $"the maze jumped by {meter.LargestJump} in a frame");
    }

    [Fact]
    public void ClassicFright_WithReducedFlashing_NeverTurnsWhite_ARingShrinksInstead()
    {
        using var rt = ClassicStyle.ClassicFixture.BootGame();
        PlayerSettings.Of(rt).SetReducedFlashing(true);
        ClassicStyle.ClassicFixture.SkipReady(rt);
        ClassicStyle.ClassicFixture.Steps(rt, 10);
        var gm = Classic.ClassicGameManager.instance!;
        var ghost = rt.FindByName(Classic.ClassicNames.Drifter)!;
        var move = ghost.Find<Classic.EnemyMove>()!;
        var ring = ghost.Find<Classic.ClassicFrightRing>()!;

        gm.ScareGhosts();
        float last = float.PositiveInfinity;
        bool seen = false;
        // The fright's own flag ends the loop, with twelve seconds as the ceiling.
        for (int frame = 0; frame < 60 * 12 && Classic.ClassicGameManager.scared; frame++)
        {
            rt.Step();
            Assert.False(move.isWhite, "the ghost turned white");
            if (ring.shown)
            {
                seen = true;
                Assert.True(ring.size <= last + 1e-4f);
                last = ring.size;
            }
        }
        // Play may end the fright early (an eaten ghost, a lost life); the ring has shrunk by then and goes with it.
        Assert.True(seen);
        Assert.True(last < 0.7f, $"the ring only shrank to {last}");
        // One more frame lets the ring follow the end of the fright. The check then forbids only a
        // ring without a fright, so it also holds if the loop ran to its ceiling.
        rt.Step();
        Assert.False(ring.shown && !Classic.ClassicGameManager.scared);
    }
}
