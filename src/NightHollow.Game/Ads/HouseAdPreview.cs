using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Ads;

/// <summary>Shows the first interstitial as soon as one is ready, once: a way to look at the card without playing to a game over.</summary>
public sealed class HouseAdPreview : Component
{
    public bool Shown { get; private set; }

    protected override void OnFrame()
    {
        if (Shown || !NewAdControl.control.Exists() || !NewAdControl.control.IsInterstitialReady)
        {
            return;
        }
        Shown = true;
        NewAdControl.control.showInterstitialAd();
    }
}
