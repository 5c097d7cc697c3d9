using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Core;

/// <summary>Lookups see only live objects that are active in the scene, in creation order.</summary>
public sealed partial class Runtime
{
    private readonly List<UiButton> _buttons = [];

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.CompareTag(tag) && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (o.IsAlive && o.CompareTag(tag) && o.ActiveInHierarchy)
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
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive && c.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }
        return null;
    }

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
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive && c.SceneObject.ActiveInHierarchy)
            {
                into.Add(t);
            }
        }
    }

    internal List<UiButton> EnumerateButtons()
    {
        CollectComponents(_buttons);
        return _buttons;
    }
}
