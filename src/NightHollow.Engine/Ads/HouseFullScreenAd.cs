using NightHollow.Engine.Core;

namespace NightHollow.Engine.Ads;

/// <summary>
/// A loaded house card, shown at most once. It goes stale <see cref="HouseAdService.ExpirySeconds"/>
/// of real time after it loaded. Its card sits over the game, which goes on under it; the card
/// catches every click until its close button is pressed.
/// </summary>
public abstract class HouseFullScreenAd : IFullScreenAd
{
    private readonly double _loadedAt;
    private readonly ResponseInfo _info;
    private SceneObject? _card;
    private bool _expiredByHand;

    private protected HouseFullScreenAd(HouseAdService service, string adUnitId, HouseAdCreative creative)
    {
        Service = service;
        AdUnitId = adUnitId;
        Creative = creative;
        _loadedAt = service.Runtime.Time.RealTime;
        _info = new ResponseInfo("house", adUnitId, creative.Headline);
    }

    /// <summary>The unit it was loaded for.</summary>
    public string AdUnitId { get; }

    /// <summary>What the card shows.</summary>
    public HouseAdCreative Creative { get; }

    /// <summary>True while its card is on screen.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True while its card is on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <inheritdoc/>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when it was loaded longer ago than the service's expiry, or was expired by hand.</summary>
    public bool IsExpired => _expiredByHand || Service.Runtime.Time.RealTime - _loadedAt >= Service.ExpirySeconds;

    /// <summary>The card's interface object while it is shown.</summary>
    public SceneObject? Card => _card;

    private protected HouseAdService Service { get; }

    /// <inheritdoc/>
    public event Action? OnAdFullScreenContentClosed;

    /// <inheritdoc/>
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <inheritdoc/>
    public bool CanShowAd() => !IsDestroyed && !IsShown && !IsExpired;

    /// <inheritdoc/>
    public ResponseInfo? GetResponseInfo() => _info;

    /// <summary>Makes it stale now.</summary>
    public void Expire() => _expiredByHand = true;

    /// <inheritdoc/>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        RemoveCard();
        Service.Forget(this);
    }

    /// <summary>Closes the card as its close button does.</summary>
    public void Close()
    {
        if (!IsShowing)
        {
            return;
        }
        RemoveCard();
        OnClosing();
        if (!IsDestroyed)
        {
            OnAdFullScreenContentClosed?.Invoke();
        }
    }

    /// <summary>Runs between the card's going and the closed event.</summary>
    private protected virtual void OnClosing()
    {
    }

    /// <summary>Puts the card up; false when it cannot open (the failure event follows next frame).</summary>
    private protected bool Open(string? note, string closeText)
    {
        if (IsDestroyed)
        {
            return false;
        }
        var error = IsShown ? new AdError(AdError.AlreadyShown, "This advertisement has already been shown; load a new one.")
            : IsExpired ? new AdError(AdError.Expired, "This advertisement has expired; load a new one.")
            : Service.Showing is not null ? new AdError(AdError.AnotherAdShowing, "Another full-screen advertisement is on screen.")
            : Service.TakeShowFailure() ? new AdError(AdError.Internal, "The house card could not be opened.")
            : null;
        if (error is not null)
        {
            Service.Post(1, () =>
            {
                if (!IsDestroyed)
                {
                    OnAdFullScreenContentFailed?.Invoke(error);
                }
            });
            return false;
        }
        IsShown = true;
        IsShowing = true;
        Service.Showing = this;
        _card = HouseAdVisuals.BuildCard(Service.Root, Service.Look, Creative, note, Service.Say(closeText), Close, Service.Say);
        // Enter or Space closes it from the keyboard.
        Service.Runtime.Ui.FocusButton(_card.FindChild(HouseAdVisuals.CloseButtonName)?.Find<Ui.UiButton>());
        return true;
    }

    private void RemoveCard()
    {
        if (!IsShowing)
        {
            return;
        }
        IsShowing = false;
        if (Service.Showing == this)
        {
            Service.Showing = null;
        }
        if (_card.Exists())
        {
            _card.Switch(false);
            _card.Destroy();
        }
        _card = null;
    }
}
