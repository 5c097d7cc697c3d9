using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// The three rows of the worlds table, as the worlds menu and the name entry show them: rank,
/// name, score, the game speed of a slower entry, and a band behind the row just entered.
/// </summary>
public sealed class TableRows
{
    /// <summary>Size of the names and scores of the table.</summary>
    public const float RowFontSize = 30f;

    public readonly UiText[] ranks = new UiText[3];
    public readonly UiText[] names = new UiText[3];
    public readonly UiText[] values = new UiText[3];
    public readonly UiImage[] marks = new UiImage[3];

    /// <summary>Lays the rows into <paramref name="content"/>, the first at <paramref name="top"/>, one every 62 units down.</summary>
    public static TableRows Build(SceneObject content, float top)
    {
        var rows = new TableRows();
        string[] rankKeys = ["worlds.rank1", "worlds.rank2", "worlds.rank3"];
        for (int i = 0; i < 3; i++)
        {
            float y = top - i * 62;
            int rank = i + 1;
            var rowColor = i == 0 ? UiKit.Accent : UiKit.TextLight;
            // Under the row's texts, so drawn first: lit only on the row just entered.
            var mark = UiKit.Image(content, "NewRow" + rank, WorldsLook.Center, WorldsLook.Center, new Vector2(0, y), new Vector2(620, 56), WorldsLook.Mint.WithAlpha(0.22f));
            mark.CornerRadius = 14f;
            mark.CatchesPointer = false;
            mark.Enabled = false;
            rows.marks[i] = mark;
            rows.ranks[i] = LocalText.Keep(UiKit.Text(content, "Rank" + rank, "", 26f, WorldsLook.Center, WorldsLook.Center, new Vector2(-250, y), new Vector2(90, 50), WorldsLook.Dim, TextPlacement.CentreLeft), rankKeys[i]);
            // Side by side, never over each other: ten wide letters in the name's box, eight figures in the score's.
            rows.names[i] = UiKit.Text(content, "HiScoreName" + rank, "", RowFontSize, WorldsLook.Center, WorldsLook.Center, new Vector2(-55, y), new Vector2(330, 50), rowColor, TextPlacement.CentreLeft);
            // An entry played at a slower game speed says so under its rank.
            LocalText.Keep(UiKit.Text(content, "HiScoreSpeed" + rank, "", 16f, WorldsLook.Center, WorldsLook.Center, new Vector2(-250, y - 24), new Vector2(90, 20), WorldsLook.Dim, TextPlacement.CentreLeft),
                _ => content.Runtime.Preferences.ReadInt(HiScoreManager.speedKey(rank), 100) is var s and not 100 ? FormattableString.Invariant($"{s}%") : "");
            rows.values[i] = UiKit.Text(content, "HiScoreValue" + rank, "", RowFontSize, WorldsLook.Center, WorldsLook.Center, new Vector2(210, y), new Vector2(180, 50), rowColor, TextPlacement.CentreRight);
        }
        return rows;
    }

    /// <summary>Shows <paramref name="table"/> in the rows and lights the band of row <paramref name="marked"/> (0 to 2; none when out of range).</summary>
    public void Show(IReadOnlyList<(string name, ulong score)> table, int marked)
    {
        for (int i = 0; i < 3; i++)
        {
            bool has = i < table.Count;
            names[i].Text = has ? table[i].name : "";
            values[i].Text = has ? table[i].score.ToString(CultureInfo.InvariantCulture) : "";
            marks[i].Enabled = i == marked;
        }
    }
}
