using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>Draws the lives text (one c per life) as a row of crescent moons, one per character.</summary>
public sealed class LifeIcons : Component
{
    public UiText? source;
    public List<UiImage> icons = [];

    protected override void OnLateStep()
    {
        int lives = source?.Text.Length ?? 0;
        for (int i = 0; i < icons.Count; i++)
        {
            bool on = i < lives;
            if (icons[i].Enabled != on)
            {
                icons[i].Enabled = on;
            }
        }
    }
}
