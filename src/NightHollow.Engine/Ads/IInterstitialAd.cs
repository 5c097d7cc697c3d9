namespace NightHollow.Engine.Ads;

/// <summary>A full-screen advertisement that the player closes.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}
