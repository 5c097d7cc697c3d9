using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game;

/// <summary>
/// The interface's own sounds, heard on every screen alike: a tick when the player moves the
/// focus to another button, a click when a button is pressed. They listen to the interface's
/// events, so no menu has to play them.
/// </summary>
public static class InterfaceSounds
{
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var click = runtime.Assets.Get<AudioClip>(SoundNames.MenuClick);
        var focus = runtime.Assets.Get<AudioClip>(SoundNames.MenuFocus);
        if (click is not null)
        {
            runtime.Ui.ButtonClicked += _ => runtime.Audio.PlayOnce(click);
        }
        if (focus is not null)
        {
            runtime.Ui.FocusMoved += _ => runtime.Audio.PlayOnce(focus);
        }
    }
}
