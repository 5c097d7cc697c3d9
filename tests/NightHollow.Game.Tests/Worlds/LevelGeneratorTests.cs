/*
 * Runs the level generator over many seeds for each world kind and looks again at what it returns.
 * The large test makes each seed once, makes the same try again to compare the text, then parses
 * that text with the game's loader. The smaller tests compare seeds and difficulties, walk an
 * endless run through its first sixty worlds, and build one level of each kind as a scene.
 */
using System.Collections.Concurrent;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>Made levels are sound and the same every time: each kind over many seeds, checked again from the text the generator wrote.</summary>
public sealed class LevelGeneratorTests
{
    public const int Seeds = 10_000;

    public static TheoryData<WorldKind> Kinds => new(WorldKind.Plane, WorldKind.Sphere, WorldKind.Pill);

    /// <summary>Seeds whose level is checked again here, besides the check the generator runs on every one.</summary>
    public const int RecheckEvery = 10;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EverySeed_MakesALevelThatLoadsAndPassesTheCheck_AndTheSameTextTwice(WorldKind kind)
    {
        // The loop body runs on several threads, so failures go into a concurrent bag and are
        // asserted once after the loop. One bad seed then does not hide the others, and the
        // message shows up to ten.
        var refused = new ConcurrentBag<string>();
        Parallel.For(0, Seeds, seed =>
        {
            // Generate reads every try with the loader and runs the check on it, and returns only one that passes.
            GeneratedLevel made;
            try
            {
                made = LevelGenerator.Generate(kind, seed);
            }
            catch (InvalidOperationException ex)
            {
                refused.Add($"seed {seed}: {ex.Message}");
                return;
            }
            // Generate may have passed over earlier tries, so the second making must use
            // made.Attempt: attempt 0 would give another level if attempt 2 was the one returned.
            if (LevelGenerator.Candidate(kind, seed, 1, made.Attempt) != made.Json)
            {
                refused.Add($"seed {seed}: a second making differs");
                return;
            }
            try
            {
                var level = LevelLoader.Parse(made.Json, $"seed {seed}", "Generated");
                // Parsing runs for each seed, but the check is repeated only for seeds 0, 10, 20
                // and so on, 1,000 of the 10,000 for each kind.
                if (seed % RecheckEvery == 0)
                {
                    foreach (var p in LevelCheck.problemsOf(level))
                    {
                        refused.Add($"seed {seed}: {p}");
                    }
                }
            }
            catch (LevelFileException ex)
            {
                refused.Add($"seed {seed}: {ex.Message}");
            }
        });
        Assert.True(refused.IsEmpty, string.Join("\n", refused.Take(10)));
    }

    [Fact]
    public void Seeds_AndDifficulties_MakeDifferentWorlds_OfTheirKind()
    {
        var texts = Enumerable.Range(0, 20).Select(s => LevelGenerator.Generate(WorldKind.Pill, s).Json).ToHashSet();
        Assert.Equal(20, texts.Count);
        var hard = LevelGenerator.Generate(WorldKind.Sphere, 7, difficulty: 9);
        Assert.Equal(WorldKind.Sphere, hard.Level.world);
        // Kind and seed are the same on both sides, so the extra fire zones can only come from the
        // difficulty.
        Assert.True(hard.Level.fireZones.Count > LevelGenerator.Generate(WorldKind.Sphere, 7).Level.fireZones.Count);
        Assert.NotEqual(LevelGenerator.Generate(WorldKind.Plane, 7).Json, LevelGenerator.Generate(WorldKind.Plane, 8).Json);
        Assert.Contains(LevelGenerator.Generate(WorldKind.Plane, 7).Level.nodes, n => n.twin is not null);
        Assert.Contains(LevelGenerator.Generate(WorldKind.Pill, 7).Level.nodes, n => n.twin is not null);
    }

    [Fact]
    public void EndlessRun_MakesEveryWorldFarIntoTheRun()
    {
        for (int world = 1; world <= 60; world++)
        {
            var made = MadeWorlds.Make(48213, world);
            Assert.Equal(MadeWorlds.KindFor(world), made.Level.world);
            // The division drops its remainder: worlds 1 and 2 have one fire zone, 3 and 4 two, 5
            // and 6 three, and from world 7 on the count stays at four.
            Assert.Equal(Math.Min(4, 1 + ((world - 1) / 2)), made.Level.fireZones.Count);
        }
    }

    [Fact]
    public void MadeLevel_BuildsAsAScene_AndPassesTheFullCheck()
    {
        foreach (var kind in Kinds)
        {
            var made = LevelGenerator.Generate(kind, 48213);
            var problems = LevelCheckTests.Check(made.Json, "made", "Scene01");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }
}
