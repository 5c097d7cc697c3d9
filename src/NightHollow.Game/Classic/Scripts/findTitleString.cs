using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>Writes the title in the system language into its own text element.</summary>
public sealed class findTitleString : Component
{
    protected override void OnStarted()
    {
        var text = Find<UiText>();
        if (text is not null && NewSettings.control.Exists())
        {
            text.Text = NewSettings.control.getWording(0);
        }
    }
}
