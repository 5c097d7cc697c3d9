namespace NightHollow.Engine.Core;

public sealed partial class Runtime
{
    private Component[] _iter = new Component[64];

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds of real time, in this order:
    /// 1. started hooks of components created since the last frame;
    /// 2. fixed steps: real time (clamped to 1/3 s) times the time scale fills an accumulator; per
    ///    whole fixed interval: fixed-step hooks, one step of each physics space, its notifications
    ///    (at most <see cref="GameTime.MaxFixedStepsPerFrame"/> steps; the rest of the debt is dropped);
    /// 3. input sampled;
    /// 4. frame-step hooks;
    /// 5. routines and delayed calls that are due;
    /// 6. late-step hooks;
    /// 7. the GUI pass, then the UI events (clicks, typing);
    /// 8. pending destroys, then a pending scene load; then changed preferences are saved.
    /// </summary>
    public void Frame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _current = this;
        Time.BeginFrame(realDelta);

        RunStarts();
        RunFixedSteps();
        Input.Sample();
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
            Preferences.Save();
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.IsAlive && c.IsLiveActivity && !c.IsStarted)
                {
                    c.IsStarted = true;
                    Guard(c, c.OnStarted);
                }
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
                Time.FixedAccumulator = 0f;
                break;
            }
            Time.FixedAccumulator -= dt;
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
        int n = _components.Count;
        if (_iter.Length < n)
        {
            _iter = new Component[n * 2];
        }
        _components.CopyTo(_iter);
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
