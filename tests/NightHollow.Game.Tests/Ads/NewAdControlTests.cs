/*
 * Pins down how the advertising controller loads, shows, replaces and drops its interstitial,
 * rewarded and banner ads, using the house service in place of a network. Most tests build a rig
 * that boots a "menu" scene holding the controller, wait the service's load delay, act on the
 * controller, then compare the service's call counters and the log lines added since a remembered
 * count. The controller is reached through a static field that outlives a single test, so these
 * tests rely on not running in parallel. Failures are arranged through the service's FailNext
 * counters, which must be set before the load or show they are meant to hit.
 */
using NightHollow.Engine.Ads;
using NightHollow.Engine.Platform;
using NightHollow.Game.Ads;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.Ads;

public class NewAdControlTests
{
    private const string NotReady = "Interstitial ad is not ready yet.";
    private const string LoadingInterstitial = "Loading the interstitial ad.";

    /// <summary>
    /// Expected lines carry their level as well as their text, so a message logged at the wrong
    /// level does not match.
    /// </summary>
    private static LogLine Info(string text) => new(LogLevel.Info, text);

    private static LogLine Error(string text) => new(LogLevel.Error, text);

    [Fact]
    public void Creation_FirstController_InitialisesLoadsTheInterstitialThenTheBanner()
    {
        using var rig = new AdControlRig();

        // Compares the whole log from the first line, so an extra line or a changed order fails as
        // well as a missing one. The interstitial is asked for before the banner view is created.
        Assert.Equal(
            [Info("ads inited -------------"), Info(LoadingInterstitial), Info("Creating banner view"), Info("Loading banner ad.")],
            rig.LinesAfter(0));
        Assert.True(rig.Control.SceneObject.KeepsAcrossLoads);
        Assert.Equal(AdsSetup.ObjectName, rig.Control.Name);
        Assert.Equal((1, 1, 1, 1), (rig.Service.InitializeCalls, rig.Service.InterstitialLoadCalls, rig.Service.BannerCreateCalls, rig.Service.BannerLoadCalls));

        rig.AwaitLoads();

        // Skips the four creation lines checked above. Single also demands that the banner's load
        // adds no line of its own when it answers.
        Assert.Equal(
            Info("Interstitial ad loaded with response : { source: house, unit: house-interstitial, creative: \"Night Hollow\" }"),
            rig.LinesAfter(4).Single());
        Assert.True(rig.Control.IsInterstitialReady);
        var banner = Assert.IsType<HouseBannerView>(rig.Control.bannerView);
        Assert.True(banner.IsVisible);
        Assert.Equal((AdPosition.Bottom, AdSize.LandscapeAnchoredAdaptive(2133)), (banner.Position, banner.Size));
    }

    [Fact]
    public void Creation_NoServiceRegistered_RegistersTheHouseService()
    {
        using var rt = GameTestRuntime.Create(install: false);
        rt.Scenes.Register("menu", static r => AdsSetup.AddController(r));

        rt.Boot("menu");

        var service = Assert.IsType<HouseAdService>(rt.GetService<IAdService>());
        Assert.Same(service, NewAdControl.control!.Ads);
    }

    /// <summary>
    /// The first controller is kept across scene loads, so returning to the menu creates a second
    /// one beside it. The second has to go away without initialising, loading or logging, and the
    /// static field must still point to the first with the same ad in its hands.
    /// </summary>
    [Fact]
    public void SceneReload_SecondController_RemovesItselfAndTouchesNothing()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        var first = rig.Control;
        var held = first.interstitialAd;
        int lines = rig.LineCount;

        rig.Runtime.Scenes.Load("game");
        rig.Step();
        rig.Runtime.Scenes.Load("menu");
        // Several frames pass so that the second controller is gone before the objects are
        // counted, and so that a load it had wrongly started would have time to show in the
        // counters or the log.
        rig.Step(10);

        Assert.Same(first, NewAdControl.control);
        Assert.Same(held, first.interstitialAd);
        Assert.Single(rig.Runtime.Objects, o => o.Name == AdsSetup.ObjectName);
        Assert.Equal((1, 1, 1, 1), (rig.Service.InitializeCalls, rig.Service.InterstitialLoadCalls, rig.Service.BannerCreateCalls, rig.Service.BannerLoadCalls));
        Assert.Equal(lines, rig.LineCount);
    }

    [Fact]
    public void ShowInterstitial_NoneReadyAtGameOver_ShowsNoneLoadsAgainLogsNotReadyAndTheMenuStillLoads()
    {
        // The failure is set in the prepare callback because the controller asks for its first
        // interstitial during the boot; setting it after the rig is built would be too late for
        // that load.
        using var rig = new AdControlRig(s => s.FailNextInterstitialLoads = 1);
        rig.AwaitLoads();
        Assert.Null(rig.Control.interstitialAd);
        int lines = rig.LineCount;

        // The classic game-over routine: offer the interstitial, then back to the menu.
        NewAdControl.control!.showInterstitialAd();
        rig.Runtime.Scenes.Load("menu");
        rig.Step();

        // The new load is logged before the not-ready error, so the controller asks again first
        // and reports afterwards. The list also covers the return to the menu, which must add no
        // line.
        Assert.Equal([Info(LoadingInterstitial), Error(NotReady)], rig.LinesAfter(lines));
        Assert.Null(rig.Service.Showing);
        // Two loads: the failed one at creation and the one the show call started.
        Assert.Equal(2, rig.Service.InterstitialLoadCalls);
        Assert.Equal(2, rig.Runtime.Scenes.LoadCount);
    }

    /// <summary>
    /// No frame is stepped between the show, the click and the assertions, so the reload has to
    /// start inside the close handling itself and not on a later frame. The closed ad is destroyed
    /// and the field is empty until the new load answers.
    /// </summary>
    [Fact]
    public void ShowInterstitial_Ready_CardOnScreenAndClosingStartsTheNextLoadAtOnce()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        var first = (HouseInterstitialAd)rig.Control.interstitialAd!;
        int lines = rig.LineCount;

        rig.Control.showInterstitialAd();
        Assert.Same(first, rig.Service.Showing);
        rig.ClickClose();

        Assert.Equal(
            [Info("Showing interstitial ad."), Info("Interstitial Ad full screen content closed."), Info(LoadingInterstitial)],
            rig.LinesAfter(lines));
        Assert.Equal(2, rig.Service.InterstitialLoadCalls);
        Assert.True(first.IsDestroyed);
        Assert.Null(rig.Control.interstitialAd);

        rig.AwaitLoads();

        Assert.True(rig.Control.IsInterstitialReady);
        Assert.NotSame(first, rig.Control.interstitialAd);
    }

    [Fact]
    public void ShowInterstitial_FailsToOpen_LogsTheErrorTextAndLoadsAgain()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        rig.Service.FailNextShows = 1;
        int lines = rig.LineCount;

        rig.Control.showInterstitialAd();
        // The failure to open is looked for after one frame; the controller must then have logged
        // the error and started the next load.
        rig.Step();

        Assert.Equal(
            [Info("Showing interstitial ad."), Error("Interstitial ad failed to open full screen content with error : The house card could not be opened."), Info(LoadingInterstitial)],
            rig.LinesAfter(lines));
        Assert.Null(rig.Service.Showing);
        rig.AwaitLoads();
        Assert.True(rig.Control.IsInterstitialReady);
    }

    [Fact]
    public void EnsureInterstitialLoaded_HeldOneStale_ReplacedByANewLoad()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        var stale = (HouseInterstitialAd)rig.Control.interstitialAd!;
        // The controller still holds its ad object after this, so a check for null alone would
        // leave the stale ad in place. EnsureInterstitialLoaded has to ask whether the ad can
        // still be shown.
        rig.Service.ExpireLoadedAds();

        rig.Control.EnsureInterstitialLoaded();
        rig.AwaitLoads();

        Assert.True(stale.IsDestroyed);
        Assert.Equal(2, rig.Service.InterstitialLoadCalls);
        Assert.NotSame(stale, rig.Control.interstitialAd);
        Assert.True(rig.Control.IsInterstitialReady);
    }

    [Theory]
    [InlineData(false, 1)] // a good one held: left alone
    [InlineData(true, 2)] // none held after a failed load: asks again
    public void EnsureInterstitialLoaded_LevelStart_LoadsOnlyWhenNoneCanBeShown(bool firstLoadFails, int loads)
    {
        using var rig = new AdControlRig(s => s.FailNextInterstitialLoads = firstLoadFails ? 1 : 0);
        rig.AwaitLoads();

        rig.Control.EnsureInterstitialLoaded();

        // The count includes the load made at creation: 1 means the call added none, 2 means the
        // failed first load plus one new request.
        Assert.Equal(loads, rig.Service.InterstitialLoadCalls);
    }

    /// <summary>
    /// Creation loads no rewarded ad, so there is nothing to show here. Unlike the interstitial, a
    /// rewarded show with nothing loaded neither logs an error nor starts a load, which the zero
    /// load count confirms.
    /// </summary>
    [Fact]
    public void ShowRewarded_NoneLoaded_DoesNothingAndLogsNothing()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        int lines = rig.LineCount;

        rig.Control.showRewardedAd();
        rig.Step(5);

        Assert.Equal(lines, rig.LineCount);
        Assert.Null(rig.Service.Showing);
        Assert.Equal(0, rig.Service.RewardedLoadCalls);
    }

    /// <summary>
    /// The rewarded ad must be loaded explicitly before it can be shown. The expected list fixes
    /// the order: the reward is reported before the closing, and only then does the next load
    /// begin.
    /// </summary>
    [Fact]
    public void Rewarded_LoadShowClose_LogsTheRewardThenClosedThenLoadsAgain()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        int lines = rig.LineCount;

        rig.Control.LoadRewardedAd();
        rig.AwaitLoads();
        rig.Control.showRewardedAd();
        rig.ClickClose();

        Assert.Equal(
            [
                Info("Loading the rewarded ad."),
                Info("Rewarded ad loaded with response : { source: house, unit: house-rewarded, creative: \"The classic maze\" }"),
                Info("Rewarded ad rewarded the user. Type: coins, amount: 10."),
                Info("Rewarded Ad full screen content closed."),
                Info("Loading the rewarded ad."),
            ],
            rig.LinesAfter(lines));
    }

    [Fact]
    public void Rewarded_FailsToOpen_LogsTheErrorTextAndLoadsAgain()
    {
        using var rig = new AdControlRig();
        rig.Control.LoadRewardedAd();
        rig.AwaitLoads();
        rig.Service.FailNextShows = 1;
        // Counted after the load has answered, so the list below holds only what the show caused.
        // No "showing" line is expected for a rewarded ad, in contrast to the interstitial.
        int lines = rig.LineCount;

        rig.Control.showRewardedAd();
        rig.Step();

        Assert.Equal(
            [Error("Rewarded ad failed to open full screen content with error : The house card could not be opened."), Info("Loading the rewarded ad.")],
            rig.LinesAfter(lines));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_Fails_LogsTheErrorTextAndNeverRetries(bool rewarded)
    {
        // Fails just the kind under test. The interstitial fails during the boot, while the
        // rewarded load has to be requested below because creation does not ask for one.
        using var rig = new AdControlRig(s =>
        {
            s.FailNextInterstitialLoads = rewarded ? 0 : 1;
            s.FailNextRewardedLoads = rewarded ? 1 : 0;
        });
        if (rewarded)
        {
            rig.Control.LoadRewardedAd();
        }

        // A long wait, so that a delayed retry would show up as a second error line or a second
        // load call.
        rig.Step(300);

        // The two messages begin with different letter case, and the count below compares the text
        // exactly, so they must be spelled as the controller logs them.
        string expected = rewarded
            ? "Rewarded ad failed to load an ad with error : No fill: the house has no advertisement for 'house-rewarded' right now."
            : "interstitial ad failed to load an ad with error : No fill: the house has no advertisement for 'house-interstitial' right now.";
        Assert.True(rig.Runtime.Log.Contains(expected, LogLevel.Error));
        Assert.Equal(1, rig.Count(expected));
        Assert.Equal(1, rewarded ? rig.Service.RewardedLoadCalls : rig.Service.InterstitialLoadCalls);
        Assert.Null(rewarded ? rig.Control.rewardedAd : rig.Control.interstitialAd);
    }

    [Fact]
    public void Units_FromTheSettingsService_BlankInterstitialUnitLogsWhatIsWrong()
    {
        // Only the interstitial unit is blank; the banner unit keeps its default, so the banner
        // must still appear although the interstitial load fails.
        using var rig = new AdControlRig(units: new AdUnitSettings { InterstitialAdUnit = "" });

        rig.AwaitLoads();

        Assert.True(rig.Runtime.Log.Contains("interstitial ad failed to load an ad with error : The ad unit id is empty; set it in the advertising settings.", LogLevel.Error));
        Assert.True(rig.Control.bannerView!.IsVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RuntimeOptions_GiveTheUnits_AndTheInterstitialPreview(bool preview)
    {
        // Here the units come in through the runtime's options instead of a registered service.
        // Setting the banner unit alone must leave the interstitial unit at its default, and the
        // preview component is expected on the controller only when the option asks for it.
        using var rt = GameTestRuntime.Create(o =>
        {
            o.AdUnits = new AdUnitSettings { BannerAdUnit = "strip-9" };
            o.ShowFirstInterstitial = preview;
        }, install: false);
        rt.Scenes.Register("menu", static r => AdsSetup.AddController(r));

        rt.Boot("menu");

        Assert.Equal("strip-9", NewAdControl.control!.Units.BannerAdUnit);
        Assert.Equal("house-interstitial", NewAdControl.control.Units.InterstitialAdUnit);
        Assert.Equal(preview, NewAdControl.control.Find<HouseAdPreview>() is not null);
    }

    [Fact]
    public void HideShowBanner_InPlayAndMenus_OnlyVisibilityChangesNeverReloads()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        int lines = rig.LineCount;

        rig.Control.HideBanner();
        rig.Runtime.Scenes.Load("game");
        rig.Step(5);
        Assert.False(rig.Control.bannerView!.IsVisible);
        // Shown again while the "game" scene, which has no controller of its own, is current: the
        // kept controller does the work, and the later menu load must not hide the banner or load
        // it again.
        rig.Control.ShowBanner();
        rig.Runtime.Scenes.Load("menu");
        rig.Step(5);

        Assert.True(rig.Control.bannerView!.IsVisible);
        Assert.Equal(1, rig.Service.BannerLoadCalls);
        Assert.Equal(lines, rig.LineCount);
    }

    [Fact]
    public void DestroyAd_Banner_LoggedOnceAndTheViewDropped()
    {
        using var rig = new AdControlRig();
        rig.AwaitLoads();
        var view = rig.Control.bannerView!;

        rig.Control.DestroyAd();
        // The second call finds no view to destroy, so it must neither throw nor log the line
        // again.
        rig.Control.DestroyAd();

        Assert.True(view.IsDestroyed);
        Assert.Null(rig.Control.bannerView);
        Assert.Equal(1, rig.Count("Destroying banner ad."));
    }

    [Fact]
    public void GameAssembly_References_NoNetworkingAssembly()
    {
        // Lists the direct references only, not what those assemblies reference in turn. The
        // prefix catches names such as System.Net.Http and System.Net.Sockets; an assembly without
        // a name becomes an empty string and does not match.
        var names = typeof(NewAdControl).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");

        Assert.DoesNotContain(names, n => n.StartsWith("System.Net", StringComparison.Ordinal));
    }
}
