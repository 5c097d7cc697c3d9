namespace NightHollow.Engine.Ads;

/// <summary>
/// What interstitial and rewarded advertisements share. One advertisement is shown at most once;
/// it cannot be shown once it has expired or been destroyed. A destroyed one raises no more events.
/// </summary>
public interface IFullScreenAd
{
    /// <summary>True while it is loaded, not yet shown, not expired and not destroyed.</summary>
    bool CanShowAd();

    /// <summary>Releases the advertisement; it can no longer be shown.</summary>
    void Destroy();

    /// <summary>Where the advertisement came from, or null before it loaded.</summary>
    ResponseInfo? GetResponseInfo();

    /// <summary>The player closed the full-screen content.</summary>
    event Action? OnAdFullScreenContentClosed;

    /// <summary>The full-screen content could not be opened.</summary>
    event Action<AdError>? OnAdFullScreenContentFailed;
}
