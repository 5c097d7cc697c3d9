using Jitter2.Collision;

namespace NightHollow.Engine.Physics;

/// <summary>
/// Decides, for each pair whose boxes overlap, whether the two may meet at all: not when their
/// layers are kept apart by the layer matrix, nor when the pair was told to ignore each other.
/// Asked again at every step, so a restored pair meets again at the next step.
/// </summary>
internal sealed class IgnoredPairs : IBroadPhaseFilter
{
    private readonly HashSet<long> _ignored = [];
    private readonly List<long> _scratch = [];

    public LayerMatrix Layers { get; } = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb)
        {
            return true;
        }
        return Meets(sa.Owner, sb.Owner);
    }

    public bool Meets(Collider a, Collider b) =>
        Layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer) && (_ignored.Count == 0 || !_ignored.Contains(Key(a, b)));

    public bool IsIgnored(Collider a, Collider b) => _ignored.Contains(Key(a, b));

    /// <summary>Returns true when the set changed.</summary>
    public bool Set(Collider a, Collider b, bool ignore)
    {
        long key = Key(a, b);
        if (ignore ? !_ignored.Add(key) : !_ignored.Remove(key))
        {
            return false;
        }
        int delta = ignore ? 1 : -1;
        a.IgnoredPairCount += delta;
        if (b != a)
        {
            b.IgnoredPairCount += delta;
        }
        return true;
    }

    /// <summary>Forgets every pair of a destroyed collider.</summary>
    public void RemoveAll(Collider c)
    {
        _scratch.Clear();
        foreach (long key in _ignored)
        {
            if ((int)(key >> 32) == c.Id || (int)key == c.Id)
            {
                _scratch.Add(key);
            }
        }
        foreach (long key in _scratch)
        {
            _ignored.Remove(key);
        }
        _scratch.Clear();
        c.IgnoredPairCount = 0;
    }

    /// <summary>One key per unordered pair of colliders.</summary>
    public static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
