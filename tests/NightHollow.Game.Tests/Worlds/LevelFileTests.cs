using System.Text.Json.Nodes;
using NightHollow.Engine.Core;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the random name keeps the
    /// damaged copies of one case away from those of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nh-levels-" + Guid.NewGuid().ToString("N"));

    // The levels folder belongs to a runtime: this one is pointed at the damaged copies.
    private readonly Runtime _rt = GameTestRuntime.Create(install: false);

    /// <summary>
    /// The folder must exist before a test writes to it, because File.WriteAllText does not create
    /// missing folders.
    /// </summary>
    public LevelFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _rt.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> Levels => new(WorldsLevels.Names);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_LoadsAndMeetsTheDesignTargets(string scene)
    {
        var level = WorldsLevels.Load(scene);
        Assert.InRange(level.nodes.Count, 60, 150);
        Assert.Equal(4, level.nodes.Count(n => n.powerPellet));
        Assert.Contains(level.nodes, n => !n.muncherWalkable);
        // A ghost spawn is an index into level.nodes. Each ghost has to start on a node the hero
        // cannot enter.
        Assert.All(LevelFile.GhostNames, g => Assert.False(level.nodes[level.ghostSpawns[g]].muncherWalkable));
        // Distinct makes this fail when two ghosts share a corner, which a plain count of the
        // entries would miss.
        Assert.Equal(4, level.corners.Values.Distinct().Count());
        Assert.NotEmpty(level.bombPickups);
        Assert.NotEmpty(level.fireZones);
        // The enum is compared by its number: 0 for Scene01, 1 for Scene02 and Scene04, 2 for the
        // other two.
        int expectedWorld = scene switch { "Scene01" => 0, "Scene02" or "Scene04" => 1, _ => 2 };
        Assert.Equal((WorldKind)expectedWorld, level.world);
    }

    [Fact]
    public void Levels_ChainToTheGameComplete_AndUseTunnelsAndDiscovery()
    {
        var levels = WorldsLevels.Names.Select(WorldsLevels.Load).ToList();
        Assert.Equal(["Scene02", "Scene03", "Scene04", "Scene05", "GameCompleteScene"], levels.Select(l => l.nextScene));
        Assert.Contains(levels, l => l.nodes.Any(n => n.twin is not null));
        Assert.Contains(levels, l => l.nodes.Any(n => n.doMagic));
    }

    /// <summary>
    /// Reads the shipped file, applies the damage in memory and writes the result to the temporary
    /// folder, so the shipped file is not touched. The folder is switched last, and the returned
    /// path is the one that errors are expected to name.
    /// </summary>
    private string Corrupt(string scene, Action<JsonObject> damage)
    {
        var doc = JsonNode.Parse(File.ReadAllText(WorldsLevels.PathOf(scene)))!.AsObject();
        damage(doc);
        File.WriteAllText(Path.Combine(_dir, scene + ".json"), doc.ToJsonString());
        WorldsLevels.Directory = _dir;
        return Path.Combine(_dir, scene + ".json");
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "edge to a missing node", "edges[0]" },
        { "unknown world", "world" },
        { "spawn of a missing node", "spawns.Muncher" },
        { "corner of a missing node", "corners.Hunter" },
        { "unreachable walkable node", "cannot be reached" },
        { "node listed twice", "is listed twice" },
        { "coordinate not a number", ".lat" },
        { "twin of a missing node", ".twin" },
        { "walkable node joined only through the house", "cannot be reached" },
        { "same point one turn round, west of the start", "shares its lattice point" },
        { "step not dividing 360", "must divide 360 degrees" },
        { "misspelt node property", "nodes[3].powerPelet" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void CorruptedCopy_FailsWithFileEntryAndProblem(string damage, string expectedEntry)
    {
        string path = Corrupt("Scene02", doc =>
        {
            var nodes = doc["nodes"]!.AsArray();
            switch (damage)
            {
                case "edge to a missing node":
                    doc["edges"]![0]![1] = "nowhere";
                    break;
                case "unknown world":
                    doc["world"] = "torus";
                    break;
                case "spawn of a missing node":
                    doc["spawns"]!["Muncher"] = "nowhere";
                    break;
                case "corner of a missing node":
                    doc["corners"]!["Hunter"] = "nowhere";
                    break;
                case "unreachable walkable node":
                    // Cut every edge of one walkable node.
                    string id = nodes.First(n => n!["muncherWalkable"] is null)!["id"]!.GetValue<string>();
                    var edges = doc["edges"]!.AsArray();
                    foreach (var e in edges.Where(e => e![0]!.GetValue<string>() == id || e[1]!.GetValue<string>() == id).ToList())
                    {
                        edges.Remove(e);
                    }
                    break;
                case "node listed twice":
                    nodes.Add(nodes[0]!.DeepClone());
                    break;
                case "coordinate not a number":
                    nodes[3]!["lat"] = "north";
                    break;
                case "walkable node joined only through the house":
                    {
                        // Its own edges cut, one edge into the ghost house: the hero cannot walk there.
                        string cut = nodes.First(n => n!["muncherWalkable"] is null && n["twin"] is null)!["id"]!.GetValue<string>();
                        string house = nodes.First(n => n!["muncherWalkable"]?.GetValue<bool>() == false)!["id"]!.GetValue<string>();
                        var links = doc["edges"]!.AsArray();
                        foreach (var e in links.Where(e => e![0]!.GetValue<string>() == cut || e[1]!.GetValue<string>() == cut).ToList())
                        {
                            links.Remove(e);
                        }
                        links.Add(new JsonArray(cut, house));
                        break;
                    }
                case "same point one turn round, west of the start":
                    {
                        // A negative longitude a whole turn off an existing node's: the same point of the sphere.
                        var twin = nodes.First(n => n!["lon"]!.GetValue<double>() % 360 != 0)!.DeepClone().AsObject();
                        twin["id"] = "again";
                        twin["lon"] = twin["lon"]!.GetValue<double>() - 360;
                        twin.Remove("twin");
                        nodes.Add(twin);
                        break;
                    }
                case "step not dividing 360":
                    doc["lattice"]!["uStep"] = 25;
                    break;
                case "misspelt node property":
                    nodes[3]!["powerPelet"] = true;
                    break;
                default:
                    nodes[3]!["twin"] = "nowhere";
                    break;
            }
        });
        var ex = Assert.Throws<LevelFileException>(() => WorldsLevels.Load("Scene02"));
        Assert.Equal(path, ex.File);
        Assert.Contains(expectedEntry, ex.Message);
        Assert.Contains(path, WorldsLevels.Validate("Scene02"));
    }

    public static TheoryData<string, string, string, string> OutOfRange => new()
    {
        // scene, property (a path into the file), the JSON put there, the entry the message names
        { "Scene01", "palette", "5", "palette" },
        { "Scene01", "palette", "[\"#102030\"]", "palette" },
        { "Scene01", "palette.sky", "7", "palette.sky" },
        { "Scene01", "board", "1e39", "board" },
        { "Scene01", "board", "1e308", "board" },
        { "Scene03", "length", "1e39", "length" },
        { "Scene03", "radius", "1e-30", "radius" },
        { "Scene02", "nextScene", "\"Nowhere\"", "nextScene" },
        { "Scene02", "nextScene", "\"../Levels/Scene03.json\"", "nextScene" },
        { "Scene02", "lattice.vStep", "1e-20", "lattice.vStep" },
        // Keys the schema does not name: a misspelt optional key is refused, not ignored.
        { "Scene01", "fireZone", "[]", "key 'fireZone'" },
        { "Scene01", "palette.floor", "\"#102030\"", "palette.floor" },
        { "Scene02", "lattice.ustep", "2", "lattice.ustep" },
        { "Scene02", "corners.Muncher", "\"r01c01\"", "corners.Muncher" },
    };

    /// <summary>Values of the wrong kind or beyond what the worlds are built for fail with the file and the entry, whatever they are.</summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void WrongKindsAndRanges_FailNamingFileAndEntry(string scene, string property, string json, string entry)
    {
        string path = Corrupt(scene, doc =>
        {
            // "palette.sky" splits into two parts and sets sky inside the palette object, while
            // "board" has one part and is set on the root. A path with more than two parts is not
            // followed.
            var parts = property.Split('.');
            var at = parts.Length == 1 ? doc : doc[parts[0]]!.AsObject();
            at[parts[^1]] = JsonNode.Parse(json);
        });
        var ex = Assert.Throws<LevelFileException>(() => WorldsLevels.Load(scene));
        Assert.Equal(path, ex.File);
        // Equality, not Contains: "palette" and "palette.sky" are different entries, and the error
        // has to name the exact one.
        Assert.Equal(entry, ex.Entry);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void NotJson_IsReportedWithItsLine()
    {
        // The line break inside the text puts the bad word on the second line, which is the line
        // the message must give.
        File.WriteAllText(Path.Combine(_dir, "Scene01.json"), "{ \"world\": \"plane\",\n  oops }");
        WorldsLevels.Directory = _dir;
        var msg = WorldsLevels.Validate("Scene01");
        Assert.NotNull(msg);
        Assert.Contains("line 2", msg);
        Assert.Contains("not valid JSON", msg);
        // The folder holds no file for the menu, yet this must be null: a scene that is not a
        // level is no problem to report.
        Assert.Null(WorldsLevels.Validate("menu"));
    }

    [Fact]
    public void MissingFile_IsAClearError()
    {
        WorldsLevels.Directory = _dir;
        Assert.Contains("cannot be read", WorldsLevels.Validate("Scene03"));
    }

    [Fact]
    public void BadFile_SceneLogsTheErrorAndBuildsNothing()
    {
        Corrupt("Scene01", doc => doc["edges"]![2]![0] = "nowhere");
        using var rt = GameTestRuntime.Create(o => o.RethrowHookExceptions = false);
        WorldsLevels.Directory = _dir;
        Assert.True(rt.Boot("Scene01"));
        rt.Step(3);
        Assert.True(rt.Log.Contains("edges[2]", NightHollow.Engine.Platform.LogLevel.Error));
        Assert.Null(rt.FindTagged(Tags.Planet));
        Assert.Null(rt.FindTagged(Tags.Muncher));
    }

    [Fact]
    public void RuntimeOption_PointsAtAnotherFolder_AndTheRuntimesOwnOverrideWins()
    {
        // Written by hand instead of through Corrupt, which would also set Directory; here the
        // damaged folder has to reach the runtime through its option alone.
        var doc = JsonNode.Parse(File.ReadAllText(WorldsLevels.PathOf("Scene04")))!.AsObject();
        doc["world"] = "cube";
        File.WriteAllText(Path.Combine(_dir, "Scene04.json"), doc.ToJsonString());
        using var shipped = GameTestRuntime.Create();
        using var rt = GameTestRuntime.Create(o =>
        {
            o.LevelsDirectory = _dir;
            o.RethrowHookExceptions = false;
        });

        // Both runtimes are alive at once, so this shows that each one looks in its own folder.
        Assert.Contains("cube", WorldsLevels.Validate(rt, "Scene04"));
        Assert.Null(WorldsLevels.Validate(shipped, "Scene04"));
        rt.Boot("Scene04");
        Assert.True(rt.Log.Contains("cube", NightHollow.Engine.Platform.LogLevel.Error));

        // Directory acts on the current runtime, so rt is made current before its override is set.
        // The override then has to beat the LevelsDirectory option, which still points at the
        // damaged copy.
        rt.MakeCurrent();
        WorldsLevels.Directory = Path.Combine(AppContext.BaseDirectory, "Levels");
        Assert.Null(WorldsLevels.Validate(rt, "Scene04"));
    }
}
