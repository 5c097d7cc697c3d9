namespace NightHollow.Engine.Ads;

/// <summary>
/// The advertising unit identifiers of the build. The defaults are the house units; the host may
/// override each (from its command line or the variables named here); a blank value keeps the
/// default. The runtime's options carry them, and a runtime may carry its own instance as a service.
/// </summary>
public sealed record AdUnitSettings
{
    /// <summary>The variable that overrides the banner unit.</summary>
    public const string BannerVariable = "NH_BANNER_AD_UNIT";
    /// <summary>The variable that overrides the interstitial unit.</summary>
    public const string InterstitialVariable = "NH_INTERSTITIAL_AD_UNIT";
    /// <summary>The variable that overrides the rewarded unit.</summary>
    public const string RewardedVariable = "NH_REWARDED_AD_UNIT";

    /// <summary>The unit a banner is requested for.</summary>
    public string BannerAdUnit { get; init; } = "house-banner";

    /// <summary>The unit an interstitial is requested for.</summary>
    public string InterstitialAdUnit { get; init; } = "house-interstitial";

    /// <summary>The sample unit: it always fills, which is what a rewarded button wants while it has no real partner.</summary>
    public string RewardedAdUnit { get; init; } = "house-rewarded";

    /// <summary>The defaults with overrides read through <paramref name="read"/> (the host's environment, or a test's table).</summary>
    public static AdUnitSettings FromVariables(Func<string, string?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var d = new AdUnitSettings();
        return new AdUnitSettings
        {
            BannerAdUnit = Pick(read(BannerVariable), d.BannerAdUnit),
            InterstitialAdUnit = Pick(read(InterstitialVariable), d.InterstitialAdUnit),
            RewardedAdUnit = Pick(read(RewardedVariable), d.RewardedAdUnit),
        };
    }

    private static string Pick(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
}
