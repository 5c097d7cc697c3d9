namespace NightHollow.Engine.Ads;

/// <summary>An advertisement request. The game only ever sends the default one: no targeting, no extras.</summary>
public sealed class AdRequest
{
}
