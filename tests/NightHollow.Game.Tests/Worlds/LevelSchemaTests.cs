/*
 * Checks the level files against the JSON schema in the levels folder, using a small checker that
 * handles only part of the schema language. Shipped levels must give no errors, and copies damaged
 * in memory must give an error at the damaged entry. Each document goes from editable JsonNode to
 * text and back to the JsonElement that the checker reads. The last test makes sure that a keyword
 * outside the subset is refused, since ignoring it would let bad files pass.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

public sealed class LevelSchemaTests
{
    private static readonly string SchemaPath = Path.Combine(WorldsLevels.Folder, "level.schema.json");

    private static JsonSchemaSubset Schema() => new(JsonDocument.Parse(File.ReadAllText(SchemaPath)).RootElement);

    private static JsonObject Shipped(string scene) => JsonNode.Parse(File.ReadAllText(WorldsLevels.PathOf(scene)))!.AsObject();

    private static List<string> CheckAgainstSchema(JsonNode doc) => Schema().Check(JsonDocument.Parse(doc.ToJsonString()).RootElement);

    public static TheoryData<string> Levels => new(WorldsLevels.Names);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_MeetsTheSchema(string scene) => Assert.Empty(CheckAgainstSchema(Shipped(scene)));

    /// <summary>
    /// Scene, damage and the start of the expected error, which is a slash-separated path with
    /// array positions counted from 0. The damage text must match a case in the switch below;
    /// otherwise the level stays whole and the test fails.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "Scene01", "misspelt node flag", "/nodes/0/powerpellet: is not allowed" },
        { "Scene01", "plane without a board", "/board: is missing" },
        { "Scene01", "plane node in sphere terms", "/nodes/0/x: is missing" },
        { "Scene02", "latitude past 80", "/nodes/0/lat: must be at most 80" },
        { "Scene03", "pill without its length", "/length: is missing" },
        { "Scene02", "unknown world", "/world: must be one of" },
        { "Scene02", "edge of three names", "/edges/0: must have at most 2 items" },
        { "Scene02", "colour without its hash", "/palette/sky: must match" },
        { "Scene04", "ghost missing from the corners", "/corners/Drifter: is missing" },
        { "Scene05", "zero step", "/lattice/vStep: must be above 0" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedLevel_IsCaughtAtTheEntry(string scene, string damage, string expected)
    {
        var doc = Shipped(scene);
        var first = doc["nodes"]![0]!.AsObject();
        switch (damage)
        {
            case "misspelt node flag": first["powerpellet"] = true; break;
            case "plane without a board": doc.Remove("board"); break;
            // Swapping x for lon leaves a node that would suit a sphere, so the error shows that
            // the required coordinates depend on the level's world.
            case "plane node in sphere terms": first.Remove("x"); first["lon"] = 0; break;
            case "latitude past 80": first["lat"] = 85; break;
            case "pill without its length": doc.Remove("length"); break;
            case "unknown world": doc["world"] = "cube"; break;
            case "edge of three names": doc["edges"]![0]!.AsArray().Add("r00c00"); break;
            case "colour without its hash": doc["palette"]!["sky"] = "070a1c"; break;
            case "ghost missing from the corners": doc["corners"]!.AsObject().Remove("Drifter"); break;
            case "zero step": doc["lattice"]!["vStep"] = 0; break;
        }

        var errors = CheckAgainstSchema(doc);

        // One damage may cause several errors, so it is enough that one of them starts with the
        // expected text.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Checker_RefusesAKeywordItDoesNotKnow()
    {
        // Built outside Assert.Throws, so the refusal has to come from Check. The empty object
        // satisfies the type, which leaves uniqueItems as the only reason to throw.
        var schema = new JsonSchemaSubset(JsonDocument.Parse("""{"type": "object", "uniqueItems": true}""").RootElement);

        Assert.Throws<NotSupportedException>(() => schema.Check(JsonDocument.Parse("{}").RootElement));
    }
}
