/*
 * Fixes the order and timing of component hooks, and what lookups and switching do around them.
 * Most tests give a `Probe` a journal, which collects entries such as "p.started", then step the
 * runtime and compare the entries. Attaching to an active object runs created and enabled at once;
 * started waits for the next frame and comes before that object's first step hooks. `Destroy` only
 * queues the object, and the end of the frame carries it out. Frames of 0.001 s are used where no
 * fixed step is wanted, and two tests measure allocation on the current thread.
 */
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_OverFrames_RunInContractOrder()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var go = new SceneObject(rt, "a");
        go.Attach<Probe>().Journal = journal;
        // Created and enabled fired at Attach, before the journal was attached.
        Assert.Empty(journal);

        // A frame of 0.02 s is exactly one fixed interval, so each of the two frames has one
        // "p.fixed". "p.started" appears only in the first.
        rt.Step(2, 0.02f);

        Assert.Equal(
            new[] { "p.started", "p.fixed", "p.frame", "p.late", "p.gui", "p.fixed", "p.frame", "p.late", "p.gui" },
            journal);
    }

    [Fact]
    public void Attach_OnActiveObject_CreatesAndEnablesAtOnce_StartsNextFrame()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var go = new SceneObject(rt, "a");
        var p = new Probe { Journal = journal };
        go.Attach(p);
        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);
        // Far shorter than a fixed interval, so "p.fixed" is missing from the list below.
        rt.Step(1, 0.001f);
        Assert.Equal(new[] { "p.created", "p.enabled", "p.started", "p.frame", "p.late", "p.gui" }, journal);
    }

    [Fact]
    public void Component_CreatedDuringFrame_StartsInTheNextFrameOnly()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var host = new SceneObject(rt, "host");
        var spawner = host.Attach<Probe>();
        spawner.Label = "s";
        bool spawned = false;
        // The flag keeps the spawner from making another child in the second frame, which would
        // add its entries to the same journal.
        spawner.OnFrameAction = () =>
        {
            if (!spawned)
            {
                spawned = true;
                new SceneObject(rt, "child").Attach(new Probe { Label = "c", Journal = journal });
            }
        };
        rt.Step(1, 0.001f);
        // The child appeared in the middle of the frame, yet gets neither its start nor the late
        // and gui passes that were still to come.
        Assert.Equal(new[] { "c.created", "c.enabled" }, journal);
        rt.Step(1, 0.001f);
        Assert.Equal(new[] { "c.created", "c.enabled", "c.started", "c.frame", "c.late", "c.gui" }, journal);
    }

    [Fact]
    public void InactiveObject_CreatesComponentsOnlyWhenFirstActivated()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var parent = new SceneObject(rt, "parent");
        parent.Switch(false);
        var child = new SceneObject(rt, "child");
        // Moved under the switched-off parent before the probe is attached; on an active object
        // `Attach` would run created and enabled at once.
        child.Transform.MoveUnder(parent.Transform);
        child.Attach(new Probe { Journal = journal });
        rt.Step(1);
        Assert.Empty(journal);
        Assert.False(child.IsActiveInScene);

        parent.Switch(true);
        // Only the parent is switched, so this shows the change reaching components of children,
        // with the created hook held back until now.
        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);
        parent.Switch(false);
        Assert.Equal("p.disabled", journal[^1]);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_ThenGoneForLookups()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var victim = new SceneObject(rt, "victim") { Tag = "T" };
        var probe = victim.Attach(new Probe { Journal = journal });
        var killer = new SceneObject(rt, "killer").Attach<Probe>();
        bool seenAfterDestroyCall = false;
        killer.OnFrameAction = () =>
        {
            victim.Destroy();
            // Read in the same hook, right after the call: until the frame ends, the object is
            // still alive and still found by name.
            seenAfterDestroyCall = rt.FindByName("victim") is not null && victim.IsAlive;
        };
        rt.Step(1);

        Assert.True(seenAfterDestroyCall);
        Assert.False(victim.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.False(victim.Exists());
        Assert.Null(rt.FindByName("victim"));
        Assert.Null(rt.FindTagged("T"));
        // Only the last two entries matter, as the victim also logs its start and step hooks.
        // Disabled comes before destroyed.
        Assert.Equal(new[] { "p.disabled", "p.destroyed" }, journal.Skip(journal.Count - 2));
    }

    [Fact]
    public void Destroy_Parent_TakesChildrenAlong()
    {
        using var rt = TestRuntime.Create();
        var parent = new SceneObject(rt, "parent");
        var child = new SceneObject(rt, "child");
        child.Transform.MoveUnder(parent.Transform);
        // Called outside a frame, the destroy still waits for the end of the next `Step`.
        parent.Destroy();
        rt.Step(1);
        Assert.False(child.IsAlive);
        Assert.Empty(rt.Objects);
    }

    [Fact]
    public void DisablingComponent_StopsItsSteps_ReenablingResumesWithoutSecondStart()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var p = new SceneObject(rt, "a").Attach(new Probe { Journal = journal });
        rt.Step(1, 0.001f);
        p.Enabled = false;
        // Drops what the first frame and the switching off logged, so the empty journal below
        // speaks for the next frame alone.
        journal.Clear();
        rt.Step(1, 0.001f);
        Assert.Empty(journal);
        p.Enabled = true;
        rt.Step(1, 0.001f);
        Assert.Equal(new[] { "p.enabled", "p.frame", "p.late", "p.gui" }, journal);
    }

    [Fact]
    public void Lookups_FindByTagNameAndType_SkipInactive()
    {
        using var rt = TestRuntime.Create();
        var a = new SceneObject(rt, "a") { Tag = "Ghost" };
        var b = new SceneObject(rt, "b") { Tag = "Ghost" };
        a.Attach<Probe>().Label = "pa";
        var hidden = new SceneObject(rt, "hidden") { Tag = "Ghost" };
        hidden.Switch(false);

        // Found in creation order, without the switched-off third one. The single lookup gives the
        // first of them.
        Assert.Equal(new[] { a, b }, rt.FindAllTagged("Ghost"));
        Assert.Same(a, rt.FindTagged("Ghost"));
        Assert.Null(rt.FindByName("hidden"));
        Assert.Equal("pa", rt.FindComponent<Probe>()!.Label);
        var child = new SceneObject(rt, "deep");
        child.Transform.MoveUnder(b.Transform);
        child.Attach<Probe>().Label = "deep";
        // `b` holds no probe itself, so the search has to go down to the child; the earlier probe
        // on `a` lies outside this subtree.
        Assert.Equal("deep", b.FindInSubtree<Probe>()!.Label);
        Assert.Same(child, b.FindChild("deep"));
    }

    // A lookup remembers which types answer it; a type met for the first time (the parts of a
    // restart) joins the lookups it answers, in creation order, without making them anew.
    [Fact]
    public void Lookups_AfterANewTypeAppears_FindItInCreationOrder_AndMakeNothing()
    {
        using var rt = TestRuntime.Create();
        // Room for eight keeps the list from growing during the measured lookups, which would
        // count as allocation.
        var found = new List<Component>(8);
        var first = new SceneObject(rt, "first").Attach<Quiet>();
        // The first lookups run before `Probe` is known to this runtime, so whatever they remember
        // must be extended when that type turns up.
        rt.CollectComponents(found);
        Assert.Same(first, rt.FindComponent<Quiet>());
        Assert.Equal([first], found);

        var probe = new SceneObject(rt, "probe").Attach<Probe>();
        var last = new SceneObject(rt, "last").Attach<Quiet>();
        // Only the two lookups lie between the readings. The assertions come afterwards because
        // they allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.CollectComponents(found);
        var quiet = rt.FindComponent<Quiet>();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal([first, probe, last], found);
        Assert.Same(first, quiet);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void HookException_IsLoggedAndPlayGoesOn_WhenNotRethrowing()
    {
        // With rethrowing on, the exception would leave `Step` and end the test at the first
        // frame.
        using var rt = TestRuntime.Create(o => o.RethrowHookExceptions = false);
        var bad = new SceneObject(rt, "bad").Attach<Probe>();
        bad.OnFrameAction = () => throw new InvalidOperationException("boom");
        var good = new SceneObject(rt, "good").Attach(new Probe { Label = "g" });
        rt.Step(3);
        // One error for each of the three frames: the failing hook is called again every frame,
        // and the probe after it still gets its own.
        Assert.Equal(3, rt.Log.ErrorCount);
        Assert.Equal(3, good.Journal.Count(j => j == "g.frame"));
    }

    // Switching an object walks its components and children from lists the runtime lends, one
    // pair for each switch under way: a hook that switches another object meanwhile gets its own.
    [Fact]
    public void Switch_WithAHookSwitchingAnotherObject_ReachesBoth_AndAPooledObjectMakesNothing()
    {
        using var rt = TestRuntime.Create();
        var other = new SceneObject(rt, "other");
        var otherPart = other.Attach<Quiet>();
        other.Switch(false);
        var pooled = new SceneObject(rt, "pooled");
        // `Attach` runs `OnEnabled` before `Other` is assigned, so nothing is switched along yet.
        // `other` stays off until `pooled` is switched on again.
        pooled.Attach<SwitchesAlong>().Other = other;
        var part = pooled.Attach<Quiet>();
        var child = new SceneObject(rt, "child");
        child.Transform.MoveUnder(pooled.Transform);
        var childPart = child.Attach<Quiet>();
        pooled.Switch(false);

        // `other` is no child of `pooled`, so its part goes live only through the hook. That hook
        // runs in the middle of the walk over `pooled`, and the parts after it must still be
        // reached.
        pooled.Switch(true);
        Assert.True(part.IsLiveActivity && childPart.IsLiveActivity && otherPart.IsLiveActivity);
        pooled.Switch(false);
        Assert.False(part.IsLiveActivity || childPart.IsLiveActivity || otherPart.IsLiveActivity);

        // The round above has already been through both switches once, so lists made on first use
        // do not count here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            pooled.Switch(true);
            pooled.Switch(false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Has no hooks, so it adds nothing of its own to the allocation measured or to the order of
    /// events.
    /// </summary>
    private sealed class Quiet : Component
    {
    }

    private sealed class SwitchesAlong : Component
    {
        public SceneObject? Other { get; set; }

        protected internal override void OnEnabled() => Other?.Switch(true);

        protected internal override void OnDisabled() => Other?.Switch(false);
    }
}
