namespace NightHollow.Engine.Ads;

/// <summary>What a rewarded advertisement grants once watched: a kind and an amount.</summary>
public sealed record Reward(string Type, double Amount);
