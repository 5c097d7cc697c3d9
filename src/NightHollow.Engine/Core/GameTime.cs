namespace NightHollow.Engine.Core;

/// <summary>
/// The clocks of one runtime. Game time stops while <see cref="ClockRate"/> is 0 (the pause);
/// real time never stops. Nothing here reads the wall clock: the host feeds real elapsed time
/// into <see cref="Runtime.Frame"/>, so a headless run repeats exactly.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest real frame the loop accepts; a longer one is clamped to this.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Most fixed steps run in one frame; any debt beyond is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 16;

    private float _timeScale = 1f;
    private float _speed = 1f;

    /// <summary>Game time in seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Real time in seconds since the runtime started; runs through pauses.</summary>
    public double RealTime { get; private set; }

    /// <summary>Unscaled duration of this frame in seconds.</summary>
    public float RealFrameLength { get; private set; }

    /// <summary>Fixed physics interval in seconds.</summary>
    public float FixedInterval { get; set; } = 0.02f;

    /// <summary>Frames begun since start.</summary>
    public long FramesStepped { get; private set; }

    /// <summary>True while the fixed-step hooks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Game time of this frame: 0 while the scale is 0. Inside a fixed step it is the fixed
    /// interval, so code shared by both steps reads the step it is in.
    /// </summary>
    public float StepLength => InFixedStep ? FixedInterval : FrameDelta;

    /// <summary>Game time of this frame, whichever step is running.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Scale of game time against real time; 0 pauses every game-time clock.</summary>
    public float ClockRate
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// The player's game speed (0.5 to 1): every game-time clock runs this much of real time,
    /// on top of <see cref="ClockRate"/>. Kept apart from it so a pause and its end never undo it.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.5f, 1f);
    }

    internal float FixedAccumulator { get; set; }

    /// <summary>Fixed steps begun since start; inside a step, the number of that step.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>
    /// Where this frame is drawn between the last two fixed steps: the game time left in the
    /// accumulator over the fixed interval, 0 (the pose before the latest step) to 1 (the pose
    /// after it). Inside a fixed step it is 1.
    /// </summary>
    public float DrawFraction => InFixedStep ? 1f : Math.Clamp(FixedAccumulator / FixedInterval, 0f, 1f);

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        realDelta = MathF.Min(realDelta, MaxFrameDelta);
        FramesStepped++;
        RealFrameLength = realDelta;
        RealTime += realDelta;
        FrameDelta = realDelta * _timeScale * _speed;
        Time += FrameDelta;
        FixedAccumulator += FrameDelta;
    }
}
