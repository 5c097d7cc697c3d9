/*
 * Drives enumerator bodies and timed callbacks for the components of a Runtime. Start runs a body
 * at once to its first yield, Advance turns the yielded value into a wait, and Resume, called from
 * the runtime's frame, tests the waits and then runs the delayed calls. Both passes walk a copied
 * snapshot, so hooks may start, stop, schedule or cancel while one is under way. Stopping only
 * sets a flag on the routine; the sweep at the end of the pass removes it.
 */
using System.Collections;

namespace NightHollow.Engine.Core;

/// <summary>
/// Routines and delayed calls of one runtime. Both resume in the frame's routine phase, after the
/// frame steps. Routines end with their object (destroyed or deactivated); delayed calls end when
/// their object is destroyed, wait while it is inactive, and can be cancelled by name.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    private Routine[] _routineBuffer = new Routine[16];
    private DelayedCall[] _callBuffer = new DelayedCall[16];

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Routines running now.</summary>
    public int RunningCount => _routines.Count;

    /// <summary>Delayed calls pending now.</summary>
    public int ScheduledCount => _calls.Count;

    /// <summary>
    /// The first part of the body runs inside this call, so the routine returned may already have
    /// finished. One refused for an inactive owner comes back not running, so a routine that yields
    /// it is not held up.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.IsActiveInScene)
        {
            _runtime.Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.SceneObject == obj)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void Schedule(Component owner, string name, Action action, float seconds, float repeat)
    {
        _calls.Add(new DelayedCall(owner, name, action, _runtime.Time.Time + MathF.Max(0f, seconds), repeat));
    }

    /// <summary>
    /// A null name matches each call of the owner, as component teardown needs. The flag matters
    /// besides the removal: a pass under way may still hold the call in its snapshot and skips it
    /// by that flag.
    /// </summary>
    internal void Cancel(Component owner, string? name)
    {
        bool any = false;
        foreach (var c in _calls)
        {
            if (c.Owner == owner && (name is null || c.Name == name))
            {
                c.Cancelled = true;
                any = true;
            }
        }
        // A teardown cancels for every component; most have nothing waiting.
        if (any)
        {
            _calls.RemoveAll(c => c.Cancelled);
        }
    }

    /// <summary>
    /// A one-shot call is flagged before its action runs, so inside that action this returns false
    /// for it, though it is still listed.
    /// </summary>
    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && c.Name == name && !c.Cancelled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The routine phase of a frame: resume what is due, then run delayed calls that came due.</summary>
    internal void Resume()
    {
        int n = _routines.Count;
        if (_routineBuffer.Length < n)
        {
            _routineBuffer = new Routine[n * 2];
        }
        _routines.CopyTo(_routineBuffer);
        var time = _runtime.Time;
        for (int i = 0; i < n; i++)
        {
            var r = _routineBuffer[i];
            // Emptied so that the reused buffer does not keep finished routines alive.
            _routineBuffer[i] = null!;
            if (!r.IsRunning)
            {
                continue;
            }
            if (!r.Owner.IsAlive || !r.Owner.SceneObject.IsActiveInScene)
            {
                r.IsRunning = false;
                continue;
            }
            // A frame wait armed at step 10 is due from step 11, so a routine started in a frame
            // hook does not resume in the same frame. A wait on another routine ends in this pass
            // if that one finished earlier in the list, otherwise in the next.
            bool due = r.Kind switch
            {
                WaitKind.Frame => time.FramesStepped > r.FrameArmed,
                WaitKind.GameTime => time.Time >= r.Until,
                WaitKind.RealTime => time.RealTime >= r.Until,
                WaitKind.Condition => ((WaitUntil)r.Waiting!).Condition(),
                WaitKind.Routine => !((Routine)r.Waiting!).IsRunning,
                _ => true,
            };
            if (due)
            {
                Advance(r);
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
        // Runs after the routines, so a zero-delay call that one of them has just scheduled can
        // still run this frame.
        RunDelayedCalls();
    }

    private void RunDelayedCalls()
    {
        int n = _calls.Count;
        if (n == 0)
        {
            return;
        }
        if (_callBuffer.Length < n)
        {
            _callBuffer = new DelayedCall[n * 2];
        }
        _calls.CopyTo(_callBuffer);
        double now = _runtime.Time.Time;
        for (int i = 0; i < n; i++)
        {
            var c = _callBuffer[i];
            _callBuffer[i] = null!;
            if (c.Cancelled)
            {
                continue;
            }
            if (!c.Owner.IsAlive)
            {
                c.Cancelled = true;
                continue;
            }
            // An inactive owner's call keeps its due time, so an overdue one runs in the first
            // pass after reactivation.
            if (now < c.Due || !c.Owner.SceneObject.IsActiveInScene)
            {
                continue;
            }
            if (c.Repeat > 0f)
            {
                // Counts from the due time, not from now, to keep the rhythm. With due 1.0, repeat
                // 0.5 and now 2.2, it runs once this pass and is next due at 1.5, so it catches up
                // one run per frame.
                c.Due += c.Repeat;
            }
            else
            {
                c.Cancelled = true;
            }
            _runtime.Guard(c.Owner, c.Action);
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    internal void Clear()
    {
        _routines.Clear();
        _calls.Clear();
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex) when (!_runtime.RethrowHookExceptions)
        {
            _runtime.Log.Error($"Routine on '{r.Owner.Name}' failed: {ex}");
            more = false;
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        var time = _runtime.Time;
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.Kind = WaitKind.GameTime;
                r.Until = time.Time + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.Kind = WaitKind.RealTime;
                r.Until = time.RealTime + w.Seconds;
                break;
            case WaitUntil w:
                r.Kind = WaitKind.Condition;
                r.Waiting = w;
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Waiting = other;
                break;
            // Null and unrecognised values wait one frame. A bare enumerator lands here too and is
            // not run; nesting needs the Routine that Start returns.
            default:
                r.Kind = WaitKind.Frame;
                r.FrameArmed = time.FramesStepped;
                break;
        }
    }

    private sealed class DelayedCall(Component owner, string name, Action action, double due, float repeat)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Action { get; } = action;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public bool Cancelled { get; set; }
    }
}
