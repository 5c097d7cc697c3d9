using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Ads;

/// <summary>
/// The ad service of this build: it serves the game's own house advertisements and never opens a
/// network connection. The banner strip and the full-screen cards are ordinary interface objects
/// on a canvas above everything else ("House Ads", kept across scene loads), so any host that draws
/// the interface draws them.
/// <para>
/// Timing: a request made during frame F (or before the first frame, F = 0) is answered in the
/// frame step of frame F + <see cref="LoadDelayFrames"/>, by the <see cref="AdPump"/> on that
/// object; results due in the same frame arrive in the order they were asked for. A failure to
/// open full-screen content arrives in the next frame. Closing a card answers at once, from the
/// click of its button.
/// </para>
/// <para>Tests make things fail with the FailNext counters and age advertisements with <see cref="ExpireLoadedAds"/>.</para>
/// </summary>
public sealed class HouseAdService : IAdService
{
    /// <summary>Name of the object that holds the pump and the advertisements' canvas.</summary>
    public const string RootName = "House Ads";

    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortOrder = 1000;

    private readonly List<(long Due, Action Deliver)> _pending = [];
    private readonly List<HouseBannerView> _banners = [];
    private readonly List<HouseFullScreenAd> _loaded = [];
    private readonly IReadOnlyList<HouseAdCreative> _creatives;
    private SceneObject? _root;
    private int _loadDelayFrames = 3;
    private double _expirySeconds = 3600;
    private int _nextCreative;

    /// <summary>A service in <paramref name="runtime"/> that shows <paramref name="creatives"/> (the house set when null).</summary>
    public HouseAdService(Runtime runtime, IReadOnlyList<HouseAdCreative>? creatives = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        _creatives = creatives is { Count: > 0 } ? creatives : HouseAdCreative.Defaults;
    }

    /// <summary>The runtime the service's objects live in.</summary>
    public Runtime Runtime { get; }

    /// <summary>The colours and the fixed words of the cards and the banner (plain greys unless the game hands in its own).</summary>
    public HouseAdLook Look { get; init; } = new();

    /// <summary>
    /// Puts each text the cards and the banner show (the look's words, a headline ...) into the
    /// player's language; the game sets it. Unchanged by default.
    /// </summary>
    public Func<string, string> Say { get; set; } = static s => s;

    /// <summary>Frames from a request to its answer; at least 1, so no answer arrives inside the call that asked.</summary>
    public int LoadDelayFrames
    {
        get => _loadDelayFrames;
        set => _loadDelayFrames = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Ads answer one frame later at the soonest.");
    }

    /// <summary>Real seconds after which a loaded full-screen advertisement can no longer be shown (one hour).</summary>
    public double ExpirySeconds
    {
        get => _expirySeconds;
        set => _expirySeconds = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Expiry must be a positive number of seconds.");
    }

    /// <summary>What a rewarded advertisement grants when its card is closed.</summary>
    public Reward RewardedReward { get; set; } = new("coins", 10);

    /// <summary>That many coming interstitial loads fail with no fill (tests and the failure paths).</summary>
    public int FailNextInterstitialLoads { get; set; }

    /// <summary>That many coming rewarded loads fail with no fill.</summary>
    public int FailNextRewardedLoads { get; set; }

    /// <summary>That many coming banner loads fail with no fill.</summary>
    public int FailNextBannerLoads { get; set; }

    /// <summary>That many coming shows of a full-screen advertisement fail to open.</summary>
    public int FailNextShows { get; set; }

    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Calls of <see cref="Initialize"/> so far.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>Banners created so far.</summary>
    public int BannerCreateCalls { get; private set; }

    /// <summary>Banner loads asked for so far.</summary>
    public int BannerLoadCalls { get; internal set; }

    /// <summary>Interstitial loads asked for so far.</summary>
    public int InterstitialLoadCalls { get; private set; }

    /// <summary>Rewarded loads asked for so far.</summary>
    public int RewardedLoadCalls { get; private set; }

    /// <summary>Answers waiting for their frame.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The full-screen advertisement on screen, or null.</summary>
    public HouseFullScreenAd? Showing { get; internal set; }

    /// <summary>The object holding the pump and the canvas, made on first need.</summary>
    public SceneObject Root
    {
        get
        {
            if (!_root.Exists())
            {
                _root = new SceneObject(Runtime, RootName);
                _root.KeepAcrossLoads();
                _root.Attach(new AdPump(this));
                var canvas = _root.Attach<Canvas>();
                canvas.SortOrder = CanvasSortOrder;
                canvas.FitReference = true;
            }
            return _root;
        }
    }

    /// <inheritdoc/>
    public void Initialize(Action<InitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitializeCalls++;
        Post(LoadDelayFrames, () =>
        {
            IsInitialized = true;
            onComplete(new InitStatus(true, "House advertisements are ready; they are served from the game itself."));
        });
    }

    /// <inheritdoc/>
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        BannerCreateCalls++;
        var view = new HouseBannerView(this, adUnitId ?? "", size, position);
        _banners.Add(view);
        return view;
    }

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        InterstitialLoadCalls++;
        var error = CheckLoad(adUnitId, FailNextInterstitialLoads > 0);
        if (FailNextInterstitialLoads > 0)
        {
            FailNextInterstitialLoads--;
        }
        Post(LoadDelayFrames, () =>
        {
            if (error is not null)
            {
                onLoaded(null, error);
                return;
            }
            var ad = new HouseInterstitialAd(this, adUnitId, NextCreative());
            _loaded.Add(ad);
            onLoaded(ad, null);
        });
    }

    /// <inheritdoc/>
    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        RewardedLoadCalls++;
        var error = CheckLoad(adUnitId, FailNextRewardedLoads > 0);
        if (FailNextRewardedLoads > 0)
        {
            FailNextRewardedLoads--;
        }
        Post(LoadDelayFrames, () =>
        {
            if (error is not null)
            {
                onLoaded(null, error);
                return;
            }
            var ad = new HouseRewardedAd(this, adUnitId, NextCreative());
            _loaded.Add(ad);
            onLoaded(ad, null);
        });
    }

    /// <summary>Makes every loaded full-screen advertisement stale at once, as an hour's wait would.</summary>
    public void ExpireLoadedAds()
    {
        foreach (var ad in _loaded)
        {
            ad.Expire();
        }
    }

    /// <summary>Closes the card on screen as its close button does; false when none is shown.</summary>
    public bool CloseFullScreen()
    {
        if (Showing is not { } ad)
        {
            return false;
        }
        ad.Close();
        return true;
    }

    /// <summary>Runs the answers that are due, oldest request first (the pump's frame step).</summary>
    public void DeliverDue()
    {
        long frame = Runtime.Time.FramesStepped;
        while (true)
        {
            // A plain loop: a search with a predicate would make a closure every frame.
            int i = 0;
            while (i < _pending.Count && _pending[i].Due > frame)
            {
                i++;
            }
            if (i == _pending.Count)
            {
                return;
            }
            var deliver = _pending[i].Deliver;
            // Taken off before it runs, so a callback that throws loses only itself.
            _pending.RemoveAt(i);
            deliver();
        }
    }

    internal void LayoutBanners()
    {
        _banners.RemoveAll(b => b.IsDestroyed);
        foreach (var b in _banners)
        {
            b.Layout();
        }
    }

    internal LoadAdError? CheckLoad(string? adUnitId, bool injectFailure)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            return new LoadAdError(AdError.InvalidRequest, "The ad unit id is empty; set it in the advertising settings.");
        }
        return injectFailure ? new LoadAdError(AdError.NoFill, $"No fill: the house has no advertisement for '{adUnitId}' right now.") : null;
    }

    internal bool TakeShowFailure()
    {
        if (FailNextShows <= 0)
        {
            return false;
        }
        FailNextShows--;
        return true;
    }

    internal void Forget(HouseFullScreenAd ad) => _loaded.Remove(ad);

    internal HouseAdCreative NextCreative()
    {
        var c = _creatives[_nextCreative % _creatives.Count];
        _nextCreative++;
        return c;
    }

    /// <summary>Queues <paramref name="deliver"/> for the pump's frame step <paramref name="frames"/> frames from now.</summary>
    internal void Post(int frames, Action deliver)
    {
        _ = Root;
        _pending.Add((Runtime.Time.FramesStepped + Math.Max(1, frames), deliver));
    }
}
