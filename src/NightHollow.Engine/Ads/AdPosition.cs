namespace NightHollow.Engine.Ads;

/// <summary>Where a banner sits on the screen; the strip is centred along its edge.</summary>
public enum AdPosition
{
    /// <summary>Along the bottom edge of the screen.</summary>
    Bottom,
    /// <summary>Along the top edge of the screen.</summary>
    Top,
}
