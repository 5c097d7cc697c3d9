using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Online;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes;

/// <summary>
/// The online tables, an overlay over the menu that opened it: worlds or classic, all time, this
/// week or today, or the world of the day's table of today; ten rows with the player's own
/// marked, and "Watch" on each row. What the server
/// says changes only texts: the same buttons stand in the same places whatever comes back, so the
/// keys a player pressed here replay the same way with or without a network.
/// </summary>
public sealed class OnlineTablesScreen : Component
{
    public const string CanvasName = "OnlineTablesCanvas";
    public const int SortOrder = 58;
    public const int Rows = OnlineScores.PageSize;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color4 Dim = new(0.7f, 0.72f, 0.85f);
    private static readonly Color4 RowShade = new(0.08f, 0.09f, 0.2f, 0.65f);
    private static readonly Color4 MineShade = new(0.36f, 0.28f, 0.08f, 0.75f);

    private readonly RowView[] _rows = new RowView[Rows];
    /// <summary>The styles of the tabs, in order: the shipped levels' two, then the world of the day.</summary>
    public static readonly string[] Styles = [.. ScoresProtocol.Styles, ScoresProtocol.DayStyle];

    private readonly UiButton[] _styleTabs = new UiButton[Styles.Length];
    private readonly UiButton[] _periodTabs = new UiButton[ScoresProtocol.Periods.Length];
    private UiText? _status;
    private UiText? _dayLine;
    private Action? _onClose;
    private int _shownAnswers = -1;
    private int _shownStamp = int.MinValue;
    private bool _shownLoading;
    private bool _shownFetching;
    private OnlineTable? _table;

    private sealed record RowView(UiImage Back, UiText Rank, UiText Name, UiText Score, UiText Level, UiText Time, UiButton Watch, UiText WatchLabel);

    /// <summary>The style shown: "worlds", "classic" or "day".</summary>
    public string style { get; private set; } = Styles[0];

    /// <summary>The period chosen for worlds and classic: "all", "week" or "today".</summary>
    public string period { get; private set; } = ScoresProtocol.Periods[0];

    /// <summary>The table read: the style's chosen period, or for the world of the day its day (the date this game counts as today).</summary>
    public string tablePeriod => style == ScoresProtocol.DayStyle ? (Worlds.MadeWorlds.Today(Runtime) is { } d ? Worlds.MadeWorlds.DayText(d) : "today") : period;

    /// <summary>The rows as shown now (empty before an answer).</summary>
    public IReadOnlyList<OnlineRow> shownRows { get; private set; } = [];

    /// <summary>Indices of the rows marked as the player's own.</summary>
    public IReadOnlyList<int> mine { get; private set; } = [];

    /// <summary>The line under the table: a problem, a notice, or nothing.</summary>
    public string status => _status?.Text ?? "";

    /// <summary>The Watch button of row <paramref name="index"/> (0 at the top).</summary>
    public UiButton watchButton(int index) => _rows[index].Watch;

    /// <summary>Opens the tables over the current screen; <paramref name="onClose"/> runs when they go.</summary>
    public static OnlineTablesScreen Open(Runtime runtime, Action? onClose = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var open = runtime.FindComponent<OnlineTablesScreen>();
        if (open is not null && !open.SceneObject.IsDestroyPending)
        {
            return open;
        }
        var canvas = UiKit.Canvas(runtime, CanvasName, SortOrder);
        var screen = canvas.Attach<OnlineTablesScreen>();
        screen._onClose = onClose;
        return screen;
    }

    protected override void OnCreated() => Build();

    /// <summary>
    /// The way in from a menu: one button in the top right corner (or, where the moon rises there,
    /// beside the settings button at the top left), and the online status line under it.
    /// </summary>
    public static UiButton AddEntry(SceneObject canvas, bool besideSettings = false)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rt = canvas.Runtime;
        var corner = besideSettings ? new Vector2(0f, 1f) : new Vector2(1f, 1f);
        float x = besideSettings ? 256f : -24f;
        var button = UiKit.Button(canvas, "OnlineTablesButton", "", corner, corner, new Vector2(x, -24), new Vector2(240, 60), () => Open(rt), 26f);
        LocalText.Keep(button, "menu.online");
        var line = UiKit.Text(canvas, "OnlineStatus", "", 20f, corner, corner, new Vector2(besideSettings ? 24f : -24f, -92), new Vector2(620, 28), new Color4(1f, 0.62f, 0.35f, 0.95f),
            besideSettings ? TextPlacement.CentreLeft : TextPlacement.CentreRight);
        line.SceneObject.Attach<OnlineStatusLine>();
        return button;
    }

    public void close()
    {
        if (SceneObject.IsDestroyPending)
        {
            return;
        }
        SceneObject.Destroy();
        Runtime.Ui.FocusButton(null);
        _onClose?.Invoke();
    }

    private void Build()
    {
        var canvas = SceneObject;
        var shade = UiKit.Stretched(canvas, "Shade").Attach<UiImage>();
        shade.Color = new Color4(0.01f, 0.01f, 0.05f, 0.8f);
        var card = UiKit.Image(canvas, "Card", Centre, Centre, new Vector2(0, 25), new Vector2(1040, 620), new Color4(0.1f, 0.11f, 0.24f, 0.97f));
        card.CornerRadius = 24f;
        card.CatchesPointer = false;
        var c = card.SceneObject;
        LocalText.Keep(UiKit.Text(c, "Heading", "", 36f, Centre, Centre, new Vector2(-370, 262), new Vector2(260, 56), UiKit.Accent), "online.heading");
        // The world of the day's tab is the wider: its name is the longest.
        (float X, float Width)[] tabs = [(-140, 140), (10, 140), (185, 190)];
        for (int i = 0; i < _styleTabs.Length; i++)
        {
            string s = Styles[i];
            _styleTabs[i] = Tab(c, "Style" + s, new Vector2(tabs[i].X, 262), new Vector2(tabs[i].Width, 52), "online.style." + s, () => Show(s, period));
        }
        for (int i = 0; i < _periodTabs.Length; i++)
        {
            string p = ScoresProtocol.Periods[i];
            // The world of the day has one table a day: the periods stand dimmed and do nothing there.
            _periodTabs[i] = Tab(c, "Period" + p, new Vector2(-200 + (i * 200), 204), new Vector2(190, 44), "online.period." + p, () =>
            {
                if (style != ScoresProtocol.DayStyle)
                {
                    Show(style, p);
                }
            });
        }
        _dayLine = UiKit.Text(c, "TableDay", "", 22f, Centre, Centre, new Vector2(410, 204), new Vector2(200, 44), UiKit.Accent, TextPlacement.CentreRight);
        var back = Tab(c, "BackButton", new Vector2(420, 262), new Vector2(150, 52), "common.back", close);
        var modal = canvas.Attach<UiModal>();
        modal.CancelButton = back;
        modal.FirstButton = _periodTabs[0];

        Heading(c, "ColName", "online.col.name", new Vector2(-250, 160), 260f, TextPlacement.CentreLeft);
        Heading(c, "ColScore", "online.col.score", new Vector2(60, 160), 160f, TextPlacement.CentreRight);
        Heading(c, "ColLevel", "online.col.level", new Vector2(185, 160), 80f, TextPlacement.Centre);
        Heading(c, "ColTime", "online.col.time", new Vector2(280, 160), 100f, TextPlacement.CentreRight);
        for (int i = 0; i < Rows; i++)
        {
            float y = 122 - (i * 36);
            int row = i;
            var back2 = UiKit.Image(c, "Row" + i, Centre, Centre, new Vector2(0, y), new Vector2(960, 32), RowShade);
            back2.CornerRadius = 8f;
            back2.CatchesPointer = false;
            var rank = UiKit.Text(c, "Rank" + i, "", 20f, Centre, Centre, new Vector2(-420, y), new Vector2(60, 32), Dim, TextPlacement.CentreRight);
            var name = UiKit.Text(c, "Name" + i, "", 22f, Centre, Centre, new Vector2(-250, y), new Vector2(260, 32), UiKit.TextLight, TextPlacement.CentreLeft);
            var score = UiKit.Text(c, "Score" + i, "", 22f, Centre, Centre, new Vector2(60, y), new Vector2(160, 32), UiKit.TextLight, TextPlacement.CentreRight);
            var level = UiKit.Text(c, "Level" + i, "", 20f, Centre, Centre, new Vector2(185, y), new Vector2(80, 32), Dim, TextPlacement.Centre);
            var time = UiKit.Text(c, "Time" + i, "", 20f, Centre, Centre, new Vector2(280, y), new Vector2(100, 32), Dim, TextPlacement.CentreRight);
            var watch = UiKit.Button(c, "Watch" + i, "", Centre, Centre, new Vector2(410, y), new Vector2(130, 30), () => Watch(row), 18f);
            watch.SceneObject.Attach<WorldsMenus.FocusGlow>();
            var watchLabel = LocalText.Keep(watch.SceneObject.FindChild("Label")!.Find<UiText>()!, "online.watch");
            _rows[i] = new RowView(back2, rank, name, score, level, time, watch, watchLabel);
        }
        _status = UiKit.Text(c, "Status", "", 22f, Centre, Centre, new Vector2(0, -246), new Vector2(980, 30), UiKit.Accent);
        LocalText.Keep(UiKit.Text(c, "Hint", "", 19f, Centre, Centre, new Vector2(0, -284), new Vector2(980, 28), Dim), t => t.WithKeys("online.hint"));
        Show(style, period);
    }

    private static UiButton Tab(SceneObject parent, string name, Vector2 at, Vector2 size, string key, Action onClick)
    {
        var b = UiKit.Button(parent, name, "", Centre, Centre, at, size, onClick, 22f);
        b.SceneObject.Attach<WorldsMenus.FocusGlow>();
        LocalText.Keep(b.SceneObject.FindChild("Label")!.Find<UiText>()!, key);
        return b;
    }

    private static void Heading(SceneObject parent, string name, string key, Vector2 at, float width, TextPlacement anchor) =>
        LocalText.Keep(UiKit.Text(parent, name, "", 18f, Centre, Centre, at, new Vector2(width, 26), Dim, anchor), key);

    /// <summary>Shows the table of <paramref name="newStyle"/> and <paramref name="newPeriod"/>, reading it afresh.</summary>
    public void Show(string newStyle, string newPeriod)
    {
        style = newStyle;
        period = newPeriod;
        _table = OnlineScores.Of(Runtime) is { Active: true } online ? online.Table(style, tablePeriod, refresh: true) : null;
        _shownAnswers = -1;
        for (int i = 0; i < _styleTabs.Length; i++)
        {
            Mark(_styleTabs[i], Styles[i] == style);
        }
        bool day = style == ScoresProtocol.DayStyle;
        for (int i = 0; i < _periodTabs.Length; i++)
        {
            Mark(_periodTabs[i], !day && ScoresProtocol.Periods[i] == period);
            if (_periodTabs[i].SceneObject.FindChild("Label")?.Find<UiText>() is { } label)
            {
                label.Color = day ? Dim.WithAlpha(0.35f) : UiKit.TextLight;
            }
        }
        if (_dayLine is not null)
        {
            _dayLine.Text = day ? tablePeriod : "";
        }
    }

    private static void Mark(UiButton tab, bool chosen)
    {
        var color = chosen ? new Color4(0.42f, 0.34f, 0.12f, 0.95f) : UiKit.ButtonFace;
        if (tab.SceneObject.Find<UiImage>() is { } face)
        {
            face.Color = color;
        }
        tab.SceneObject.Find<WorldsMenus.FocusGlow>()?.restFace(color);
    }

    private void Watch(int row)
    {
        if (row < shownRows.Count && shownRows[row].GameId is { } id)
        {
            Watching.AskOnline(Runtime, id);
        }
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        int step = input.UiKeyWentDown(Key.PadRightShoulder) ? 1 : input.UiKeyWentDown(Key.PadLeftShoulder) ? Styles.Length - 1 : 0;
        if (step != 0)
        {
            Show(Styles[(Array.IndexOf(Styles, style) + step) % Styles.Length], period);
        }
        var online = OnlineScores.Of(Runtime);
        if (online is { Active: true } && _table is null)
        {
            // Turned on (or a server set) while the tables were up.
            Show(style, period);
        }
        if (_table is { } t && online is not null)
        {
            // A table left open a while is read again.
            _table = online.Table(style, tablePeriod);
            if (!ReferenceEquals(t, _table))
            {
                _shownAnswers = -1;
            }
        }
        var texts = Texts.Of(Runtime);
        bool fetching = online?.Fetching ?? false;
        if (_table?.Answers == _shownAnswers && texts.Stamp == _shownStamp && _table?.Loading == _shownLoading && fetching == _shownFetching)
        {
            return;
        }
        _shownAnswers = _table?.Answers ?? -1;
        _shownStamp = texts.Stamp;
        _shownLoading = _table?.Loading ?? false;
        _shownFetching = fetching;
        Fill(online, texts, fetching);
    }

    private void Fill(OnlineScores? online, Texts texts, bool fetching)
    {
        var rows = _table?.Rows ?? [];
        shownRows = rows;
        var mineNow = new List<int>();
        for (int i = 0; i < Rows; i++)
        {
            var v = _rows[i];
            if (i < rows.Count)
            {
                var r = rows[i];
                // Games this computer sent and the server took: a name alone may be another player's.
                bool isMine = r.GameId is not null && online is not null && online.MyGames.Contains(r.GameId);
                if (isMine)
                {
                    mineNow.Add(i);
                }
                v.Rank.Text = r.Rank.ToString(CultureInfo.InvariantCulture);
                v.Name.Text = isMine ? $"{r.Name}  ({texts["online.you"]})" : r.Name;
                v.Name.Color = isMine ? UiKit.Accent : UiKit.TextLight;
                v.Score.Text = r.Score.ToString(CultureInfo.InvariantCulture);
                v.Score.Color = isMine ? UiKit.Accent : UiKit.TextLight;
                v.Level.Text = r.Level.ToString(CultureInfo.InvariantCulture);
                v.Time.Text = Clock(r.Seconds);
                v.Back.Color = isMine ? MineShade : RowShade;
                v.WatchLabel.Color = r.GameId is null ? Dim.WithAlpha(0.4f) : UiKit.TextLight;
            }
            else
            {
                v.Rank.Text = "";
                v.Name.Text = "";
                v.Score.Text = "";
                v.Level.Text = "";
                v.Time.Text = "";
                v.Back.Color = RowShade.WithAlpha(0.3f);
                // The button stays where it is (so keys walk the same way), only dimmed.
                v.WatchLabel.Color = Dim.WithAlpha(0.25f);
            }
        }
        mine = mineNow;
        if (_status is not null)
        {
            _status.Text = StatusLine(online, texts, fetching);
        }
    }

    private string StatusLine(OnlineScores? online, Texts texts, bool fetching)
    {
        if (online is null || !online.Wanted)
        {
            return texts["online.off"];
        }
        if (fetching)
        {
            return texts["online.fetching"];
        }
        if (online.Problem != OnlineProblem.None && (_table is null || _table.Problem != OnlineProblem.None || _table.Rows is null))
        {
            return OnlineStatusLine.ProblemText(texts, online.Problem);
        }
        if (_table is null || _table.Rows is null)
        {
            return texts["online.loading"];
        }
        return _table.Rows.Count == 0 ? texts["online.empty"] : "";
    }

    private static string Clock(double seconds)
    {
        int s = (int)Math.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:D2}");
    }
}
