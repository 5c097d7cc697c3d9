using System.Text;
using System.Text.Json;

namespace NightHollow.Engine.Storage;

/// <summary>One stored value: a whole number or a text.</summary>
internal readonly record struct PrefValue(bool IsInt, int Int, string? Str)
{
    public static PrefValue Of(int v) => new(true, v, null);

    public static PrefValue Of(string s) => new(false, 0, s);
}

/// <summary>The preferences file's format: a flat JSON object of integers and strings.</summary>
internal static class PreferenceFormat
{
    /// <summary>
    /// Largest preferences file read, far above a real one (a few kilobytes: settings, names and
    /// scores). Anything larger is not preferences, and is neither read nor copied.
    /// </summary>
    public const long Ceiling = 1 << 20;

    /// <summary>The file's bytes: every key in order, indented.</summary>
    public static byte[] Serialize(Dictionary<string, PrefValue> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v.IsInt)
                {
                    w.WriteNumber(k, v.Int);
                }
                else
                {
                    w.WriteString(k, v.Str);
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads the file. Returns false when the text is damaged or holds a value of another kind
    /// (object, fraction, boolean, null); <paramref name="values"/> then holds every entry that
    /// still reads, before and after the damage, and the others read as defaults.
    /// </summary>
    public static bool TryParse(byte[] bytes, out Dictionary<string, PrefValue> values)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[3..];
        }
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        switch (ReadStrict(span, values))
        {
            case Outcome.Whole:
                return true;
            case Outcome.WrongKind:
                return false;
            default:
                values = Salvage(span);
                return false;
        }
    }

    private enum Outcome
    {
        Whole,
        WrongKind,
        Broken,
    }

    private static Outcome ReadStrict(ReadOnlySpan<byte> span, Dictionary<string, PrefValue> values)
    {
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        bool wrongKind = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return Outcome.Broken;
            }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    return reader.Read() ? Outcome.Broken : wrongKind ? Outcome.WrongKind : Outcome.Whole;
                }
                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    return Outcome.Broken;
                }
                // A key or text that is not valid UTF-8 loses its own entry only.
                string? key = TextOf(ref reader);
                if (!reader.Read())
                {
                    return Outcome.Broken;
                }
                if (key is null)
                {
                    wrongKind = true;
                    if (!reader.TrySkip())
                    {
                        return Outcome.Broken;
                    }
                    continue;
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out int i):
                        values[key] = PrefValue.Of(i);
                        break;
                    case JsonTokenType.String when TextOf(ref reader) is { } text:
                        values[key] = PrefValue.Of(text);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        wrongKind = true;
                        if (!reader.TrySkip())
                        {
                            return Outcome.Broken;
                        }
                        break;
                    default:
                        wrongKind = true;
                        break;
                }
            }
            return Outcome.Broken;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return Outcome.Broken;
        }
    }

    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Every top-level <c>"key": value</c> of a damaged file whose value still reads (a text or a
    /// whole number), wherever the damage lies: a bad token costs its own entry, not the ones after it.
    /// </summary>
    internal static Dictionary<string, PrefValue> Salvage(ReadOnlySpan<byte> s)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        int i = s.IndexOf((byte)'{');
        if (i < 0)
        {
            return values;
        }
        int depth = 1;
        i++;
        while (i < s.Length)
        {
            byte c = s[i];
            if (c == '"')
            {
                int end = StringEnd(s, i);
                if (end < 0)
                {
                    // A text cut off: the damage ends with its line.
                    int nl = s[i..].IndexOf((byte)'\n');
                    if (nl < 0)
                    {
                        break;
                    }
                    i += nl + 1;
                    continue;
                }
                int colon = SkipSpace(s, end + 1);
                if (depth == 1 && colon < s.Length && s[colon] == ':' && Text(s[i..(end + 1)]) is { } key)
                {
                    int at = SkipSpace(s, colon + 1);
                    if (ValueAt(s, at, out var value, out int after))
                    {
                        values[key] = value;
                        i = after;
                        continue;
                    }
                    i = at;
                    continue;
                }
                i = end + 1;
                continue;
            }
            depth += c is (byte)'{' or (byte)'[' ? 1 : c is (byte)'}' or (byte)']' ? -1 : 0;
            i++;
        }
        return values;
    }

    /// <summary>A text or a whole number at <paramref name="at"/>, ended by a comma, a closing brace or the end.</summary>
    private static bool ValueAt(ReadOnlySpan<byte> s, int at, out PrefValue value, out int after)
    {
        value = default;
        after = at;
        if (at >= s.Length)
        {
            return false;
        }
        int end;
        if (s[at] == '"')
        {
            end = StringEnd(s, at);
            if (end < 0 || Text(s[at..(end + 1)]) is not { } text)
            {
                return false;
            }
            value = PrefValue.Of(text);
            end++;
        }
        else
        {
            end = at;
            while (end < s.Length && (s[end] == '-' || char.IsAsciiDigit((char)s[end])))
            {
                end++;
            }
            if (!int.TryParse(s[at..end], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
            {
                return false;
            }
            value = PrefValue.Of(n);
        }
        after = SkipSpace(s, end);
        return after >= s.Length || s[after] is (byte)',' or (byte)'}';
    }

    /// <summary>Index of the quote closing the text that opens at <paramref name="open"/>; -1 when it never closes on its line.</summary>
    private static int StringEnd(ReadOnlySpan<byte> s, int open)
    {
        for (int i = open + 1; i < s.Length; i++)
        {
            switch (s[i])
            {
                case (byte)'\\':
                    i++;
                    break;
                case (byte)'"':
                    return i;
                case (byte)'\n':
                    return -1;
            }
        }
        return -1;
    }

    private static int SkipSpace(ReadOnlySpan<byte> s, int i)
    {
        while (i < s.Length && s[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            i++;
        }
        return i;
    }

    /// <summary>A quoted JSON text decoded; null when it is not valid.</summary>
    private static string? Text(ReadOnlySpan<byte> quoted)
    {
        var reader = new Utf8JsonReader(quoted);
        try
        {
            return reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
