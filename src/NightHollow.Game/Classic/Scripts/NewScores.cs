using System.Text;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>Writes a score list into its text element, one row per line, and the best kept on this computer into another (or the same).</summary>
public sealed class NewScores : Component
{
    public ScoreManager? scoreManager;
    public UiText? scores_txt;

    /// <summary>Where the best of this computer goes; the list's own text when none is set.</summary>
    public UiText? local_txt;

    /// <summary>One line: the title and each name with its score; nothing at all while the list is empty.</summary>
    public void showLocal(string title, List<ScoreManager.Score> list)
    {
        var target = local_txt ?? (scores_txt ??= Find<UiText>());
        var sb = new StringBuilder();
        if (list.Count > 0)
        {
            sb.Append(title).Append(':');
            for (int i = 0; i < list.Count; i++)
            {
                sb.Append(i == 0 ? "  " : "  ·  ").Append(list[i].name.Length > 0 ? list[i].name : "-").Append(' ').Append(list[i].score);
            }
        }
        if (target is not null)
        {
            target.Text = sb.ToString();
        }
    }

    public void UpdateGUIText(List<ScoreManager.Score> list)
    {
        scores_txt ??= Find<UiText>();
        var sb = new StringBuilder();
        foreach (var row in list)
        {
            sb.Append(row.score);
            sb.Append(row.score > 999 ? "\t\t" : "\t\t\t");
            sb.Append(row.name);
            sb.Append('\n');
        }
        if (scores_txt is not null)
        {
            scores_txt.Text = sb.ToString();
        }
    }
}
