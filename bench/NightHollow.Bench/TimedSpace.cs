using System.Diagnostics;
using NightHollow.Engine.Core;

namespace NightHollow.Bench;

/// <summary>Stands in for a physics space in the runtime's fixed step and times its step and its notifications.</summary>
internal sealed class TimedSpace(IPhysicsSpace inner) : IPhysicsSpace
{
    private readonly Stopwatch _step = new();
    private readonly Stopwatch _notify = new();

    public IPhysicsSpace Inner { get; } = inner;

    public long Steps { get; private set; }

    public double StepMicros => _step.Elapsed.TotalMicroseconds;

    public double NotifyMicros => _notify.Elapsed.TotalMicroseconds;

    public void Step(float dt)
    {
        _step.Start();
        Inner.Step(dt);
        _step.Stop();
        Steps++;
    }

    public void DispatchNotifications()
    {
        _notify.Start();
        Inner.DispatchNotifications();
        _notify.Stop();
    }

    public void Reset()
    {
        _step.Reset();
        _notify.Reset();
        Steps = 0;
    }

    /// <summary>Puts timed stand-ins in place of the runtime's physics spaces.</summary>
    public static List<TimedSpace> Wrap(Runtime rt, params IPhysicsSpace?[] spaces)
    {
        var wrapped = new List<TimedSpace>();
        foreach (var s in spaces)
        {
            if (s is null)
            {
                continue;
            }
            rt.RemovePhysics(s);
            var t = new TimedSpace(s);
            rt.AddPhysics(t);
            wrapped.Add(t);
        }
        return wrapped;
    }
}
