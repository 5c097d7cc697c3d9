/*
 * Checks ghost materials, the hero's animation numbers and its sounds against game state, using a
 * small hand-built world. Stage builds that world and hands back the rig with its two walkers;
 * each test then changes state through keys or manager calls and steps frames before looking.
 * Sound is checked in two ways: through the clip on the hero's main source, and through the queue
 * of pending audio events, which Plays counts and empties. One test also runs that queue through a
 * real mixer to time where a loop ends.
 */
using NightHollow.Engine.Animation;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>How the ghosts and the hero look and sound: fright and blink, eyes only, the hero's animation states and its sound rules.</summary>
public sealed class LooksAndSoundsTests
{
    /// <summary>
    /// The look follows from the whole number of sixths left. 1.40 s is 8.4 sixths, so 8, even,
    /// look 1; 1.30 s is 7.8, so 7, odd, look 0. The last sixth before the end counts as 0 and is
    /// therefore frightened, as the 0.10 case shows.
    /// </summary>
    [Theory]
    [InlineData(1.40, 1)]
    [InlineData(1.30, 0)]
    [InlineData(1.10, 1)]
    [InlineData(0.20, 0)]
    [InlineData(0.10, 1)]
    public void Blink_EvenSixthsOfASecondAreFrightened_OddOnesNormal(double left, int look)
    {
        Assert.Equal(look, GhostCharacter.blinkLook(left));
        // Rounding the time to float must not push it into a neighbouring sixth.
        Assert.Equal(look, GhostCharacter.blinkLook((float)left));
    }

    /// <summary>The hero on a line a-b-c, a ghost standing on a node of its own.</summary>
    private static (PlayRig Rig, MuncherWalker Hero, GhostWalker Ghost) Stage(string scene = Tags.Scene03)
    {
        // The ghost's edge g-g2 is not joined to the hero's line, so the two cannot meet and end a
        // test by contact. The long stretch from b to c gives the hero room to keep running while
        // sounds are timed.
        var rig = new PlayRig(scene);
        rig.Node("a", 0, 0);
        rig.Node("b", 6, 0);
        rig.Node("c", 30, 0);
        rig.Node("g", 30, 30);
        rig.Node("g2", 36, 30);
        rig.Link("a-b", "b-c", "g-g2");
        var hero = rig.Hero("a");
        var ghost = rig.Ghost(Tags.Hunter, "g");
        rig.Level();
        // No pellets are laid here, and a total of zero would count as a finished level.
        rig.Gm.levelData.pelletsTotal = 99;
        rig.Step(2);
        rig.Play();
        return (rig, hero, ghost);
    }

    /// <summary>
    /// Returns the material object itself, so tests can compare by reference whether the look was
    /// swapped or restored.
    /// </summary>
    private static Material BodyLook(GhostWalker g) => g.SceneObject.FindChild(Tags.GhostBody)!.Find<MeshRenderer>()!.Material;

    [Fact]
    public void GhostLook_Frightened_BlinksAtTheEnd_ThenTurnsBack()
    {
        var (rig, _, ghost) = Stage();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the rig.
        using var _r = rig;
        var look = ghost.Find<GhostCharacter>()!;
        var normal = BodyLook(ghost);
        ghost.decisions!.scare();
        rig.Step();
        Assert.Equal(1, look.lookIndex);
        Assert.NotSame(normal, BodyLook(ghost));
        // Still well before the blink: the frightened look has to hold steady until the remaining
        // time falls to BlinkFrom.
        rig.Step(8 * 60);
        Assert.Equal(1, look.lookIndex);
        var seen = new HashSet<int>();
        while (ghost.decisions.state == GhostAIState.Frightened)
        {
            rig.Step();
            // The state is asked again because the step just taken may have ended the fright, and
            // then the blink rule no longer applies.
            if (ghost.decisions.state == GhostAIState.Frightened && ghost.decisions.remainingFrightenedTime <= GhostCharacter.BlinkFrom)
            {
                Assert.Equal(GhostCharacter.blinkLook(ghost.decisions.remainingFrightenedTime), look.lookIndex);
                seen.Add(look.lookIndex);
            }
        }
        // Both looks must have turned up; the set has no order of its own, hence the sort.
        Assert.Equal([0, 1], seen.Order());
        // The state changes first and the look may follow one frame later, so one more step is
        // allowed.
        rig.Step();
        Assert.Equal(0, look.lookIndex);
        Assert.Same(normal, BodyLook(ghost));
    }

    [Fact]
    public void GhostLook_KilledWithoutFright_HidesTheBodyAndPlaysTheGhostEatenSound_RevivedShowsItAgain()
    {
        var (rig, hero, ghost) = Stage();
        using var _r = rig;
        var look = ghost.Find<GhostCharacter>()!;
        // Off its spawn, where it would be revived at once.
        rig.Step(30);
        // The ghost was never scared, so hiding the body must depend on its death and not on a
        // fright that came before.
        rig.Gm.killGhost(Tags.Hunter);
        rig.Step();
        Assert.False(look.bodyShown);
        // The eyes stay.
        Assert.True(ghost.SceneObject.FindChild("Eye")!.Find<MeshRenderer>()!.IsEnabledInScene);
        Assert.Equal(SoundNames.GhostEaten, hero.Find<AudioSource>()!.Clip!.Name);
        rig.Gm.reviveGhost(Tags.Hunter);
        rig.Step();
        Assert.True(look.bodyShown);
        Assert.Equal(0, look.lookIndex);
    }

    /// <summary>
    /// Reads the whole number that picks the animation; the tests below compare it with the raw
    /// values.
    /// </summary>
    private static int AnimState(MuncherWalker hero) => hero.Find<Animator>()!.CountOf(MuncherCharacter.AnimState);

    /// <summary>
    /// The death animation depends on what the hero was doing: running (1) leads to 9, standing (0)
    /// leads to 8. The first death goes through killMuncher and its restart; the second is set and
    /// undone by hand.
    /// </summary>
    [Fact]
    public void HeroAnimation_RunsIdlesAndDiesAsItWasDoing_ThenComesBack()
    {
        var (rig, hero, _) = Stage();
        using var _r = rig;
        Assert.Equal(0, AnimState(hero));
        rig.Tap(Key.Right);
        rig.Step(5);
        Assert.Equal(1, AnimState(hero));
        rig.Gm.killMuncher();
        rig.Step();
        Assert.Equal(9, AnimState(hero));
        Assert.Equal(MuncherState.Die, hero.Find<MuncherCharacter>()!.state);
        // Long enough for the fade out and back in, after which the hero is alive and standing at
        // its spawn.
        rig.Step(150);
        Assert.True(rig.Gm.muncherData.alive);
        Assert.Equal(0, AnimState(hero));
        // Writing the flag alone takes no life, and shows that the animation follows the flag.
        rig.Gm.muncherData.alive = false;
        rig.Step();
        Assert.Equal(8, AnimState(hero));
        rig.Gm.reviveMuncher();
        rig.Step();
        Assert.Equal(5, AnimState(hero));
    }

    [Fact]
    public void HeroAnimation_KilledWhileRisingInAJump_PlaysTheRisingDeath()
    {
        var (rig, hero, _) = Stage();
        using var _r = rig;
        // Drops what was queued during setup, so that the count below covers the jump alone.
        rig.Rt.Audio.ClearPending();
        rig.Tap(Key.Z);
        // After four frames the hero is still on its way up (2), which is what turns the death
        // into 6 instead of 8 or 9.
        rig.Step(4);
        Assert.Equal(2, AnimState(hero));
        // The jump sounds over the main source without taking it.
        Assert.Equal(1, Plays(rig, SoundNames.Jump));
        Assert.NotEqual(SoundNames.Jump, Source(hero).Clip?.Name);
        rig.Gm.killMuncher();
        rig.Step();
        Assert.Equal(6, AnimState(hero));
    }

    private static AudioSource Source(MuncherWalker hero) => hero.Find<AudioSource>()!;

    /// <summary>
    /// Counts the starts of one clip and then empties the whole queue. Each call therefore covers
    /// the time since the last clearing, and asking for a second clip straight afterwards finds
    /// nothing.
    /// </summary>
    private static int Plays(PlayRig rig, string clip)
    {
        int n = rig.Rt.Audio.Pending.Count(e => e.Kind == AudioEventKind.Play && e.Clip?.Name == clip);
        rig.Rt.Audio.ClearPending();
        return n;
    }

    [Fact]
    public void Chomp_LoopsWhilePelletsKeepComing_RunsOutAfterAGap_ThenTheStepsCome()
    {
        var (rig, hero, _) = Stage();
        using var _r = rig;
        var sounds = hero.Find<MuncherSounds>()!;
        rig.Tap(Key.Right);
        rig.Step(3);
        Assert.Equal(SoundNames.Steps, Source(hero).Clip!.Name);
        rig.Rt.Audio.ClearPending();
        int chomps = 0;
        // Ten pellets, twelve frames apart: each arrives while the loop is still running and must
        // prolong it. A restart per pellet would make the total 10 instead of 1.
        for (int i = 0; i < 10; i++)
        {
            sounds.pelletEaten();
            rig.Step(12);
            chomps += Plays(rig, SoundNames.Chomp);
            Assert.Equal((SoundNames.Chomp, true, true), (Source(hero).Clip!.Name, Source(hero).Loop, Source(hero).IsPlaying));
        }
        Assert.Equal(1, chomps);
        // Sixty frames without a pellet let the loop run out, and as the hero is still running the
        // steps take the source back.
        rig.Step(60);
        Assert.False(Source(hero).Loop && Source(hero).Clip!.Name == SoundNames.Chomp);
        Assert.Equal(SoundNames.Steps, Source(hero).Clip!.Name);
        Assert.True(Source(hero).IsPlaying);
    }

    [Fact]
    public void Chomp_LetGo_TheHostHearsItEndAtTheEndOfABite()
    {
        var (rig, hero, _) = Stage();
        using var _r = rig;
        var sounds = hero.Find<MuncherSounds>()!;
        var mixer = new AudioMixer();
        var ends = new List<(string Clip, long At)>();
        // Notes how many samples had been mixed when the mixer reported the end, so the time is
        // only as fine as a mixing block.
        mixer.VoiceEnded = (clip, _) => ends.Add((clip.Name, mixer.SamplesMixed));
        rig.Tap(Key.Right);
        rig.Step(3);
        rig.Rt.Audio.ClearPending();
        long start = -1;
        // Pellets come at frames 0, 10, 20 and 30; the remaining frames leave time for the loop to
        // finish.
        for (int i = 0; i < 40 + 60; i++)
        {
            if (i < 40 && i % 10 == 0)
            {
                sounds.pelletEaten();
            }
            rig.Step();
            // Looked for before the mixer follows the queue, so start is the sample count at which
            // the clip enters the mix.
            if (start < 0 && rig.Rt.Audio.Pending.Any(e => e.Kind == AudioEventKind.Play && e.Clip?.Name == SoundNames.Chomp))
            {
                start = mixer.SamplesMixed;
            }
            mixer.Follow(rig.Rt.Audio);
            mixer.Advance(rig.Rt.Time.RealFrameLength);
        }

        // Single also fails if the chomp ended twice, which would mean it had been cut and started
        // again.
        var chomp = ends.Single(e => e.Clip == SoundNames.Chomp);
        // Despite its name this counts passes of two bites each. A result of 2.03 lies 0.03 from a
        // whole pass and is accepted; 2.5 would mean a cut in mid-loop.
        double bites = (chomp.At - start) / (WorldsSounds.BiteSeconds * 2 * AudioMixer.SampleRate);
        // Whole passes of the two-bite loop, give or take the block the end fell in.
        Assert.InRange(bites - Math.Round(bites), -0.06, 0.06);
        Assert.True(bites >= 2, $"{bites:F2} passes");
    }

    [Fact]
    public void Death_IsNotCutByAPellet_AndTheLevelDoneClipPlaysOnce()
    {
        var (rig, hero, _) = Stage();
        using var _r = rig;
        var sounds = hero.Find<MuncherSounds>()!;
        var level = rig.Rt.FindComponent<LevelManager>()!;
        level.playing = true;
        rig.Gm.killMuncher();
        rig.Step(2);
        Assert.Equal(SoundNames.MuncherDeath, Source(hero).Clip!.Name);
        sounds.pelletEaten();
        Assert.Equal(SoundNames.MuncherDeath, Source(hero).Clip!.Name);
        rig.Step(3);
        Assert.Equal(1, Plays(rig, SoundNames.MuncherDeath));
        rig.Step(150);
        // Clears the sounds of the restart, so the next count starts at the transition.
        rig.Rt.Audio.ClearPending();
        rig.Gm.transitionToScene(Tags.Scene02);
        // The second request arrives while the first is under way and must not play the clip
        // again.
        rig.Gm.transitionToScene(Tags.Scene02);
        Assert.Equal(1, Plays(rig, SoundNames.LevelDone));
        Assert.False(level.playing);
    }

    [Fact]
    public void Paused_TheHeroIsSilentOnItsMainSource()
    {
        var (rig, hero, _) = Stage();
        using var _r = rig;
        rig.Tap(Key.Right);
        rig.Step(3);
        Assert.True(Source(hero).IsPlaying);
        rig.Gm.paused = true;
        rig.Step(30);
        Assert.False(Source(hero).IsPlaying);
        // A pellet reported during the pause must not start the chomp on the silent source.
        hero.Find<MuncherSounds>()!.pelletEaten();
        rig.Step();
        Assert.False(Source(hero).IsPlaying);
    }
}
