using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Storage;

namespace NightHollow.Game.Settings;

/// <summary>
/// The player's own settings, each a typed stored preference with its default. A change is
/// stored at once (the preferences are written at the end of the frame) and applied to the
/// runtime: volumes, frame cap, full screen, game speed, text size, key and pad bindings. A stored
/// value that is damaged (wrong kind, out of range, unknown choice) reads as the default and
/// leaves one log line per run that says what was there; the stored text itself is kept (a later
/// version may read it) until the player changes that setting.
/// </summary>
public sealed class PlayerSettings
{
    public const string MusicVolumeKey = "musicVolume";
    public const string MusicMutedKey = "musicMuted";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string EffectsMutedKey = "effectsMuted";
    public const string FullscreenKey = "fullscreen";
    public const string FrameCapKey = "frameCap";
    public const string TouchControlsKey = "touchControls";
    public const string LanguageKey = "language";
    public const string ReducedFlashingKey = "reducedFlashing";
    public const string ShapeMarksKey = "shapeMarks";
    public const string TextSizeKey = "textSize";
    public const string GameSpeedKey = "gameSpeed";
    public const string OnlineScoresKey = "onlineScores";
    public const string ScoresServerKey = "scoresServer";
    public const string OnlineNameKey = "onlineName";
    public const string OnlineToldKey = "onlineTold";

    /// <summary>Longest server address the field takes.</summary>
    public const int ServerLength = 80;
    public const string KeysKeyPrefix = "keys.";
    public const string PadKeyPrefix = "pad.";

    public static readonly IReadOnlyList<string> FrameCaps = ["60", "120", "144", "unlimited", "vsync"];
    public static readonly IReadOnlyList<string> TouchModes = ["auto", "on", "off"];
    public static readonly IReadOnlyList<string> Languages = ["system", "en", "zh-Hans", "zh-Hant"];
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];
    public static readonly IReadOnlyList<int> GameSpeeds = [70, 85, 100];

    private readonly Runtime _runtime;
    private readonly Preferences _prefs;

    private PlayerSettings(Runtime runtime)
    {
        _runtime = runtime;
        _prefs = runtime.Preferences;
        MusicVolume = ReadNumber(MusicVolumeKey, 80, 0, 100);
        MusicMuted = ReadNumber(MusicMutedKey, 0, 0, 1) == 1;
        EffectsVolume = ReadNumber(EffectsVolumeKey, 100, 0, 100);
        EffectsMuted = ReadNumber(EffectsMutedKey, 0, 0, 1) == 1;
        Fullscreen = ReadNumber(FullscreenKey, 0, 0, 1) == 1;
        FrameCap = ReadChoice(FrameCapKey, FrameCaps);
        TouchControls = ReadChoice(TouchControlsKey, TouchModes);
        Language = ReadChoice(LanguageKey, Languages);
        ReducedFlashing = ReadNumber(ReducedFlashingKey, 0, 0, 1) == 1;
        ShapeMarks = ReadNumber(ShapeMarksKey, 0, 0, 1) == 1;
        TextSize = ReadStep(TextSizeKey, TextSizes, 100);
        GameSpeed = ReadStep(GameSpeedKey, GameSpeeds, 100);
        OnlineScores = ReadNumber(OnlineScoresKey, 0, 0, 1) == 1;
        ScoresServer = ReadText(ScoresServerKey, ServerLength);
        OnlineName = Online.ScoresProtocol.NormaliseName(ReadText(OnlineNameKey, Online.ScoresProtocol.MaxNameLength)) ?? "";
        ReadBindings();
        Apply();
    }

    /// <summary>The settings of a runtime, read from its preferences the first time they are asked for.</summary>
    public static PlayerSettings Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.GetService<PlayerSettings>();
        if (s is null)
        {
            s = new PlayerSettings(runtime);
            runtime.SetService(s);
        }
        return s;
    }

    /// <summary>Reads the settings again from the runtime's preferences (a replay puts back the ones its game was played with).</summary>
    public static PlayerSettings Reload(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = new PlayerSettings(runtime);
        runtime.SetService(s);
        return s;
    }

    /// <summary>Goes up with every change, so screens that show settings know when to refresh.</summary>
    public int Version { get; private set; }

    public int MusicVolume { get; private set; }

    public bool MusicMuted { get; private set; }

    public int EffectsVolume { get; private set; }

    public bool EffectsMuted { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>"60", "120", "144", "unlimited" or "vsync".</summary>
    public string FrameCap { get; private set; }

    /// <summary>"auto", "on" or "off".</summary>
    public string TouchControls { get; private set; }

    /// <summary>"system", "en", "zh-Hans" or "zh-Hant".</summary>
    public string Language { get; private set; }

    public bool ReducedFlashing { get; private set; }

    public bool ShapeMarks { get; private set; }

    /// <summary>Percent: 100, 125 or 150.</summary>
    public int TextSize { get; private set; }

    /// <summary>Percent: 70, 85 or 100.</summary>
    public int GameSpeed { get; private set; }

    /// <summary>Games are sent to, and tables read from, <see cref="ScoresServer"/>; off until the player turns it on.</summary>
    public bool OnlineScores { get; private set; }

    /// <summary>The scores server's address as the player typed it ("" for none).</summary>
    public string ScoresServer { get; private set; }

    /// <summary>The name games are sent under: letters only, lower case ("" for none yet).</summary>
    public string OnlineName { get; private set; }

    public InputBindings Bindings => _runtime.Input.Bindings;

    /// <summary>The frame rate to ask of the host: 0 for no cap (also under vsync, which paces by itself).</summary>
    public int FrameRate => FrameCap switch
    {
        "120" => 120,
        "144" => 144,
        "unlimited" or "vsync" => 0,
        _ => 60,
    };

    public void SetMusicVolume(int v) => Store(MusicVolumeKey, MusicVolume = Math.Clamp(v, 0, 100));

    public void SetMusicMuted(bool v) => Store(MusicMutedKey, (MusicMuted = v) ? 1 : 0);

    public void SetEffectsVolume(int v) => Store(EffectsVolumeKey, EffectsVolume = Math.Clamp(v, 0, 100));

    public void SetEffectsMuted(bool v) => Store(EffectsMutedKey, (EffectsMuted = v) ? 1 : 0);

    public void SetFullscreen(bool v) => Store(FullscreenKey, (Fullscreen = v) ? 1 : 0);

    public void SetFrameCap(string v) => Store(FrameCapKey, FrameCap = Pick(v, FrameCaps, nameof(FrameCap)));

    public void SetTouchControls(string v) => Store(TouchControlsKey, TouchControls = Pick(v, TouchModes, nameof(TouchControls)));

    public void SetLanguage(string v) => Store(LanguageKey, Language = Pick(v, Languages, nameof(Language)));

    public void SetReducedFlashing(bool v) => Store(ReducedFlashingKey, (ReducedFlashing = v) ? 1 : 0);

    public void SetShapeMarks(bool v) => Store(ShapeMarksKey, (ShapeMarks = v) ? 1 : 0);

    public void SetTextSize(int v) => Store(TextSizeKey, TextSize = PickStep(v, TextSizes, nameof(TextSize)));

    public void SetGameSpeed(int v) => Store(GameSpeedKey, GameSpeed = PickStep(v, GameSpeeds, nameof(GameSpeed)));

    /// <summary>Turns online scores on or off; true when this is the first time it is on (the screen then says what is sent).</summary>
    public bool SetOnlineScores(bool v)
    {
        Store(OnlineScoresKey, (OnlineScores = v) ? 1 : 0);
        if (!v || _prefs.ReadInt(OnlineToldKey) == 1)
        {
            return false;
        }
        _prefs.WriteInt(OnlineToldKey, 1);
        return true;
    }

    public void SetScoresServer(string v) => Store(ScoresServerKey, ScoresServer = Clip(v.Trim(), ServerLength));

    /// <summary>Stores the name as the tables keep it; a text that is no name stores none.</summary>
    public void SetOnlineName(string v) => Store(OnlineNameKey, OnlineName = Online.ScoresProtocol.NormaliseName(v) ?? "");

    private static string Clip(string v, int max) => v.Length > max ? v[..max] : v;

    /// <summary>Binds a key or pad button to an action; false (nothing changed) when another action on the same screen has it.</summary>
    public bool TryBind(InputAction action, Key key, out InputAction? conflict)
    {
        if (!Bindings.TryBind(action, key, out conflict))
        {
            return false;
        }
        StoreBinding(action);
        Changed();
        return true;
    }

    /// <summary>Every action back to its first keys and pad button, stored.</summary>
    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        foreach (var a in InputBindings.Actions)
        {
            StoreBinding(a);
        }
        Changed();
    }

    /// <summary>The stored key beside a best score that says at what game speed it was made.</summary>
    public static string SpeedKeyOf(string bestKey) => SpeedKeys.GetOrAdd(bestKey, static k => k + "Speed");

    // Asked as often as a rising score is kept: the key is made once, not each time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> SpeedKeys = new(StringComparer.Ordinal);

    /// <summary>Stores beside the best score under <paramref name="bestKey"/> the game speed it is being made at.</summary>
    public static void NoteBest(Runtime runtime, string bestKey)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int speed = Of(runtime).GameSpeed;
        // Full speed needs no note unless one from a slower best is there to be replaced.
        if (speed != 100 || runtime.Preferences.Contains(SpeedKeyOf(bestKey)))
        {
            runtime.Preferences.WriteInt(SpeedKeyOf(bestKey), speed);
        }
    }

    /// <summary>The game speed a stored best was made at (100 when none was noted or the note is damaged).</summary>
    public static int SpeedOf(Runtime runtime, string bestKey)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int v = runtime.Preferences.ReadInt(SpeedKeyOf(bestKey), 100);
        return GameSpeeds.Contains(v) ? v : 100;
    }

    /// <summary>Keeps a full-screen change made on the window (F11) as the player's setting.</summary>
    public void FollowDevice()
    {
        if (_runtime.Device.Fullscreen != Fullscreen)
        {
            SetFullscreen(_runtime.Device.Fullscreen);
        }
    }

    /// <summary>Puts the settings into effect on the runtime (audio, clocks, text, device wishes).</summary>
    public void Apply()
    {
        var rt = _runtime;
        rt.Audio.MusicVolume = MusicMuted ? 0f : MusicVolume / 100f;
        rt.Audio.EffectsVolume = EffectsMuted ? 0f : EffectsVolume / 100f;
        rt.Time.Speed = GameSpeed / 100f;
        rt.Ui.TextScale = TextSize / 100f;
        rt.Device.Fullscreen = Fullscreen;
        rt.Device.VSync = FrameCap == "vsync";
        // The cap is the host's frame rate once the menu has set it; before that the host's own choice stands.
        if (rt.Device.FrameRateCap >= 0)
        {
            rt.Device.FrameRateCap = FrameRate;
        }
    }

    private void Store(string key, int value)
    {
        _prefs.WriteInt(key, value);
        Changed();
    }

    private void Store(string key, string value)
    {
        _prefs.WriteText(key, value);
        Changed();
    }

    private void Changed()
    {
        Version++;
        Apply();
    }

    private string Pick(string v, IReadOnlyList<string> allowed, string what) =>
        allowed.Contains(v) ? v : throw new ArgumentException($"{what} takes {string.Join(", ", allowed)}; '{v}' is none of them.", nameof(v));

    private static int PickStep(int v, IReadOnlyList<int> allowed, string what) =>
        allowed.Contains(v) ? v : throw new ArgumentException($"{what} takes {string.Join(", ", allowed)}; {v} is none of them.", nameof(v));

    private void Damaged(string key, string found, string usedDefault)
    {
        _runtime.Log.Warning($"The stored setting {key} was damaged ({found}); using its default {usedDefault}.");
    }

    private string Found(string key) =>
        _prefs.ReadText(key, "\u0000") is var s && s != "\u0000" ? $"'{s}'" : _prefs.ReadInt(key, 0).ToString(CultureInfo.InvariantCulture);

    private int ReadNumber(string key, int def, int min, int max)
    {
        if (!_prefs.Contains(key))
        {
            return def;
        }
        int v = _prefs.ReadInt(key, int.MinValue);
        if (v != int.MinValue && v >= min && v <= max)
        {
            return v;
        }
        Damaged(key, Found(key), def.ToString(CultureInfo.InvariantCulture));
        return def;
    }

    private string ReadText(string key, int max)
    {
        if (!_prefs.Contains(key))
        {
            return "";
        }
        string v = _prefs.ReadText(key, "\u0000");
        if (v != "\u0000" && v.Length <= max && !v.Any(char.IsControl))
        {
            return v;
        }
        Damaged(key, Found(key), "''");
        return "";
    }

    private int ReadStep(string key, IReadOnlyList<int> allowed, int def)
    {
        int v = ReadNumber(key, def, int.MinValue + 1, int.MaxValue);
        if (allowed.Contains(v))
        {
            return v;
        }
        Damaged(key, v.ToString(CultureInfo.InvariantCulture), def.ToString(CultureInfo.InvariantCulture));
        return def;
    }

    private string ReadChoice(string key, IReadOnlyList<string> allowed)
    {
        string def = allowed[0];
        if (!_prefs.Contains(key))
        {
            return def;
        }
        string v = _prefs.ReadText(key, "\u0000");
        if (allowed.Contains(v))
        {
            return v;
        }
        // Letter case and stray spaces are a slip, not damage.
        string tidy = v.Trim().ToLowerInvariant();
        foreach (var a in allowed)
        {
            if (a.Equals(tidy, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }
        Damaged(key, Found(key), def);
        return def;
    }

    private void ReadBindings()
    {
        var b = Bindings;
        b.ResetToDefaults();
        foreach (var a in InputBindings.Actions)
        {
            var (main, second, pad) = InputBindings.DefaultOf(a);
            string keysKey = KeysKeyPrefix + a;
            string padKey = PadKeyPrefix + a;
            if (_prefs.Contains(keysKey))
            {
                var parts = _prefs.ReadText(keysKey, "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is >= 1 and <= InputBindings.KeysPerAction && parts.All(p => ParseKeyboardKey(p) is not null))
                {
                    main = ParseKeyboardKey(parts[0])!.Value;
                    second = parts.Length > 1 ? ParseKeyboardKey(parts[1])!.Value : Key.None;
                }
                else
                {
                    Damaged(keysKey, Found(keysKey), KeysText(main, second));
                }
            }
            if (_prefs.Contains(padKey))
            {
                string p = _prefs.ReadText(padKey, "");
                if (Enum.TryParse<Key>(p, out var k) && InputBindings.IsPadButton(k) && p == k.ToString())
                {
                    pad = k;
                }
                else
                {
                    Damaged(padKey, Found(padKey), pad.ToString());
                }
            }
            b.SetRaw(a, main, second, pad);
        }
        if (b.FirstClash() is { } clash)
        {
            // A map that clashes cannot be played with; the defaults are stored over it.
            _runtime.Log.Warning($"The stored keys give {clash.Key} to both {clash.A} and {clash.B}; every key and pad button is back to its default.");
            ResetBindingsQuietly();
        }
    }

    private void ResetBindingsQuietly()
    {
        Bindings.ResetToDefaults();
        foreach (var a in InputBindings.Actions)
        {
            StoreBinding(a);
        }
    }

    private void StoreBinding(InputAction a)
    {
        var b = Bindings;
        _prefs.WriteText(KeysKeyPrefix + a, KeysText(b.KeyOf(a, 0), b.KeyOf(a, 1)));
        _prefs.WriteText(PadKeyPrefix + a, b.PadOf(a).ToString());
    }

    private static string KeysText(Key main, Key second) => second == Key.None ? main.ToString() : $"{main} {second}";

    private static Key? ParseKeyboardKey(string text) =>
        Enum.TryParse<Key>(text, out var k) && k != Key.None && !InputBindings.IsPadButton(k) && text == k.ToString() ? k : null;
}
