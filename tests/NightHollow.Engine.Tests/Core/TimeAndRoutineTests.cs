/*
 * Checks the clock and what runs on it: routines, delayed calls and fixed steps, and also the
 * random source. Tests step a runtime through frames of 1/60 s unless a length is given, so 60
 * frames make one second. `ClockRate` scales game time but leaves real time alone. Routines and
 * delayed calls belong to a component and end with its object. Frame counts are chosen to fall
 * clearly before or after the moment something is due, as the sums are in floating point.
 */
using System.Collections;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Turns one wait into a routine that calls `then` once the wait is over, so a flag shows when
    /// it ended.
    /// </summary>
    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Routines_AcrossPause_GameTimeWaitStops_RealTimeWaitDoesNot()
    {
        using var rt = TestRuntime.Create();
        var host = new SceneObject(rt, "h").Attach<Host>();
        bool game = false, real = false;
        host.StartRoutine(After(new WaitSeconds(1f), () => game = true));
        host.StartRoutine(After(new WaitRealSeconds(1f), () => real = true));

        rt.Time.ClockRate = 0f;
        // 90 frames are 1.5 s of real time, enough for the real wait, while the game clock does
        // not move.
        rt.Step(90);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(0f, rt.Time.StepLength);

        rt.Time.ClockRate = 1f;
        // 59 frames are about 0.98 s of game time, just short of the wait. Two more bring it to
        // about 1.02 s, past any rounding at the exact second.
        rt.Step(59);
        Assert.False(game);
        rt.Step(2);
        Assert.True(game);
    }

    [Fact]
    public void Routine_YieldNull_ResumesNextFrame_AndStopsWithItsObject()
    {
        using var rt = TestRuntime.Create();
        var host = new SceneObject(rt, "h").Attach<Host>();
        int ticks = 0;
        IEnumerator Counter()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        host.StartRoutine(Counter());
        // `StartRoutine` runs the body up to its first yield at once, so the count is 1 before any
        // frame; three frames then make it 4.
        Assert.Equal(1, ticks);
        rt.Step(3);
        Assert.Equal(4, ticks);
        host.SceneObject.Switch(false);
        rt.Step(3);
        // Switching off ends the routine rather than pausing it, so the count stays at 4 after the
        // object is back on.
        host.SceneObject.Switch(true);
        rt.Step(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void DelayedCalls_RunOnce_CanBeCancelledByName_AndRepeat()
    {
        using var rt = TestRuntime.Create();
        var host = new SceneObject(rt, "h").Attach<Host>();
        int fired = 0, cancelled = 0, repeats = 0;
        host.CallLater("fire", () => fired++, 0.5f);
        host.CallLater("never", () => cancelled++, 0.5f);
        void Tick() => repeats++;
        // First due after 0.1 s, then every 0.25 s. The fifth call would come at 1.1 s, after the
        // 60 frames run below.
        host.CallRepeatedly(Tick, 0.1f, 0.25f);
        Assert.True(host.IsCallPending("never"));
        host.CancelCalls("never");
        Assert.False(host.IsCallPending("never"));

        rt.Step(60);
        Assert.Equal(1, fired);
        Assert.Equal(0, cancelled);
        Assert.Equal(4, repeats); // 0.1, 0.35, 0.6, 0.85
        host.CancelCalls();
        rt.Step(60);
        Assert.Equal(4, repeats);
    }

    [Fact]
    public void DelayedCall_OfDestroyedObject_NeverRuns()
    {
        using var rt = TestRuntime.Create();
        var host = new SceneObject(rt, "h").Attach<Host>();
        bool ran = false;
        host.CallLater("x", () => ran = true, 0.1f);
        // The destroy takes effect at the end of the first frame, about 0.017 s in and well before
        // the call is due at 0.1 s.
        host.SceneObject.Destroy();
        rt.Step(30);
        Assert.False(ran);
    }

    // Each guard is given a case the other cannot hide: a coarse interval shows the clamp alone
    // (3 steps of 1/3 s, where 1 s would give 10, far below the cap), a fine one the cap alone
    // (0.3 s is 30 steps of 0.01 s, under the clamp).
    [Theory]
    [InlineData(0.02f, 1f / 60f, 60, 50, 1.0)]   // 1 s of frames: 50 fixed steps of 0.02 s
    [InlineData(0.02f, 0.05f, 10, 25, 0.5)]
    [InlineData(0.02f, 0.25f, 1, 12, 0.25)]      // a long frame under both guards runs in full
    [InlineData(0.1f, 1f, 1, 3, 1.0 / 3.0)]      // clamped to 1/3 s
    [InlineData(0.01f, 0.3f, 1, 16, 0.3)]        // capped at 16 steps
    [InlineData(0.02f, 1f, 1, 16, 1.0 / 3.0)]    // both at once
    public void FixedSteps_FollowRealTimeTimesScale_ClampedAndCapped(float interval, float dt, int frames, int expectedSteps, double expectedTime)
    {
        using var rt = TestRuntime.Create();
        rt.Time.FixedInterval = interval;
        var journal = new List<string>();
        new SceneObject(rt, "p").Attach(new Probe { Journal = journal });
        rt.Step(frames, dt);
        Assert.Equal(expectedSteps, journal.Count(j => j == "p.fixed"));
        // The clock takes the whole clamped frame even when the step cap cuts the simulation
        // short: in the 0.01 s row it moves 0.3 s, while 16 steps cover only 0.16 s.
        Assert.Equal(expectedTime, rt.Time.Time, 4);
        Assert.Equal(expectedTime, rt.Time.RealTime, 4);
        // Debt beyond the cap is dropped, not carried into the next frame.
        Assert.True(rt.Time.FixedAccumulator < rt.Time.FixedInterval);
    }

    [Fact]
    public void GameTime_StandsStillAtScaleZero_RealTimeRuns()
    {
        using var rt = TestRuntime.Create();
        rt.Step(30);
        rt.Time.ClockRate = 0f;
        rt.Step(30);
        // Only the first 30 frames count for game time, giving 0.5 s; real time takes all 60.
        Assert.Equal(0.5, rt.Time.Time, 3);
        Assert.Equal(1.0, rt.Time.RealTime, 3);
    }

    [Fact]
    public void RandomSource_SameSeed_SameSequence_RangesInBounds()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var c = new RandomSource(8);
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 4)).ToArray();
        var sb = Enumerable.Range(0, 50).Select(_ => b.Range(0, 4)).ToArray();
        var sc = Enumerable.Range(0, 50).Select(_ => c.Range(0, 4)).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
        // The upper bound is left out for integers: `Range(0, 4)` gives 0 to 3, and the 50 draws
        // must hit all four values.
        Assert.All(sa, v => Assert.InRange(v, 0, 3));
        Assert.Equal(4, sa.Distinct().Count());
        // An empty range returns its lower bound.
        Assert.Equal(5, a.Range(5, 5));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(a.Range(-2f, 3f), -2f, 3f);
        }
    }
}
