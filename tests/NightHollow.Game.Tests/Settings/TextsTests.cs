/*
 * Guards the text tables and the way Texts picks from them. Two tests compare data: the tables
 * with each other, and the key literals found in the source tree with the English table. The other
 * two run Texts on a live runtime, to see which language it settles on and whether its wording
 * follows the key bindings.
 */
using System.Text.RegularExpressions;
using NightHollow.Engine.Input;
using NightHollow.Engine.Platform;
using NightHollow.Game.Classic;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Tests.Settings;

/// <summary>The three text tables agree, the code asks only for keys they have, and the language follows the setting, the system and the fonts.</summary>
public sealed partial class TextsTests
{
    private static readonly TextLanguage[] All = [TextLanguage.English, TextLanguage.SimplifiedChinese, TextLanguage.TraditionalChinese];

    [Fact]
    public void Tables_EveryKeyInEveryLanguage_NoneEmpty_AndTheSamePlaceholders()
    {
        // The union of the keys of all three tables, so a key that only one translation has is
        // reported against English too.
        var keys = All.SelectMany(l => Texts.Table(l).Keys).ToHashSet();
        var problems = new List<string>();
        foreach (var lang in All)
        {
            var table = Texts.Table(lang);
            problems.AddRange(keys.Where(k => !table.ContainsKey(k)).Select(k => $"{lang} has no '{k}'"));
            problems.AddRange(table.Where(p => p.Value.Length == 0).Select(p => $"{lang} '{p.Key}' is empty"));
        }
        var english = Texts.Table(TextLanguage.English);
        foreach (var lang in All.Skip(1))
        {
            foreach (var (key, text) in Texts.Table(lang))
            {
                // Sets are compared, so a translation may reorder or repeat placeholders but not
                // drop or add one. A key that English lacks is skipped here, as the first loop has
                // already reported it.
                if (english.TryGetValue(key, out var en) && !Placeholders(en).SetEquals(Placeholders(text)))
                {
                    problems.Add($"{lang} '{key}' names {string.Join(",", Placeholders(text))}, English {string.Join(",", Placeholders(en))}");
                }
            }
        }
        Assert.Empty(problems);
    }

    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value)];

    [GeneratedRegex(@"\{[a-z]+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Matches a whole string literal that starts with a listed prefix and a dot; group 1 is the
    /// key without its quotes. The last character must be a letter or digit, so "settings.title" is
    /// picked up while a stem such as "action.", meant for joining, is not. A new key family has to
    /// be added to the prefixes to be checked.
    /// </summary>
    [GeneratedRegex("\"((?:menu|hud|pause|complete|common|menus|gameover|hiscore|worlds|classic|ad|settings|action|key|replay)\\.[A-Za-z0-9.]*[A-Za-z0-9])\"")]
    private static partial Regex KeyLiteral();

    [Fact]
    public void Code_EveryTextKeyItNames_IsInTheTables()
    {
        // Five levels up lead from the build output (project/bin/configuration/framework) through
        // the project and tests folders to the root that holds src. The next line fails with the
        // path if that layout changes.
        string src = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src"));
        Assert.True(Directory.Exists(src), src);
        var english = Texts.Table(TextLanguage.English);
        var missing = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .Where(x => !english.ContainsKey(x.Key))
            .Select(x => $"{x.File}: {x.Key}")
            .Distinct()
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("system", "zh-TW", true, TextLanguage.TraditionalChinese)]
    [InlineData("system", "zh-CN", true, TextLanguage.SimplifiedChinese)]
    [InlineData("system", "zh", true, TextLanguage.SimplifiedChinese)]
    [InlineData("system", "de-DE", true, TextLanguage.English)]
    [InlineData("en", "zh-TW", true, TextLanguage.English)]
    [InlineData("zh-Hant", "en-GB", true, TextLanguage.TraditionalChinese)]
    [InlineData("zh-Hans", "en-GB", false, TextLanguage.English)]
    [InlineData("system", "zh-HK", false, TextLanguage.English)]
    public void Language_FromTheSettingOrTheSystem_EnglishWhenNoCjkFont(string setting, string system, bool cjk, TextLanguage expected)
    {
        using var rt = GameTestRuntime.Create(o => o.Language = system);
        rt.Device.CjkTextAvailable = cjk;
        PlayerSettings.Of(rt).SetLanguage(setting);
        var texts = Texts.Of(rt);

        Assert.Equal(expected, texts.Language);
        Assert.Equal(Texts.Table(expected)["title"], texts["title"]);
        Assert.Equal(NewSettings.wordingFor(expected).Title, texts["title"]);
        bool told = rt.Log.Recent.Any(l => l.Level == LogLevel.Warning && l.Text == "No font with CJK glyphs is available, so the title and every text show in English.");
        // The warning must appear exactly when a fallback took place: no CJK font, and a wanted
        // language other than English. The "zh-Hans" row without a font expects it; the "en" row,
        // which has a font, expects none.
        Assert.Equal(!cjk && Texts.Wanted(setting, rt.Device.SystemLanguage) != TextLanguage.English, told);
    }

    [Fact]
    public void Texts_NameTheBoundKeys_AndFollowARebinding()
    {
        using var rt = GameTestRuntime.Create();
        var texts = Texts.Of(rt);
        Assert.Equal("↑↓←→ move\nEsc / P pause", texts.WithKeys("classic.hint"));
        int stamp = texts.Stamp;

        Assert.True(PlayerSettings.Of(rt).TryBind(InputAction.Pause, Key.Tab, out _));

        // The stamp changes with a rebinding, which lets a holder of already built text notice
        // that it is out of date.
        Assert.NotEqual(stamp, texts.Stamp);
        // Binding Pause replaces both keys the hint named before, so Tab stands alone.
        Assert.Equal("↑↓←→ move\nTab pause", texts.WithKeys("classic.hint"));
        Assert.Equal("Pad right", texts.KeyName(rt.Input.Bindings.PadOf(InputAction.Back)));
    }
}
