using System.Reflection;
using Jitter2.Collision;

namespace NightHollow.Engine.Physics;

/// <summary>
/// Keeps the library's table of broad-phase pairs sized to what the world holds. The library
/// never lets that open hash table go below 16384 slots and walks every slot at each step, which
/// here cost about 20 microseconds a step: more than all the rest of a level's step, whose
/// worlds hold a few dozen pairs. The table is resized with the library's own rehash, found on
/// the pinned library version by name; on a version without it nothing changes and the world
/// works as before, only slower. The library still grows the table itself whenever it fills past
/// half, so no pair is ever lost.
/// </summary>
internal sealed class PairTable
{
    private const int MinSlots = 256;

    private static readonly FieldInfo? SetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? ResizeMethod =
        SetField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly DynamicTree _tree;

    public PairTable(DynamicTree tree) => _tree = tree;

    /// <summary>True when the library has what the resize needs.</summary>
    public static bool Supported => ResizeMethod is not null;

    /// <summary>Slots the table has now.</summary>
    public int Slots => _tree.HashSetInfo.TotalSize;

    /// <summary>
    /// Shrinks the table when it is at least four times the size its pairs need (a power of two
    /// with room for them to double). Cheap when nothing is to be done; call it after each step.
    /// </summary>
    public void Trim()
    {
        var (size, count) = _tree.HashSetInfo;
        int wanted = Wanted(count);
        if (size < wanted * 4 || ResizeMethod is null)
        {
            return;
        }
        var set = SetField!.GetValue(_tree);
        if (set is not null)
        {
            ResizeMethod.Invoke(set, [wanted]);
        }
    }

    /// <summary>The smallest power of two that holds four times <paramref name="count"/> pairs, at least <see cref="MinSlots"/>.</summary>
    internal static int Wanted(int count)
    {
        int n = MinSlots;
        while (n < count * 4)
        {
            n *= 2;
        }
        return n;
    }
}
