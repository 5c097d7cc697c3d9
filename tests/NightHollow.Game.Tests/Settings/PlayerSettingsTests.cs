/*
 * Exercises PlayerSettings against a real preferences file, so that one runtime can write what the
 * next one reads. The Changes table goes through the setters and a second run, while Damage and
 * Slips supply raw JSON that is written to the file before the runtime is made. That order
 * matters, as the tests are about what a starting run makes of stored text. The log tells the
 * outcomes apart: a damaged value leaves a line, a slip or a sound value does not.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Tests.Settings;

/// <summary>Every setting stored at once, read back by the next run, and a damaged stored value put right with a log line.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has a folder of its own, shared only by
    /// the runtimes within that case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nh-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that was never made would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Turns off in-memory preferences so values outlive the runtime. The caller disposes what it
    /// gets.
    /// </summary>
    private Runtime Run() => GameTestRuntime.Create(o =>
    {
        o.InMemoryPreferences = false;
        o.DataDirectory = _dir;
    });

    /// <summary>
    /// Each row holds a label, the change, how to read it back and the value expected then, which
    /// need not be the value set: 150 comes back as 100. A value equal to the default would prove
    /// nothing, so music volume uses 30 where the default is 80.
    /// </summary>
    public static TheoryData<string, Action<PlayerSettings>, Func<PlayerSettings, object>, object> Changes => new()
    {
        { "music volume", s => s.SetMusicVolume(30), s => s.MusicVolume, 30 },
        { "music volume past the top", s => s.SetMusicVolume(150), s => s.MusicVolume, 100 },
        { "music muted", s => s.SetMusicMuted(true), s => s.MusicMuted, true },
        { "effects volume", s => s.SetEffectsVolume(0), s => s.EffectsVolume, 0 },
        { "effects muted", s => s.SetEffectsMuted(true), s => s.EffectsMuted, true },
        { "full screen", s => s.SetFullscreen(true), s => s.Fullscreen, true },
        { "frame cap", s => s.SetFrameCap("vsync"), s => s.FrameCap, "vsync" },
        { "touch controls", s => s.SetTouchControls("off"), s => s.TouchControls, "off" },
        { "language", s => s.SetLanguage("zh-Hant"), s => s.Language, "zh-Hant" },
        { "reduced flashing", s => s.SetReducedFlashing(true), s => s.ReducedFlashing, true },
        { "shape marks", s => s.SetShapeMarks(true), s => s.ShapeMarks, true },
        { "text size", s => s.SetTextSize(150), s => s.TextSize, 150 },
        { "game speed", s => s.SetGameSpeed(70), s => s.GameSpeed, 70 },
        { "a key", s => s.TryBind(InputAction.Jump, Key.J, out _), s => s.Bindings.KeyOf(InputAction.Jump), Key.J },
        { "a pad button", s => s.TryBind(InputAction.Bomb, Key.PadRightShoulder, out _), s => s.Bindings.PadOf(InputAction.Bomb), Key.PadRightShoulder },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Setting_Changed_IsStoredAtTheEndOfTheFrame_AndTheNextRunHasIt(string what, Action<PlayerSettings> change, Func<PlayerSettings, object> read, object expected)
    {
        using (var first = Run())
        {
            change(PlayerSettings.Of(first));
            first.Step();
            // Checked before the first runtime is disposed, so it is the end of the frame that
            // wrote the file and not the shutdown.
            Assert.False(first.Preferences.IsDirty, $"{what} was not written at once");
        }
        using var second = Run();
        Assert.Equal(expected, read(PlayerSettings.Of(second)));
        Assert.DoesNotContain(second.Log.Recent, l => l.Text.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_Applied_ReachTheClocksTheSpeakersTheTextAndTheDevice()
    {
        using var rt = Run();
        var s = PlayerSettings.Of(rt);
        s.SetMusicVolume(40);
        s.SetEffectsVolume(70);
        s.SetEffectsMuted(true);
        s.SetGameSpeed(85);
        s.SetTextSize(125);
        s.SetFullscreen(true);
        s.SetFrameCap("vsync");

        // No step is run first, so the setters themselves must reach the devices. Music at 40
        // becomes 0.4, while muting gives 0 for effects although their volume is 70.
        Assert.Equal((0.4f, 0f), (rt.Audio.MusicVolume, rt.Audio.EffectsVolume));
        Assert.Equal(0.85f, rt.Time.Speed, 3);
        Assert.Equal(1.25f, rt.Ui.TextScale, 3);
        Assert.True(rt.Device.Fullscreen);
        Assert.True(rt.Device.VSync);
        // With vsync chosen, the frame rate reads 0 and not a number of frames.
        Assert.Equal(0, s.FrameRate);
    }

    /// <summary>
    /// Each row holds the stored key, its raw JSON with any quotes, the property or action to read,
    /// and the default expected. An out-of-range number is not clamped here as it is in the setter:
    /// a stored music volume of 150 reads as 80, not 100.
    /// </summary>
    public static TheoryData<string, string, string, object> Damage => new()
    {
        { "musicVolume", "\"loud\"", nameof(PlayerSettings.MusicVolume), 80 },
        { "effectsVolume", "250", nameof(PlayerSettings.EffectsVolume), 100 },
        { "musicVolume", "150", nameof(PlayerSettings.MusicVolume), 80 },
        { "musicMuted", "7", nameof(PlayerSettings.MusicMuted), false },
        { "fullscreen", "\"yes\"", nameof(PlayerSettings.Fullscreen), false },
        { "frameCap", "\"75\"", nameof(PlayerSettings.FrameCap), "60" },
        { "frameCap", "120", nameof(PlayerSettings.FrameCap), "60" },
        { "touchControls", "\"sometimes\"", nameof(PlayerSettings.TouchControls), "auto" },
        { "language", "\"fr\"", nameof(PlayerSettings.Language), "system" },
        { "reducedFlashing", "-1", nameof(PlayerSettings.ReducedFlashing), false },
        { "textSize", "130", nameof(PlayerSettings.TextSize), 100 },
        { "gameSpeed", "\"slow\"", nameof(PlayerSettings.GameSpeed), 100 },
        { "keys.Jump", "\"Banana\"", "Jump", Key.Z },
        { "keys.Jump", "\"PadSouth\"", "Jump", Key.Z },
        { "pad.Bomb", "\"X\"", "Bomb", Key.PadWest },
        // A button by its number is not a button name.
        { "pad.Bomb", $"\"{(int)Key.PadSouth}\"", "Bomb", Key.PadWest },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void StoredValue_Damaged_ReadsAsItsDefault_WithALogLine_AndLosesNothing(string key, string json, string property, object expected)
    {
        Directory.CreateDirectory(_dir);
        // The row's entry comes last and the indexer overwrites, so a musicVolume row replaces the
        // 55 and the file never holds the key twice. That is why the 55 is checked only for the
        // other rows.
        var stored = new Dictionary<string, string> { ["highscores"] = "4321", ["musicVolume"] = "55", [key] = json };
        File.WriteAllText(PrefsFile, "{" + string.Join(", ", stored.Select(p => $"\"{p.Key}\": {p.Value}")) + "}");
        using var rt = Run();
        var s = PlayerSettings.Of(rt);

        // Bindings are read by action, not through a property of their own; other names are looked
        // up by reflection.
        object actual = property switch
        {
            "Jump" => s.Bindings.KeyOf(InputAction.Jump),
            "Bomb" => s.Bindings.PadOf(InputAction.Bomb),
            _ => typeof(PlayerSettings).GetProperty(property)!.GetValue(s)!,
        };
        Assert.Equal(expected, actual);
        Assert.Contains(rt.Log.Recent, l => l.Text.StartsWith($"The stored setting {key} was damaged", StringComparison.Ordinal));
        Assert.Equal(4321, rt.Preferences.ReadInt("highscores"));
        if (key != "musicVolume")
        {
            Assert.Equal(55, s.MusicVolume);
        }
        // The stored text stays as it was, for the player (or a later version) to read, until the setting is changed.
        rt.Step();
        // The step above gives the frame's end its chance to write before the file is read. The
        // outer quotes are trimmed, so the search for \"loud\" looks for the bare word.
        Assert.Contains(json.Trim('"'), File.ReadAllText(PrefsFile), StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string, object> Slips => new()
    {
        { "frameCap", "\" vsync \"", nameof(PlayerSettings.FrameCap), "vsync" },
        { "touchControls", "\"Off\"", nameof(PlayerSettings.TouchControls), "off" },
    };

    /// <summary>Stray spaces or another letter case in a stored choice are a slip: it reads as meant, without a damage line.</summary>
    [Theory]
    [MemberData(nameof(Slips))]
    public void StoredChoice_WithASlip_ReadsAsTheChoice(string key, string json, string property, object expected)
    {
        Directory.CreateDirectory(_dir);
        // Doubled braces print as single ones, giving an object with this one key.
        File.WriteAllText(PrefsFile, $"{{\"{key}\": {json}}}");
        using var rt = Run();

        Assert.Equal(expected, typeof(PlayerSettings).GetProperty(property)!.GetValue(PlayerSettings.Of(rt)));
        Assert.DoesNotContain(rt.Log.Recent, l => l.Text.Contains("was damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void StoredKeys_TwoActionsOfOneScreenOnOneKey_AllBackToDefaults_WithALogLine()
    {
        Directory.CreateDirectory(_dir);
        // Jump is stored on X, and Bomb, with nothing stored, keeps its default X, so the two
        // clash. Detonate on B clashes with nothing, yet it must return to V as well, which shows
        // the whole set is reset and not just the pair.
        File.WriteAllText(PrefsFile, "{\"keys.Jump\": \"X\", \"keys.Detonate\": \"B\"}");
        using var rt = Run();
        var b = PlayerSettings.Of(rt).Bindings;

        Assert.Equal((Key.Z, Key.X, Key.V), (b.KeyOf(InputAction.Jump), b.KeyOf(InputAction.Bomb), b.KeyOf(InputAction.Detonate)));
        Assert.Contains(rt.Log.Recent, l => l.Text == "The stored keys give X to both Jump and Bomb; every key and pad button is back to its default.");
    }
}
