namespace NightHollow.Engine.Ads;

/// <summary>A house card with a close button.</summary>
public sealed class HouseInterstitialAd : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdService service, string adUnitId, HouseAdCreative creative)
        : base(service, adUnitId, creative)
    {
    }

    /// <inheritdoc/>
    public void Show() => Open(null, Service.Look.Close);
}
