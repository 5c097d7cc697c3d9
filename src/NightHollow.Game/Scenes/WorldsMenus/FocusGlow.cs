using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// Lights up a button while it has the keyboard focus, so Tab and Enter can be followed by eye.
/// Keeps whatever fade its panel gives it: only the colour changes, not the alpha.
/// </summary>
public sealed class FocusGlow : Component
{
    public static readonly Color4 FocusFace = new(0.4f, 0.36f, 0.7f);

    private UiButton? _button;
    private UiImage? _face;
    private UiText? _label;
    private Color4 _faceColor;
    private Color4 _labelColor;

    protected override void OnCreated()
    {
        _button = Find<UiButton>();
        _face = Find<UiImage>();
        _label = SceneObject.FindChild("Label")?.Find<UiText>();
        _faceColor = _face?.Color ?? Color4.White;
        _labelColor = _label?.Color ?? Color4.White;
    }

    /// <summary>The face shown while not focused (a chosen tab's, say); the glow would otherwise put the first one back.</summary>
    public void restFace(Color4 face) => _faceColor = face;

    protected override void OnLateStep()
    {
        bool lit = _button is { IsFocused: true, IsClickable: true };
        if (_face is not null)
        {
            _face.Color = (lit ? FocusFace : _faceColor).WithAlpha(_face.Color.A);
        }
        if (_label is not null)
        {
            _label.Color = (lit ? UiKit.Accent : _labelColor).WithAlpha(_label.Color.A);
        }
    }
}
