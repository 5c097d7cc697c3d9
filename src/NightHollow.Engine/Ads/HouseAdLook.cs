using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Ads;

/// <summary>
/// How the house advertisements look and the fixed words they carry. The game hands in its own
/// (its palette, its words, which <see cref="HouseAdService.Say"/> then puts into the player's
/// language); the defaults are plain greys.
/// </summary>
public sealed record HouseAdLook
{
    /// <summary>Background of the cards and the banner.</summary>
    public Color4 Background { get; init; } = new(0.1f, 0.1f, 0.11f);

    /// <summary>Panels on the cards.</summary>
    public Color4 Panel { get; init; } = new(0.18f, 0.18f, 0.2f);

    /// <summary>Headlines, the banner's rim, the close button.</summary>
    public Color4 Accent { get; init; } = new(0.95f, 0.95f, 0.95f);

    /// <summary>Body text.</summary>
    public Color4 Text { get; init; } = new(0.85f, 0.85f, 0.85f);

    /// <summary>Quiet text: the badge, a note.</summary>
    public Color4 Quiet { get; init; } = new(0.6f, 0.6f, 0.62f);

    /// <summary>The mark on every house advertisement.</summary>
    public string Badge { get; init; } = "AD";

    /// <summary>The close button of an interstitial.</summary>
    public string Close { get; init; } = "Close";

    /// <summary>The close button of a rewarded advertisement.</summary>
    public string CloseToCollect { get; init; } = "Close to collect";

    /// <summary>The note of a rewarded advertisement; {amount} and {type} are filled in.</summary>
    public string RewardNote { get; init; } = "Reward: {amount} {type}";
}
