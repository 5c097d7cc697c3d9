namespace NightHollow.Engine.Ads;

/// <summary>One house advertisement: a headline and a line of text, drawn by the house ad service.</summary>
public sealed record HouseAdCreative(string Headline, string Body)
{
    /// <summary>Neutral lines for a service that was given none.</summary>
    public static IReadOnlyList<HouseAdCreative> Defaults { get; } =
    [
        new("House advertisement", "This space is kept for our own news."),
    ];
}
