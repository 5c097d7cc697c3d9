namespace NightHollow.Engine.Ads;

/// <summary>
/// A banner strip at one edge of the screen. Hiding and showing only change whether it is
/// drawn; after <see cref="Destroy"/> every call does nothing.
/// </summary>
public interface IBannerView
{
    AdSize Size { get; }

    AdPosition Position { get; }

    /// <summary>True when a banner has loaded into the view.</summary>
    bool IsLoaded { get; }

    /// <summary>True when the strip is on screen: loaded, not hidden, not destroyed.</summary>
    bool IsVisible { get; }

    bool IsDestroyed { get; }

    event Action? OnBannerAdLoaded;

    event Action<LoadAdError>? OnBannerAdLoadFailed;

    void Load(AdRequest request);

    void Hide();

    void Show();

    void Destroy();
}
