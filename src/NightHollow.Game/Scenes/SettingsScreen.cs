using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes;

/// <summary>
/// The settings screen, an overlay over whatever screen opened it (the main menu or a pause
/// panel). Three pages: general (volumes, full screen, frame cap, touch controls, language),
/// access (reduced flashing, shape marks, text size, game speed) and keys (every action on the
/// keyboard and the pad, and a reset). Mouse: click a value to step it. Keyboard and pad: the
/// moves walk the buttons, left and right step a value, confirm steps it or starts a key
/// capture, back leaves. It is an overlay: while it is up nothing below it sees the keys or the pointer.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string CanvasName = "SettingsCanvas";
    public const int SortOrder = 60;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color4 Dim = new(0.7f, 0.72f, 0.85f);
    private static readonly Color4 Row = new(0.08f, 0.09f, 0.2f, 0.65f);

    private readonly List<Item> _items = [];
    private readonly List<UiImage> _tabMarks = [];
    private UiModal? _modal;
    private UiButton? _back;
    private long _captureEndedAt = -1;
    private SceneObject? _page;
    private UiText? _message;
    private Action? _onClose;
    private int _stamp = int.MinValue;
    private int _settingsVersion = -1;
    private long _ignoreClicksAt = -1;
    private (InputAction Action, bool Pad)? _capture;
    private float _step = 52f;
    private float _spread;
    private (UiInputField Field, Action<string> Store)? _editing;

    /// <summary>The tab of the open page is marked; true for tab <paramref name="n"/> (0 to 2) when it is.</summary>
    public bool tabMarked(int n) => n >= 0 && n < _tabMarks.Count && _tabMarks[n].Enabled;

    /// <summary>The page shown: 0 general, 1 access, 2 keys.</summary>
    public int page { get; private set; }

    /// <summary>The action waiting for a key or pad button, if any.</summary>
    public (InputAction Action, bool Pad)? capturing => _capture;

    /// <summary>The last message shown under the rows (a refusal, a reset).</summary>
    public string message => _message?.Text ?? "";

    /// <summary>The rows' value buttons of the page shown, top to bottom.</summary>
    public IReadOnlyList<UiButton> rows => _items.ConvertAll(i => i.Button);

    // Step: +1 or -1 from the arrows (stops at the ends), 0 for a click or confirm (goes round).
    private sealed record Item(UiButton Button, UiText Value, Func<Texts, string> Show, Action<int> Step);

    /// <summary>Opens the screen over the current one; <paramref name="onClose"/> runs when it goes.</summary>
    public static SettingsScreen Open(Runtime runtime, Action? onClose = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var open = runtime.FindComponent<SettingsScreen>();
        if (open is not null && !open.SceneObject.IsDestroyPending)
        {
            return open;
        }
        var canvas = UiKit.Canvas(runtime, CanvasName, SortOrder);
        // Fitted to the card, not the whole reference screen: a tall or narrow window shows it
        // as large as it holds, so its rows stay readable.
        var fit = canvas.Find<Canvas>()!;
        (fit.ReferenceWidth, fit.ReferenceHeight) = (1080f, 690f);
        var screen = canvas.Attach<SettingsScreen>();
        screen._onClose = onClose;
        return screen;
    }

    /// <summary>True while the screen is up, and in the frame it went, so the back key that closed it moves nothing below.</summary>
    public static bool IsOpen(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.FindComponent<SettingsScreen>() is not null || runtime.GetService<ClosedAt>()?.Frame == runtime.Time.FramesStepped;
    }

    private sealed class ClosedAt
    {
        public long Frame = -1;
    }

    protected override void OnCreated()
    {
        Build();
        _ignoreClicksAt = Time.FramesStepped;
    }

    public void close()
    {
        if (SceneObject.IsDestroyPending)
        {
            return;
        }
        EndEdit();
        var closed = Runtime.GetService<ClosedAt>() ?? new ClosedAt();
        closed.Frame = Time.FramesStepped;
        Runtime.SetService(closed);
        SceneObject.Destroy();
        Runtime.Ui.FocusButton(null);
        _onClose?.Invoke();
    }

    private void Build()
    {
        var canvas = SceneObject;
        var shade = UiKit.Stretched(canvas, "Shade").Attach<UiImage>();
        shade.Color = new Color4(0.01f, 0.01f, 0.05f, 0.78f);
        // Clear of a banner along the bottom of the window.
        var card = UiKit.Image(canvas, "Card", Centre, Centre, new Vector2(0, 25), new Vector2(1040, 620), new Color4(0.1f, 0.11f, 0.24f, 1f));
        card.CornerRadius = 24f;
        card.CatchesPointer = false;
        var c = card.SceneObject;
        // Larger text: the card grows up to the window's top and its rows sit a little apart, the
        // heading line climbs with the card's top and spreads to keep the wider heading off the tabs,
        // the foot lines keep to the card's foot, clear of the banner.
        var room = TextRoom.On(canvas).Keep(c, new Vector2(0, 2), new Vector2(0, 4));
        var heading = LocalText.Keep(UiKit.Text(c, "Heading", "", 40f, Centre, Centre, new Vector2(-330, 262), new Vector2(300, 56), UiKit.Accent), "settings.heading");
        room.Keep(heading.SceneObject, new Vector2(-15, 16), new Vector2(0, 4));
        string[] tabs = ["settings.tab.general", "settings.tab.access", "settings.tab.keys"];
        for (int i = 0; i < tabs.Length; i++)
        {
            int n = i;
            var tab = UiKit.Button(c, "Tab" + i, "", Centre, Centre, new Vector2(-110 + (i * 180), 262), new Vector2(170, 52), () => Clicked(() => ShowPage(n)), 24f);
            tab.SceneObject.Attach<WorldsMenus.FocusGlow>();
            room.Keep(tab.SceneObject, new Vector2(8, 16), Vector2.Zero);
            LocalText.Keep(tab.SceneObject.FindChild("Label")!.Find<UiText>()!, tabs[i]);
            // The open page's tab wears a bar under it, whatever has the focus.
            var bar = UiKit.Image(tab.SceneObject, "OpenMark", new Vector2(0.5f, 0f), Centre, new Vector2(0, 7), new Vector2(110, 4), UiKit.Accent);
            bar.CornerRadius = 2f;
            bar.CatchesPointer = false;
            _tabMarks.Add(bar);
        }
        var back = UiKit.Button(c, "BackButton", "", Centre, Centre, new Vector2(420, 262), new Vector2(150, 52), () => Clicked(close), 24f);
        _back = back;
        _modal = canvas.Attach<UiModal>();
        _modal.CancelButton = back;
        back.SceneObject.Attach<WorldsMenus.FocusGlow>();
        room.Keep(back.SceneObject, new Vector2(5, 16), Vector2.Zero);
        LocalText.Keep(back.SceneObject.FindChild("Label")!.Find<UiText>()!, "common.back");
        _message = UiKit.Text(c, "Message", "", 22f, Centre, Centre, new Vector2(0, -246), new Vector2(980, 30), UiKit.Accent);
        room.Keep(_message.SceneObject, new Vector2(0, -19), new Vector2(0, 3));
        var hint = LocalText.Keep(UiKit.Text(c, "Hint", "", 19f, Centre, Centre, new Vector2(0, -284), new Vector2(980, 28), Dim), t => t.WithKeys("settings.hint"));
        room.Keep(hint.SceneObject, new Vector2(0, -14), new Vector2(0, 2));
        ShowPage(0);
    }

    private void Clicked(Action act)
    {
        // The key that a capture just took may also be a confirm key; it must not click again.
        if (Time.FramesStepped == _ignoreClicksAt)
        {
            return;
        }
        act();
    }

    private void ShowPage(int n)
    {
        page = n;
        _capture = null;
        for (int i = 0; i < _tabMarks.Count; i++)
        {
            _tabMarks[i].Enabled = i == n;
        }
        // A message is about the page it was said on.
        Say("");
        if (_modal is not null)
        {
            _modal.ReadsKeysItself = false;
        }
        EndEdit();
        _page?.Destroy();
        _items.Clear();
        // The general page holds the most rows: they sit closer.
        _step = n == 0 ? 40f : 52f;
        // At larger text the close rows open up a little (the access page's rows have room as they are).
        _spread = n == 1 ? 0f : 2f;
        var card = SceneObject.FindChild("Card")!;
        _page = UiKit.Element(card, "Page" + n, Centre, Centre, Vector2.Zero, new Vector2(1000, 560));
        var s = PlayerSettings.Of(Runtime);
        switch (n)
        {
            case 0:
                Volume("settings.musicVolume", () => s.MusicVolume, s.SetMusicVolume);
                Toggle("settings.musicMuted", () => !s.MusicMuted, v => s.SetMusicMuted(!v), "settings.on", "settings.muted");
                Volume("settings.effectsVolume", () => s.EffectsVolume, s.SetEffectsVolume);
                Toggle("settings.effectsMuted", () => !s.EffectsMuted, v => s.SetEffectsMuted(!v), "settings.on", "settings.muted");
                Toggle("settings.fullscreen", () => s.Fullscreen, s.SetFullscreen);
                Choice("settings.frameCap", PlayerSettings.FrameCaps, () => s.FrameCap, s.SetFrameCap, FrameCapName);
                Choice("settings.touchControls", PlayerSettings.TouchModes, () => s.TouchControls, s.SetTouchControls, (t, v) => t["settings." + v]);
                Choice("settings.language", PlayerSettings.Languages, () => s.Language, s.SetLanguage, LanguageName);
                Toggle("settings.onlineScores", () => s.OnlineScores, v =>
                {
                    // The first time it goes on, the player is told what leaves this computer.
                    if (s.SetOnlineScores(v))
                    {
                        Say(Texts.Of(Runtime)["online.told"]);
                    }
                });
                Field("settings.scoresServer", PlayerSettings.ServerLength, "settings.scoresServerNone", () => s.ScoresServer, s.SetScoresServer, null);
                Field("settings.onlineName", Online.ScoresProtocol.MaxNameLength, "settings.onlineNameNone", () => s.OnlineName, s.SetOnlineName, char.IsAsciiLetter);
                break;
            case 1:
                Toggle("settings.reducedFlashing", () => s.ReducedFlashing, s.SetReducedFlashing);
                Toggle("settings.shapeMarks", () => s.ShapeMarks, s.SetShapeMarks);
                Choice("settings.textSize", PlayerSettings.TextSizes.Select(Percent).ToList(), () => Percent(s.TextSize), v => s.SetTextSize(FromPercent(v)), (_, v) => v);
                Choice("settings.gameSpeed", PlayerSettings.GameSpeeds.Select(Percent).ToList(), () => Percent(s.GameSpeed), v => s.SetGameSpeed(FromPercent(v)), (_, v) => v);
                break;
            default:
                KeysPage();
                break;
        }
        Runtime.Ui.FocusButton(_items.Count > 0 ? _items[0].Button : null);
        if (_modal is not null)
        {
            _modal.FirstButton = _items.Count > 0 ? _items[0].Button : null;
            // On the value pages left and right step the value; on the keys page they cross to the pad column.
            _modal.KeepsLeftAndRight = n < 2;
        }
        _stamp = int.MinValue;
        Refresh();
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    private static int FromPercent(string v) => int.Parse(v.TrimEnd('%'), CultureInfo.InvariantCulture);

    private static string FrameCapName(Texts t, string v) => v switch
    {
        "unlimited" => t["settings.unlimited"],
        "vsync" => t["settings.vsync"],
        _ => t.Format("settings.fps", ("count", v)),
    };

    // Each language is named in itself, so a player who cannot read the current one finds theirs.
    private static string LanguageName(Texts t, string v) => v switch
    {
        "en" => "English",
        "zh-Hans" => "简体中文",
        "zh-Hant" => "繁體中文",
        _ => t["settings.language.system"],
    };

    private static float RowY(int index, float step) => 190f - (index * step);

    // Where row <paramref name="index"/> moves at the largest text: up a little at the top, down further on.
    private Vector2 RowMove(int index) => new(0, 7f - (_spread * index));

    private TextRoom Room => TextRoom.On(SceneObject);

    private UiText Label(string key, int index, float step, float x = -250f)
    {
        var back = UiKit.Image(_page!, "Row" + index, Centre, Centre, new Vector2(0, RowY(index, step)), new Vector2(960, step - 6), Row);
        back.CornerRadius = 10f;
        back.CatchesPointer = false;
        var label = LocalText.Keep(UiKit.Text(_page!, "Label" + index, "", 24f, Centre, Centre, new Vector2(x, RowY(index, step)), new Vector2(440, step - 6), UiKit.TextLight, TextPlacement.CentreLeft), key);
        Room.Keep(back.SceneObject, RowMove(index), new Vector2(0, 4)).Keep(label.SceneObject, RowMove(index), new Vector2(0, 4));
        return label;
    }

    private Item Value(string name, int index, float step, Vector2 at, float width, Func<Texts, string> show, Action<int> stepBy)
    {
        var button = UiKit.Button(_page!, name, "", Centre, Centre, new Vector2(at.X, RowY(index, step)), new Vector2(width, step - 10), () => Clicked(() => stepBy(0)), 24f);
        button.SceneObject.Attach<WorldsMenus.FocusGlow>();
        Room.Keep(button.SceneObject, RowMove(index), new Vector2(0, 8));
        var item = new Item(button, button.SceneObject.FindChild("Label")!.Find<UiText>()!, show, stepBy);
        _items.Add(item);
        return item;
    }

    private void Volume(string key, Func<int> get, Action<int> set)
    {
        int i = _items.Count;
        Label(key, i, _step);
        Value(key, i, _step, new Vector2(230, 0), 300f, _ => get().ToString(CultureInfo.InvariantCulture), d =>
        {
            int v = get() + (d == 0 ? 10 : d * 10);
            // A click past the top starts again from silence; the arrows stop at the ends.
            set(v > 100 ? (d == 0 ? 0 : 100) : Math.Max(0, v));
        });
    }

    private void Toggle(string key, Func<bool> get, Action<bool> set, string onKey = "settings.on", string offKey = "settings.off")
    {
        int i = _items.Count;
        Label(key, i, _step);
        Value(key, i, _step, new Vector2(230, 0), 300f, t => t[get() ? onKey : offKey], _ => set(!get()));
    }

    // A line of text: confirm or a click starts typing, Enter, Esc or leaving the field keeps it.
    private void Field(string key, int length, string noneKey, Func<string> get, Action<string> store, Func<char, bool>? allowed)
    {
        int i = _items.Count;
        Label(key, i, _step);
        UiInputField? field = null;
        var item = Value(key, i, _step, new Vector2(230, 0), 300f, t => get().Length > 0 ? get() : t[noneKey], d =>
        {
            if (d == 0 && field is not null)
            {
                field.Text = get();
                field.Focus();
                _editing = (field, v =>
                {
                    store(v);
                    field.Text = get();
                }
                );
            }
        });
        field = item.Button.SceneObject.Attach<UiInputField>();
        field.MaxLength = length;
        field.Text = get();
        field.ShownText = item.Value;
        field.Placeholder = Texts.Of(Runtime)[noneKey];
        if (allowed is not null)
        {
            field.ValidateInput = (_, _, c) => allowed(c) ? c : '\0';
        }
        field.WhenEditEnds(_ => EndEdit());
        item.Button.SceneObject.Attach<WorldsMenus.InputCaret>();
    }

    /// <summary>True while a text row takes the keys.</summary>
    public bool editing => _editing is { } e && e.Field.IsFocused;

    private void EndEdit()
    {
        if (_editing is not { } e)
        {
            return;
        }
        _editing = null;
        if (e.Field.Exists())
        {
            e.Store(e.Field.Text);
            if (e.Field.IsFocused)
            {
                Runtime.Ui.FocusField(null);
            }
        }
        _stamp = int.MinValue;
    }

    private void Choice(string key, IReadOnlyList<string> choices, Func<string> get, Action<string> set, Func<Texts, string, string> name)
    {
        int i = _items.Count;
        Label(key, i, _step);
        Value(key, i, _step, new Vector2(230, 0), 300f, t => name(t, get()), d =>
        {
            int at = Math.Max(0, choices.ToList().IndexOf(get()));
            int to = d == 0 ? (at + 1) % choices.Count : Math.Clamp(at + d, 0, choices.Count - 1);
            set(choices[to]);
        });
    }

    private void KeysPage()
    {
        const float step = 40f;
        var keyboard = LocalText.Keep(UiKit.Text(_page!, "KeyboardHeading", "", 20f, Centre, Centre, new Vector2(90, 222), new Vector2(260, 26), Dim), "settings.keyboard");
        var pad = LocalText.Keep(UiKit.Text(_page!, "PadHeading", "", 20f, Centre, Centre, new Vector2(360, 222), new Vector2(260, 26), Dim), "settings.pad");
        Room.Keep(keyboard.SceneObject, new Vector2(0, 11), new Vector2(0, 4)).Keep(pad.SceneObject, new Vector2(0, 11), new Vector2(0, 4));
        int row = 0;
        foreach (var action in InputBindings.Actions)
        {
            var a = action;
            Label("action." + a, row, step, -260f);
            Value("Keys" + a, row, step, new Vector2(90, 0), 250f, t => _capture == (a, false) ? "…" : t.KeysOf(a), _ => StartCapture(a, pad: false));
            Value("Pad" + a, row, step, new Vector2(360, 0), 250f, t => _capture == (a, true) ? "…" : t.KeyName(Runtime.Input.Bindings.PadOf(a)), _ => StartCapture(a, pad: true));
            row++;
        }
        var reset = UiKit.Button(_page!, "ResetKeys", "", Centre, Centre, new Vector2(0, RowY(row, step) - 6), new Vector2(420, step - 4), () => Clicked(ResetKeys), 22f);
        reset.SceneObject.Attach<WorldsMenus.FocusGlow>();
        Room.Keep(reset.SceneObject, RowMove(row), new Vector2(0, 2));
        LocalText.Keep(reset.SceneObject.FindChild("Label")!.Find<UiText>()!, "settings.resetKeys");
        _items.Add(new Item(reset, reset.SceneObject.FindChild("Label")!.Find<UiText>()!, t => t["settings.resetKeys"], _ => ResetKeys()));
    }

    private void StartCapture(InputAction action, bool pad)
    {
        _capture = (action, pad);
        // While a key is awaited the screen reads the keys itself: Esc cancels the wait, an arrow is a key to bind.
        if (_modal is not null)
        {
            _modal.ReadsKeysItself = true;
        }
        var t = Texts.Of(Runtime);
        Say(t.Format(pad ? "settings.pressPad" : "settings.pressKey", ("action", t["action." + action])));
        _stamp = int.MinValue;
    }

    private void ResetKeys()
    {
        PlayerSettings.Of(Runtime).ResetBindings();
        Say(Texts.Of(Runtime)["settings.reset"]);
    }

    private void Say(string text)
    {
        if (_message is not null)
        {
            _message.Text = text;
        }
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_capture is { } cap)
        {
            TakeCapture(input, cap);
            Refresh();
            return;
        }
        if (_editing is { } e)
        {
            // Typed letters may be move keys too: while typing, they only type.
            if (!e.Field.IsFocused || input.UiKeyWentDown(Key.Escape))
            {
                EndEdit();
                _ignoreClicksAt = Time.FramesStepped;
            }
            Refresh();
            return;
        }
        // The key that ended a capture has been read; the interface takes the keys again.
        if (_modal is not null && _modal.ReadsKeysItself && Time.FramesStepped > _captureEndedAt)
        {
            _modal.ReadsKeysItself = false;
        }
        // A click lands at the end of this frame: keys that came with it go to what it opens (a
        // text row, say), not to the value under the keyboard's focus.
        if (input.PointerReleased)
        {
            Refresh();
            return;
        }
        int focused = _items.FindIndex(i => i.Button.IsFocused);
        bool left = input.UiActionWentDown(InputAction.MoveLeft);
        bool right = input.UiActionWentDown(InputAction.MoveRight);
        // The moves walk the focus (the interface does that); left and right also step a value here.
        if (focused >= 0 && page < 2 && (left || right))
        {
            _items[focused].Step(right ? 1 : -1);
        }
        else if (input.UiKeyWentDown(Key.PadLeftShoulder) || input.UiKeyWentDown(Key.PadRightShoulder))
        {
            ShowPage((page + (input.UiKeyWentDown(Key.PadRightShoulder) ? 1 : 2)) % 3);
        }
        Refresh();
    }

    private void TakeCapture(InputState input, (InputAction Action, bool Pad) cap)
    {
        if (input.UiKeyWentDown(Key.Escape))
        {
            EndCapture();
            Say("");
            return;
        }
        foreach (var key in input.KeysPressed)
        {
            if (InputBindings.IsPadButton(key) != cap.Pad)
            {
                continue;
            }
            var texts = Texts.Of(Runtime);
            _ignoreClicksAt = Time.FramesStepped;
            if (PlayerSettings.Of(Runtime).TryBind(cap.Action, key, out var conflict))
            {
                EndCapture();
                Say(texts.Format("settings.bound", ("action", texts["action." + cap.Action]), ("key", texts.KeyName(key))));
            }
            else if (conflict is { } other)
            {
                // Refused: the screen keeps waiting for another key.
                Say(texts.Format("settings.taken", ("key", texts.KeyName(key)), ("action", texts["action." + other])));
            }
            _stamp = int.MinValue;
            return;
        }
    }

    private void EndCapture()
    {
        _capture = null;
        _captureEndedAt = Time.FramesStepped;
        _ignoreClicksAt = Time.FramesStepped;
    }

    private void Refresh()
    {
        var texts = Texts.Of(Runtime);
        int version = PlayerSettings.Of(Runtime).Version;
        if (texts.Stamp == _stamp && version == _settingsVersion)
        {
            return;
        }
        _stamp = texts.Stamp;
        _settingsVersion = version;
        foreach (var item in _items)
        {
            item.Value.Text = item.Show(texts);
        }
    }
}
