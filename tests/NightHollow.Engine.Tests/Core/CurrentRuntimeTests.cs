/*
 * Pins down which runtime `Runtime.Current` gives when several live in one process. The current
 * runtime is kept per thread: `MakeCurrent` chooses it, while `Step` and `Within` put their own
 * runtime in its place for the length of the call and then restore the chosen one. Each test makes
 * its own runtimes and reads `Runtime.Current` from inside frame hooks, from delegates or after
 * the calls. The last two tests check that services and particle random streams also belong to one
 * runtime.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Tests.Core;

/// <summary>Which runtime code finds when it asks for the current one, with several in one process.</summary>
public class CurrentRuntimeTests
{
    [Fact]
    public void TwoRuntimes_SteppedInTurnOnOneThread_EachFrameSeesItsOwn_OutsideFramesTheOneChosen()
    {
        using var a = TestRuntime.Create();
        Assert.Null(Runtime.Current); // making one does not choose it
        a.MakeCurrent();
        var seenByA = new List<Runtime?>();
        // The hook reads the current runtime from inside a frame, where `Step` has put its own
        // runtime in place. Reading it only after `Step` would show the chosen one.
        new SceneObject(a, "a").Attach<Probe>().OnFrameAction = () => seenByA.Add(Runtime.Current);
        using var b = TestRuntime.Create();
        var seenByB = new List<Runtime?>();
        new SceneObject(b, "b").Attach<Probe>().OnFrameAction = () => seenByB.Add(Runtime.Current);

        for (int i = 0; i < 3; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.All(seenByA, r => Assert.Same(a, r));
        Assert.All(seenByB, r => Assert.Same(b, r));
        // `Assert.All` passes on an empty list, so this count proves that the hook ran in all
        // three frames.
        Assert.Equal(3, seenByA.Count);
        Assert.Same(a, Runtime.Current); // b was made and stepped after: a stays chosen
        b.MakeCurrent();
        Assert.Same(b, Runtime.Current);
    }

    [Fact]
    public void Within_MakesTheRuntimeCurrentForTheCall_ThenPutsTheChosenOneBack_EvenWhenItThrows()
    {
        using var chosen = TestRuntime.Create();
        using var guest = TestRuntime.Create();
        chosen.MakeCurrent();

        Assert.Same(guest, guest.Within(() => Runtime.Current));
        Assert.Throws<InvalidOperationException>(() => guest.Within(() => throw new InvalidOperationException("boom")));
        Assert.Same(chosen, Runtime.Current);
    }

    [Fact]
    public void RuntimeMadeOnAnotherThread_NeverBecomesThisThreadsCurrent()
    {
        using var mine = TestRuntime.Create();
        mine.MakeCurrent();
        // Written by the worker and compared after `Join`, so a failed assertion is raised on the
        // test's own thread and both values are set before they are read.
        Runtime? seenThere = null;
        Runtime? madeThere = null;
        var worker = new Thread(() =>
        {
            using var theirs = TestRuntime.Create();
            madeThere = theirs;
            theirs.MakeCurrent();
            theirs.Step();
            seenThere = Runtime.Current;
        });
        worker.Start();
        worker.Join();

        Assert.Same(madeThere, seenThere);
        Assert.Same(mine, Runtime.Current);
    }

    [Fact]
    public void Dispose_OfTheCurrentRuntime_LeavesNone_AndAFrameThatThrowsPutsTheOuterBack()
    {
        // Declared without `using` because the test disposes it midway, while it is still the
        // chosen one.
        var gone = TestRuntime.Create();
        gone.MakeCurrent();
        gone.Dispose();
        Assert.Null(Runtime.Current);

        using var outer = TestRuntime.Create();
        using var failing = TestRuntime.Create();
        new SceneObject(failing, "f").Attach<Probe>().OnFrameAction = () => throw new InvalidOperationException("boom");
        outer.MakeCurrent();
        Assert.Throws<InvalidOperationException>(() => failing.Step());
        Assert.Same(outer, Runtime.Current);
    }

    [Fact]
    public void EnsureService_OnePerRuntime_MadeOnFirstAsk()
    {
        using var a = TestRuntime.Create();
        using var b = TestRuntime.Create();
        var first = a.EnsureService<List<int>>();
        // The added item marks this list: the same instance must come back to `a`, while `b` gets
        // an empty one.
        first.Add(1);

        Assert.Same(first, a.EnsureService<List<int>>());
        Assert.Same(first, a.GetService<List<int>>());
        Assert.Empty(b.EnsureService<List<int>>());
    }

    [Fact]
    public void ParticleStreams_AreSeededPerRuntime_SoAnotherRuntimesEffectsChangeNothing()
    {
        float[] Burst(int othersFirst)
        {
            using var other = TestRuntime.Create();
            // These effects start before the measured runtime exists. With a random stream shared
            // by the process, they would use up numbers and shift the velocities returned below.
            for (int i = 0; i < othersFirst; i++)
            {
                new SceneObject(other, "o" + i).Attach<ParticleEffect>().Play();
            }
            using var rt = TestRuntime.Create();
            var fx = new SceneObject(rt, "fx").Attach<ParticleEffect>();
            fx.Play();
            rt.Step(2);
            return [.. fx.Particles.ToArray().Select(p => p.Velocity.X)];
        }

        var alone = Burst(0);
        Assert.NotEmpty(alone);
        Assert.Equal(alone, Burst(5));
    }
}
