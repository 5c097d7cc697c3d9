using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Classic;

/// <summary>Announces a new best worlds score and keeps it on the device for the main menu.</summary>
public sealed class HiScoresAdv : Component
{
    protected override void OnStarted()
    {
        var text = Find<UiText>();
        // The stored best is a 32-bit integer; the score is taken the same way.
        int s = unchecked((int)GameManager.Instance.muncherData.score);
        var prefs = Runtime.Preferences;
        // Play stores the best as it goes; the announcement is measured against the best before this game.
        int before = GameManager.Instance.bestBeforeGame ?? prefs.ReadInt(WorldsNames.BestScoreKey, 0);
        if (before >= s)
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
            text.Text = Texts.Of(Runtime)["gameover.newBest"] + s.ToString(CultureInfo.InvariantCulture);
        }
        if (s > prefs.ReadInt(WorldsNames.BestScoreKey, 0))
        {
            prefs.WriteInt(WorldsNames.BestScoreKey, s);
            PlayerSettings.NoteBest(Runtime, WorldsNames.BestScoreKey);
        }
    }
}
