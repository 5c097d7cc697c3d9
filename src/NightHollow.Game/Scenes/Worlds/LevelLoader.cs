/*
 * Turns the text of a level file into a LevelFile, or refuses it with a LevelFileException at the
 * first thing found wrong. Load fetches the bytes and hands the text to Parse, which
 * LevelGenerator also calls with text it has just made. Parse lets a Reader turn JSON entries into
 * nodes, edges and spawns, with node names resolved to list indexes, and then runs Check on the
 * result. Check relies on that order: it divides by steps and follows indexes the Reader has
 * already tested, and it fills in the lattice column and row of the nodes. Neighbours supplies the
 * links Check walks to test reachability.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Storage;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// Reads a level file and checks it whole before anything is built: every name it uses exists,
/// every walkable node can be reached from the hero's spawn. A bad file throws a
/// <see cref="LevelFileException"/> that names the file, the entry and the problem.
/// </summary>
public static class LevelLoader
{
    /// <summary>Ray radius used to foresee which node a discovering node will find.</summary>
    internal const float NodeRadius = 0.3f;

    /// <summary>Sizes (world units) the worlds, their cameras and their pellets are built for.</summary>
    internal const float SmallestSize = 2f;

    /// <summary>
    /// Side of the largest plane board. Half of it, 50, also caps the pill's radius, so changing it
    /// moves both limits.
    /// </summary>
    internal const float LargestBoard = 100f;

    /// <summary>
    /// Caps the pill's straight part. Node heights must stay within half the length, so they reach
    /// at most 50 either side of the middle.
    /// </summary>
    internal const float LargestLength = 100f;

    /// <summary>The closest lattice lines may lie (world units on the plane and along the pill, degrees around).</summary>
    internal const float SmallestStep = 0.5f;

    /// <summary>Scenes a level may lead to: the next level, or the end of the game.</summary>
    public static readonly string[] NextScenes = [.. WorldsLevels.Names, Tags.GameCompleteScene, Tags.MenuScene];

    /// <summary>
    /// Largest level file read. The shipped ones are about 10 KB; the densest lattice the sizes
    /// allow (200 x 200 nodes) stays under 4 MB, so anything past 8 MB is no level.
    /// </summary>
    public const long Ceiling = 8L << 20;

    /// <summary>The keys the level schema allows, at the top level, in its objects and in a node.</summary>
    internal static readonly string[] RootKeys = ["world", "board", "radius", "length", "nextScene", "palette", "lattice", "spawns", "corners", "bombPickups", "fireZones", "nodes", "edges"];

    /// <summary>
    /// These lists say which keys may appear, not which must. Palette colours may be left out,
    /// while the lattice, spawn and corner entries are demanded later, when they are read. The
    /// spawn and corner keys come from LevelFile, so a changed ghost tag changes the file format
    /// too.
    /// </summary>
    internal static readonly (string Key, string[] Allowed)[] ObjectKeys =
    [
        ("palette", ["sky", "ground", "wall", "path", "door"]),
        ("lattice", ["uStart", "uStep", "vStart", "vStep"]),
        ("spawns", [LevelFile.HeroKey, .. LevelFile.GhostNames]),
        ("corners", [.. LevelFile.GhostNames]),
    ];

    /// <summary>
    /// Holds the coordinate names of the three worlds together; Nodes then demands the pair that
    /// belongs to the level's own world.
    /// </summary>
    internal static readonly string[] NodeKeys = ["id", "x", "z", "lon", "lat", "angle", "height", "muncherWalkable", "powerPellet", "doMagic", "twin"];

    /// <summary>
    /// The path serves twice: to open the file and as the name in error messages. Read failures are
    /// turned into LevelFileException, so a caller meets the same exception type for an unreadable
    /// file as for a malformed one.
    /// </summary>
    public static LevelFile Load(string path, string scene)
    {
        string text;
        try
        {
            byte[] bytes = SafeFile.ReadAll(path, Ceiling);
            // GetString keeps a leading byte order mark as a character, and the JSON parser
            // refuses text that starts with it, so the mark is cut off first.
            var preamble = System.Text.Encoding.UTF8.Preamble;
            text = System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(preamble) ? bytes.AsSpan(preamble.Length) : bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, "the file", $"cannot be read ({ex.Message})", ex);
        }
        return Parse(text, path, scene);
    }

    /// <summary>
    /// Here the file argument is just a label for messages; the generator passes text such as
    /// "plane seed 7". LevelGenerator.Generate moves on to its next try on a LevelFileException
    /// alone, so any other exception let out of here would end the whole generation.
    /// </summary>
    public static LevelFile Parse(string text, string file, string scene)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new LevelFileException(file, $"line {(ex.LineNumber ?? 0) + 1}", $"is not valid JSON ({ex.Message.Split('.')[0]})", ex);
        }
        // JsonElements are views into the document and die with it, so the Reader must copy what
        // it keeps into strings, numbers and lists before this block ends.
        using (doc)
        {
            var r = new Reader(file);
            LevelFile level;
            try
            {
                level = r.Level(doc.RootElement, scene);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or OverflowException)
            {
                // A value of a kind no entry check foresaw: still one line naming the file.
                throw new LevelFileException(file, "an entry", $"holds a value of the wrong kind ({ex.Message})", ex);
            }
            // Stands outside the try, so its own precise messages are not wrapped as a value of
            // the wrong kind.
            Check(level);
            return level;
        }
    }

    /// <summary>Checks that go beyond a single entry: lattice placement and reachability.</summary>
    private static void Check(LevelFile level)
    {
        foreach (var n in level.nodes)
        {
            // Undoes uStart + k * uStep. With uStart -10 and uStep 2, a coordinate of 4 gives 7,
            // so column 7; a coordinate of 4.1 gives 7.05, which is further than 0.01 from a whole
            // number and is refused. The tolerance is a fraction of a step, not a distance.
            float fc = (n.u - level.uStart) / level.uStep;
            float fr = (n.v - level.vStart) / level.vStep;
            int c = (int)MathF.Round(fc);
            int row = (int)MathF.Round(fr);
            if (MathF.Abs(fc - c) > 0.01f || MathF.Abs(fr - row) > 0.01f)
            {
                throw new LevelFileException(level.file, $"node '{n.id}'", "does not lie on the lattice (uStart + k * uStep, vStart + k * vStep)");
            }
            if (level.wrapColumns > 0)
            {
                // In C# the remainder keeps the sign, so it is shifted up and taken again: with 18
                // columns, -1 becomes 17 and 18 becomes 0. Rows do not wrap.
                c = ((c % level.wrapColumns) + level.wrapColumns) % level.wrapColumns;
            }
            // The Reader leaves column and row unset; they hold real values from here on.
            n.column = c;
            n.row = row;
        }
        var seen = new HashSet<(int, int)>();
        foreach (var n in level.nodes)
        {
            // Runs on wrapped columns, so on a sphere starting at longitude 0, nodes at 0 and 360
            // degrees on one latitude count as the same point.
            if (!seen.Add((n.column, n.row)))
            {
                throw new LevelFileException(level.file, $"node '{n.id}'", "shares its lattice point with another node");
            }
        }
        var hero = level.nodes[level.muncherSpawn];
        // Must come before the search below, which marks the spawn as reached without testing
        // whether the hero may stand there.
        if (!hero.muncherWalkable)
        {
            throw new LevelFileException(level.file, "spawns.Muncher", $"node '{hero.id}' is not walkable for the hero");
        }
        // Breadth-first search from the hero's spawn. It enters walkable nodes only, so a part of
        // the maze joined to the rest solely through the ghost house counts as cut off.
        var links = Neighbours(level);
        var reached = new bool[level.nodes.Count];
        var queue = new Queue<int>();
        reached[level.muncherSpawn] = true;
        queue.Enqueue(level.muncherSpawn);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            foreach (int j in links[i])
            {
                if (!reached[j] && level.nodes[j].muncherWalkable)
                {
                    reached[j] = true;
                    queue.Enqueue(j);
                }
            }
        }
        for (int i = 0; i < reached.Length; i++)
        {
            // Nodes closed to the hero, such as those of the ghost house, are exempt: the search
            // cannot enter them.
            if (!reached[i] && level.nodes[i].muncherWalkable)
            {
                throw new LevelFileException(level.file, $"node '{level.nodes[i].id}'", "is walkable but cannot be reached from the hero's spawn");
            }
        }
    }

    /// <summary>Listed edges both ways, tunnels, and the pairs discovering nodes will find along the world axes.</summary>
    internal static List<int>[] Neighbours(LevelFile level)
    {
        // Slot i belongs to the node whose index is i, which is also its place in level.nodes. A
        // list may name the same neighbour twice, for instance when two discovering nodes find
        // each other; the search copes because it skips nodes already reached.
        var links = new List<int>[level.nodes.Count];
        for (int i = 0; i < links.Length; i++)
        {
            links[i] = [];
        }
        foreach (var (a, b) in level.edges)
        {
            links[a].Add(b);
            links[b].Add(a);
        }
        // Cannot meet a duplicate id or an unknown twin, because the Reader has refused both by
        // now.
        var index = level.nodes.ToDictionary(n => n.id, n => n.index);
        foreach (var n in level.nodes)
        {
            if (n.twin is not null)
            {
                // Added one way, from the node that names the twin. The way back exists when the
                // other end names this one, as the generator's tunnel ends do.
                links[n.index].Add(index[n.twin]);
            }
            if (n.doMagic)
            {
                foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                {
                    // The link is laid both ways even if the node found is not a discovering one
                    // itself.
                    int found = nearestAlong(level, n, axis);
                    if (found >= 0)
                    {
                        links[n.index].Add(found);
                        links[found].Add(n.index);
                    }
                }
            }
        }
        return links;
    }

    /// <summary>
    /// Foresees a ray along a unit axis and returns the index of the nearest node it meets, or -1
    /// if there is none within DiscoveryReach.
    /// </summary>
    private static int nearestAlong(LevelFile level, LevelNode from, Vector3 axis)
    {
        var o = WorldGeometry.nodePosition(level, from);
        int best = -1;
        float bestT = WaypointNode.DiscoveryReach;
        foreach (var n in level.nodes)
        {
            if (n == from)
            {
                continue;
            }
            var d = WorldGeometry.nodePosition(level, n) - o;
            // Splits the offset into t, the distance along the axis, and the sideways rest. An
            // offset of (4, 0, 0.2) along X gives t = 4 and a rest of 0.2, inside NodeRadius, so
            // it is a hit; (4, 0, 0.5) misses. Nodes behind or level with the start have t of 0 or
            // less and are passed over.
            float t = Vector3.Dot(d, axis);
            if (t <= 0f || t > bestT)
            {
                continue;
            }
            if ((d - (axis * t)).Length() <= NodeRadius)
            {
                // Shrinks the reach to this hit, so later nodes must be as near or nearer. At
                // equal distance the node listed later wins.
                bestT = t;
                best = n.index;
            }
        }
        return best;
    }

    /// <summary>Reads entries one by one, each failure naming its entry.</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// The world is read first because it decides the size key, the limits and the coordinate
        /// names. Nodes come before edges, spawns, corners and lists, since those refer to nodes
        /// through the index built from them.
        /// </summary>
        public LevelFile Level(JsonElement root, string scene)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("the top level", "must be an object");
            }
            OnlyKeys(root, null, RootKeys);
            foreach (var (key, allowed) in ObjectKeys)
            {
                // A part that is missing or not an object is passed over here; the later read of
                // that part reports it, or falls back if it is a missing palette.
                if (root.TryGetProperty(key, out var part) && part.ValueKind == JsonValueKind.Object)
                {
                    OnlyKeys(part, key, allowed);
                }
            }
            string worldName = String(root, "world");
            var world = worldName switch
            {
                "plane" => WorldKind.Plane,
                "sphere" => WorldKind.Sphere,
                "pill" => WorldKind.Pill,
                _ => throw Fail("world", $"'{worldName}' is not one of plane, sphere, pill"),
            };
            float size = world == WorldKind.Plane
                ? Within(root, "board", SmallestSize, LargestBoard)
                : Within(root, "radius", SmallestSize, world == WorldKind.Sphere ? 2f * SphereTopography.PlanetRadius : LargestBoard / 2f);
            // Within accepts its upper limit, so a radius exactly on it gets this far; this test
            // makes the limit exclusive for spheres.
            if (world == WorldKind.Sphere && size >= 2f * SphereTopography.PlanetRadius)
            {
                throw Fail("radius", $"must be below {2f * SphereTopography.PlanetRadius} so pellets can be laid");
            }
            float length = world == WorldKind.Pill ? Within(root, "length", SmallestSize, LargestLength) : 0f;
            string next = String(root, "nextScene");
            // Written System.Array because plain Array means the Reader's own method here. The
            // match is exact, letter case included.
            if (System.Array.IndexOf(NextScenes, next) < 0)
            {
                throw Fail("nextScene", $"'{next}' is not a scene a level can lead to ({string.Join(", ", NextScenes)})");
            }
            var lattice = Object(root, "lattice");
            float uStart = Within(lattice, "uStart", -1000f, 1000f, "lattice.uStart");
            // The lower limit also keeps the steps above zero, which the divisions below and in
            // Check depend on.
            float uStep = Within(lattice, "uStep", SmallestStep, 360f, "lattice.uStep");
            float vStart = Within(lattice, "vStart", -1000f, 1000f, "lattice.vStart");
            float vStep = Within(lattice, "vStep", SmallestStep, 360f, "lattice.vStep");
            int wrap = 0;
            if (world != WorldKind.Plane)
            {
                // A step of 20 gives 18 columns. A step of 25 gives 14.4, 0.4 away from a whole
                // number, and is refused, since the last column would not meet the first. On the
                // plane wrap stays 0, which tells Check not to wrap.
                float cols = 360f / uStep;
                wrap = (int)MathF.Round(cols);
                if (MathF.Abs(cols - wrap) > 0.001f)
                {
                    throw Fail("lattice.uStep", "must divide 360 degrees into whole columns");
                }
            }
            var (uKey, vKey) = world switch
            {
                WorldKind.Sphere => ("lon", "lat"),
                WorldKind.Pill => ("angle", "height"),
                _ => ("x", "z"),
            };
            var nodes = Nodes(Array(root, "nodes"), uKey, vKey, world, size, length);
            var index = nodes.ToDictionary(n => n.id, n => n.index);
            var edges = Edges(Array(root, "edges"), index);
            var spawns = Object(root, "spawns");
            int hero = NodeRef(spawns, LevelFile.HeroKey, index, "spawns.Muncher");
            var ghostSpawns = new Dictionary<string, int>();
            var corners = new Dictionary<string, int>();
            var cornerObj = Object(root, "corners");
            foreach (var g in LevelFile.GhostNames)
            {
                ghostSpawns[g] = NodeRef(spawns, g, index, $"spawns.{g}");
                corners[g] = NodeRef(cornerObj, g, index, $"corners.{g}");
            }
            return new LevelFile
            {
                scene = scene,
                file = file,
                world = world,
                size = size,
                length = length,
                nextScene = next,
                palette = Palette(root),
                uStart = uStart,
                uStep = uStep,
                vStart = vStart,
                vStep = vStep,
                wrapColumns = wrap,
                nodes = nodes,
                edges = edges,
                muncherSpawn = hero,
                ghostSpawns = ghostSpawns,
                corners = corners,
                bombPickups = NodeList(root, "bombPickups", index),
                fireZones = NodeList(root, "fireZones", index),
            };
        }

        /// <summary>A key the schema does not name is refused: a misspelt optional key would otherwise be ignored.</summary>
        private void OnlyKeys(JsonElement obj, string? entry, string[] allowed)
        {
            // A null entry marks the top level, where the message names the bare key; inside an
            // object it reads like palette.sky.
            foreach (var p in obj.EnumerateObject())
            {
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                {
                    throw Fail(entry is null ? $"key '{p.Name}'" : $"{entry}.{p.Name}", $"is not a key a level may hold ({string.Join(", ", allowed)})");
                }
            }
        }

        /// <summary>
        /// Gives nodes their list position as index, which the links, spawns and edges later rely
        /// on. Messages speak of nodes[3] until the id is known, then of the id.
        /// </summary>
        private List<LevelNode> Nodes(JsonElement array, string uKey, string vKey, WorldKind world, float size, float length)
        {
            var nodes = new List<LevelNode>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var e in array.EnumerateArray())
            {
                string entry = $"nodes[{i}]";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Fail(entry, "must be an object");
                }
                OnlyKeys(e, entry, NodeKeys);
                string id = String(e, "id", $"{entry}.id");
                entry = $"node '{id}'";
                if (!ids.Add(id))
                {
                    throw Fail(entry, "is listed twice");
                }
                // This wide range is the one limit on an angle around a sphere or pill, which
                // Check folds into a column later. The other coordinates get a tighter,
                // world-specific test next.
                float u = Within(e, uKey, -1000f, 1000f, $"{entry}.{uKey}");
                float v = Within(e, vKey, -1000f, 1000f, $"{entry}.{vKey}");
                if (world == WorldKind.Sphere && MathF.Abs(v) > 80f)
                {
                    throw Fail($"{entry}.lat", "must stay within 80 degrees of the equator");
                }
                // A length of 22 allows heights from -11 to 11; the generator's pill rows run from
                // -10 to 10.
                if (world == WorldKind.Pill && MathF.Abs(v) > length / 2f)
                {
                    throw Fail($"{entry}.height", $"must lie on the straight part, within {length / 2f} of the middle");
                }
                // The board is centred on zero: a side of 24 allows -12 to 12 on both axes.
                if (world == WorldKind.Plane && (MathF.Abs(u) > size / 2f || MathF.Abs(v) > size / 2f))
                {
                    throw Fail(entry, $"lies off the {size} x {size} board");
                }
                nodes.Add(new LevelNode
                {
                    id = id,
                    index = i,
                    u = u,
                    v = v,
                    muncherWalkable = Bool(e, "muncherWalkable", true, entry),
                    powerPellet = Bool(e, "powerPellet", false, entry),
                    doMagic = Bool(e, "doMagic", false, entry),
                    twin = e.TryGetProperty("twin", out var t) ? (t.ValueKind == JsonValueKind.String ? t.GetString() : throw Fail($"{entry}.twin", "must be a node name")) : null,
                });
                i++;
            }
            if (nodes.Count < 2)
            {
                throw Fail("nodes", "must list at least two nodes");
            }
            // Twins wait for a second pass because a node may name one listed after it, as the
            // left end of the generator's plane tunnel does.
            foreach (var n in nodes)
            {
                if (n.twin is not null && (!ids.Contains(n.twin) || n.twin == n.id))
                {
                    throw Fail($"node '{n.id}'.twin", n.twin == n.id ? "cannot be the node itself" : $"names the unknown node '{n.twin}'");
                }
            }
            return nodes;
        }

        private List<(int, int)> Edges(JsonElement array, Dictionary<string, int> index)
        {
            var edges = new List<(int, int)>();
            var seen = new HashSet<(int, int)>();
            int i = 0;
            foreach (var e in array.EnumerateArray())
            {
                string entry = $"edges[{i}]";
                // The order of these tests matters: asking a non-list for its length throws, and
                // so does indexing past the end of a short list.
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || e[0].ValueKind != JsonValueKind.String || e[1].ValueKind != JsonValueKind.String)
                {
                    throw Fail(entry, "must be a pair of node names");
                }
                string a = e[0].GetString()!;
                string b = e[1].GetString()!;
                if (!index.TryGetValue(a, out int ia))
                {
                    throw Fail(entry, $"names the unknown node '{a}'");
                }
                if (!index.TryGetValue(b, out int ib))
                {
                    throw Fail(entry, $"names the unknown node '{b}'");
                }
                if (ia == ib)
                {
                    throw Fail(entry, $"joins node '{a}' to itself");
                }
                // The pair is sorted before it is compared, so [a, b] and [b, a] count as one
                // edge: indexes 5 and 3 are remembered as (3, 5). The list itself keeps the order
                // written in the file.
                if (!seen.Add((Math.Min(ia, ib), Math.Max(ia, ib))))
                {
                    throw Fail(entry, $"repeats the edge {a}-{b}");
                }
                edges.Add((ia, ib));
                i++;
            }
            return edges;
        }

        /// <summary>
        /// The list is optional: a missing key gives an empty list, while a key holding anything
        /// but a list is refused.
        /// </summary>
        private List<int> NodeList(JsonElement root, string name, Dictionary<string, int> index)
        {
            var list = new List<int>();
            if (!root.TryGetProperty(name, out var array))
            {
                return list;
            }
            if (array.ValueKind != JsonValueKind.Array)
            {
                throw Fail(name, "must be a list of node names");
            }
            int i = 0;
            foreach (var e in array.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String || !index.TryGetValue(e.GetString()!, out int n))
                {
                    throw Fail($"{name}[{i}]", e.ValueKind == JsonValueKind.String ? $"names the unknown node '{e.GetString()}'" : "must be a node name");
                }
                list.Add(n);
                i++;
            }
            return list;
        }

        private LevelPalette Palette(JsonElement root)
        {
            if (!root.TryGetProperty("palette", out var p))
            {
                return new LevelPalette();
            }
            if (p.ValueKind != JsonValueKind.Object)
            {
                throw Fail("palette", "must be an object of colours written #RRGGBB");
            }
            var d = new LevelPalette();
            // Falls back colour by colour, so a palette may set just its sky and keep the defaults
            // for the rest.
            return new LevelPalette
            {
                sky = Colour(p, "sky", d.sky),
                ground = Colour(p, "ground", d.ground),
                wall = Colour(p, "wall", d.wall),
                path = Colour(p, "path", d.path),
                door = Colour(p, "door", d.door),
            };
        }

        private Color4 Colour(JsonElement p, string name, Color4 fallback)
        {
            if (!p.TryGetProperty(name, out var c))
            {
                return fallback;
            }
            try
            {
                return Color4.FromHex(c.GetString() ?? "");
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentOutOfRangeException)
            {
                // GetString throws InvalidOperationException on a number or a list. Caught here,
                // the message names the colour; left to Parse, it would say no more than "an
                // entry".
                throw Fail($"palette.{name}", "must be a colour written #RRGGBB");
            }
        }

        private int NodeRef(JsonElement obj, string key, Dictionary<string, int> index, string entry)
        {
            string id = String(obj, key, entry);
            return index.TryGetValue(id, out int n) ? n : throw Fail(entry, $"names the unknown node '{id}'");
        }

        private JsonElement Object(JsonElement obj, string key) =>
            obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Object ? v : throw Fail(key, "is missing or not an object");

        private JsonElement Array(JsonElement obj, string key) =>
            obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v : throw Fail(key, "is missing or not a list");

        /// <summary>
        /// Blank text counts as missing. The optional entry is a fuller label for messages, such as
        /// spawns.Muncher; without it the key stands alone.
        /// </summary>
        private string String(JsonElement obj, string key, string? entry = null) =>
            obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())
                ? v.GetString()!
                : throw Fail(entry ?? key, "is missing or not a text");

        private float Number(JsonElement obj, string key, string? entry = null)
        {
            // Finite as a float too: 1e39 is a fine double and an infinite size.
            if (obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d))
            {
                return (float)d;
            }
            throw Fail(entry ?? key, "is missing or not a number");
        }

        /// <summary>
        /// Both ends of the range are allowed. The message is formatted with the invariant culture,
        /// so 0.5 is written with a point on any machine.
        /// </summary>
        private float Within(JsonElement obj, string key, float least, float most, string? entry = null)
        {
            float f = Number(obj, key, entry);
            return f >= least && f <= most
                ? f
                : throw Fail(entry ?? key, string.Create(CultureInfo.InvariantCulture, $"must lie between {least} and {most}, not {f}"));
        }

        /// <summary>
        /// The fallback covers an absent key alone; null or the text "true" is refused.
        /// </summary>
        private bool Bool(JsonElement obj, string key, bool fallback, string entry)
        {
            if (!obj.TryGetProperty(key, out var v))
            {
                return fallback;
            }
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail($"{entry}.{key}", "must be true or false"),
            };
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw Fail(...)
        /// inside conditional and switch expressions.
        /// </summary>
        private LevelFileException Fail(string entry, string problem) => new(file, entry, problem);
    }
}
