/*
 * Plays stored recordings again and compares their hashes and counts with those in expected.json,
 * so that a change in the rules is noticed. The Goldens table drives both directions: the replay
 * test loads each entry by name, and the rerecording fact, skipped unless its environment variable
 * is 1, searches for a seed and writes recording and expectation anew. Reading uses the build
 * output folder, while writing goes to the source folder.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using NightHollow.Engine.Recording;

namespace NightHollow.Game.Tests.Replays;

/// <summary>Runs only when asked to write the golden replays afresh (NH_RERECORD_GOLDEN=1).</summary>
public sealed class RerecordFactAttribute : FactAttribute
{
    public const string Variable = "NH_RERECORD_GOLDEN";

    /// <summary>
    /// A fact with Skip left null runs. Only the exact value "1" leaves it so; an unset variable or
    /// "true" skips the test.
    /// </summary>
    public RerecordFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"Writes the golden replays afresh; run with {Variable}=1 when a change of the rules is meant.";
        }
    }
}

/// <summary>
/// Short recorded games kept with the hashes they must give: a change in the rules shows as a
/// changed hash here. A worlds level with a lost life, a power pellet and bombs; the classic maze
/// through a lost life and a fruit.
/// </summary>
public sealed class GoldenReplayTests
{
    /// <summary>
    /// Script supplies the input while recording and plays no part in a replay. Shows decides
    /// whether a game contains what the entry is kept for, and What says the same in words for the
    /// failure messages.
    /// </summary>
    private sealed record Golden(string Name, string Scene, int Frames, Action<Engine.Core.Runtime, long> Script, Func<Happenings, bool> Shows, string What);

    private static readonly Golden[] Goldens =
    [
        new("worlds-scene02", "Scene02", 3600, ReplayRig.WorldsGolden, h => h.Deaths >= 1 && h.PowerPellets >= 1 && h.BombsPlanted >= 1, "a lost life, a power pellet and a bomb"),
        new("classic", "game", 6000, ReplayRig.ClassicGolden, h => h.Deaths >= 1 && h.Fruit >= 1, "a lost life and a fruit"),
    ];

    /// <summary>
    /// Record equality compares all the members at once, so one assertion covers hashes, seed and
    /// counts. The member names are also the JSON keys, so renaming one leaves the stored file
    /// unreadable for it.
    /// </summary>
    private sealed record Expected(int Seed, string Hashes, string EndHash, long Score, int Deaths, int PowerPellets, int BombsPlanted, int Fruit);

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Replays", "Golden");

    public static TheoryData<string> Names => new(Goldens.Select(g => g.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void GoldenReplay_PlaysToTheHashesKeptWithIt(string name)
    {
        var expected = JsonSerializer.Deserialize<Dictionary<string, Expected>>(File.ReadAllText(Path.Combine(Folder, "expected.json")))![name];
        Recording recording;
        try
        {
            recording = Recording.Load(Path.Combine(Folder, name + GameRecords.Extension), GameRecords.Version);
        }
        catch (RecordingException ex)
        {
            Assert.Fail($"{name}: {ex.Message}; if the change is meant, write the golden replays afresh ({RerecordFactAttribute.Variable}=1, see the README)");
            // The compiler does not count Assert.Fail as leaving the block, so without this throw
            // recording would be unassigned after the catch.
            throw;
        }
        var played = ReplayRig.Play(recording);

        var seen = played.Seen;
        Assert.Equal(expected, new Expected(recording.Seed, played.Hashes, played.End, seen.Score, seen.Deaths, seen.PowerPellets, seen.BombsPlanted, seen.Fruit));
        var golden = Goldens.Single(g => g.Name == name);
        Assert.True(golden.Shows(seen), $"{name} no longer shows {golden.What}: {seen}");
    }

    [RerecordFact]
    public void GoldenReplays_WrittenAfresh()
    {
        string folder = SourceFolder();
        var all = new Dictionary<string, Expected>();
        foreach (var g in Goldens)
        {
            // The first seed whose game shows what the golden is kept for.
            var (seed, recording) = Enumerable.Range(1, 60)
                .Select(seed => (seed, run: ReplayRig.Record(g.Scene, seed, g.Frames, g.Script)))
                .Where(r => g.Shows(r.run.Seen))
                .Select(r => (r.seed, r.run.Recording))
                .FirstOrDefault();
            // FirstOrDefault gives (0, null) when no seed fits, hence the null check. The query is
            // lazy: if seed 3 is the first to fit, seeds 4 to 60 are never played.
            Assert.True(recording is not null, $"no seed from 1 to 60 gives {g.Name} {g.What}");
            recording.Save(Path.Combine(folder, g.Name + GameRecords.Extension));
            // The expectation is taken from a replay, not from the recording run, because a replay
            // is what the test compares later.
            var played = ReplayRig.Play(recording);
            var s = played.Seen;
            all[g.Name] = new Expected(seed, played.Hashes, played.End, s.Score, s.Deaths, s.PowerPellets, s.BombsPlanted, s.Fruit);
        }
        File.WriteAllText(Path.Combine(folder, "expected.json"), JsonSerializer.Serialize(all, Indented) + "\n");
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the results land beside the source.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Golden");
}
