using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Core;

/// <summary>Lookups see only live objects that are active in the scene, in creation order.</summary>
public sealed partial class Runtime
{
    private readonly List<UiButton> _buttons = [];

    /// <summary>The first live object of that name that is active in the scene, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.Name == name && o.IsActiveInScene)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first live object with that tag that is active in the scene, or null.</summary>
    public SceneObject? FindTagged(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.HasTag(tag) && o.IsActiveInScene)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every live object with that tag that is active in the scene, in creation order.</summary>
    public List<SceneObject> FindAllTagged(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.HasTag(tag) && o.IsActiveInScene)
            {
                list.Add(o);
            }
        }
        return list;
    }

    /// <summary>The first component of the kind on an active object (enabled or not).</summary>
    public T? FindComponent<T>()
        where T : class
    {
        // The earliest made among the first found of each matching type.
        Component? best = null;
        foreach (var list in KindsOf(typeof(T)))
        {
            foreach (var c in list)
            {
                if (best is not null && c.Seq > best.Seq)
                {
                    break;
                }
                if (c.IsAlive && c.SceneObject.IsActiveInScene)
                {
                    best = c;
                    break;
                }
            }
        }
        return best as T;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on objects active in the scene, in creation order.</summary>
    public List<T> FindComponents<T>()
        where T : class
    {
        var list = new List<T>();
        CollectComponents(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) without allocating a new list.</summary>
    public void CollectComponents<T>(List<T> into)
        where T : class
    {
        into.Clear();
        var kinds = KindsOf(typeof(T));
        if (kinds.Length == 1)
        {
            foreach (var c in kinds[0])
            {
                if (c.IsAlive && c.SceneObject.IsActiveInScene)
                {
                    into.Add((T)(object)c);
                }
            }
            return;
        }
        // Several types match: merge their lists in creation order.
        if (_cursors.Length < kinds.Length)
        {
            _cursors = new int[kinds.Length * 2];
        }
        Array.Clear(_cursors, 0, kinds.Length);
        while (true)
        {
            int pick = -1;
            long seq = long.MaxValue;
            for (int k = 0; k < kinds.Length; k++)
            {
                var list = kinds[k];
                if (_cursors[k] < list.Count && list[_cursors[k]].Seq < seq)
                {
                    seq = list[_cursors[k]].Seq;
                    pick = k;
                }
            }
            if (pick < 0)
            {
                return;
            }
            var c = kinds[pick][_cursors[pick]++];
            if (c.IsAlive && c.SceneObject.IsActiveInScene)
            {
                into.Add((T)(object)c);
            }
        }
    }

    // Components by their exact type, each list in creation order, so a lookup by kind walks the
    // components of that kind instead of every component of the scene.
    private readonly Dictionary<Type, List<Component>> _byType = [];
    private readonly Dictionary<Type, List<Component>[]> _kinds = [];
    private int[] _cursors = new int[4];
    private long _nextSeq;

    private void IndexComponent(Component c)
    {
        c.Seq = ++_nextSeq;
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            list = [];
            _byType[type] = list;
            AddKind(type, list);
        }
        list.Add(c);
    }

    private readonly List<Type> _queriesMet = [];

    // A new type joins the remembered lookups it answers now, at its end as a fresh lookup would
    // have it, so the lookups that follow (a frame after a restart) make nothing anew.
    private void AddKind(Type type, List<Component> list)
    {
        _queriesMet.Clear();
        foreach (var (query, _) in _kinds)
        {
            if (query.IsAssignableFrom(type))
            {
                _queriesMet.Add(query);
            }
        }
        foreach (var query in _queriesMet)
        {
            _kinds[query] = [.. _kinds[query], list];
        }
        _queriesMet.Clear();
    }

    // Lists of the kind index that hold dead components, to be compacted at the end of the batch.
    private readonly HashSet<List<Component>> _deadKinds = [];

    private void MarkKindDead(Component c)
    {
        if (_byType.TryGetValue(c.GetType(), out var list))
        {
            _deadKinds.Add(list);
        }
    }

    private void CompactKinds()
    {
        foreach (var list in _deadKinds)
        {
            list.RemoveAll(static c => !c.IsAlive);
        }
        _deadKinds.Clear();
    }

    /// <summary>The lists of every exact type that is a <paramref name="query"/>; remembered until a new type appears.</summary>
    private List<Component>[] KindsOf(Type query)
    {
        if (!_kinds.TryGetValue(query, out var kinds))
        {
            var found = new List<List<Component>>();
            foreach (var (type, list) in _byType)
            {
                if (query.IsAssignableFrom(type))
                {
                    found.Add(list);
                }
            }
            kinds = [.. found];
            _kinds[query] = kinds;
        }
        return kinds;
    }

    internal List<UiButton> EnumerateButtons()
    {
        CollectComponents(_buttons);
        return _buttons;
    }
}
