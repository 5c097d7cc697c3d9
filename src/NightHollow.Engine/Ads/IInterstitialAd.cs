namespace NightHollow.Engine.Ads;

/// <summary>A full-screen advertisement that the player closes.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>Puts the card on screen until the player closes it.</summary>
    void Show();
}
