/*
 * Damages a good input for fuzzing at two levels. Bytes hits the raw bytes, so its result may no
 * longer be JSON or valid UTF-8, while Json edits a parsed tree through Walk, Replace and
 * OddValue, so the damage lies in values and shape. Hits add up: each works on what the last one
 * left. Choices come from the caller's RandomSource, so adding or reordering a draw changes the
 * case a given seed produces.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using NightHollow.Engine.Core;

namespace NightHollow.Bench;

/// <summary>The damage the fuzz cases do: byte-level, and JSON-aware (the value tree changed, then written out again).</summary>
internal static class FuzzMutations
{
    /// <summary>Tokens that are not a whole number or a text, or not JSON at all.</summary>
    public static readonly string[] OddTokens =
    [
        "NaN", "Infinity", "-Infinity", "1e999", "-1e999", "99999999999999999999", "-2147483649", "2147483648", "1.5", "0x10",
        "true", "false", "null", "[]", "{}", "[1,{\"a\":2}]", "\"\\u0000\"", "\"\\ud800\"", "\"\\x\"", "--1", "+1", "01",
        "\"unterminated", "}", "{", "]", "[", ",", ":", "\"\"", "/* c */", "// c",
    ];

    /// <summary>One to three byte-level hits: flips, replaced or inserted bytes, cuts, removed ranges.</summary>
    public static byte[] Bytes(RandomSource r, byte[] input, int hits = 0)
    {
        var b = new List<byte>(input);
        hits = hits > 0 ? hits : r.Range(1, 4);
        // A cut at position 0 empties the list, which then has no position to draw, so the loop
        // ends early and the result can be empty.
        for (int h = 0; h < hits && b.Count > 0; h++)
        {
            int at = r.Range(0, b.Count);
            switch (r.Range(0, 8))
            {
                case 0:
                    b[at] ^= (byte)(1 << r.Range(0, 8));
                    break;
                case 1:
                    b[at] = (byte)r.Range(0, 256);
                    break;
                case 2:
                    b.RemoveRange(at, b.Count - at);
                    break;
                case 3:
                    // Clamped because RemoveRange throws on a range past the end: with 10 bytes
                    // left, a draw of 50 removes 10.
                    b.RemoveRange(at, Math.Min(b.Count - at, r.Range(1, 64)));
                    break;
                case 4:
                    b.InsertRange(at, Encoding.UTF8.GetBytes(FuzzRuns.Pick(r, OddTokens)));
                    break;
                case 5:
                    b.InsertRange(at, [0xFF, 0xC0, 0x80, 0x00, 0xFE]);
                    break;
                case 6:
                    // A stretch of the file repeated, as a write gone twice.
                    int len = Math.Min(b.Count - at, r.Range(1, 200));
                    b.InsertRange(at, b.GetRange(at, len));
                    break;
                default:
                    // The limit is drawn again on each pass, so the run ends at the first draw
                    // that i has reached: at least 1 byte and at most 31 become zero.
                    for (int i = at; i < Math.Min(b.Count, at + r.Range(1, 32)); i++)
                    {
                        b[i] = 0;
                    }
                    break;
            }
        }
        return [.. b];
    }

    /// <summary>One to three changes to the value tree of a JSON text; the text as written out again.</summary>
    public static string Json(RandomSource r, string json, int hits = 0)
    {
        // Needs valid JSON whose root is not null: Parse throws on bad text, and a null root would
        // leave no node to pick.
        var root = JsonNode.Parse(json)!;
        var strings = new List<string>();
        // Gathered once, before any change, so case 6 reuses texts of the input and not ones an
        // earlier hit put in.
        Walk(root, n =>
        {
            if (n is JsonValue v && v.TryGetValue(out string? s))
            {
                strings.Add(s);
            }
        });
        hits = hits > 0 ? hits : r.Range(1, 4);
        for (int h = 0; h < hits; h++)
        {
            // Listed anew for each hit, because earlier hits detach and add nodes. The root is in
            // the list; JSON nulls are not, as they have no JsonNode.
            var all = new List<JsonNode>();
            Walk(root, all.Add);
            var target = FuzzRuns.Pick(r, all);
            // A case whose guard fails falls to default, so an odd value can come up more often
            // than 1 time in 9. If default gets the root, which has no parent, the hit changes
            // nothing.
            switch (r.Range(0, 9))
            {
                case 0 when target.Parent is JsonObject o:
                    o.Remove(target.GetPropertyName());
                    break;
                case 1 when target.Parent is JsonArray a:
                    // Cloned because a node can have just one parent; inserting target itself
                    // would throw.
                    a.Insert(a.IndexOf(target), target.DeepClone());
                    break;
                case 2 when target.Parent is JsonArray a:
                    a.Remove(target);
                    break;
                case 3 when target is JsonArray a:
                    a.Clear();
                    break;
                case 4 when target.Parent is JsonObject o:
                    string name = target.GetPropertyName();
                    // Removing first frees target from its parent, so it can be added again under
                    // the new name, as "score" becoming "scores". It goes to the end of the
                    // object, or replaces a property that already has that name.
                    o.Remove(name);
                    o[name + FuzzRuns.Pick(r, ["s", "X", "_", " "])] = target;
                    break;
                case 5 when target is JsonObject o:
                    o["unknown" + r.Range(0, 10)] = 1;
                    break;
                case 6 when strings.Count > 0 && target.Parent is not null:
                    Replace(target, JsonValue.Create(FuzzRuns.Pick(r, strings)));
                    break;
                case 7 when target is JsonValue v && v.TryGetValue(out double d) && target.Parent is not null:
                    Replace(target, JsonValue.Create(FuzzRuns.Pick(r, [-d, 0, d + 1, d * 1e6, 1e300, -1, 0.5, int.MaxValue, (double)long.MinValue])));
                    break;
                default:
                    if (target.Parent is not null)
                    {
                        Replace(target, OddValue(r));
                    }
                    break;
            }
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = r.Range(0, 2) == 0 });
    }

    /// <summary>
    /// Builds a new node per call, so the result has no parent yet and can be attached. A C# null
    /// stands for JSON null.
    /// </summary>
    private static JsonNode? OddValue(RandomSource r)
    {
        switch (r.Range(0, 12))
        {
            case 0:
                return null;
            case 1:
                return JsonValue.Create(true);
            case 2:
                return JsonValue.Create("");
            case 3:
                return JsonValue.Create(-1);
            case 4:
                return JsonValue.Create(2147483648L);
            case 5:
                return JsonValue.Create(1e308);
            case 6:
                return new JsonArray();
            case 7:
                return new JsonObject();
            case 8:
                return JsonValue.Create(new string('x', 100_000));
            case 9:
                // Deeper than a reader allows.
                JsonNode deep = new JsonArray();
                // Gives 61 nested arrays, the first plus 60 wrappers; the depth of the place where
                // it lands comes on top.
                for (int i = 0; i < 60; i++)
                {
                    deep = new JsonArray(deep);
                }
                return deep;
            case 10:
                return JsonValue.Create("\u0000\ud7ff\u00e9/..\\");
            default:
                return JsonValue.Create(0.000001);
        }
    }

    /// <summary>
    /// Puts the new value in the slot of target, found by property name or by index, so target must
    /// still be attached; without a parent nothing happens.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[a.IndexOf(target)] = with;
                break;
        }
    }

    /// <summary>
    /// Visits a node before its children, depth first. ToList copies the children, so a visitor may
    /// change the container without breaking the enumeration.
    /// </summary>
    private static void Walk(JsonNode? n, Action<JsonNode> visit)
    {
        if (n is null)
        {
            return;
        }
        visit(n);
        switch (n)
        {
            case JsonObject o:
                foreach (var (_, v) in o.ToList())
                {
                    Walk(v, visit);
                }
                break;
            case JsonArray a:
                foreach (var v in a.ToList())
                {
                    Walk(v, visit);
                }
                break;
        }
    }
}
