namespace NightHollow.Engine.Ads;

/// <summary>What an ad service reports when its initialisation completes.</summary>
public sealed record InitStatus(bool IsReady, string Description);
