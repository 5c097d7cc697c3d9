using NightHollow.Engine.Core;

namespace NightHollow.Engine.Ads;

/// <summary>
/// Drives a house ad service from the main loop, on the object that carries the house ads'
/// canvas and survives every scene load. Its frame step delivers the results that are due (load
/// results, initialisation, failures to open), in the order they were asked for; its late step
/// fits the banner strips to the screen before the interface is drawn.
/// </summary>
public sealed class AdPump : Component
{
    internal AdPump(HouseAdService service) => Service = service;

    /// <summary>The service whose answers and banners this pump drives.</summary>
    public HouseAdService Service { get; }

    /// <inheritdoc/>
    protected internal override void OnFrame() => Service.DeliverDue();

    /// <inheritdoc/>
    protected internal override void OnLateStep() => Service.LayoutBanners();
}
