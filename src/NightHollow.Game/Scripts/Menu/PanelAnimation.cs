using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// The open and close motion of a menu panel: follows the animator's "IsOpen", sliding the
/// content in and fading it, on real time so that it also plays while the game is paused. A
/// closed panel's content is inactive; a closing one no longer takes clicks. While open, its
/// first button has the keyboard unless something else holds it.
/// </summary>
public sealed class PanelAnimation : Component
{
    /// <summary>Seconds of a whole open or close.</summary>
    public float duration = 0.3f;

    /// <summary>Where the content starts its slide from, in canvas units from its resting place.</summary>
    public Vector2 slide = new(0f, -40f);

    private Animator? _anim;
    private SceneObject? _content;
    private UiRect? _contentRect;
    private Vector2 _restingPosition;
    private UiButton? _firstSelected;
    private readonly List<(UiImage image, Color4 color)> _images = [];
    private readonly List<(UiText text, Color4 color)> _texts = [];
    private readonly List<UiButton> _buttons = [];
    private float _shown;
    private bool _wasOpen;

    /// <summary>How far open the panel looks, 0 closed to 1 open.</summary>
    public float shown => _shown;

    public SceneObject? content => _content;

    /// <summary>
    /// Takes the content to show and fade, the button that gets the keyboard focus on opening, and
    /// the part that slides (the content itself when none is given).
    /// </summary>
    public void attach(SceneObject content, UiButton? firstSelected = null, SceneObject? sliding = null)
    {
        _anim = Find<Animator>();
        _content = content;
        _contentRect = (sliding ?? content).Find<UiRect>();
        _restingPosition = _contentRect?.OffsetFromAnchor ?? Vector2.Zero;
        _firstSelected = firstSelected;
        _images.Clear();
        _texts.Clear();
        _buttons.Clear();
        foreach (var img in content.FindAllInSubtree<UiImage>(includeInactive: true))
        {
            _images.Add((img, img.Color));
        }
        foreach (var txt in content.FindAllInSubtree<UiText>(includeInactive: true))
        {
            _texts.Add((txt, txt.Color));
        }
        _buttons.AddRange(content.FindAllInSubtree<UiButton>(includeInactive: true));
        _shown = 0f;
        _wasOpen = false;
        apply(isOpen);
    }

    // The keyboard goes to the first button when nothing holds it, or on opening when it is held in
    // this same interface; a card shown over it (an advertisement) keeps its own focus.
    private void takeFocus(bool opening)
    {
        var held = Runtime.Ui.FocusedButton;
        bool free = !held.Exists() || !held.IsEnabledInScene;
        if (free || (opening && held!.SceneObject.Root == SceneObject.Root))
        {
            Runtime.Ui.FocusButton(_firstSelected);
        }
    }

    private bool isOpen => _anim is not null && _anim.FlagOf(MenuAnimator.IsOpenParameter);

    protected override void OnLateStep()
    {
        if (_content is null || !_content.IsAlive)
        {
            return;
        }
        bool open = isOpen;
        float step = duration <= 0f ? 1f : Time.RealFrameLength / duration;
        _shown = Math.Clamp(_shown + (open ? step : -step), 0f, 1f);
        apply(open);
    }

    private void apply(bool open)
    {
        if (_content is null)
        {
            return;
        }
        bool visible = open || _shown > 0f;
        _content.Switch(visible);
        // Ease out: quick at first, settling gently.
        float e = 1f - (1f - _shown) * (1f - _shown);
        if (_contentRect is not null)
        {
            _contentRect.OffsetFromAnchor = _restingPosition + slide * (1f - e);
        }
        foreach (var (image, color) in _images)
        {
            image.Color = color.WithAlpha(color.A * e);
        }
        foreach (var (text, color) in _texts)
        {
            text.Color = color.WithAlpha(color.A * e);
        }
        foreach (var b in _buttons)
        {
            b.IsClickable = open;
        }
        if (open && _firstSelected.Exists() && _firstSelected.IsEnabledInScene)
        {
            takeFocus(opening: !_wasOpen);
        }
        _wasOpen = open;
    }
}
