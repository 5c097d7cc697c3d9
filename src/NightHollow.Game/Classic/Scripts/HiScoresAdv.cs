using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>Announces a new best worlds score and keeps it on the device for the main menu.</summary>
public sealed class HiScoresAdv : Component
{
    protected override void OnStarted()
    {
        var text = GetComponent<UiText>();
        // The stored best is a 32-bit integer; the score is taken the same way.
        int s = unchecked((int)GameManager.Instance.muncherData.score);
        var prefs = Runtime.Preferences;
        if (prefs.GetInt(ClassicNames.WorldsBestScoreKey, 0) >= s)
        {
            if (text is not null)
            {
                text.Enabled = false;
            }
            return;
        }
        if (text is not null)
        {
            text.Enabled = true;
            text.Text = "New Hi-Scores\n" + s.ToString(CultureInfo.InvariantCulture);
        }
        prefs.SetInt(ClassicNames.WorldsBestScoreKey, s);
    }
}
