/*
 * Checks the arithmetic of banner sizes: the height rule for a given width, and the conversion
 * between pixels and dp around a baseline of 160 dpi.
 */
using NightHollow.Engine.Ads;

namespace NightHollow.Engine.Tests.Ads;

public class AdSizeTests
{
    [Theory]
    [InlineData(320, 32)] // a narrow phone: the floor
    [InlineData(732, 61)] // a phone on its side: width / 12
    [InlineData(2133, 90)] // 1280 px at 96 dpi: the ceiling
    public void LandscapeAnchoredAdaptive_Width_HeightFollowsTheRule(int widthDp, int heightDp)
    {
        // A twelfth of the width, held between 32 and 90: 320 gives about 26.7 and is raised to
        // 32, 2133 gives about 177.8 and is cut to 90.
        var size = AdSize.LandscapeAnchoredAdaptive(widthDp);

        Assert.Equal(new AdSize(widthDp, heightDp), size);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void LandscapeAnchoredAdaptive_NoWidth_ThrowsWithReason(int widthDp)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => AdSize.LandscapeAnchoredAdaptive(widthDp));

        Assert.Contains("at least 1 dp", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1280, 96f, 2133)]
    [InlineData(1280, 160f, 1280)]
    [InlineData(1920, 320f, 960)]
    [InlineData(800, 0f, 800)] // an unknown density counts as the baseline
    public void FullWidthDp_ScreenAndDensity_ConvertsPixelsToDp(int pixels, float dpi, int dp)
    {
        // Pixels times 160 over dpi: 1280 * 160 / 96 is 2133.3, and the fraction is dropped.
        Assert.Equal(dp, AdSize.FullWidthDp(pixels, dpi));
    }

    [Fact]
    public void ToPixels_Dp_ScalesByDensityOverBaseline()
    {
        // The way back: 90 * 96 / 160 = 54.
        Assert.Equal(54f, AdSize.ToPixels(90, 96f), 3);
        Assert.Equal(180f, AdSize.ToPixels(90, 320f), 3);
    }
}
