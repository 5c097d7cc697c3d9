using System.Collections.Frozen;
using System.Reflection;
using System.Text;
using System.Text.Json;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Platform;

namespace NightHollow.Game.Settings;

/// <summary>
/// Every text the player sees, by key, in the language of the player's setting (or of the
/// system when the setting is "system"). One table per language ships inside the game. When the
/// host has no font with CJK glyphs a Chinese choice shows English, and the log says why once.
/// A key missing from a table shows the English text; a key missing from English shows itself.
/// </summary>
public sealed class Texts
{
    public static readonly IReadOnlyDictionary<TextLanguage, string> TableNames = new Dictionary<TextLanguage, string>
    {
        [TextLanguage.English] = "en",
        [TextLanguage.SimplifiedChinese] = "zh-Hans",
        [TextLanguage.TraditionalChinese] = "zh-Hant",
    };

    private static readonly Lazy<FrozenDictionary<TextLanguage, FrozenDictionary<string, string>>> Tables = new(LoadTables);

    private readonly Runtime _runtime;
    private readonly HashSet<string> _toldMissing = [];
    private bool _toldNoCjk;

    private Texts(Runtime runtime) => _runtime = runtime;

    public static Texts Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var t = runtime.GetService<Texts>();
        if (t is null)
        {
            t = new Texts(runtime);
            runtime.SetService(t);
        }
        return t;
    }

    /// <summary>The table of one language, as shipped (tests check that they hold the same keys).</summary>
    public static IReadOnlyDictionary<string, string> Table(TextLanguage language) => Tables.Value[language];

    /// <summary>The language texts show in now.</summary>
    public TextLanguage Language
    {
        get
        {
            var wanted = Wanted(PlayerSettings.Of(_runtime).Language, SystemLanguageNow());
            if (wanted != TextLanguage.English && !_runtime.Device.CjkTextAvailable)
            {
                if (!_toldNoCjk)
                {
                    _toldNoCjk = true;
                    _runtime.Log.Warning("No font with CJK glyphs is available, so the title and every text show in English.");
                }
                return TextLanguage.English;
            }
            return wanted;
        }
    }

    // The device parses its language tag on every ask; texts are asked for every frame.
    private SystemLanguage SystemLanguageNow()
    {
        string code = _runtime.Device.LanguageCode;
        if (!ReferenceEquals(code, _systemCode))
        {
            _systemCode = code;
            _system = Device.ParseLanguage(code);
        }
        return _system;
    }

    private string? _systemCode;
    private SystemLanguage _system;

    /// <summary>Changes whenever what texts show could change: the language, or the keys they name.</summary>
    public int Stamp => ((int)Language * 1_000_003) ^ _runtime.Input.Bindings.Version;

    /// <summary>The language a setting ("system", "en", "zh-Hans", "zh-Hant") asks for on a system language.</summary>
    public static TextLanguage Wanted(string setting, SystemLanguage system) => setting switch
    {
        "en" => TextLanguage.English,
        "zh-Hans" => TextLanguage.SimplifiedChinese,
        "zh-Hant" => TextLanguage.TraditionalChinese,
        _ => system switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => TextLanguage.SimplifiedChinese,
            SystemLanguage.ChineseTraditional => TextLanguage.TraditionalChinese,
            _ => TextLanguage.English,
        },
    };

    public string this[string key] => Get(key);

    public string Get(string key)
    {
        var lang = Language;
        if (Tables.Value[lang].TryGetValue(key, out var s) || Tables.Value[TextLanguage.English].TryGetValue(key, out s))
        {
            return s;
        }
        if (_toldMissing.Add(key))
        {
            _runtime.Log.Warning($"No text for '{key}'; showing the key.");
        }
        return key;
    }

    /// <summary>
    /// A text given in English (by a part that knows no keys, such as the house advertisements),
    /// in the player's language; one the tables do not hold comes back as it is.
    /// </summary>
    public string FromEnglish(string english)
    {
        var byText = ByEnglish.Value;
        return byText.TryGetValue(english, out var key) ? Get(key) : english;
    }

    private static readonly Lazy<FrozenDictionary<string, string>> ByEnglish = new(() =>
        Tables.Value[TextLanguage.English].GroupBy(p => p.Value, StringComparer.Ordinal).ToFrozenDictionary(g => g.Key, g => g.First().Key, StringComparer.Ordinal));

    /// <summary>The text with each {name} replaced by its value.</summary>
    public string Format(string key, params (string Name, object Value)[] values)
    {
        var sb = new StringBuilder(Get(key));
        foreach (var (name, value) in values)
        {
            sb.Replace("{" + name + "}", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The name of a key or pad button as the player reads it.</summary>
    public string KeyName(Key key)
    {
        string k = "key." + key;
        if (Tables.Value[TextLanguage.English].ContainsKey(k))
        {
            return Get(k);
        }
        return key switch
        {
            Key.Up => "↑",
            Key.Down => "↓",
            Key.Left => "←",
            Key.Right => "→",
            >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
            _ => key.ToString(),
        };
    }

    /// <summary>The keyboard keys of an action, "Z" or "Esc / P".</summary>
    public string KeysOf(InputAction action)
    {
        var b = _runtime.Input.Bindings;
        var main = b.KeyOf(action, 0);
        var second = b.KeyOf(action, 1);
        return second == Key.None ? KeyName(main) : KeyName(main) + " / " + KeyName(second);
    }

    /// <summary>The four move keys' main keys together, "↑↓←→" or "WSAD".</summary>
    public string MoveKeys()
    {
        var b = _runtime.Input.Bindings;
        var sb = new StringBuilder();
        foreach (var a in new[] { InputAction.MoveUp, InputAction.MoveDown, InputAction.MoveLeft, InputAction.MoveRight })
        {
            sb.Append(KeyName(b.KeyOf(a, 0)));
        }
        return sb.ToString();
    }

    /// <summary>A text that names keys: {moves}, {jump}, {bomb}, {detonate}, {pause}, {confirm} and {back} are the bound keys.</summary>
    public string WithKeys(string key, params (string Name, object Value)[] more)
    {
        (string, object)[] keys =
        [
            ("moves", MoveKeys()),
            ("jump", KeysOf(InputAction.Jump)),
            ("bomb", KeysOf(InputAction.Bomb)),
            ("detonate", KeysOf(InputAction.Detonate)),
            ("pause", KeysOf(InputAction.Pause)),
            ("confirm", KeysOf(InputAction.Confirm)),
            ("back", KeysOf(InputAction.Back)),
        ];
        return Format(key, [.. more, .. keys]);
    }

    private static FrozenDictionary<TextLanguage, FrozenDictionary<string, string>> LoadTables()
    {
        var asm = typeof(Texts).Assembly;
        var all = new Dictionary<TextLanguage, FrozenDictionary<string, string>>();
        foreach (var (lang, name) in TableNames)
        {
            all[lang] = Read(asm, name);
        }
        return all.ToFrozenDictionary();
    }

    private static FrozenDictionary<string, string> Read(Assembly asm, string name)
    {
        using var s = asm.GetManifestResourceStream($"NightHollow.Texts.{name}.json")
            ?? throw new InvalidOperationException($"The text table '{name}' is not built into the game.");
        var map = JsonSerializer.Deserialize<Dictionary<string, string>>(s)
            ?? throw new InvalidOperationException($"The text table '{name}' is empty.");
        return map.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
