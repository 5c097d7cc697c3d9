using System.Runtime.CompilerServices;
using System.Text.Json;
using NightHollow.Engine.Recording;

namespace NightHollow.Game.Tests.Replays;

/// <summary>Runs only when asked to write the golden replays afresh (NH_RERECORD_GOLDEN=1).</summary>
public sealed class RerecordFactAttribute : FactAttribute
{
    public const string Variable = "NH_RERECORD_GOLDEN";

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
    private sealed record Golden(string Name, string Scene, int Seed, int Frames, Action<Engine.Core.Runtime, long> Script);

    private static readonly Golden[] Goldens =
    [
        new("worlds-scene02", "Scene02", 1, 3600, ReplayRig.WorldsGolden),
        new("classic", "game", 2, 6000, ReplayRig.ClassicGolden),
    ];

    private sealed record Expected(string Hashes, string EndHash, long Score, int Deaths, int PowerPellets, int BombsPlanted, int Fruit);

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
            throw;
        }
        var played = ReplayRig.Play(recording);

        var seen = played.Seen;
        Assert.Equal(expected, new Expected(played.Hashes, played.End, seen.Score, seen.Deaths, seen.PowerPellets, seen.BombsPlanted, seen.Fruit));
        // What each golden is kept to show.
        Assert.True(seen.Deaths >= 1, "no life is lost");
        if (name.StartsWith("worlds", StringComparison.Ordinal))
        {
            Assert.True(seen.PowerPellets >= 1 && seen.BombsPlanted >= 1, "no power pellet or no bomb");
        }
        else
        {
            Assert.True(seen.Fruit >= 1, "no fruit");
        }
    }

    [RerecordFact]
    public void GoldenReplays_WrittenAfresh()
    {
        string folder = SourceFolder();
        var all = new Dictionary<string, Expected>();
        foreach (var g in Goldens)
        {
            var (recording, _) = ReplayRig.Record(g.Scene, g.Seed, g.Frames, g.Script);
            recording.Save(Path.Combine(folder, g.Name + GameRecords.Extension));
            var played = ReplayRig.Play(recording);
            var s = played.Seen;
            all[g.Name] = new Expected(played.Hashes, played.End, s.Score, s.Deaths, s.PowerPellets, s.BombsPlanted, s.Fruit);
        }
        File.WriteAllText(Path.Combine(folder, "expected.json"), JsonSerializer.Serialize(all, Indented) + "\n");
    }

    private static string SourceFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Golden");
}
