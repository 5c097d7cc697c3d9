/*
 * Checks when and how HouseAdService answers requests. A request returns at once and its callback
 * runs from a later frame, so the tests collect answers in locals, step the rig and only then
 * assert. The service's default delay of three frames is built into the step counts, so changing
 * it means changing them.
 */
using NightHollow.Engine.Ads;

namespace NightHollow.Engine.Tests.Ads;

public class HouseAdLoadTests
{
    [Fact]
    public void LoadInterstitial_Requested_AnswersInTheFrameStepDelayFramesLater()
    {
        using var rig = new AdRig();
        rig.Step(5);
        var answered = new List<long>();

        rig.Service.LoadInterstitial("house-interstitial", new AdRequest(), (ad, error) =>
        {
            Assert.NotNull(ad);
            Assert.Null(error);
            answered.Add(rig.Runtime.Time.FramesStepped);
        });
        // The request is made at frame 5. Two steps reach frame 7 with no answer; the next five
        // run on to 12, yet the one answer must carry 8, which is 5 + 3.
        rig.Step(2);
        Assert.Empty(answered);
        rig.Step(5);

        Assert.Equal([8L], answered);
    }

    [Fact]
    public void Loads_SeveralDueTogether_AnswerInRequestOrderAcrossASceneLoad()
    {
        using var rig = new AdRig();
        var order = new List<string>();

        rig.Service.LoadRewarded("r", new AdRequest(), (_, _) => order.Add("rewarded"));
        rig.Service.LoadInterstitial("i", new AdRequest(), (_, _) => order.Add("interstitial"));
        rig.Service.Initialize(_ => order.Add("init"));
        // The scene changes while three answers are waiting, so the service's root object and its
        // queue must outlive the scene they began in.
        rig.Runtime.Scenes.Load("b");
        rig.Step(3);

        Assert.Equal(["rewarded", "interstitial", "init"], order);
        Assert.True(rig.Service.IsInitialized);
        Assert.True(rig.Service.Root.IsAlive);
    }

    [Fact]
    public void FailNextInterstitialLoads_One_OnlyTheNextLoadFailsWithNoFill()
    {
        using var rig = new AdRig();
        // The counter is spent by the first load. Both requests fall due together and answer in
        // order, so results[0] is the failed one.
        rig.Service.FailNextInterstitialLoads = 1;
        var results = new List<(IInterstitialAd? Ad, LoadAdError? Error)>();

        rig.Service.LoadInterstitial("house-interstitial", new AdRequest(), (ad, e) => results.Add((ad, e)));
        rig.Service.LoadInterstitial("house-interstitial", new AdRequest(), (ad, e) => results.Add((ad, e)));
        rig.Step(3);

        Assert.Null(results[0].Ad);
        Assert.Equal(AdError.NoFill, results[0].Error!.Code);
        Assert.Equal("No fill: the house has no advertisement for 'house-interstitial' right now.", results[0].Error!.Message);
        Assert.NotNull(results[1].Ad);
        Assert.Null(results[1].Error);
    }

    [Fact]
    public void LoadRewarded_BlankUnit_FailsWithAClearMessage()
    {
        using var rig = new AdRig();
        LoadAdError? error = null;

        // A unit of blanks counts as empty, and the refusal comes through the callback after the
        // usual delay, not as an exception from the call.
        rig.Service.LoadRewarded("  ", new AdRequest(), (_, e) => error = e);
        rig.Step(3);

        Assert.Equal(AdError.InvalidRequest, error!.Code);
        Assert.Equal("The ad unit id is empty; set it in the advertising settings.", error.Message);
    }

    [Fact]
    public void DeliverDue_CallbackThrows_LaterAnswersStillArriveNextFrame()
    {
        using var rig = new AdRig();
        bool second = false;
        rig.Service.LoadInterstitial("i", new AdRequest(), (_, _) => throw new InvalidOperationException("boom"));
        rig.Service.LoadInterstitial("i", new AdRequest(), (_, _) => second = true);

        // Both answers are due in the third frame. The first callback's exception leaves Step, and
        // the second answer must not be lost with it: it has to be there after one more frame.
        Assert.Throws<InvalidOperationException>(() => rig.Step(3));
        rig.Step();

        Assert.True(second);
    }

    [Fact]
    public void LoadDelayFrames_BelowOne_Refused()
    {
        using var rig = new AdRig();

        // One frame is the shortest delay the setter takes.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Service.LoadDelayFrames = 0);
    }

    [Fact]
    public void ResponseInfo_LoadedAd_NamesSourceUnitAndCreative()
    {
        using var rig = new AdRig();

        var ad = rig.LoadedInterstitial();

        // The whole text is compared, so its layout is fixed too; the unit is the id that AdRig
        // passes when it loads.
        Assert.Equal("{ source: house, unit: house-interstitial, creative: \"House advertisement\" }", ad.GetResponseInfo()!.ToString());
    }
}
