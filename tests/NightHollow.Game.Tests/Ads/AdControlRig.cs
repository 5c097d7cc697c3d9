using NightHollow.Engine.Ads;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Ui;
using NightHollow.Game.Ads;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.Ads;

/// <summary>
/// A runtime whose scene "menu" holds the advertising controller, as the menu does, and a scene
/// "game" without one; the house service is registered first so a test can make it fail.
/// </summary>
internal sealed class AdControlRig : IDisposable
{
    public AdControlRig(Action<HouseAdService>? prepare = null, AdUnitSettings? units = null)
    {
        Runtime = GameTestRuntime.Create(install: false);
        Service = new HouseAdService(Runtime, HouseAdLines.All) { Look = HouseAdLines.Look };
        Runtime.SetService<IAdService>(Service);
        if (units is not null)
        {
            Runtime.SetService(units);
        }
        prepare?.Invoke(Service);
        Runtime.Scenes.Register("menu", static rt => AdsSetup.AddController(rt));
        Runtime.Scenes.Register("game", static rt => _ = new SceneObject(rt, "UI Manager"));
        Runtime.Boot("menu");
    }

    public Runtime Runtime { get; }

    public HouseAdService Service { get; }

    public NewAdControl Control => NewAdControl.control!;

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Frames until the loads asked for now have answered.</summary>
    public void AwaitLoads() => Step(Service.LoadDelayFrames);

    public int LineCount => Runtime.Log.Recent.Count;

    /// <summary>The lines logged after the first <paramref name="skip"/>.</summary>
    public List<LogLine> LinesAfter(int skip) => [.. Runtime.Log.Recent.Skip(skip)];

    public int Count(string text) => Runtime.Log.Recent.Count(l => l.Text == text);

    public void ClickClose() =>
        Service.Showing!.Card!.FindChild(HouseAdVisuals.CloseButtonName)!.Find<UiButton>()!.Click();

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
