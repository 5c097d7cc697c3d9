/*
 * Walks a schema and a document side by side and collects each mismatch as text with a JSON
 * pointer to the place. The public Check starts at the root; the private one handles the keywords
 * of one schema object in turn and calls itself for nested values, references and combined
 * schemas, all adding to one shared list. Mismatches in the document are returned, whereas a
 * schema that uses something unsupported makes the check throw.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>
/// Checks a JSON document against the part of JSON Schema the level schema uses: type, enum,
/// const, properties, required, additionalProperties, items, minItems, maxItems, minimum,
/// maximum, exclusiveMinimum, minLength, pattern, allOf, if/then/else and local $ref. A keyword
/// outside that part is an error, so the schema cannot lean on a rule nobody checks.
/// </summary>
internal sealed class JsonSchemaSubset
{
    /// <summary>
    /// Keywords that put no condition on a value and are passed over. Adding a name here switches
    /// off the error for it, so a keyword that does restrict values needs a case in Check instead.
    /// </summary>
    private static readonly HashSet<string> Annotations = ["$schema", "$id", "$defs", "$comment", "title", "description"];

    private readonly JsonElement _root;

    /// <summary>
    /// The element is kept, not cloned, so the JsonDocument behind it must stay undisposed for as
    /// long as this checker is used.
    /// </summary>
    public JsonSchemaSubset(JsonElement root) => _root = root;

    /// <summary>Every place <paramref name="doc"/> breaks the schema, as "pointer: problem".</summary>
    public List<string> Check(JsonElement doc)
    {
        var errors = new List<string>();
        // The pointer starts empty, so a problem with the whole document reads ": must be of type
        // object", and one in a member starts with "/name".
        Check(_root, doc, "", errors);
        return errors;
    }

    /// <summary>
    /// Tests one value against one schema and appends to errors without stopping at the first
    /// problem. The schema must be true, false or an object; EnumerateObject throws on anything
    /// else.
    /// </summary>
    private void Check(JsonElement schema, JsonElement value, string at, List<string> errors)
    {
        // A schema may be a bare boolean: true accepts any value and false rejects any. This is
        // what makes "additionalProperties": false work, as each unlisted member is checked
        // against false.
        if (schema.ValueKind == JsonValueKind.True)
        {
            return;
        }
        if (schema.ValueKind == JsonValueKind.False)
        {
            errors.Add($"{at}: is not allowed");
            return;
        }
        foreach (var rule in schema.EnumerateObject())
        {
            var r = rule.Value;
            switch (rule.Name)
            {
                case "$ref":
                    // The target is checked at the same pointer, and the loop then goes on, so
                    // keywords beside the $ref count as well.
                    Check(Resolve(r.GetString()!), value, at, errors);
                    break;
                case "type":
                    // The type is read as a single string; an array of types would make GetString
                    // throw.
                    if (!TypeMatches(r.GetString()!, value))
                    {
                        errors.Add($"{at}: must be of type {r.GetString()}");
                    }
                    break;
                case "enum":
                    if (!r.EnumerateArray().Any(e => JsonElement.DeepEquals(e, value)))
                    {
                        errors.Add($"{at}: must be one of {r.GetRawText()}");
                    }
                    break;
                case "const":
                    if (!JsonElement.DeepEquals(r, value))
                    {
                        errors.Add($"{at}: must be {r.GetRawText()}");
                    }
                    break;
                case "required":
                    // Like the other keywords for one kind of value, this passes a value of
                    // another kind. Rejecting the wrong kind is left to "type", which also keeps
                    // TryGetProperty from throwing on a non-object.
                    if (value.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var name in r.EnumerateArray().Select(n => n.GetString()!).Where(n => !value.TryGetProperty(n, out _)))
                        {
                            errors.Add($"{at}/{name}: is missing");
                        }
                    }
                    break;
                case "properties":
                    if (value.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var p in r.EnumerateObject())
                        {
                            // An absent member is not a problem here; only "required" reports it.
                            if (value.TryGetProperty(p.Name, out var v))
                            {
                                Check(p.Value, v, $"{at}/{p.Name}", errors);
                            }
                        }
                    }
                    break;
                case "additionalProperties":
                    if (value.ValueKind == JsonValueKind.Object)
                    {
                        // Only the "properties" of this same schema object count as listed. Names
                        // that come in through a $ref or an allOf part are treated as additional.
                        bool listed(string n) => schema.TryGetProperty("properties", out var ps) && ps.TryGetProperty(n, out _);
                        foreach (var p in value.EnumerateObject().Where(p => !listed(p.Name)))
                        {
                            Check(r, p.Value, $"{at}/{p.Name}", errors);
                        }
                    }
                    break;
                case "items":
                    if (value.ValueKind == JsonValueKind.Array)
                    {
                        int i = 0;
                        foreach (var item in value.EnumerateArray())
                        {
                            // The index becomes part of the pointer, so a problem in the third
                            // item of "nodes" is reported under "/nodes/2".
                            Check(r, item, $"{at}/{i++}", errors);
                        }
                    }
                    break;
                case "minItems":
                    if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() < r.GetInt32())
                    {
                        errors.Add($"{at}: must have at least {r.GetInt32()} items");
                    }
                    break;
                case "maxItems":
                    if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() > r.GetInt32())
                    {
                        errors.Add($"{at}: must have at most {r.GetInt32()} items");
                    }
                    break;
                case "minimum":
                    if (value.ValueKind == JsonValueKind.Number && value.GetDouble() < r.GetDouble())
                    {
                        // The invariant culture keeps the message the same on each machine, with
                        // 0.5 never written as 0,5.
                        errors.Add($"{at}: must be at least {r.GetDouble().ToString(CultureInfo.InvariantCulture)}");
                    }
                    break;
                case "maximum":
                    if (value.ValueKind == JsonValueKind.Number && value.GetDouble() > r.GetDouble())
                    {
                        errors.Add($"{at}: must be at most {r.GetDouble().ToString(CultureInfo.InvariantCulture)}");
                    }
                    break;
                case "exclusiveMinimum":
                    // The limit itself fails: with a limit of 0, the value 0 is reported and 0.1
                    // passes.
                    if (value.ValueKind == JsonValueKind.Number && value.GetDouble() <= r.GetDouble())
                    {
                        errors.Add($"{at}: must be above {r.GetDouble().ToString(CultureInfo.InvariantCulture)}");
                    }
                    break;
                case "minLength":
                    if (value.ValueKind == JsonValueKind.String && value.GetString()!.Length < r.GetInt32())
                    {
                        errors.Add($"{at}: must be at least {r.GetInt32()} characters long");
                    }
                    break;
                case "pattern":
                    // IsMatch looks for the pattern anywhere in the string, so a schema that means
                    // the whole string needs ^ and $. A match that runs longer than a second
                    // throws and is not listed as an error.
                    if (value.ValueKind == JsonValueKind.String && !Regex.IsMatch(value.GetString()!, r.GetString()!, RegexOptions.None, TimeSpan.FromSeconds(1)))
                    {
                        errors.Add($"{at}: must match {r.GetString()}");
                    }
                    break;
                case "allOf":
                    foreach (var part in r.EnumerateArray())
                    {
                        Check(part, value, at, errors);
                    }
                    break;
                case "if":
                    // The condition is tried against a list of its own, because failing it is no
                    // error; it only selects the branch. A missing branch leaves the value
                    // accepted.
                    var probe = new List<string>();
                    Check(r, value, at, probe);
                    string branch = probe.Count == 0 ? "then" : "else";
                    if (schema.TryGetProperty(branch, out var chosen))
                    {
                        Check(chosen, value, at, errors);
                    }
                    break;
                // Already applied by the "if" case. They are named here only so that they do not
                // reach the default and throw.
                case "then" or "else":
                    break;
                default:
                    if (!Annotations.Contains(rule.Name))
                    {
                        // Thrown when the walk reaches the keyword, so a nested schema is tested
                        // for unknown keywords only if the document has a value that leads there.
                        throw new NotSupportedException($"The schema uses '{rule.Name}', which this checker does not know.");
                    }
                    break;
            }
        }
    }

    private static bool TypeMatches(string type, JsonElement value) => type switch
    {
        "object" => value.ValueKind == JsonValueKind.Object,
        "array" => value.ValueKind == JsonValueKind.Array,
        "string" => value.ValueKind == JsonValueKind.String,
        "number" => value.ValueKind == JsonValueKind.Number,
        "integer" => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        "boolean" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        "null" => value.ValueKind == JsonValueKind.Null,
        _ => throw new NotSupportedException($"Unknown type '{type}' in the schema."),
    };

    /// <summary>
    /// Follows a reference from the root one name at a time: "#/$defs/node" goes to "$defs" and
    /// then to "node". A name that does not exist makes GetProperty throw.
    /// </summary>
    private JsonElement Resolve(string reference)
    {
        if (!reference.StartsWith("#/", StringComparison.Ordinal))
        {
            throw new NotSupportedException($"Only local references are checked, not '{reference}'.");
        }
        var node = _root;
        foreach (var part in reference[2..].Split('/'))
        {
            // "~1" must be decoded before "~0". The escaped name "~01" then becomes "~1" as
            // intended, while the reverse order would turn it into "/".
            node = node.GetProperty(part.Replace("~1", "/", StringComparison.Ordinal).Replace("~0", "~", StringComparison.Ordinal));
        }
        return node;
    }
}
