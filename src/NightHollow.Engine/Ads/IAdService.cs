namespace NightHollow.Engine.Ads;

/// <summary>
/// The advertising calls the game makes. Every result comes back later through a callback on the
/// main loop, never inside the call that asked for it.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="onComplete"/> runs once it is ready. Loads need not wait for it.</summary>
    void Initialize(Action<InitStatus> onComplete);

    /// <summary>Makes a banner view for a unit, of a size, at a screen edge. It shows nothing until loaded.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads a full-screen advertisement; the callback gets it, or none and an error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);

    /// <summary>Loads a rewarded advertisement; the callback gets it, or none and an error.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded);
}
