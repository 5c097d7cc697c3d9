/*
 * Checks full-screen ads from Show to their end: the card on screen, the events fired, expiry and
 * the reward. The service holds at most one ad as Showing, and a card is closed by its button, by
 * the ad or through the service. Closing takes effect at once, while a refused Show reports its
 * failure in the next frame, so those tests step the rig before they look. The ads come ready
 * loaded from AdRig, and failures are injected through counters on the service.
 */
using NightHollow.Engine.Ads;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Tests.Ads;

public class HouseFullScreenAdTests
{
    [Fact]
    public void Show_Ready_CardOnTopCatchesThePointerAndCloseFiresClosedOnce()
    {
        using var rig = new AdRig();
        var ad = rig.LoadedInterstitial();
        int closed = 0;
        ad.OnAdFullScreenContentClosed += () => closed++;

        ad.Show();
        var items = rig.Runtime.Ui.BuildDrawList();
        // The point lies near the corner of the screen, off the buttons: no button is hit, yet the
        // pointer is blocked, so nothing beneath the card can be pressed.
        var hit = rig.Runtime.Ui.HitTest(items, new System.Numerics.Vector2(20f, 20f), out bool blocked);

        Assert.Same(ad, rig.Service.Showing);
        Assert.True(blocked);
        Assert.Null(hit);
        Assert.Contains(items, i => i.Text == "Close");
        Assert.Equal(HouseAdVisuals.CloseButtonName, rig.Runtime.Ui.FocusedButton!.Name);
        rig.ClickClose();
        // The ad is already closed by the button; this second close must leave the count at 1.
        ad.Close();

        Assert.Equal(1, closed);
        Assert.Null(rig.Service.Showing);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void Card_WearsTheLookTheGameHandsIn_ItsColoursAndItsWords()
    {
        var red = new Engine.Rendering.Color4(1f, 0f, 0f);
        using var rig = new AdRig(new HouseAdLook { Accent = red, Badge = "PROMO", Close = "Done" });
        // Say is applied to the words as they go on the card. It changes only the close label
        // here, so the badge still reads PROMO.
        rig.Service.Say = s => s == "Done" ? "Fini" : s;
        rig.LoadedInterstitial().Show();

        var card = rig.Service.Showing!.Card!;
        var panel = card.FindChild("Panel")!;
        Assert.Equal("PROMO", panel.FindChild("Badge")!.Find<UiText>()!.Text);
        Assert.Equal(red, panel.FindChild("Headline")!.Find<UiText>()!.Color);
        Assert.Equal(red, panel.FindChild(HouseAdVisuals.CloseButtonName)!.Find<UiImage>()!.Color);
        Assert.Contains(rig.Runtime.Ui.BuildDrawList(), i => i.Text == "Fini");
    }

    [Fact]
    public void Card_Closed_GoneFromTheDrawListAfterTheFrame()
    {
        using var rig = new AdRig();
        var ad = rig.LoadedInterstitial();
        ad.Show();

        rig.Service.CloseFullScreen();
        // Showing is cleared by the close itself, but the card is only required to be gone from
        // the draw list after a frame.
        rig.Step();

        Assert.DoesNotContain(rig.Runtime.Ui.BuildDrawList(), i => i.Text == "Close");
        Assert.False(rig.Service.CloseFullScreen());
    }

    /// <summary>
    /// Each name selects a setup in the switch of the test below. A row without a case there would
    /// leave the ad free to open, and the test would fail.
    /// </summary>
    public static TheoryData<string, int> OpenFailures => new()
    {
        { "injected", AdError.Internal },
        { "expired", AdError.Expired },
        { "shown", AdError.AlreadyShown },
        { "another", AdError.AnotherAdShowing },
    };

    [Theory]
    [MemberData(nameof(OpenFailures))]
    public void Show_CannotOpen_FailedEventNextFrameAndNoCard(string why, int code)
    {
        using var rig = new AdRig();
        var ad = rig.LoadedInterstitial();
        switch (why)
        {
            case "injected":
                rig.Service.FailNextShows = 1;
                break;
            case "expired":
                ad.Expire();
                break;
            case "shown":
                ad.Show();
                rig.ClickClose();
                break;
            case "another":
                rig.LoadedInterstitial().Show();
                break;
        }
        // Only in the case of another ad is this not null; that ad's card must survive the refused
        // Show.
        var showingBefore = rig.Service.Showing;
        AdError? failed = null;
        // Attached after the setup, so only the Show under test can set it.
        ad.OnAdFullScreenContentFailed += e => failed = e;

        ad.Show();
        Assert.Null(failed);
        rig.Step();

        Assert.Equal(code, failed!.Code);
        Assert.False(string.IsNullOrWhiteSpace(failed.Message));
        Assert.Same(showingBefore, rig.Service.Showing);
    }

    [Fact]
    public void CanShowAd_AfterExpirySecondsOfRealTime_False()
    {
        using var rig = new AdRig();
        // The limit is set before the ad is loaded, and its age counts from the load.
        rig.Service.ExpirySeconds = 1;
        var ad = rig.LoadedInterstitial();
        rig.Runtime.Time.ClockRate = 0f; // paused game time: expiry still runs on real time

        // 55 frames of 1/60 s make about 0.92 s, still inside the limit of one second; ten more
        // make about 1.08 s. Real time here is the sum of the frame lengths, unscaled by
        // ClockRate.
        rig.Step(55);
        Assert.True(ad.CanShowAd());
        rig.Step(10);

        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void ExpireLoadedAds_EveryLoadedAd_GoesStale()
    {
        using var rig = new AdRig();
        var a = rig.LoadedInterstitial();
        var b = rig.LoadedRewarded();

        rig.Service.ExpireLoadedAds();

        Assert.False(a.CanShowAd());
        Assert.False(b.CanShowAd());
    }

    [Fact]
    public void Destroy_WhileFailurePendingOrShowing_NoEventAndCardRemoved()
    {
        using var rig = new AdRig();
        var failing = rig.LoadedInterstitial();
        var showing = rig.LoadedInterstitial();
        int events = 0;
        foreach (var ad in new[] { failing, showing })
        {
            ad.OnAdFullScreenContentFailed += _ => events++;
            ad.OnAdFullScreenContentClosed += () => events++;
        }
        // The one failure is spent by the first Show, so the order matters: failing is refused and
        // showing opens.
        rig.Service.FailNextShows = 1;
        failing.Show();
        showing.Show();

        // Destroy comes before the frame that would deliver the failure, so the pending event must
        // be dropped; destroying the open ad removes its card without a closed event.
        failing.Destroy();
        showing.Destroy();
        rig.Step();

        Assert.Equal(0, events);
        Assert.Null(rig.Service.Showing);
        Assert.False(showing.CanShowAd());
    }

    [Fact]
    public void RewardedShow_Closed_GrantsTheRewardThenFiresClosed()
    {
        using var rig = new AdRig();
        var ad = rig.LoadedRewarded();
        var order = new List<string>();
        ad.OnAdFullScreenContentClosed += () => order.Add("closed");

        // The reward and the closed event write to one list, which shows their order as well as
        // that each comes once.
        ad.Show(r => order.Add($"{r.Type} {r.Amount}"));
        Assert.Contains(rig.Runtime.Ui.BuildDrawList(), i => i.Text == "Close to collect");
        Assert.Empty(order);
        rig.ClickClose();

        Assert.Equal(["coins 10", "closed"], order);
    }

    [Fact]
    public void RewardedShow_CannotOpen_NoReward()
    {
        using var rig = new AdRig();
        var ad = rig.LoadedRewarded();
        rig.Service.FailNextShows = 1;
        bool rewarded = false;

        ad.Show(_ => rewarded = true);
        rig.Step();

        Assert.Null(rig.Service.Showing);
        // With no card there is nothing to close, so the refused ad has no way left to its reward.
        Assert.False(rig.Service.CloseFullScreen());
        Assert.False(rewarded);
    }
}
