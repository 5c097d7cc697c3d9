namespace NightHollow.Engine.Ads;

/// <summary>A full-screen advertisement that grants a reward once watched.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows it; <paramref name="onEarned"/> gets the reward before the closed event fires.</summary>
    void Show(Action<Reward> onEarned);
}
