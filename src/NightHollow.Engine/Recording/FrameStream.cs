namespace NightHollow.Engine.Recording;

/// <summary>
/// The layout shared by the recorder and the player. Each frame is either unchanged (same step,
/// keys held, pointer, stick and screen as the frame before, and nothing pressed, released, typed
/// or signalled) or written as a change: the number of unchanged frames before it, a set of flags,
/// then only the parts the flags name. Zero flags end the stream.
/// </summary>
internal static class FrameStream
{
    /// <summary>Steps are whole ticks of 1/960 s: 60 Hz is 16 ticks, 50 Hz about 19, and the rest is carried.</summary>
    public const int TicksPerSecond = 960;

    /// <summary>How far (in ticks, about 4 ms) recorded time may trail or lead real time before a step changes.</summary>
    public const int SlackTicks = 4;

    /// <summary>Longer steps than this are no recording of ours.</summary>
    public const int MaxTicks = TicksPerSecond;

    public const int Ticks = 1;
    public const int Down = 1 << 1;
    public const int Up = 1 << 2;
    public const int Held = 1 << 3;
    public const int Pointer = 1 << 4;
    public const int Buttons = 1 << 5;
    public const int Stick = 1 << 6;
    public const int Typed = 1 << 7;
    public const int Screen = 1 << 8;
    public const int Dpi = 1 << 9;
    public const int Signals = 1 << 10;
    public const int All = (1 << 11) - 1;

    public const int ButtonPressed = 1;
    public const int ButtonReleased = 2;
    public const int ButtonHeld = 4;

    public static float Seconds(int ticks) => ticks / (float)TicksPerSecond;

    static FrameStream()
    {
        // Keys travel as bits of one 64-bit word.
        if (Enum.GetValues<Input.Key>().Max(k => (int)k) >= 64)
        {
            throw new InvalidOperationException("More keys than a recording can carry.");
        }
    }

    public static void EnsureKeysFit()
    {
        // Runs the check above once.
    }
}
