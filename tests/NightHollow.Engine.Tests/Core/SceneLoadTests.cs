/*
 * Covers the scene catalogue, loading and unloading, and templates. Scenes are registered as
 * functions that build their objects into a given runtime. `Boot` brings up the first one, and
 * `Load` only records a request that the end of the next `Step` carries out: the old scene is
 * destroyed, the new one built, then the loaded hooks run. Objects marked with `KeepAcrossLoads`
 * stay through this together with their tree. Probes write to a shared journal, from which the
 * tests read the order.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Tests.Core;

public class SceneLoadTests
{
    private static Runtime WithTwoScenes(List<string> journal)
    {
        var rt = TestRuntime.Create();
        rt.Scenes.Register("one", r => new SceneObject(r, "in-one").Attach(new Probe { Label = "one", Journal = journal }));
        rt.Scenes.Register("two", r => new SceneObject(r, "in-two").Attach(new Probe { Label = "two", Journal = journal }));
        return rt;
    }

    [Fact]
    public void Load_IsDeferredToEndOfFrame_ReplacesSceneAndStartsNextFrame()
    {
        var journal = new List<string>();
        using var rt = WithTwoScenes(journal);
        rt.Boot("one");
        // Lets the probe of scene one start first, so the journal cleared next holds only what the
        // load causes.
        rt.Step(1);
        journal.Clear();

        var loader = rt.FindByName("in-one")!.Find<Probe>()!;
        bool stillThere = false;
        loader.OnFrameAction = () =>
        {
            // Called from a hook of the scene being replaced. Because the load waits for the end
            // of the frame, the object that asks is still there when the call returns.
            rt.Scenes.Load("two");
            stillThere = rt.FindByName("in-one") is not null;
        };
        rt.Step(1);

        Assert.True(stillThere);
        Assert.Equal("two", rt.Scenes.ActiveName);
        Assert.Null(rt.FindByName("in-one"));
        Assert.NotNull(rt.FindByName("in-two"));
        int destroyed = journal.IndexOf("one.destroyed");
        int created = journal.IndexOf("two.created");
        int loaded = journal.IndexOf("two.loaded:two");
        // `IndexOf` gives -1 for a missing entry, so checking the first index for zero or more and
        // the rest for rising order also proves that all three are present.
        Assert.True(destroyed >= 0 && destroyed < created && created < loaded, string.Join(",", journal));
        Assert.DoesNotContain("two.started", journal);

        rt.Step(1);
        Assert.Contains("two.started", journal);
    }

    [Fact]
    public void KeptObjects_SurviveLoads_WithTheirChildren_AndHearTheLoad()
    {
        var journal = new List<string>();
        using var rt = WithTwoScenes(journal);
        rt.Boot("one");
        var keeper = new SceneObject(rt, "keeper");
        var child = new SceneObject(rt, "keeper-child");
        child.Transform.MoveUnder(keeper.Transform);
        // Marked on the child, not on its parent. The parent must survive as well, so the mark
        // counts for the whole tree.
        child.KeepAcrossLoads();
        keeper.Attach(new Probe { Label = "k", Journal = journal });

        rt.Scenes.Load("two");
        rt.Step(1);
        rt.Scenes.Load("one");
        rt.Step(1);

        Assert.True(keeper.IsAlive);
        Assert.True(child.IsAlive);
        Assert.Contains("k.loaded:two", journal);
        Assert.Contains("k.loaded:one", journal);
        // `Boot` is counted as a load too, so two calls to `Load` make three in all.
        Assert.Equal(2, rt.Scenes.LoadCount - 1);
    }

    [Fact]
    public void UnknownScene_IsLoggedWithItsName_AndCurrentSceneStays()
    {
        var journal = new List<string>();
        using var rt = WithTwoScenes(journal);
        rt.Boot("one");
        // The name is checked at the call, which returns false at once. The step after it shows
        // that nothing was queued.
        Assert.False(rt.Scenes.Load("Nowhere"));
        rt.Step(1);
        Assert.Equal("one", rt.Scenes.ActiveName);
        Assert.NotNull(rt.FindByName("in-one"));
        Assert.True(rt.Log.Contains("'Nowhere'", LogLevel.Error));
    }

    [Fact]
    public void Catalogue_KeepsBuildOrder()
    {
        using var rt = WithTwoScenes([]);
        Assert.Equal(new[] { "one", "two" }, rt.Scenes.Names);
        Assert.Equal(1, rt.Scenes.IndexOf("two"));
        rt.Boot("two");
        // The index follows the order of registration, not of loading: "two" is booted first and
        // still has index 1.
        Assert.Equal(1, rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void Templates_InstantiateFreshCopies_UnknownIsLogged()
    {
        using var rt = TestRuntime.Create();
        rt.Templates.Register("Prefabs/Thing", r => new SceneObject(r, "Thing"));
        var a = rt.Templates.Make("Prefabs/Thing");
        var b = rt.Templates.Make("Prefabs/Thing", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), b!.Transform.Position);
        Assert.Null(rt.Templates.Make("Prefabs/Missing"));
        Assert.True(rt.Log.Contains("Prefabs/Missing", LogLevel.Error));
    }

    /// <summary>
    /// A load tears a tree down: every hook once, children before their parent, a destroy asked
    /// for from a destroyed hook still done in that frame, the kept object untouched, and nothing
    /// of the old scene left in a lookup, a step list or a child list.
    /// </summary>
    [Fact]
    public void Unload_OfATree_RunsEveryHookOnceChildrenFirst_AndLeavesNothingBehind()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        rt.Scenes.Register("tree", r =>
        {
            for (int i = 0; i < 3; i++)
            {
                var root = new SceneObject(r, $"r{i}");
                root.Attach(new Probe { Label = $"r{i}", Journal = journal });
                for (int j = 0; j < 3; j++)
                {
                    var child = new SceneObject(r, $"r{i}c{j}");
                    child.Transform.MoveUnder(root.Transform);
                    child.Attach(new Probe { Label = $"r{i}c{j}", Journal = journal });
                    // Two probes on each child show the order of components on one object as well
                    // as the order of objects.
                    child.Attach(new Probe { Label = $"r{i}c{j}b", Journal = journal });
                }
            }
        });
        rt.Scenes.Register("empty", _ => { });
        rt.Boot("tree");
        var keeper = new SceneObject(rt, "keeper");
        keeper.KeepAcrossLoads();
        var kept = keeper.Attach(new Probe { Label = "k", Journal = journal });
        var doomedByHook = new SceneObject(rt, "doomed");
        // Under the kept object it would outlive the load. Only the hook on `r1` destroys it, in
        // the middle of the unload.
        doomedByHook.Transform.MoveUnder(keeper.Transform);
        doomedByHook.Attach(new Probe { Label = "d", Journal = journal });
        rt.FindByName("r1")!.Attach(new DestroysOnDestroyed { Next = doomedByHook });
        rt.Step(1);
        // The second probe of the child, "r2c2b", is destroyed on its own before the load. It must
        // not get its destroyed hook again, so the list below lacks it.
        var lone = rt.FindByName("r2c2")!.FindAll<Probe>()[1];
        lone.Destroy();
        rt.Step(1);
        Assert.False(lone.IsAlive);
        Assert.Single(rt.FindByName("r2c2")!.Components);
        // Held from before the unload, as no lookup finds it afterwards; its link to the parent is
        // checked at the end.
        var r0c0 = rt.FindByName("r0c0")!;
        journal.Clear();

        rt.Scenes.Load("empty");
        rt.Step(1);

        // Keeps the label before the dot, so "r0c0.destroyed" becomes "r0c0", in the order in
        // which the hooks ran.
        var destroyed = journal.Where(e => e.EndsWith(".destroyed", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]).ToList();
        // Each root follows its children, and components go in the order of attachment. "d" comes
        // last although `r1` asked for it before `r2` was torn down: the request joins the end of
        // the queue but is done in the same frame.
        Assert.Equal(
            ["r0c0", "r0c0b", "r0c1", "r0c1b", "r0c2", "r0c2b", "r0", "r1c0", "r1c0b", "r1c1", "r1c1b", "r1c2", "r1c2b", "r1", "r2c0", "r2c0b", "r2c1", "r2c1b", "r2c2", "r2", "d"],
            destroyed);
        Assert.False(doomedByHook.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Equal(0, keeper.Transform.NumberOfChildren);
        Assert.Equal([keeper], rt.Objects);
        Assert.Equal([kept], rt.FindComponents<Probe>());
        Assert.Null(r0c0.Transform.Parent);

        journal.Clear();
        rt.Step(1);
        // A torn-down component left in a step list would log here under its own label.
        Assert.All(journal, e => Assert.StartsWith("k.", e));
        Assert.Contains("k.frame", journal);
    }

    private sealed class DestroysOnDestroyed : Component
    {
        public SceneObject? Next { get; set; }

        protected internal override void OnDestroyed() => Next?.Destroy();
    }
}
