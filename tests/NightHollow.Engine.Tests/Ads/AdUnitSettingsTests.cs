/*
 * Checks that ad unit names come from variables read through a lookup function, with the house
 * units as defaults, so no test touches the real environment.
 */
using NightHollow.Engine.Ads;

namespace NightHollow.Engine.Tests.Ads;

public class AdUnitSettingsTests
{
    [Fact]
    public void FromVariables_NoneSet_HouseUnits()
    {
        var s = AdUnitSettings.FromVariables(_ => null);

        Assert.Equal(("house-banner", "house-interstitial", "house-rewarded"), (s.BannerAdUnit, s.InterstitialAdUnit, s.RewardedAdUnit));
    }

    [Fact]
    public void FromVariables_SomeSet_OverridesThoseAndKeepsBlankOnesAtDefault()
    {
        // Covers a padded value, which is trimmed, a blank one, which counts as unset, and a plain
        // one.
        var vars = new Dictionary<string, string>
        {
            [AdUnitSettings.BannerVariable] = "  strip-7 ",
            [AdUnitSettings.InterstitialVariable] = "   ",
            [AdUnitSettings.RewardedVariable] = "gift-2",
        };

        var s = AdUnitSettings.FromVariables(k => vars.GetValueOrDefault(k));

        Assert.Equal(("strip-7", "house-interstitial", "gift-2"), (s.BannerAdUnit, s.InterstitialAdUnit, s.RewardedAdUnit));
    }
}
