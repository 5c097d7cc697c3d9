using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Ads;

/// <summary>
/// A house banner: a strip of <see cref="Size"/> (dp, drawn at dp × dpi ÷ 160 pixels) centred on
/// its screen edge. It is on screen once loaded and while not hidden.
/// </summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdService _service;
    private SceneObject? _strip;
    private UiRect? _rect;
    private UiText? _text;
    private bool _hidden;

    internal HouseBannerView(HouseAdService service, string adUnitId, AdSize size, AdPosition position)
    {
        _service = service;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    /// <inheritdoc/>
    public string AdUnitId { get; }

    /// <inheritdoc/>
    public AdSize Size { get; }

    /// <inheritdoc/>
    public AdPosition Position { get; }

    /// <inheritdoc/>
    public bool IsLoaded { get; private set; }

    /// <inheritdoc/>
    public bool IsVisible => IsLoaded && !_hidden && !IsDestroyed;

    /// <inheritdoc/>
    public bool IsDestroyed { get; private set; }

    /// <summary>The house advertisement in the strip, once loaded.</summary>
    public HouseAdCreative? Creative { get; private set; }

    /// <summary>The strip's interface object, once loaded.</summary>
    public SceneObject? Strip => _strip;

    /// <inheritdoc/>
    public event Action? OnBannerAdLoaded;

    /// <inheritdoc/>
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <inheritdoc/>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }
        _service.BannerLoadCalls++;
        var error = _service.CheckLoad(AdUnitId, _service.FailNextBannerLoads > 0);
        if (_service.FailNextBannerLoads > 0)
        {
            _service.FailNextBannerLoads--;
        }
        _service.Post(_service.LoadDelayFrames, () =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (error is not null)
            {
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }
            Creative = _service.NextCreative();
            IsLoaded = true;
            BuildStrip();
            Refresh();
            OnBannerAdLoaded?.Invoke();
        });
    }

    /// <inheritdoc/>
    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    /// <inheritdoc/>
    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    /// <inheritdoc/>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        if (_strip.Exists())
        {
            _strip.Switch(false);
            _strip.Destroy();
        }
        _strip = null;
    }

    /// <summary>Fits the strip to the screen's density and size, in the canvas's units.</summary>
    internal void Layout()
    {
        if (!IsVisible || !_strip.Exists() || _rect is null)
        {
            return;
        }
        var canvas = _service.Root.Find<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        float dpi = _service.Runtime.Device.Dpi;
        // Never wider than the screen: a narrow window shows the whole strip, badge and all.
        float w = MathF.Min(AdSize.ToPixels(Size.Width, dpi), _service.Runtime.Device.ScreenWidth) / scale;
        float h = AdSize.ToPixels(Size.Height, dpi) / scale;
        float edge = Position == AdPosition.Top ? 1f : 0f;
        _rect.Place(new Vector2(0.5f, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(w, h));
        if (_text is not null)
        {
            _text.FontSize = h * 0.42f;
            Words(w);
        }
    }

    private (HouseAdCreative? Creative, string Headline, string Body, string Badge, bool Whole) _said;

    // In the language of the moment (a change reaches the strip at once), and the headline alone
    // when the whole line would not fit beside the badge (a narrow window).
    private void Words(float width)
    {
        if (Creative is null || _text is null)
        {
            return;
        }
        string headline = _service.Say(Creative.Headline);
        string body = _service.Say(Creative.Body);
        string badge = _service.Say(_service.Look.Badge);
        // About half a size per letter in the game's faces; the badge's width is kept clear on both sides.
        float room = width - (2f * HouseAdVisuals.BadgeRoom);
        // The text is drawn at the player's text size: the line is judged at that size.
        float size = _text.FontSize * _service.Runtime.Ui.TextScale;
        bool whole = (headline.Length + body.Length + 5) * size * 0.55f <= room;
        if (ReferenceEquals(_said.Creative, Creative) && _said.Headline == headline && _said.Body == body && _said.Badge == badge && _said.Whole == whole)
        {
            return;
        }
        _said = (Creative, headline, body, badge, whole);
        _text.Text = whole ? $"{headline}  -  {body}" : headline;
        if (_text.SceneObject.Transform.Parent?.SceneObject.FindChild("Badge")?.Find<Ui.UiText>() is { } mark)
        {
            mark.Text = badge;
        }
    }

    private void BuildStrip()
    {
        if (_strip.Exists())
        {
            return;
        }
        (_strip, _rect, _text) = HouseAdVisuals.BuildBannerStrip(_service.Root, _service.Look);
        Layout();
    }

    private void Refresh()
    {
        if (_strip.Exists())
        {
            _strip.Switch(IsVisible);
            Layout();
        }
    }
}
