using System.Diagnostics.CodeAnalysis;

namespace NightHollow.Engine.Core;

/// <summary>
/// An object of the loaded scene: a name, a tag, a layer, an active flag, a transform (parent
/// and children) and an ordered list of components. It is active in the scene when it and all
/// its ancestors are active. Destroying is deferred to the end of the frame; afterwards
/// <see cref="IsAlive"/> is false and every lookup has forgotten it.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string NoTag = "";

    private readonly List<Component> _components = [];
    private bool _switchedOn = true;

    /// <summary>Creates an object in the current runtime's scene.</summary>
    public SceneObject(string name = "Object")
        : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is running."), name)
    {
    }

    /// <summary>A new object named <paramref name="name"/> in <paramref name="runtime"/>'s loaded scene, switched on.</summary>
    public SceneObject(Runtime runtime, string name = "Object")
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        runtime.Register(this);
    }

    /// <summary>The runtime it lives in.</summary>
    public Runtime Runtime { get; }

    /// <summary>Its name, for lookups by name.</summary>
    public string Name { get; set; }

    /// <summary>Its tag, for lookups by tag.</summary>
    public string Tag { get; set; } = NoTag;

    /// <summary>Its layer (0 to 31), for cameras and physics masks.</summary>
    public int Layer { get; set; }

    /// <summary>Its place in the world and in the tree of objects.</summary>
    public Transform Transform { get; }

    /// <summary>Its components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once the object has been destroyed at the end of a frame (or by a scene load).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True between <see cref="Destroy"/> and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Set on root objects that survive scene loads.</summary>
    public bool KeepsAcrossLoads { get; private set; }

    /// <summary>This object's own on/off switch, whatever its ancestors say.</summary>
    public bool IsSwitchedOn => _switchedOn;

    /// <summary>True when this object and every ancestor are switched on and it is alive.</summary>
    public bool IsActiveInScene
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._switchedOn)
                {
                    return false;
                }
            }
            return IsAlive;
        }
    }

    /// <summary>The top of its tree (itself when it has no parent).</summary>
    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t.SceneObject;
        }
    }

    /// <summary>Ordinal comparison of this object's tag.</summary>
    public bool HasTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Marks this object's root to survive every later scene load.</summary>
    public void KeepAcrossLoads() => Root.KeepsAcrossLoads = true;

    /// <summary>
    /// Adds a component. Its created hook runs at once when the object is active in the scene,
    /// otherwise when it first becomes so; then enabled; started runs in the next frame.
    /// </summary>
    public T Attach<T>()
        where T : Component, new()
    {
        var c = new T();
        Join(c);
        return c;
    }

    /// <summary>Adds a ready-made component instance (one not yet attached anywhere).</summary>
    public T Attach<T>(T component)
        where T : Component
    {
        Join(component);
        return component;
    }

    private void Join(Component c)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }
        c.Bind(this);
        _components.Add(c);
        Runtime.RegisterComponent(c);
        c.Joined();
        if (IsActiveInScene)
        {
            Runtime.Activate(c);
        }
    }

    /// <summary>Its first component of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Its first component of type <typeparamref name="T"/>, if it has one.</summary>
    public bool TryFind<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = Find<T>();
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on it, in order.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of the kind on this object or a descendant, depth first.</summary>
    public T? FindInSubtree<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsActiveInScene)
        {
            return null;
        }
        var own = Find<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.FindInSubtree<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on it and below it.</summary>
    public List<T> FindAllInSubtree<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !IsActiveInScene)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on it or on its parents, nearest first, or null.</summary>
    public T? FindInAncestors<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.Find<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A direct or deeper child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in Transform.ChildList)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }
            var deeper = child.SceneObject.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>
    /// Activates or deactivates. Components of objects that become active in the scene are
    /// created (first time) and enabled; those that stop being active are disabled, and the
    /// routines running on them stop.
    /// </summary>
    public void Switch(bool active)
    {
        if (_switchedOn == active || !IsAlive)
        {
            return;
        }
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.IsActiveInScene;
        _switchedOn = active;
        if (parentActive)
        {
            PropagateActivity(active);
        }
    }

    internal void OnParentChanged()
    {
        // Reparenting can change activity in the scene; keep the hooks consistent.
        bool now = IsActiveInScene;
        foreach (var c in _components)
        {
            if (now != c.IsLiveActivity)
            {
                PropagateActivity(now);
                return;
            }
        }
    }

    private void PropagateActivity(bool active)
    {
        if (!_switchedOn && active)
        {
            return;
        }
        if (active)
        {
            // Back in the scene where it now stands, not swept from where it last was.
            Transform.Snap();
        }
        // Hooks may add or remove components and children, so both are walked as they stood
        // here, from lists the runtime lends (a pooled object switched on and off makes nothing).
        var (components, children) = Runtime.LendSwitchLists();
        try
        {
            components.AddRange(_components);
            foreach (var c in components)
            {
                if (active)
                {
                    Runtime.Activate(c);
                }
                else
                {
                    Runtime.Deactivate(c);
                }
            }
            children.AddRange(Transform.Children);
            foreach (var child in children)
            {
                if (child.SceneObject._switchedOn)
                {
                    child.SceneObject.PropagateActivity(active);
                }
            }
        }
        finally
        {
            Runtime.ReturnSwitchLists();
        }
    }

    /// <summary>Destroys this object and its descendants at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void MarkDead()
    {
        IsAlive = false;
        IsDestroyPending = false;
    }

    /// <summary>Its name.</summary>
    public override string ToString() => Name;
}

/// <summary>Null-safe liveness tests: a destroyed object counts as none.</summary>
public static class Liveness
{
    /// <summary>True when <paramref name="o"/> is not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? o) => o is not null && o.IsAlive;

    /// <summary>True when <paramref name="c"/> is not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? c) => c is not null && c.IsAlive;
}
