using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// Turns a drawn map into a level file. A map is a few "key: json" lines, copied into the file
/// as they are ("twins" lists tunnel pairs), then, after a line "maze:", the maze drawn with the
/// front row on top. Nodes stand on even columns of even lines: '.' a node, 'o' a power pellet,
/// 'h' a ghost-house node the hero may not enter; 'm', 'O' and 'H' are the same that also
/// discover their neighbours at start. '-' and '|' between nodes are edges; on a world that
/// wraps round, a '-' after the last node joins it to the first of its row. Node names are
/// rNNcNN, row 0 at the bottom. docs/levels.md shows one.
/// </summary>
public static class DrawnMap
{
    /// <summary>The level file's text; a <see cref="FormatException"/> names the line of a map it cannot read.</summary>
    public static string Make(string map)
    {
        ArgumentNullException.ThrowIfNull(map);
        try
        {
            return MakeUnchecked(map);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            throw new FormatException($"the map's header is incomplete or holds a value of the wrong kind ({ex.Message})", ex);
        }
    }

    private static string MakeUnchecked(string map)
    {
        var lines = map.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var header = new List<(string Key, JsonNode? Value)>();
        int i = 0;
        for (; i < lines.Length && lines[i].TrimEnd() != "maze:"; i++)
        {
            if (lines[i].Trim().Length == 0)
            {
                continue;
            }
            int colon = lines[i].IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                throw new FormatException($"line {i + 1}: expected 'key: value' or 'maze:'");
            }
            try
            {
                header.Add((lines[i][..colon].Trim(), JsonNode.Parse(lines[i][(colon + 1)..])));
            }
            catch (JsonException ex)
            {
                throw new FormatException($"line {i + 1}: the value of '{lines[i][..colon].Trim()}' is not JSON ({ex.Message.Split('.')[0]})", ex);
            }
        }
        if (i >= lines.Length)
        {
            throw new FormatException("no 'maze:' line: the maze is drawn after it");
        }
        var maze = lines.Skip(i + 1).Where(l => l.Length > 0).Reverse().ToList();
        if (maze.Count == 0)
        {
            throw new FormatException("the maze after 'maze:' is empty");
        }
        var h = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var (key, value) in header)
        {
            if (!h.TryAdd(key, value))
            {
                throw new FormatException($"the header names '{key}' twice");
            }
        }
        string need(string key) => h.ContainsKey(key) ? key : throw new FormatException($"the header has no '{key}' line");
        string world = h[need("world")]!.GetValue<string>();
        var lattice = h[need("lattice")]!.AsObject();
        double uStart = lattice["uStart"]!.GetValue<double>();
        double uStep = lattice["uStep"]!.GetValue<double>();
        double vStart = lattice["vStart"]!.GetValue<double>();
        double vStep = lattice["vStep"]!.GetValue<double>();
        if (!(uStep > 0) || !(vStep > 0))
        {
            throw new FormatException("the lattice steps must be above 0");
        }
        bool wraps = world != "plane";
        var (uKey, vKey) = world switch { "sphere" => ("lon", "lat"), "pill" => ("angle", "height"), _ => ("x", "z") };
        int rows = (maze.Count + 1) / 2;
        int columns = wraps ? (int)Math.Round(360 / uStep) : (maze.Max(l => l.Length) + 1) / 2;
        char at(int line, int col) => line >= 0 && line < maze.Count && col >= 0 && col < maze[line].Length ? maze[line][col] : ' ';
        static string id(int r, int c) => string.Create(CultureInfo.InvariantCulture, $"r{r:00}c{c:00}");
        var twins = new Dictionary<string, string>(StringComparer.Ordinal);
        if (h.TryGetValue("twins", out var t) && t is JsonArray pairs)
        {
            foreach (var p in pairs)
            {
                twins[p![0]!.GetValue<string>()] = p[1]!.GetValue<string>();
                twins[p[1]!.GetValue<string>()] = p[0]!.GetValue<string>();
            }
        }

        var nodes = new List<string>();
        var edges = new List<string>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                char ch = at(2 * r, 2 * c);
                if (ch == ' ')
                {
                    continue;
                }
                if (".ohmOH".IndexOf(ch, StringComparison.Ordinal) < 0)
                {
                    throw new FormatException($"maze row {r}, column {c}: '{ch}' is not a node");
                }
                var n = new StringBuilder();
                n.Append(CultureInfo.InvariantCulture, $"{{\"id\": \"{id(r, c)}\", \"{uKey}\": {num(uStart + (c * uStep))}, \"{vKey}\": {num(vStart + (r * vStep))}");
                if (ch is 'h' or 'H')
                {
                    n.Append(", \"muncherWalkable\": false");
                }
                if (ch is 'o' or 'O')
                {
                    n.Append(", \"powerPellet\": true");
                }
                if (ch is 'm' or 'O' or 'H')
                {
                    n.Append(", \"doMagic\": true");
                }
                if (twins.TryGetValue(id(r, c), out var twin))
                {
                    n.Append(CultureInfo.InvariantCulture, $", \"twin\": \"{twin}\"");
                }
                nodes.Add(n.Append('}').ToString());
                if (at((2 * r) + 1, 2 * c) == '|')
                {
                    edges.Add($"[\"{id(r, c)}\", \"{id(r + 1, c)}\"]");
                }
                if (at(2 * r, (2 * c) + 1) == '-' && (c + 1 < columns || !wraps))
                {
                    edges.Add($"[\"{id(r, c)}\", \"{id(r, c + 1)}\"]");
                }
                if (c == 0 && wraps && at(2 * r, (2 * columns) - 1) == '-')
                {
                    edges.Add($"[\"{id(r, c)}\", \"{id(r, columns - 1)}\"]");
                }
            }
        }

        var json = new StringBuilder("{\n");
        foreach (var (key, value) in header.Where(p => p.Key != "twins"))
        {
            json.Append(CultureInfo.InvariantCulture, $"  \"{key}\": {value?.ToJsonString(Compact) ?? "null"},\n");
        }
        json.Append("  \"nodes\": [\n    ").AppendJoin(",\n    ", nodes).Append("\n  ],\n");
        json.Append("  \"edges\": [\n    ").AppendJoin(",\n    ", edges).Append("\n  ]\n}\n");
        return json.ToString();
    }

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    private static string num(double d) => Math.Round(d, 4).ToString(CultureInfo.InvariantCulture);
}
