namespace NightHollow.Engine.Ads;

/// <summary>
/// A banner strip at one edge of the screen. Hiding and showing only change whether it is
/// drawn; after <see cref="Destroy"/> every call does nothing.
/// </summary>
public interface IBannerView
{
    /// <summary>The banner's size.</summary>
    AdSize Size { get; }

    /// <summary>Where on the screen the banner sits.</summary>
    AdPosition Position { get; }

    /// <summary>True when a banner has loaded into the view.</summary>
    bool IsLoaded { get; }

    /// <summary>True when the strip is on screen: loaded, not hidden, not destroyed.</summary>
    bool IsVisible { get; }

    /// <summary>True once destroyed; a destroyed banner does nothing.</summary>
    bool IsDestroyed { get; }

    /// <summary>Raised, a frame or more after <see cref="Load"/>, when the banner has content.</summary>
    event Action? OnBannerAdLoaded;

    /// <summary>Raised when a load fails, with the reason.</summary>
    event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>Asks for content; the answer comes through the two events.</summary>
    void Load(AdRequest request);

    /// <summary>Takes the banner off the screen; it stays loaded.</summary>
    void Hide();

    /// <summary>Puts a hidden banner back on the screen.</summary>
    void Show();

    /// <summary>Removes the banner for good.</summary>
    void Destroy();
}
