using System.Text.Json.Nodes;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>Every level file, built and started, passes the fairness and homing check; planted faults fail it by file and node.</summary>
public sealed class LevelCheckTests
{
    public static TheoryData<string> Levels => new(WorldsLevels.Names);

    /// <summary>Builds the level from its text in a fresh runtime, lets the nodes discover their links, and checks it.</summary>
    internal static List<string> Check(string json, string file, string scene)
    {
        var level = LevelLoader.Parse(json, file, scene);
        using var rt = GameTestRuntime.Create();
        rt.Scenes.Register(scene, r => LevelSceneBuilder.Build(r, level));
        Assert.True(rt.Boot(scene));
        rt.Step(2);
        return LevelCheck.problems(rt, level);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_PassesTheCheck(string scene)
    {
        string path = WorldsLevels.PathOf(scene);
        var problems = Check(File.ReadAllText(path), path, scene);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_IsWhatItsMapMakes(string scene)
    {
        string made = LevelMaker.Make(File.ReadAllText(Path.Combine(LevelMaker.MapsFolder(), scene + ".txt")));
        string shipped = Path.Combine(LevelMaker.LevelsFolder(), scene + ".json");
        if (Environment.GetEnvironmentVariable(LevelMaker.RemakeVariable) == "1")
        {
            File.WriteAllText(shipped, made);
        }
        Assert.Equal(made, File.ReadAllText(shipped));
    }

    public static TheoryData<string, string> Faults => new()
    {
        // The first Up press from the start walks into it.
        { "fire zone beside the start", "node 'r02c05': a fire zone 1 edges from the hero's start" },
        // A second edge claims the start's front slot: the listed edge up is walked one way only.
        { "one-way link", "node 'r01c05': the edge to 'r02c05' is not linked both ways" },
        // The house keeps its nodes but loses its door; the loader only asks the hero's nodes to be reachable.
        { "house door shut", "a dead Hunter arriving" },
        { "dead end by the house", "node 'r07c04': a dead end 2 edges from the ghost house node 'r06c05'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void PlantedFault_FailsTheCheck_NamingFileAndNode(string fault, string expected)
    {
        var doc = JsonNode.Parse(File.ReadAllText(WorldsLevels.PathOf("Scene01")))!.AsObject();
        var edges = doc["edges"]!.AsArray();
        switch (fault)
        {
            case "fire zone beside the start":
                doc["fireZones"] = new JsonArray("r02c05", "r09c03");
                break;
            case "one-way link":
                edges.Add(new JsonArray("r01c05", "r03c05"));
                break;
            case "house door shut":
                edges.Remove(edges.Single(e => e![0]!.GetValue<string>() == "r06c05" && e[1]!.GetValue<string>() == "r07c05"));
                break;
            default:
                // The corner left of the door keeps only its way to the door: a pocket by the house.
                edges.Remove(edges.Single(e => e![0]!.GetValue<string>() == "r07c04" && e[1]!.GetValue<string>() == "r08c04"));
                break;
        }
        string file = Path.Combine(Path.GetTempPath(), $"nh-check-{Guid.NewGuid():N}", "Scene01.json");
        var problems = Check(doc.ToJsonString(), file, "Scene01");
        Assert.Contains(problems, p => p.StartsWith(file + ": node '", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }
}
