using System.Globalization;

namespace NightHollow.Engine.Storage;

/// <summary>
/// How a save takes in what another game wrote to the same file meanwhile: its keys are kept,
/// except the ones this game changed; best scores and best tables take the better of both.
/// </summary>
internal static class PreferenceMerge
{
    /// <summary>The file's keys with this game's changes over them and the better of both for the kept bests.</summary>
    public static Dictionary<string, PrefValue> WithDisk(
        Dictionary<string, PrefValue> mine,
        Dictionary<string, PrefValue> disk,
        IEnumerable<string> changed,
        IEnumerable<string> highest,
        IEnumerable<(string Name, string Value)[]> tables)
    {
        var merged = new Dictionary<string, PrefValue>(disk, StringComparer.Ordinal);
        foreach (var k in changed)
        {
            if (mine.TryGetValue(k, out var value))
            {
                merged[k] = value;
            }
            else
            {
                merged.Remove(k);
            }
        }
        foreach (var k in highest)
        {
            if (mine.TryGetValue(k, out var a) && a.IsInt && disk.TryGetValue(k, out var b) && b.IsInt)
            {
                merged[k] = a.Int >= b.Int ? a : b;
            }
        }
        foreach (var slots in tables)
        {
            MergeTable(slots, merged, mine, disk);
        }
        return merged;
    }

    /// <summary>The best entries of both tables, an entry both hold counted once per time either holds it.</summary>
    private static void MergeTable((string Name, string Value)[] slots, Dictionary<string, PrefValue> into, Dictionary<string, PrefValue> mine, Dictionary<string, PrefValue> theirs)
    {
        var a = TableOf(slots, mine);
        var b = TableOf(slots, theirs);
        if (a.Count == 0 || b.Count == 0)
        {
            return;
        }
        var all = new List<(string Name, ulong Score)>(b);
        var rest = new List<(string Name, ulong Score)>(b);
        foreach (var e in a)
        {
            if (!rest.Remove(e))
            {
                all.Add(e);
            }
        }
        var best = all.OrderByDescending(e => e.Score).Take(slots.Length).ToArray();
        for (int i = 0; i < best.Length; i++)
        {
            into[slots[i].Name] = PrefValue.Of(best[i].Name);
            into[slots[i].Value] = PrefValue.Of(best[i].Score.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static List<(string Name, ulong Score)> TableOf((string Name, string Value)[] slots, Dictionary<string, PrefValue> values)
    {
        var list = new List<(string, ulong)>();
        foreach (var (nameKey, valueKey) in slots)
        {
            if (values.TryGetValue(nameKey, out var n) && !n.IsInt && values.TryGetValue(valueKey, out var v) && !v.IsInt
                && ulong.TryParse(v.Str, NumberStyles.None, CultureInfo.InvariantCulture, out ulong score))
            {
                list.Add((n.Str!, score));
            }
        }
        return list;
    }
}
