using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>
/// The button that switches the touch controls between the direction pad and the joystick. Its
/// image always shows the scheme it switches to; the choice lives in the settings singleton.
/// </summary>
public sealed class SwitchControl : Component
{
    public SceneObject? DPad;
    public SceneObject? Joystick;
    public Texture? DPadSprite;
    public Texture? JoystickSprite;

    protected override void OnStarted()
    {
        bool joystick = NewSettings.control.Exists() && NewSettings.control.IsJoystick;
        Show(joystick);
    }

    public void ClickButton()
    {
        bool toJoystick = DPad is not null && DPad.IsSwitchedOn;
        Show(toJoystick);
        if (NewSettings.control.Exists())
        {
            NewSettings.control.IsJoystick = toJoystick;
        }
    }

    private void Show(bool joystick)
    {
        DPad?.Switch(!joystick);
        Joystick?.Switch(joystick);
        var image = Find<UiImage>();
        if (image is not null)
        {
            image.Texture = joystick ? DPadSprite : JoystickSprite;
        }
    }
}
