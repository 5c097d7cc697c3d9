using System.Collections;

namespace NightHollow.Engine.Core;

/// <summary>Yield this from a routine to wait that much game time (stands still while paused).</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait that much real time (runs out during a pause).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    /// <summary>Real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait until a condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>Tested once per frame; the routine resumes when it holds.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double Until { get; set; }

    internal long FrameArmed { get; set; }

    internal object? Waiting { get; set; }

    /// <summary>False once it finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops it; it will not resume.</summary>
    public void Stop() => IsRunning = false;
}

internal enum WaitKind
{
    Frame,
    GameTime,
    RealTime,
    Condition,
    Routine,
}
