namespace NightHollow.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<SceneObject> _pendingObjectDestroys = [];
    private readonly List<Component> _pendingComponentDestroys = [];
    private List<Component> _startQueue = [];
    private List<Component> _startBatch = [];

    internal void Register(SceneObject o) => _objects.Add(o);

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        JoinPhases(c);
        IndexComponent(c);
    }

    /// <summary>Runs created (first time) and enabled for a component whose object is active in the scene.</summary>
    internal void Activate(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Guard(c, static x => x.OnCreated());
        }
        if (c.IsAlive && c.Enabled && !c.IsLiveActivity && c.SceneObject.IsActiveInScene)
        {
            c.IsLiveActivity = true;
            Guard(c, static x => x.OnEnabled());
            if (!c.IsStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
    }

    internal void Deactivate(Component c)
    {
        if (c.IsLiveActivity)
        {
            c.IsLiveActivity = false;
            Guard(c, static x => x.OnDisabled());
        }
        if (!c.SceneObject.IsActiveInScene)
        {
            Routines.StopAll(c);
        }
    }

    /// <summary>Destroys an object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (!o.IsAlive || o.IsDestroyPending)
        {
            return;
        }
        o.IsDestroyPending = true;
        _pendingObjectDestroys.Add(o);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsAlive && !_pendingComponentDestroys.Contains(c))
        {
            _pendingComponentDestroys.Add(c);
        }
    }

    internal void ProcessDestroys()
    {
        // Destroyed hooks may destroy more; keep going until nothing is pending.
        while (_pendingObjectDestroys.Count > 0 || _pendingComponentDestroys.Count > 0)
        {
            if (_pendingComponentDestroys.Count > 0)
            {
                var comps = _pendingComponentDestroys.ToArray();
                _pendingComponentDestroys.Clear();
                foreach (var c in comps)
                {
                    DestroyComponentNow(c);
                    if (c.SceneObject.IsAlive)
                    {
                        c.SceneObject.RemoveComponent(c);
                    }
                }
            }
            if (_pendingObjectDestroys.Count > 0)
            {
                var objs = _pendingObjectDestroys.ToArray();
                _pendingObjectDestroys.Clear();
                foreach (var o in objs)
                {
                    DestroyNow(o);
                }
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (c.IsLiveActivity)
        {
            c.IsLiveActivity = false;
            Guard(c, static x => x.OnDisabled());
        }
        Routines.StopAll(c);
        Routines.Cancel(c, null);
        if (c.IsCreated)
        {
            Guard(c, static x => x.OnDestroyed());
        }
        c.MarkDead();
        _components.Remove(c);
        LeavePhases(c);
        UnindexComponent(c);
    }

    private void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }
        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyNow(child.SceneObject);
        }
        foreach (var c in o.Components.ToArray())
        {
            DestroyComponentNow(c);
        }
        o.Transform.SetParent(null, keepWorld: false);
        _objects.Remove(o);
        o.MarkDead();
        if (Ui.FocusedField?.SceneObject == o)
        {
            Ui.FocusField(null);
        }
    }

    /// <summary>Every object that does not survive loads goes, now, with its hooks.</summary>
    internal void DestroySceneObjects()
    {
        ProcessDestroys();
        foreach (var o in _objects.ToArray())
        {
            if (o.IsAlive && o.Transform.Parent is null && !o.KeepsAcrossLoads)
            {
                DestroyNow(o);
            }
        }
    }

    internal void NotifySceneLoaded(string name)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.IsAlive && c.IsCreated)
            {
                Guard(c, () => c.OnSceneLoaded(name));
            }
        }
    }
}
