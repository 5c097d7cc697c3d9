/*
 * Checks the numbers that set each level's difficulty, as GameManager hands them out: the ghosts'
 * schedule, the length of a fright and the speed factors. PlayRig opens a scene under the given
 * name, and the queries on its Gm answer for the scene being played. Names without a row of their
 * own, or no scene at all, get the default row.
 */
namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>The per-level tables: schedules, fright length and speed factors, by the scene being played.</summary>
public sealed class DifficultyTests
{
    private const GhostAIState S = GhostAIState.Scatter;
    private const GhostAIState C = GhostAIState.Chase;

    /// <summary>
    /// Each pair is a mode and its seconds, in playing order, and the closing -1 marks an entry
    /// that does not run out. Scene03 is missing because it has no schedule, which the speed test
    /// checks as null.
    /// </summary>
    public static TheoryData<string, (GhostAIState, float)[]> Schedules => new()
    {
        { "Scene01", [(S, 7), (C, 20), (S, 7), (C, 20), (S, 5), (C, 20), (S, 5), (C, -1)] },
        { "Scene02", [(S, 7), (C, 20), (S, 7), (C, 20), (S, 5), (C, 1033), (S, 1f / 60f), (C, -1)] },
        { "Scene04", [(S, 5), (C, 20), (S, 5), (C, 20), (S, 5), (C, 1037), (S, 1f / 60f), (C, -1)] },
        { "Scene05", [(S, 5), (C, 20), (S, 5), (C, 20), (S, 5), (C, 1037), (S, 1f / 60f), (C, -1)] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Schedule_OfEachListedLevel_IsItsTable_NewEachCall(string scene, (GhostAIState, float)[] expected)
    {
        using var rig = new PlayRig(scene);
        var first = rig.Gm.ghostModesForCurrentLevel();
        var second = rig.Gm.ghostModesForCurrentLevel();
        Assert.Equal(expected, first!.ToArray());
        // Two calls give equal lists but not the same one, so a caller that changes its list does
        // not change the next caller's.
        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        Assert.Equal(0.016666668f, 1f / 60f);
    }

    /// <summary>
    /// Scene03 and the unknown name "rig" expect the same values, those of the default row.
    /// </summary>
    [Theory]
    [InlineData("Scene01", 25f, 0.8f, 0.75f, 0.4f)]
    [InlineData("Scene02", 20f, 0.9f, 0.85f, 0.45f)]
    [InlineData("Scene03", 10f, 1f, 1f, 1f)]
    [InlineData("Scene04", 15f, 1f, 0.95f, 0.5f)]
    [InlineData("Scene05", 15f, 1f, 0.95f, 0.5f)]
    [InlineData("rig", 10f, 1f, 1f, 1f)]
    public void FrightAndSpeeds_FollowTheLevelRow(string scene, float fright, float hero, float ghost, float frightened)
    {
        using var rig = new PlayRig(scene);
        var gm = rig.Gm;
        Assert.Equal(fright, gm.ghostFrightenedTimeForCurrentLevel());
        Assert.Equal(hero, gm.muncherSpeedMultiplier(0f));
        // Power time at or below zero counts as unpowered.
        Assert.Equal(hero, gm.muncherSpeedMultiplier(-3f));
        // Powered: half again, never above full speed.
        Assert.Equal(1f, gm.muncherSpeedMultiplier(0.01f));
        Assert.Equal(ghost, gm.ghostSpeedMultiplier(GhostAIState.Chase));
        Assert.Equal(ghost, gm.ghostSpeedMultiplier(GhostAIState.Scatter));
        Assert.Equal(frightened, gm.ghostSpeedMultiplier(GhostAIState.Frightened));
        // Dead ghosts move at double speed whatever the level.
        Assert.Equal(2f, gm.ghostSpeedMultiplier(GhostAIState.Dead));
        if (scene is "Scene03" or "rig")
        {
            Assert.Null(gm.ghostModesForCurrentLevel());
        }
    }

    /// <summary>
    /// With no current scene the lookups must still answer: no schedule, 10 seconds of fright and
    /// full speed.
    /// </summary>
    [Fact]
    public void Tables_BeforeAnyTransitionOutsideALevel_AreTheDefaultRow()
    {
        using var rt = GameTestRuntime.Create(install: false);
        rt.AddBareScene("menu");
        rt.Boot("menu");
        var gm = GameManager.Instance;
        Assert.Null(gm.currentScene);
        Assert.Null(gm.ghostModesForCurrentLevel());
        Assert.Equal(10f, gm.ghostFrightenedTimeForCurrentLevel());
        Assert.Equal(1f, gm.muncherSpeedMultiplier(0f));
        Assert.Equal(1f, gm.ghostSpeedMultiplier(GhostAIState.Frightened));
    }

    /// <summary>
    /// Booting straight into a level must set currentScene as a transition would, or the default
    /// factor 1 would come back here instead of 0.9.
    /// </summary>
    [Fact]
    public void LevelOpenedDirectly_IsPlayedByItsOwnTables()
    {
        using var rig = new PlayRig(Tags.Scene02);
        Assert.Equal(Tags.Scene02, rig.Gm.currentScene);
        Assert.Equal(0.9f, rig.Gm.muncherSpeedMultiplier(0f));
    }
}
