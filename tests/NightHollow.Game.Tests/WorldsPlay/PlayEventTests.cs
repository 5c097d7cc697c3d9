/*
 * Checks what the game manager does when ghosts or the hero are caught: score, lives, ghost
 * states, ignored contacts and scene changes. Four keeps the ghosts on unlinked nodes, so its
 * tests call the manager directly and nothing else interferes. Corridor puts hero and ghost on one
 * edge, so the same events come about through a real collision. The longer tests step through the
 * fades, since the restart and the game over scene are reached a number of frames after the death.
 */
using System.Numerics;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>The game manager's play events: ghosts eaten and scored, the hero caught, the restart, game over and continue.</summary>
public sealed class PlayEventTests
{
    /// <summary>Frames for a whole fade, out and in.</summary>
    private const int Fade = 150;

    /// <summary>The hero on a plus of nodes; four ghosts each on a node of its own, out of its reach.</summary>
    private static PlayRig Four(string scene = Tags.Scene01)
    {
        // The corner nodes g1 to g4 are left out of the links, so the ghosts have nowhere to go
        // and the hero cannot reach them.
        var rig = new PlayRig(scene);
        rig.Node("o", 0, 0);
        rig.Node("n", 0, 12);
        rig.Node("s", 0, -12);
        rig.Node("w", -12, 0);
        rig.Node("e", 12, 0);
        rig.Node("g1", 25, 25);
        rig.Node("g2", -25, 25);
        rig.Node("g3", 25, -25);
        rig.Node("g4", -25, -25);
        rig.Link("o-n", "o-s", "o-w", "o-e");
        rig.Hero("o");
        rig.Ghost(Tags.Hunter, "g1");
        rig.Ghost(Tags.Ambusher, "g2");
        rig.Ghost(Tags.Flanker, "g3");
        rig.Ghost(Tags.Drifter, "g4");
        rig.Step(2);
        return rig;
    }

    /// <summary>
    /// Looks a ghost up by its object name, for which the tag constants serve as well.
    /// </summary>
    private static GhostAI Ai(PlayRig rig, string name) => rig.Rt.FindByName(name)!.Find<GhostAI>()!;

    /// <summary>
    /// The multiplier starts at 1 and doubles with each ghost: 100 + 200 = 300 leaves it at 4, then
    /// 400 + 800 bring the score to 1500 and leave it at 16. The second power pellet comes between
    /// the pairs and must not set it back to 1.
    /// </summary>
    [Fact]
    public void GhostsEatenInOnePower_Score100_200_400_800_ASecondPowerPelletKeepsDoubling()
    {
        using var rig = Four();
        var gm = rig.Gm;
        gm.powerPelletEaten();
        // Scene01's power time; the level tables differ, and Scene03's is much shorter.
        Assert.Equal(25f, rig.Rt.FindByName(Tags.Muncher)!.Find<MuncherAI>()!.powerTime);
        Assert.All(LevelGhosts, n => Assert.Equal(GhostAIState.Frightened, Ai(rig, n).state));
        gm.killGhost(Tags.Hunter);
        gm.killGhost(Tags.Ambusher);
        Assert.Equal((300ul, 4ul), (gm.muncherData.score, gm._ghostScoreMultiplier));
        gm.powerPelletEaten();
        gm.killGhost(Tags.Flanker);
        gm.killGhost(Tags.Drifter);
        Assert.Equal((1500ul, 16ul), (gm.muncherData.score, gm._ghostScoreMultiplier));
        // Eaten already: nothing changes.
        gm.killGhost(Tags.Hunter);
        // Hunter is already dead; scoring it again at a multiplier of 16 would have added 1600.
        Assert.Equal(1500ul, gm.muncherData.score);
        Assert.Equal(GhostAIState.Dead, Ai(rig, Tags.Hunter).state);
        var hero = rig.Rt.FindByName(Tags.Muncher)!.Find<Collider>()!;
        // An eaten ghost and the hero pass through each other until the ghost is revived.
        Assert.True(PhysicsWorld.Of(rig.Rt).AreContactsIgnored(rig.Rt.FindByName(Tags.Hunter)!.Find<Collider>()!, hero));
    }

    private static readonly string[] LevelGhosts = [Tags.Hunter, Tags.Ambusher, Tags.Flanker, Tags.Drifter];

    [Fact]
    public void GhostKilledWithoutPower_Scores100_AndReviving_MeetsTheHeroAgainAndScatters()
    {
        using var rig = Four();
        var gm = rig.Gm;
        // A leftover from an earlier power, set by hand. Without power the kill must score 100 and
        // not 800, and doubling from 1 leaves 2.
        gm._ghostScoreMultiplier = 8;
        gm.killGhost(Tags.Flanker);
        Assert.Equal((100ul, 2ul), (gm.muncherData.score, gm._ghostScoreMultiplier));
        gm.reviveGhost(Tags.Flanker);
        Assert.Equal(GhostAIState.Scatter, Ai(rig, Tags.Flanker).state);
        var hero = rig.Rt.FindByName(Tags.Muncher)!.Find<Collider>()!;
        Assert.False(PhysicsWorld.Of(rig.Rt).AreContactsIgnored(rig.Rt.FindByName(Tags.Flanker)!.Find<Collider>()!, hero));
    }

    [Fact]
    public void UnknownGhostName_IsLoggedAndChangesNothing()
    {
        using var rig = Four();
        rig.Gm.killGhost("Nobody");
        rig.Gm.reviveGhost("Nobody");
        // One error for each call, and neither throws.
        Assert.Equal(2, rig.Rt.Log.ErrorCount);
        Assert.Equal(0ul, rig.Gm.muncherData.score);
    }

    [Fact]
    public void PowerRunningOut_LeavesExactlyZero_StopsTheFright_AndResetsTheMultiplier()
    {
        // Scene03 has the shorter power time, so the whole run-down fits into a few hundred
        // frames.
        using var rig = Four(Tags.Scene03);
        var gm = rig.Gm;
        rig.Play();
        gm.powerPelletEaten();
        var hero = rig.Rt.FindByName(Tags.Muncher)!;
        var power = hero.Find<MuncherAI>()!;
        var fright = hero.Find<MuncherSounds>()!.frightened!;
        Assert.True(fright.IsPlaying);
        // Raises the multiplier to 2, so that its return to 1 at the end can be seen.
        gm.killGhost(Tags.Hunter);
        rig.Step(9 * 60);
        Assert.True(gm._ghostScoreMultiplier >= 2);
        // Steps singly to stop on the very frame the time reaches zero. The fright still sounds on
        // that frame; the next one stops it and resets the multiplier.
        for (int i = 0; i < 120 && power.powerTime > 0f; i++)
        {
            rig.Step();
        }
        Assert.True(fright.IsPlaying);
        rig.Step();
        // Exact equality: subtracting frame lengths must not leave a small remainder below zero.
        Assert.Equal(0f, power.powerTime);
        Assert.Equal(1ul, gm._ghostScoreMultiplier);
        Assert.False(fright.IsPlaying);
    }

    /// <summary>The hero standing at a, one ghost at b that can only come its way.</summary>
    private static (PlayRig Rig, GhostWalker Ghost, MuncherWalker Hero) Corridor(string scene, GhostAIState state, int lives = 3)
    {
        // With a single edge the ghost has no way to go but towards the hero.
        var rig = new PlayRig(scene);
        rig.Node("a", 0, 0);
        rig.Node("b", 6, 0);
        rig.Link("a-b");
        var hero = rig.Hero("a");
        var ghost = rig.Ghost(Tags.Hunter, "b", "a");
        rig.Level();
        // No pellets here; keep the level from counting as complete.
        rig.Gm.levelData.pelletsTotal = 99;
        rig.Step(2);
        rig.Play();
        // Set after the start of play, so the tests can begin on the last life.
        rig.Gm.muncherData.lives = lives;
        // Fright is the one state made here. Chase and Scatter come from how the scene opens,
        // Scene03 with Chase and Scene01 and Scene04 with Scatter, so a caller has to pass a
        // matching pair.
        if (state == GhostAIState.Frightened)
        {
            ghost.decisions!.scare();
        }
        return (rig, ghost, hero);
    }

    [Theory]
    [InlineData(Tags.Scene03, GhostAIState.Chase, true)]
    [InlineData(Tags.Scene01, GhostAIState.Scatter, true)]
    [InlineData(Tags.Scene03, GhostAIState.Frightened, false)]
    public void Contact_FrightenedGhostIsEaten_ChasingOrScatteringKillsTheHero(string scene, GhostAIState state, bool heroDies)
    {
        var (rig, ghost, _) = Corridor(scene, state);
        using var _r = rig;
        var gm = rig.Gm;
        // Confirms the scene opened in the expected state; otherwise the loop below would end
        // before any contact.
        Assert.Equal(state, ghost.decisions!.state);
        // Ends on the frame of contact, seen either as the hero's death or as the ghost's change
        // of state; 200 frames is the limit if they never meet.
        for (int i = 0; i < 200 && gm.muncherData.alive && ghost.decisions.state == state; i++)
        {
            rig.Step();
        }
        Assert.Equal(!heroDies, gm.muncherData.alive);
        Assert.Equal(heroDies ? 2 : 3, gm.muncherData.lives);
        Assert.Equal(heroDies ? state : GhostAIState.Dead, ghost.decisions.state);
        Assert.Equal(heroDies ? 0ul : 100ul, gm.muncherData.score);
        // Either way the two pass through each other from then on.
        Assert.True(PhysicsWorld.Of(rig.Rt).AreContactsIgnored(ghost.Find<Collider>()!, rig.Rt.FindByName(Tags.Muncher)!.Find<Collider>()!));
    }

    [Fact]
    public void Contact_WhileTheHeroIsDead_ChangesNothing()
    {
        var (rig, ghost, _) = Corridor(Tags.Scene03, GhostAIState.Chase);
        using var _r = rig;
        // Writing the flag directly starts no restart, so the hero stays dead while the ghost
        // walks over it.
        rig.Gm.muncherData.alive = false;
        rig.Step(150);
        Assert.Equal(3, rig.Gm.muncherData.lives);
        Assert.Equal(GhostAIState.Chase, ghost.decisions!.state);
    }

    [Fact]
    public void LostLife_FadesThenPutsEveryWalkerBackAndWaitsForThePlayer()
    {
        var (rig, ghost, hero) = Corridor(Tags.Scene03, GhostAIState.Chase);
        using var _r = rig;
        var gm = rig.Gm;
        var level = rig.Rt.FindComponent<LevelManager>()!;
        // The rig's Play sets the game manager's flags but not this one, and the restart is
        // expected to clear it.
        level.playing = true;
        for (int i = 0; i < 120 && gm.muncherData.alive; i++)
        {
            rig.Step();
        }
        Assert.False(gm.muncherData.alive);
        // Until full black the ghost keeps moving and passes through the hero.
        Assert.True(gm.inGame);
        var before = ghost.Transform.Position;
        // Few enough frames to fall within the fade out, before the walkers are put back.
        rig.Step(20);
        Assert.NotEqual(before, ghost.Transform.Position);
        rig.Step(Fade);
        Assert.True(gm.muncherData.alive);
        Assert.False(gm.inGame);
        Assert.False(level.playing);
        Assert.Same(rig["b"], ghost.getCurrentNode());
        Assert.Same(rig["a"], hero.getCurrentNode());
        // Checked besides the node, because the walker must have been moved there and not just
        // told where it is.
        Assert.True(Vector3.Distance(rig["b"].Transform.Position, ghost.Transform.Position) < 0.1f);
        Assert.Equal(Direction.None, hero.direction());
        // Contacts were ignored from the death on; without this the ghost could never catch the
        // hero again.
        Assert.False(PhysicsWorld.Of(rig.Rt).AreContactsIgnored(ghost.Find<Collider>()!, hero.Find<Collider>()!));
        Assert.Equal(Tags.Scene03, rig.Rt.Scenes.ActiveName);
        // After a restart play waits for a key, just as at the start of a level.
        rig.Tap(Key.Right);
        rig.Step();
        Assert.True(gm.inGame && level.playing);
    }

    [Fact]
    public void LastLife_GoesToGameOverWithoutARestart_ContinueReplaysThatLevelFresh()
    {
        // On a single life the first contact is the last, so game over follows instead of the
        // restart.
        var (rig, _, _) = Corridor(Tags.Scene04, GhostAIState.Scatter, lives: 1);
        using var _r = rig;
        rig.Rt.AddBareScene(Tags.Scene04);
        var gm = rig.Gm;
        // Any score other than zero will do; it shows that continuing clears it.
        gm.muncherData.score = 4321;
        rig.Step(150);
        Assert.Equal((0, true), (gm.muncherData.lives, gm.gameOver));
        rig.Step(Fade);
        Assert.Equal(Tags.GameOverScene, rig.Rt.Scenes.ActiveName);
        Assert.Equal(Tags.Scene04, gm.lastPlayedLevel);
        // Reopens the level recorded in lastPlayedLevel. The corridor was placed by hand after the
        // first boot, so it is not there this time.
        gm.doContinueGame();
        rig.Step(Fade);
        Assert.Equal(Tags.Scene04, rig.Rt.Scenes.ActiveName);
        // Continuing brings back three lives and clears score, bombs and the game over mark.
        Assert.Equal((3, 0ul, 0, false), (gm.muncherData.lives, gm.muncherData.score, gm.muncherData.bombs, gm.gameOver));
    }
}
