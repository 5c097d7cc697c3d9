/*
 * Lays pellets on small graphs and checks how many appear, who eats them and what that does to
 * score, ghosts and level state. The counting tests go through Laid, while the eating tests start
 * from Line and let the hero walk by key press. Pellets are laid when the manager is attached and
 * the rig steps, so the nodes and links have to exist by then. The level tests use graphs with
 * nothing to eat, where completion is due on the level's next frame.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Classic;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>Pellets laid along the graph, eaten by the hero only, power pellets and bomb pick-ups, and the level's start and end.</summary>
public sealed class PelletTests
{
    /// <summary>
    /// The graph is built first, then the pellet manager is attached, and the total is read after
    /// two frames have let it do its work.
    /// </summary>
    private static int Laid(PlayRig rig, Action<PlayRig> graph)
    {
        graph(rig);
        rig.Pellets();
        rig.Step(2);
        return rig.Gm.levelData.pelletsTotal;
    }

    private static int Count<T>(PlayRig rig)
        where T : class => rig.Rt.FindComponents<T>().Count;

    /// <summary>
    /// Pellets lie one unit apart, so an edge of length 4 has them at 0, 1, 2, 3 and 4.
    /// </summary>
    [Fact]
    public void OneEdgeOfFivePositions_HasThreeInnerAndTwoEndPellets()
    {
        using var rig = new PlayRig();
        int total = Laid(rig, r =>
        {
            r.Node("a", 0, 0);
            r.Node("b", 4, 0);
            r.Link("a-b");
        });
        Assert.Equal(5, total);
        Assert.Equal(5, Count<Pellet>(rig));
    }

    /// <summary>
    /// Taken one by one the three edges have three positions each, 9 in all; the shared node o
    /// would be counted three times, so 7 remain.
    /// </summary>
    [Fact]
    public void ThreeEdgesMeetingAtANode_GiveItOnePellet()
    {
        using var rig = new PlayRig();
        int total = Laid(rig, r =>
        {
            r.Node("o", 0, 0);
            r.Node("a", 2, 0);
            r.Node("b", -2, 0);
            r.Node("c", 0, 2);
            r.Link("o-a", "o-b", "o-c");
        });
        // One inner pellet per edge, one per node.
        Assert.Equal(3 + 4, total);
    }

    /// <summary>
    /// Node x bars the hero from p-x, so neither p nor x gets a pellet. Edge a-b gives the power
    /// pellet at a, one inner pellet and one at b.
    /// </summary>
    [Fact]
    public void PowerPelletNode_OnlyOnEdgesTheHeroCannotWalk_GetsNone_AWalkableOneGetsOne()
    {
        using var rig = new PlayRig();
        int total = Laid(rig, r =>
        {
            r.Node("p", 0, 0, power: true);
            r.Node("x", 0, 2, walkable: false);
            r.Node("a", 6, 0, power: true);
            r.Node("b", 8, 0);
            r.Link("p-x", "a-b");
        });
        Assert.Equal(3, total);
        Assert.Equal(1, Count<PowerPellet>(rig));
        // The power pellet is not among these, so the two counts add up to the total of 3.
        Assert.Equal(2, Count<Pellet>(rig));
    }

    [Fact]
    public void LevelWithoutWalkableEdges_LaysNothing_AndIsCompleteAtOnce()
    {
        using var rig = new PlayRig();
        var settings = new SceneObject(rig.Rt, "Settings").Attach<NewSettings>();
        // Starts at 1 so that the single rise to 2 on completion can be told from a rise in each
        // frame.
        settings.Level = 1;
        rig.Node("x", 0, 0, walkable: false);
        rig.Node("y", 2, 0);
        rig.Link("x-y");
        var level = rig.Level();
        rig.Pellets();
        rig.Step(2);
        Assert.Equal(0, rig.Gm.levelData.pelletsTotal);
        Assert.True(level.completed);
        // Still complete in later frames, counted once.
        rig.Step(30);
        Assert.Equal(2, settings.Level);
        // Covers the fade into the next scene; the level number must not rise again on the way.
        rig.Step(150);
        Assert.Equal(Tags.Scene02, rig.Rt.Scenes.ActiveName);
        Assert.Equal(2, settings.Level);
    }

    /// <summary>
    /// With no walkable edge the level would be complete on its next frame, as in the test above.
    /// Losing the last life before that frame has to win.
    /// </summary>
    [Fact]
    public void LastLifeLost_AsTheLevelEnds_IsGameOver_NotTheNextLevel()
    {
        using var rig = new PlayRig();
        rig.Node("x", 0, 0, walkable: false);
        rig.Node("y", 2, 0);
        rig.Link("x-y");
        rig.Hero("y");
        var level = rig.Level();
        rig.Pellets();
        // Caught as the last pellet goes: both land before the level's next frame.
        rig.Gm.muncherData.lives = 1;
        rig.Gm.killMuncher();
        rig.Step(180);
        Assert.False(level.completed);
        Assert.Equal(Tags.GameOverScene, rig.Rt.Scenes.ActiveName);
    }

    /// <summary>The hero at a, a straight edge of pellets to b (and a ghost at c coming the other way when asked).</summary>
    private static (PlayRig Rig, MuncherWalker Hero) Line(bool power = false)
    {
        // Two separate edges of length 4, five pellets each: the hero can reach those on a-b, and
        // c-d is left for a ghost.
        var rig = new PlayRig(Tags.Scene03);
        rig.Node("a", 0, 0);
        rig.Node("b", 4, 0, power: power);
        rig.Node("c", 30, 0);
        rig.Node("d", 30, 4);
        rig.Link("a-b", "c-d");
        var hero = rig.Hero("a");
        rig.Pellets();
        rig.Step(2);
        rig.Play();
        return (rig, hero);
    }

    [Fact]
    public void HeroWalkingAnEdge_EatsEachPelletOnce_ForTenPoints_AndTheyHide()
    {
        var (rig, _) = Line();
        using var _r = rig;
        Assert.Equal(10, rig.Gm.levelData.pelletsTotal);
        rig.Tap(Key.Right);
        rig.Step(120);
        var gm = rig.Gm;
        // The pellet under the hero's starting node counts too: five at ten points each make 50.
        Assert.Equal(5, gm.levelData.pelletsEaten);
        Assert.Equal(50ul, gm.muncherData.score);
        var eaten = rig.Rt.FindComponents<Pellet>().Where(p => p.eaten).ToList();
        Assert.Equal(5, eaten.Count);
        Assert.All(eaten, p =>
        {
            Assert.False(p.Find<Collider>()!.Enabled);
            Assert.False(p.Find<MeshRenderer>()!.Enabled);
            Assert.False(p.Find<Halo>()!.Enabled);
            // An eaten pellet is switched off but its object stays, unlike a bomb pick-up, which
            // is destroyed.
            Assert.True(p.SceneObject.IsAlive);
        });
        // Back over the same pellets: nothing more.
        rig.Tap(Key.Left);
        rig.Step(120);
        Assert.Equal(5, gm.levelData.pelletsEaten);
    }

    [Fact]
    public void GhostPassingThroughPellets_LeavesThemAll()
    {
        var (rig, _) = Line();
        using var _r = rig;
        var ghost = rig.Ghost(Tags.Hunter, "c");
        bool reachedD = false;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            // Remembered across frames, because the ghost may have turned back from d by the time
            // the loop ends.
            reachedD |= ghost.getCurrentNode() == rig["d"];
        }
        Assert.True(reachedD);
        // Only the one the hero stands on at a went.
        Assert.Equal(1, rig.Gm.levelData.pelletsEaten);
        // The hero's edge ends at x = 4 and the ghost's lies at x = 30, so 20 separates the two
        // sets.
        Assert.DoesNotContain(rig.Rt.FindComponents<Pellet>(), p => p.eaten && p.Transform.Position.X > 20f);
    }

    [Fact]
    public void PowerPellet_Scores20_GivesPower_FrightensTheGhosts_AndStartsTheFright()
    {
        var (rig, hero) = Line(power: true);
        using var _r = rig;
        var ghost = rig.Ghost(Tags.Hunter, "c");
        rig.Step(2);
        rig.Tap(Key.Right);
        rig.Step(120);
        var gm = rig.Gm;
        Assert.Equal(4 * 10ul + 20ul, gm.muncherData.score);
        Assert.Equal(GhostAIState.Frightened, ghost.decisions!.state);
        // A range, because the power has been running down since the hero reached b, somewhere
        // within the 120 frames.
        Assert.InRange(hero.Find<MuncherAI>()!.powerTime, 8f, 10f);
        Assert.True(hero.Find<MuncherSounds>()!.frightened!.IsPlaying);
    }

    [Fact]
    public void TwoBombPickups_GiveSixBombs_NoPoints_AndAreGone()
    {
        using var rig = new PlayRig(Tags.Scene03);
        rig.Node("a", 0, 0);
        rig.Node("b", 6, 0);
        rig.Link("a-b");
        rig.Hero("a");
        // The first pick-up lies at x = 3, halfway along the edge, and the second at its end, so
        // one walk takes both.
        var one = PlayPieces.BombPickup(rig.Rt, rig["b"].Transform.Position - new System.Numerics.Vector3(3, 0, 0), NightHollow.Engine.Core.Axes.Up);
        var two = PlayPieces.BombPickup(rig.Rt, rig["b"].Transform.Position, NightHollow.Engine.Core.Axes.Up);
        rig.Step(2);
        rig.Play();
        rig.Tap(Key.Right);
        rig.Step(150);
        Assert.Equal(6, rig.Gm.muncherData.bombs);
        // No pellets are laid in this world, so points could have come from nothing but the
        // pick-ups.
        Assert.Equal(0ul, rig.Gm.muncherData.score);
        Assert.False(one.IsAlive);
        Assert.False(two.IsAlive);
    }

    /// <summary>
    /// The rig's Play is left out here, since the level manager itself has to set both flags when a
    /// key comes.
    /// </summary>
    [Fact]
    public void StartKey_WhilePaused_DoesNotStartPlay_AfterwardsItDoes()
    {
        using var rig = new PlayRig(Tags.Scene03);
        rig.Node("a", 0, 0);
        rig.Node("b", 4, 0);
        rig.Link("a-b");
        rig.Hero("a");
        var level = rig.Level();
        rig.Pellets();
        rig.Step(2);
        rig.Gm.paused = true;
        rig.Tap(Key.Right);
        rig.Step();
        Assert.False(level.playing || rig.Gm.inGame);
        rig.Gm.paused = false;
        // A different key from the one ignored during the pause, so the start cannot come from the
        // earlier tap.
        rig.Tap(Key.X);
        rig.Step();
        Assert.True(level.playing && rig.Gm.inGame);
    }
}
