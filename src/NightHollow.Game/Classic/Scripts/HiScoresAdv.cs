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
        // Compared at the score's own width; the stored best is a 32-bit integer that holds at most int.MaxValue.
        long s = (long)Math.Min(GameManager.Instance.muncherData.score, long.MaxValue);
        var prefs = Runtime.Preferences;
        // Play stores the best as it goes; the announcement is measured against the best before this game.
        long before = GameManager.Instance.bestBeforeGame ?? prefs.ReadInt(WorldsNames.BestScoreKey, 0);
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
        int stored = (int)Math.Min(s, int.MaxValue);
        if (stored > prefs.ReadInt(WorldsNames.BestScoreKey, 0))
        {
            prefs.WriteInt(WorldsNames.BestScoreKey, stored);
            PlayerSettings.NoteBest(Runtime, WorldsNames.BestScoreKey);
        }
    }
}
