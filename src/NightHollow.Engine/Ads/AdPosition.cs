namespace NightHollow.Engine.Ads;

/// <summary>Where a banner sits on the screen; the strip is centred along its edge.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}
