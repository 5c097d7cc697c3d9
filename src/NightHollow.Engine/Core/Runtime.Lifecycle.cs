namespace NightHollow.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<SceneObject> _pendingObjectDestroys = [];
    private readonly List<Component> _pendingComponentDestroys = [];
    // Room for the components that start in one frame (a blast, its fronts and fireballs), so a
    // pooled piece's first time in play does not grow them.
    private List<Component> _startQueue = new(64);
    private List<Component> _startBatch = new(64);

    // One pair of lists for each object being switched at once (a hook may switch another).
    private readonly List<(List<Component> Components, List<Transform> Children)> _switchLists = [];
    private int _switching;

    internal void Register(SceneObject o) => _objects.Add(o);

    /// <summary>Empty lists for one switch of an object's activity; give them back with <see cref="ReturnSwitchLists"/>.</summary>
    internal (List<Component> Components, List<Transform> Children) LendSwitchLists()
    {
        if (_switching == _switchLists.Count)
        {
            // Room for a pooled piece's parts, so its first switch in play grows nothing.
            _switchLists.Add((new(16), new(8)));
        }
        return _switchLists[_switching++];
    }

    internal void ReturnSwitchLists()
    {
        var (components, children) = _switchLists[--_switching];
        components.Clear();
        children.Clear();
    }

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
        if (_pendingObjectDestroys.Count == 0 && _pendingComponentDestroys.Count == 0)
        {
            return;
        }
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
                    DestroyNow(o, parentGoes: false);
                }
            }
        }
        Compact();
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
        else
        {
            c.DroppedUncreated();
        }
        c.MarkDead();
        // Left in the lists, dead, until the end of the batch: removing each one on its own
        // walked every list once per component, which made a scene's teardown quadratic.
        _deadComponents++;
        _deadPhases |= c.PhaseMask;
        MarkKindDead(c);
    }

    /// <summary>
    /// Destroys an object's subtree, children first. A child leaves its dying parent together
    /// with its siblings, in one go; only the top of the subtree leaves a parent that stays.
    /// </summary>
    private void DestroyNow(SceneObject o, bool parentGoes)
    {
        if (!o.IsAlive)
        {
            return;
        }
        var children = o.Transform.ChildList;
        if (children.Count > 0)
        {
            foreach (var child in children.ToArray())
            {
                DestroyNow(child.SceneObject, parentGoes: true);
            }
            o.Transform.ReleaseDeadChildren();
        }
        var comps = o.Components;
        if (comps.Count == 1)
        {
            DestroyComponentNow(comps[0]);
        }
        else if (comps.Count > 1)
        {
            foreach (var c in comps.ToArray())
            {
                DestroyComponentNow(c);
            }
        }
        if (!parentGoes)
        {
            o.Transform.MoveUnder(null, keepWorld: false);
        }
        _deadObjects++;
        o.MarkDead();
        if (Ui.FocusedField?.SceneObject == o)
        {
            Ui.FocusField(null);
        }
    }

    private int _deadObjects;
    private int _deadComponents;
    private byte _deadPhases;

    /// <summary>Drops the dead from every list they were left in, one pass per list that holds any.</summary>
    private void Compact()
    {
        if (_deadObjects > 0)
        {
            _objects.RemoveAll(static o => !o.IsAlive);
            _deadObjects = 0;
        }
        if (_deadComponents == 0)
        {
            return;
        }
        _components.RemoveAll(static c => !c.IsAlive);
        _deadComponents = 0;
        for (int p = 0; p < PhaseCount; p++)
        {
            if ((_deadPhases & (1 << p)) != 0)
            {
                _phaseMembers[p].RemoveAll(static c => !c.IsAlive);
            }
        }
        _deadPhases = 0;
        CompactKinds();
    }

    /// <summary>Every object that does not survive loads goes, now, with its hooks.</summary>
    internal void DestroySceneObjects()
    {
        ProcessDestroys();
        foreach (var o in _objects.ToArray())
        {
            if (o.IsAlive && o.Transform.Parent is null && !o.KeepsAcrossLoads)
            {
                DestroyNow(o, parentGoes: false);
            }
        }
        Compact();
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
