/*
 * Checks the banner's life from loading through hiding and showing to destruction, and where its
 * strip lies on the screen. Most tests start from LoadedBanner, which sizes the banner from the
 * rig's device and steps past the load delay. The others create the view themselves, because they
 * act before the answer arrives or make it fail. Strip exists only once a load has succeeded.
 */
using NightHollow.Engine.Ads;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Tests.Ads;

public class HouseBannerViewTests
{
    private static HouseBannerView LoadedBanner(AdRig rig, AdPosition position = AdPosition.Bottom)
    {
        // The size is worked out from the device at this moment, so a test that changes the screen
        // or its dpi must do so before calling.
        var d = rig.Runtime.Device;
        var size = AdSize.LandscapeAnchoredAdaptive(AdSize.FullWidthDp(d.ScreenWidth, d.Dpi));
        var view = (HouseBannerView)rig.Service.CreateBanner("house-banner", size, position);
        view.Load(new AdRequest());
        rig.Step(3);
        return view;
    }

    private static RectF StripRect(AdRig rig, HouseBannerView view) => view.Strip!.Find<UiRect>()!.ScreenRect;

    /// <summary>
    /// A dp is dpi / 160 pixels. At 96 dpi that is 0.6, so a strip of 54 pixels is 90 dp high at
    /// both widths.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 96f, 54f)]
    [InlineData(1920, 1080, 96f, 54f)]
    [InlineData(1280, 720, 320f, 106f)] // 640 dp wide: 53 dp at two pixels a dp
    public void Load_Bottom_FullWidthStripOfTheAdaptiveHeightOnTheBottomEdge(int width, int height, float dpi, float stripPixels)
    {
        using var rig = new AdRig();
        rig.Runtime.Device.ScreenWidth = width;
        rig.Runtime.Device.ScreenHeight = height;
        rig.Runtime.Device.Dpi = dpi;

        var view = LoadedBanner(rig);
        var r = StripRect(rig, view);

        Assert.True(view.IsVisible);
        Assert.Equal(height, r.Bottom, 1);
        Assert.Equal(0f, r.X, 0);
        Assert.Equal(width, r.Width, 0);
        Assert.Equal(stripPixels, r.Height, 1);
    }

    [Fact]
    public void Load_Top_StripOnTheTopEdge()
    {
        using var rig = new AdRig();

        var r = StripRect(rig, LoadedBanner(rig, AdPosition.Top));

        Assert.Equal(0f, r.Y, 1);
    }

    [Fact]
    public void Load_BeforeTheDelay_NothingOnScreen()
    {
        using var rig = new AdRig();
        // 2133 is the width in dp of 1280 pixels at 96 dpi: 1280 / 0.6, rounded down.
        var view = rig.Service.CreateBanner("house-banner", AdSize.LandscapeAnchoredAdaptive(2133), AdPosition.Bottom);

        view.Load(new AdRequest());
        // One frame short of the default delay of three.
        rig.Step(2);

        Assert.False(view.IsLoaded);
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void HideShow_Loaded_OnlyVisibilityChanges()
    {
        using var rig = new AdRig();
        var view = LoadedBanner(rig);
        var creative = view.Creative;

        view.Hide();
        Assert.False(view.IsVisible);
        Assert.DoesNotContain(rig.Runtime.Ui.BuildDrawList(), i => i.Source.SceneObject == view.Strip);
        view.Show();

        Assert.True(view.IsVisible);
        Assert.Contains(rig.Runtime.Ui.BuildDrawList(), i => i.Text == "House advertisement  -  This space is kept for our own news.");
        // The same creative and a single load call show that Show brings back the old strip and
        // does not request a new one.
        Assert.Same(creative, view.Creative);
        Assert.Equal(1, rig.Service.BannerLoadCalls);
    }

    [Fact]
    public void Hide_BeforeTheLoadCompletes_StaysHidden()
    {
        using var rig = new AdRig();
        var view = rig.Service.CreateBanner("house-banner", AdSize.LandscapeAnchoredAdaptive(2133), AdPosition.Bottom);
        view.Load(new AdRequest());

        // The wish to hide must be remembered until the answer comes: the load still completes and
        // builds the strip, but leaves it switched off.
        view.Hide();
        rig.Step(3);

        Assert.True(view.IsLoaded);
        Assert.False(view.IsVisible);
        Assert.False(((HouseBannerView)view).Strip!.IsSwitchedOn);
    }

    [Fact]
    public void Destroy_Loaded_StripGoneAndLaterCallsDoNothing()
    {
        using var rig = new AdRig();
        var view = LoadedBanner(rig);
        // The strip is kept here so that its end can be checked once the view has been destroyed.
        var strip = view.Strip!;

        view.Destroy();
        view.Show();
        view.Load(new AdRequest());
        // Four frames outlast the load delay, so a load wrongly started after Destroy would have
        // had time to bring a strip back.
        rig.Step(4);

        Assert.False(strip.IsAlive);
        Assert.False(view.IsVisible);
        Assert.Equal(1, rig.Service.BannerLoadCalls);
    }

    [Fact]
    public void Load_FailureInjected_LoadFailedEventAndNoStrip()
    {
        using var rig = new AdRig();
        rig.Service.FailNextBannerLoads = 1;
        var view = rig.Service.CreateBanner("house-banner", AdSize.LandscapeAnchoredAdaptive(2133), AdPosition.Bottom);
        LoadAdError? error = null;
        // A banner reports failure through this event, not through a callback given to Load, so
        // the handler is attached first.
        view.OnBannerAdLoadFailed += e => error = e;

        view.Load(new AdRequest());
        rig.Step(3);

        Assert.Equal(AdError.NoFill, error!.Code);
        Assert.False(view.IsVisible);
    }
}
