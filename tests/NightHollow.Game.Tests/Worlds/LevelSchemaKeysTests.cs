/*
 * Reads level.schema.json from the levels folder and compares its property names with the key
 * lists LevelLoader accepts, for the root, the nested objects and the nodes.
 */
using System.Text.Json.Nodes;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>The keys the loader allows are the schema's, so the two cannot drift apart.</summary>
public sealed class LevelSchemaKeysTests
{
    [Fact]
    public void AllowedKeys_AreTheSchemasProperties()
    {
        var schema = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelMaker.LevelsFolder(), "level.schema.json")))!;
        // Both sides are sorted by ordinal, so the order of keys in the schema is free, but one
        // missing or extra key fails.
        static string[] Keys(JsonNode? properties) => [.. properties!.AsObject().Select(p => p.Key).Order(StringComparer.Ordinal)];

        Assert.Equal(Keys(schema["properties"]), LevelLoader.RootKeys.Order(StringComparer.Ordinal));
        foreach (var (key, allowed) in LevelLoader.ObjectKeys)
        {
            Assert.Equal(Keys(schema["properties"]![key]!["properties"]), allowed.Order(StringComparer.Ordinal));
        }
        Assert.Equal(Keys(schema["$defs"]!["node"]!["properties"]), LevelLoader.NodeKeys.Order(StringComparer.Ordinal));
    }
}
