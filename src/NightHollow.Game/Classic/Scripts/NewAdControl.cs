using System.Globalization;
using NightHollow.Engine.Ads;
using NightHollow.Engine.Core;
using NightHollow.Game.Ads;

namespace NightHollow.Game.Classic;

/// <summary>
/// The single advertising controller of the application, alive across every scene: one banner
/// at the bottom of the screen, one interstitial kept loaded for the game-over screens, and a
/// rewarded advertisement for scene buttons. It talks to the runtime's <see cref="IAdService"/>,
/// registering the house service when there is none. Every step writes a log line.
/// </summary>
public sealed class NewAdControl : Component
{
    /// <summary>The single controller; a destroyed one counts as none (test with Exists()).</summary>
    public static NewAdControl? control
    {
        get => SharedState.Current.adControl;
        set => SharedState.Current.adControl = value;
    }

    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;

    private IAdService _ads = null!;
    private AdUnitSettings _units = new();

    /// <summary>The service the controller talks to.</summary>
    public IAdService Ads => _ads;

    /// <summary>The unit identifiers in use: the runtime's own settings service, else the defaults with the environment's overrides.</summary>
    public AdUnitSettings Units => _units;

    /// <summary>True when an interstitial is held and the service says it can be shown.</summary>
    public bool IsInterstitialReady => interstitialAd is not null && interstitialAd.CanShowAd();

    protected override void OnCreated()
    {
        var shared = SharedState.Of(Runtime);
        if (shared.adControl.Exists())
        {
            // A copy brought in by a later load of the scene: it leaves the service alone.
            SceneObject.Destroy();
            return;
        }
        shared.adControl = this;
        SceneObject.KeepAcrossLoads();
        _units = Runtime.GetService<AdUnitSettings>() ?? Runtime.Options.AdUnits;
        _ads = FindService(Runtime);

        Runtime.Log.Info("ads inited -------------");
        _ads.Initialize(_ => { });
        LoadInterstitialAd();
        LoadBannerAd();
    }

    /// <summary>The runtime's ad service; the house one is registered when there is none.</summary>
    public static IAdService FindService(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var service = runtime.GetService<IAdService>();
        if (service is null)
        {
            service = new HouseAdService(runtime, HouseAdLines.All) { Look = HouseAdLines.Look, Say = Settings.Texts.Of(runtime).FromEnglish };
            runtime.SetService(service);
        }
        return service;
    }

    public void LoadBannerAd()
    {
        if (bannerView is null)
        {
            CreateBannerView();
        }
        var adRequest = new AdRequest();
        Runtime.Log.Info("Loading banner ad.");
        bannerView!.Load(adRequest);
    }

    public void CreateBannerView()
    {
        Runtime.Log.Info("Creating banner view");
        if (bannerView is not null)
        {
            DestroyAd();
        }
        var device = Runtime.Device;
        var size = AdSize.LandscapeAnchoredAdaptive(AdSize.FullWidthDp(device.ScreenWidth, device.Dpi));
        bannerView = _ads.CreateBanner(_units.BannerAdUnit, size, AdPosition.Bottom);
    }

    public void DestroyAd()
    {
        if (bannerView is not null)
        {
            Runtime.Log.Info("Destroying banner ad.");
            bannerView.Destroy();
            bannerView = null;
        }
    }

    /// <summary>Takes the banner off the screen during play; it stays loaded.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Puts the banner back in the menus.</summary>
    public void ShowBanner() => bannerView?.Show();

    /// <summary>
    /// Starts a new interstitial load when none is held or the held one can no longer be shown;
    /// the classic navigator calls it as each classic level begins.
    /// </summary>
    public void EnsureInterstitialLoaded()
    {
        if (interstitialAd is null || !interstitialAd.CanShowAd())
        {
            LoadInterstitialAd();
        }
    }

    public void LoadInterstitialAd()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Runtime.Log.Info("Loading the interstitial ad.");
        var adRequest = new AdRequest();
        _ads.LoadInterstitial(_units.InterstitialAdUnit, adRequest, (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                Runtime.Log.Error("interstitial ad failed to load an ad with error : " + error?.Message);
                return;
            }
            Runtime.Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo()?.ToString());
            interstitialAd = ad;
            RegisterReloadHandler(ad);
        });
    }

    public void showInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            Runtime.Log.Info("Showing interstitial ad.");
            interstitialAd.Show();
        }
        else
        {
            LoadInterstitialAd();
            Runtime.Log.Error("Interstitial ad is not ready yet.");
        }
    }

    public void LoadRewardedAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Runtime.Log.Info("Loading the rewarded ad.");
        var adRequest = new AdRequest();
        _ads.LoadRewarded(_units.RewardedAdUnit, adRequest, (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                Runtime.Log.Error("Rewarded ad failed to load an ad with error : " + error?.Message);
                return;
            }
            Runtime.Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo()?.ToString());
            rewardedAd = ad;
            RegisterReloadHandler(ad);
        });
    }

    public void showRewardedAd()
    {
        const string rewardMsg = "Rewarded ad rewarded the user. Type: {0}, amount: {1}.";
        if (rewardedAd is not null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(reward => Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, rewardMsg, reward.Type, reward.Amount)));
        }
    }

    private void RegisterReloadHandler(IInterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            Runtime.Log.Info("Interstitial Ad full screen content closed.");
            LoadInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Runtime.Log.Error("Interstitial ad failed to open full screen content with error : " + error?.Message);
            LoadInterstitialAd();
        };
    }

    private void RegisterReloadHandler(IRewardedAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            Runtime.Log.Info("Rewarded Ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Runtime.Log.Error("Rewarded ad failed to open full screen content with error : " + error?.Message);
            LoadRewardedAd();
        };
    }
}
