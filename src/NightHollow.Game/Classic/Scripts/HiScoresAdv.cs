using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Classic;

/// <summary>Announces a new best worlds score and keeps it on the device for the main menu.</summary>
public sealed class HiScoresAdv : Component
{
    /// <summary>A line under the announcement that says whose best it is; shown and hidden with it.</summary>
    public UiText? note;

    protected override void OnStarted()
    {
        var text = Find<UiText>();
        // The stored best is a 32-bit integer; the score is taken the same way.
        int s = unchecked((int)GameManager.Instance.muncherData.score);
        var prefs = Runtime.Preferences;
        // Play stores the best as it goes; the announcement is measured against the best before this game.
        int before = GameManager.Instance.bestBeforeGame ?? prefs.ReadInt(ClassicNames.WorldsBestScoreKey, 0);
        if (before >= s)
        {
            if (text is not null)
            {
                text.Enabled = false;
            }
            if (note is not null)
            {
                note.Enabled = false;
            }
            return;
        }
        if (text is not null)
        {
            text.Enabled = true;
            text.Text = Texts.Of(Runtime)["gameover.newBest"] + s.ToString(CultureInfo.InvariantCulture);
        }
        if (note is not null)
        {
            note.Enabled = true;
        }
        if (s > prefs.ReadInt(ClassicNames.WorldsBestScoreKey, 0))
        {
            prefs.WriteInt(ClassicNames.WorldsBestScoreKey, s);
            PlayerSettings.NoteBest(Runtime, ClassicNames.WorldsBestScoreKey);
        }
    }
}
