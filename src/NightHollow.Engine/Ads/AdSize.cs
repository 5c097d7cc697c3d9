namespace NightHollow.Engine.Ads;

/// <summary>
/// A banner size in density-independent units (dp): one dp is one pixel at 160 dots per inch, so
/// pixels = dp × dpi ÷ 160.
/// </summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Baseline density: at this dpi one dp is one pixel.</summary>
    public const float BaselineDpi = 160f;

    /// <summary>The least height of an adaptive banner, in pixels.</summary>
    public const int MinAdaptiveHeight = 32;

    /// <summary>The greatest height of an adaptive banner, in pixels.</summary>
    public const int MaxAdaptiveHeight = 90;

    /// <summary>
    /// The strip for a landscape screen, anchored to one edge, as wide as asked. Its height is
    /// width ÷ 12 rounded half away from zero, kept between 32 and 90 dp: a narrow phone gets a
    /// thin strip and a wide screen never loses more than 90 dp of its short side.
    /// </summary>
    public static AdSize LandscapeAnchoredAdaptive(int widthDp)
    {
        if (widthDp <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(widthDp), widthDp, "A banner needs a width of at least 1 dp.");
        }
        int height = (int)Math.Round(widthDp / 12.0, MidpointRounding.AwayFromZero);
        return new AdSize(widthDp, Math.Clamp(height, MinAdaptiveHeight, MaxAdaptiveHeight));
    }

    /// <summary>The screen width in dp (at least 1); a density of 0 or less counts as the baseline.</summary>
    public static int FullWidthDp(int screenWidthPixels, float dpi) =>
        Math.Max(1, (int)Math.Round(screenWidthPixels * BaselineDpi / Density(dpi), MidpointRounding.AwayFromZero));

    /// <summary>Converts dp to pixels at the given density.</summary>
    public static float ToPixels(int dp, float dpi) => dp * Density(dpi) / BaselineDpi;

    private static float Density(float dpi) => dpi > 0f && float.IsFinite(dpi) ? dpi : BaselineDpi;
}
