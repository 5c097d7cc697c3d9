/*
 * Sets up what the ad tests share: a booted runtime and a HouseAdService on top of it. The methods
 * for loaded ads make a request and step just as many frames as the service delays its answers, so
 * the ad is in hand when they return.
 */
using NightHollow.Engine.Ads;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Tests.Ads;

/// <summary>A headless runtime with a house ad service, stepped frame by frame.</summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(HouseAdLook? look = null)
    {
        // Rethrowing lets an exception from an ad callback come out of Step, where a test can
        // assert it.
        Runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false, RethrowHookExceptions = true });
        Runtime.Scenes.Register("a", static rt => _ = new SceneObject(rt, "A thing"));
        Runtime.Scenes.Register("b", static rt => _ = new SceneObject(rt, "B thing"));
        Runtime.Boot("a");
        Service = new HouseAdService(Runtime) { Look = look ?? new HouseAdLook() };
    }

    public Runtime Runtime { get; }

    public HouseAdService Service { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Frames have a fixed length, so 60 steps make one second for tests that count time.
            Runtime.Frame(1f / 60f);
        }
    }

    public HouseInterstitialAd LoadedInterstitial()
    {
        IInterstitialAd? got = null;
        Service.LoadInterstitial("house-interstitial", new AdRequest(), (ad, _) => got = ad);
        Step(Service.LoadDelayFrames);
        // The type check also fails on null, so a load failure injected beforehand ends the test
        // here.
        return Assert.IsType<HouseInterstitialAd>(got);
    }

    public HouseRewardedAd LoadedRewarded()
    {
        IRewardedAd? got = null;
        Service.LoadRewarded("house-rewarded", new AdRequest(), (ad, _) => got = ad);
        Step(Service.LoadDelayFrames);
        return Assert.IsType<HouseRewardedAd>(got);
    }

    /// <summary>Presses the close button of the card on screen.</summary>
    public void ClickClose()
    {
        var card = Service.Showing?.Card ?? throw new InvalidOperationException("No card is on screen.");
        card.FindChild(HouseAdVisuals.CloseButtonName)!.Find<UiButton>()!.Click();
    }

    public void Dispose() => Runtime.Dispose();
}
