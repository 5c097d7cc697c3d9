using NightHollow.Engine.Core;

namespace NightHollow.Game.Settings;

/// <summary>
/// The flashing rules. Anything that blinks holds each look for at least
/// <see cref="MinHoldSeconds"/>, so no region flashes (a change and its change back) more than
/// <see cref="MaxFlashesPerSecond"/> times a second, whatever the settings. With the player's
/// reduced flashing nothing blinks at all: looks change once, or fade.
/// </summary>
public static class FlashLimit
{
    public const int MaxFlashesPerSecond = 3;

    /// <summary>A flash is two changes, so a look is held at least a sixth of a second.</summary>
    public const double MinHoldSeconds = 1.0 / (2 * MaxFlashesPerSecond);

    /// <summary>The share of its life a new fire or blast particle takes to rise, so flames do not flicker.</summary>
    public const float RiseShare = 0.2f;

    /// <summary>The same when the player reduced flashing: slower still.</summary>
    public const float SoftRiseShare = 0.45f;

    /// <summary>A blink's step no shorter than the limit allows.</summary>
    public static double Step(double wanted) => Math.Max(wanted, MinHoldSeconds);

    /// <inheritdoc cref="Step(double)"/>
    public static float Step(float wanted) => MathF.Max(wanted, (float)MinHoldSeconds);

    /// <summary>True when the player asked for reduced flashing.</summary>
    public static bool Reduced(Runtime runtime) => PlayerSettings.Of(runtime).ReducedFlashing;
}
