/*
 * Show opens the card with a note naming the reward and keeps the caller's callback; OnClosing
 * later spends that callback to grant it.
 */
namespace NightHollow.Engine.Ads;

/// <summary>A house card whose reward is granted when the player closes it.</summary>
public sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    private Action<Reward>? _onEarned;

    internal HouseRewardedAd(HouseAdService service, string adUnitId, HouseAdCreative creative)
        : base(service, adUnitId, creative)
    {
    }

    /// <inheritdoc/>
    public void Show(Action<Reward> onEarned)
    {
        ArgumentNullException.ThrowIfNull(onEarned);
        var r = Service.RewardedReward;
        // Invariant formatting writes 2.5 as "2.5" in every locale.
        string note = Service.Say(Service.Look.RewardNote).Replace("{amount}", r.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal).Replace("{type}", r.Type, StringComparison.Ordinal);
        if (Open(note, Service.Look.CloseToCollect))
        {
            // Stored only once Open succeeds, so a refused Show leaves nothing to pay out.
            _onEarned = onEarned;
        }
    }

    private protected override void OnClosing()
    {
        var earned = _onEarned;
        // Cleared before the call, so closing again, even from inside the callback, grants nothing
        // more.
        _onEarned = null;
        earned?.Invoke(Service.RewardedReward);
    }
}
