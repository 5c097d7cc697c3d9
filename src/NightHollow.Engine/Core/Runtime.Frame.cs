using System.Collections.Concurrent;
using System.Reflection;

namespace NightHollow.Engine.Core;

public sealed partial class Runtime
{
    private const int PhaseCount = 4;

    // Which step hooks each component type overrides; shared by every runtime (types do not change).
    private static readonly ConcurrentDictionary<Type, byte> HookMasks = new();

    // Per phase, in creation order, the components whose type overrides that phase's hook: a
    // scene holds far more renderers and colliders than behaviours, and calling their empty
    // hooks was most of a frame.
    private readonly List<Component>[] _phaseMembers = [[], [], [], []];
    private Component[] _iter = new Component[64];

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds of real time, in this order:
    /// 1. started hooks of components created since the last frame;
    /// 2. fixed steps: real time (clamped to 1/3 s) times the time scale fills an accumulator; per
    ///    whole fixed interval: fixed-step hooks, one step of each physics space, its notifications
    ///    (at most <see cref="GameTime.MaxFixedStepsPerFrame"/> steps; the rest of the debt is dropped);
    /// 3. input sampled (while an overlay of the interface is up, it takes the keys: <see cref="Ui.UiModal"/>);
    /// 4. frame-step hooks;
    /// 5. routines and delayed calls that are due;
    /// 6. late-step hooks;
    /// 7. the GUI pass, then the UI events (clicks, typing);
    /// 8. pending destroys, then a pending scene load; then changed preferences are saved.
    /// </summary>
    public void Frame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Input.Recorder is { } recorder)
        {
            realDelta = recorder.Quantise(realDelta, Device);
        }
        var outer = StepIn();
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            _stepping = outer;
        }
    }

    private void RunFrame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        if (realDelta > GameTime.MaxFrameDelta && Log.IsDebug)
        {
            Log.Debug(FormattableString.Invariant($"A frame of {realDelta:F3} s was clamped to {GameTime.MaxFrameDelta:F3} s."));
        }

        RunStarts();
        RunFixedSteps();
        Input.Sample(Ui.KeysToClaim());
        RunPhase(Phase.Frame);
        Routines.Resume();
        RunPhase(Phase.Late);
        Gui.BeginPass();
        RunPhase(Phase.Gui);
        Gui.PassCount++;
        Ui.ProcessEvents(Input);

        ProcessDestroys();
        Scenes.RunPendingLoad();
        ProcessDestroys();
        if (Preferences.IsDirty)
        {
            Preferences.SaveWhenDue();
        }
        FrameEnded?.Invoke();
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // The queue and the batch swap places, so started hooks can queue more meanwhile
            // without a copy being made.
            var batch = _startQueue;
            _startQueue = _startBatch;
            _startBatch = batch;
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var c = batch[i];
                    c.StartQueued = false;
                    if (c.IsAlive && c.IsLiveActivity && !c.IsStarted)
                    {
                        c.IsStarted = true;
                        Guard(c, static x => x.OnStarted());
                    }
                }
            }
            finally
            {
                batch.Clear();
            }
        }
    }

    private void RunFixedSteps()
    {
        float dt = Time.FixedInterval;
        int steps = 0;
        while (Time.FixedAccumulator >= dt - 1e-6f)
        {
            if (steps == GameTime.MaxFixedStepsPerFrame)
            {
                if (Log.IsDebug)
                {
                    Log.Debug(FormattableString.Invariant($"{steps} fixed steps in one frame: {Time.FixedAccumulator:F3} s of game time dropped."));
                }
                Time.FixedAccumulator = 0f;
                break;
            }
            Time.FixedAccumulator -= dt;
            Time.FixedStepCount++;
            Time.InFixedStep = true;
            try
            {
                RunPhase(Phase.Fixed);
                for (int i = 0; i < _physics.Count; i++)
                {
                    _physics[i].Step(dt);
                }
                for (int i = 0; i < _physics.Count; i++)
                {
                    _physics[i].DispatchNotifications();
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
            steps++;
        }
        if (Time.FixedAccumulator < 0f)
        {
            Time.FixedAccumulator = 0f;
        }
    }

    private enum Phase
    {
        Fixed,
        Frame,
        Late,
        Gui,
    }

    private void RunPhase(Phase phase)
    {
        var members = _phaseMembers[(int)phase];
        int n = members.Count;
        if (_iter.Length < n)
        {
            _iter = new Component[n * 2];
        }
        members.CopyTo(_iter);
        for (int i = 0; i < n; i++)
        {
            var c = _iter[i];
            _iter[i] = null!;
            if (!c.IsAlive || !c.IsLiveActivity || !c.IsStarted)
            {
                continue;
            }
            if (RethrowHookExceptions)
            {
                Dispatch(c, phase);
                continue;
            }
            try
            {
                Dispatch(c, phase);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed in {phase}: {ex}");
            }
        }
    }

    private void JoinPhases(Component c)
    {
        byte mask = HookMasks.GetOrAdd(c.GetType(), static t => HookMask(t));
        c.PhaseMask = mask;
        for (int p = 0; p < PhaseCount; p++)
        {
            if ((mask & (1 << p)) != 0)
            {
                _phaseMembers[p].Add(c);
            }
        }
    }

    private void ClearPhases()
    {
        foreach (var list in _phaseMembers)
        {
            list.Clear();
        }
    }

    /// <summary>One bit per phase whose hook the type (or a base below Component) overrides.</summary>
    private static byte HookMask(Type t)
    {
        byte mask = 0;
        string[] hooks = [nameof(Component.OnFixedStep), nameof(Component.OnFrame), nameof(Component.OnLateStep), nameof(Component.OnGui)];
        for (int p = 0; p < hooks.Length; p++)
        {
            if (Overrides(t, hooks[p]))
            {
                mask |= (byte)(1 << p);
            }
        }
        return mask;
    }

    private static bool Overrides(Type t, string hook)
    {
        try
        {
            var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is null || m.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }

    private static void Dispatch(Component c, Phase phase)
    {
        switch (phase)
        {
            case Phase.Fixed:
                c.OnFixedStep();
                break;
            case Phase.Frame:
                c.OnFrame();
                break;
            case Phase.Late:
                c.OnLateStep();
                break;
            default:
                c.OnGui();
                break;
        }
    }
}
