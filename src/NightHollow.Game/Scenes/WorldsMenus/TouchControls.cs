using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>
/// The on-screen controls of a level's HUD: the direction pad ("ControlPad" with "Up", "Down",
/// "Left", "Right"), the joystick ("Joystick"), the jump button ("JumpBtn") and the bomb button
/// ("BombBtn"). At start they wire themselves to the hero's walker on the object "Muncher" (other
/// wiring can use <see cref="bind"/>); the pad or the joystick shows, as the player chose.
/// </summary>
public sealed class TouchControls : Component
{
    public SceneObject? ControlPad;
    public SceneObject? Joystick;
    public SceneObject? jumpBtn;
    public SceneObject? bombBtn;

    public HoldButton? up;
    public HoldButton? down;
    public HoldButton? left;
    public HoldButton? right;
    public HoldButton? jump;
    public HoldButton? bomb;

    /// <summary>The joystick control the hero reads when the player chose the joystick.</summary>
    public OnScreenJoystick? joystick;

    protected override void OnStarted()
    {
        showScheme(NewSettings.control.Exists() && NewSettings.control.IsJoystick);
        var hero = Runtime.FindByName(Tags.Muncher)?.Find<MuncherWalker>();
        if (hero is not null)
        {
            bind(hero.pressUp, hero.pressDown, hero.pressLeft, hero.pressRight, hero.release, hero.pressJump, hero.releaseJump, hero.plantBobOmb);
            hero.singleJoystick ??= joystick;
        }
    }

    /// <summary>Shows the joystick or the direction pad.</summary>
    public void showScheme(bool useJoystick)
    {
        ControlPad?.Switch(!useJoystick);
        Joystick?.Switch(useJoystick);
    }

    /// <summary>
    /// Wires the controls: each direction presses while held and releases when let go, jump
    /// holds likewise, and the bomb button plants at its press.
    /// </summary>
    public void bind(Action pressUp, Action pressDown, Action pressLeft, Action pressRight, Action release, Action pressJump, Action releaseJump, Action plantBobOmb)
    {
        wire(up, pressUp, release);
        wire(down, pressDown, release);
        wire(left, pressLeft, release);
        wire(right, pressRight, release);
        wire(jump, pressJump, releaseJump);
        bomb?.onPress(plantBobOmb);
    }

    private static void wire(HoldButton? button, Action press, Action release)
    {
        if (button is null)
        {
            return;
        }
        button.onPress(press);
        button.onRelease(release);
    }
}
