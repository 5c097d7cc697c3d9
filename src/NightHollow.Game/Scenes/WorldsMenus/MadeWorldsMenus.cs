/*
 * Adds the made-world entries to the worlds menu and builds the two screens behind them. Register
 * ties the scene names to their builders, and the buttons from AddEntries either start a world
 * through MadeWorlds or ask GameManager for one of those scenes. Both builders begin with Screen,
 * which makes the common frame, then fill the content it hands out and close with
 * WorldsLook.Finish. The seed screen checks what is typed before starting a world; the levels
 * screen lists what MadeWorlds reports about the player's folder.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Scenes.Worlds;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// The worlds menu's way into made worlds: a row of Endless, Play seed, World of the day and My
/// levels under its panel, the seed entry ("SeedScene") and the list of the player's own levels
/// with the check's verdict on each ("MyLevelsScene").
/// </summary>
public static class MadeWorldsMenus
{
    /// <summary>
    /// Used both to register the scene and to go to it, so the two always agree.
    /// </summary>
    public const string SeedScene = "SeedScene";
    public const string MyLevelsScene = "MyLevelsScene";

    /// <summary>Files listed on one screen; more are left for the folder (the list says how many).</summary>
    public const int ListedLevels = 7;

    /// <summary>
    /// Has to run before a button from AddEntries asks for either scene by name.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SeedScene, BuildSeed);
        runtime.Scenes.Register(MyLevelsScene, BuildMyLevels);
    }

    /// <summary>The row of made-world buttons under the worlds menu's panel, and the day's line under it.</summary>
    public static void AddEntries(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rt = canvas.Runtime;
        var row = UiKit.Element(canvas, "MadeWorlds", WorldsLook.Center, WorldsLook.Center, new Vector2(0, -258), new Vector2(1000, 60));
        // At larger text the row keeps clear of the hint under it, still below the panel.
        TextRoom.On(canvas).Keep(row, new Vector2(0, 5), Vector2.Zero);
        (string Name, string Key, Action Click)[] entries =
        [
            ("EndlessButton", "made.endless", () => MadeWorlds.StartEndless(rt, rt.Random.Range(0, 1_000_000))),
            ("SeedButton", "made.playSeed", () => GameManager.Instance.transitionToScene(SeedScene)),
            ("DayButton", "made.day", () => MadeWorlds.StartDay(rt)),
            ("MyLevelsButton", "made.myLevels", () => GameManager.Instance.transitionToScene(MyLevelsScene)),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            // Centres fall at -375, -125, 125 and 375, which leaves 14 units between buttons and
            // fits the row's width of 1000. A fifth entry would land at 625, outside the row, so
            // the spacing has to change with the count.
            var b = UiKit.Button(row, entries[i].Name, "", WorldsLook.Center, WorldsLook.Center, new Vector2(-375 + (i * 250), 0), new Vector2(236, 52), entries[i].Click, 24f);
            b.SceneObject.Attach<FocusGlow>();
            LocalText.Keep(b, entries[i].Key);
        }
        // The text comes from a function rather than a table key, because it carries the day, its
        // seed and the best score.
        LocalText.Keep(UiKit.Text(canvas, "DayLine", "", 18f, WorldsLook.Top, WorldsLook.Center, new Vector2(0, -166), new Vector2(1000, 24), WorldsLook.Mint), t =>
        {
            // With no day to offer the line stays empty instead of showing a half-filled text.
            if (MadeWorlds.Today(rt) is not { } day)
            {
                return "";
            }
            // The same day text is shown and used to build the preference key, so the best score
            // belongs to the day named beside it; 0 stands in when none is stored.
            string d = MadeWorlds.DayText(day);
            return t.Format("made.dayLine", ("day", d), ("seed", MadeWorlds.DaySeed(day)), ("best", rt.Preferences.ReadInt(MadeWorlds.DayBestKey(d), 0)));
        });
    }

    /// <summary>
    /// Common frame of both screens: backdrop, sky, canvas, heading and an animated panel. The
    /// caller adds its widgets to the content, not the canvas, and must call WorldsLook.Finish on
    /// the panel itself once they are in place.
    /// </summary>
    private static SceneObject Screen(Runtime rt, string name, string heading, Vector2 panelSize, out MenuAnimator panel, out SceneObject content)
    {
        WorldsLook.Backdrop(rt, new Color4(0.2f, 0.26f, 0.52f));
        WorldsLook.SkyCanvas(rt, "SkyCanvas");
        var canvas = UiKit.MenuCanvas(rt, name, 1);
        LocalText.Keep(WorldsLook.Heading(canvas, "Heading", "", 64f, WorldsLook.Top, new Vector2(0, -84), UiKit.Accent), heading);
        panel = WorldsLook.AnimatedPanel(canvas, "Panel", WorldsLook.Center, new Vector2(0, -30), panelSize, out content);
        return canvas;
    }

    private static void BackToMenu() => GameManager.Instance.transitionToScene(Tags.MenuScene);

    /// <summary>"SeedScene": type a seed, play the endless worlds it makes.</summary>
    public static void BuildSeed(Runtime rt)
    {
        var canvas = Screen(rt, "SeedCanvas", "made.seedHeading", new Vector2(640, 320), out var panel, out var content);
        LocalText.Keep(UiKit.Text(content, "SeedPrompt", "", 26f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 110), new Vector2(580, 36), WorldsLook.Dim), t => t.Format("made.seedPrompt", ("count", MadeWorlds.SeedDigits)));
        var box = UiKit.Image(content, "SeedField", WorldsLook.Center, WorldsLook.Center, new Vector2(0, 40), new Vector2(420, 82), new Color4(0.02f, 0.03f, 0.1f, 0.92f));
        box.CornerRadius = 16f;
        var field = box.SceneObject.Attach<UiInputField>();
        // The prompt and the error text quote the same constant, so the player is told the limit
        // that really applies.
        field.MaxLength = MadeWorlds.SeedDigits;
        field.ShownText = UiKit.Text(box.SceneObject, "Text", "", 50f, WorldsLook.Center, WorldsLook.Center, Vector2.Zero, new Vector2(380, 70), UiKit.Accent, TextPlacement.CentreLeft);
        box.SceneObject.Attach<InputCaret>();
        var problem = UiKit.Text(content, "SeedProblem", "", 20f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, -22), new Vector2(580, 28), WorldsLook.Rose);
        // The button and the end of editing both lead to play, so one entry could arrive twice;
        // the flag lets only the first valid one start a world.
        bool started = false;
        void play()
        {
            if (started)
            {
                return;
            }
            // A seed that does not parse leaves the flag unset, so the player can correct it and
            // try again.
            if (MadeWorlds.ParseSeed(field.Text) is not { } seed)
            {
                problem.Text = Texts.Of(rt).Format("made.seedBad", ("count", MadeWorlds.SeedDigits));
                return;
            }
            // Set before the start call, so that a second call arriving during it already returns
            // early.
            started = true;
            MadeWorlds.StartEndless(rt, seed);
        }
        // Digits only, as the seed is shown.
        field.WhenTextChanges(text =>
        {
            // Keeps ASCII digits only and drops the rest: "12a3" becomes "123".
            string digits = new([.. text.Where(char.IsAsciiDigit)]);
            // Writes back only when something was dropped. Should the assignment raise the change
            // event again, the second pass finds clean text and stops there.
            if (digits != text)
            {
                field.Text = digits;
            }
            // Any edit clears the old complaint, which no longer speaks of the text in the field.
            problem.Text = "";
        });
        field.WhenEditEnds(_ => play());
        LocalText.Keep(WorldsLook.Button(content, "PlaySeedButton", "", new Vector2(-150, -100), play), "made.playThisSeed");
        var back = LocalText.Keep(WorldsLook.Button(content, "BackButton", "", new Vector2(150, -100), BackToMenu), "common.back");
        // No button is selected first, because FieldFocus, attached next, keeps the focus in the
        // field.
        WorldsLook.Finish(panel, content, firstSelected: null, openNow: true);
        box.SceneObject.Attach<FieldFocus>().field = field;
        LocalText.Keep(WorldsLook.Hint(canvas, ""), t => t.WithKeys("made.seedHint"));
        WorldsLook.EscapePresses(canvas, back);
    }

    /// <summary>"MyLevelsScene": each file of the player's folder with its verdict, a play button for the sound ones.</summary>
    public static void BuildMyLevels(Runtime rt)
    {
        var canvas = Screen(rt, "MyLevelsCanvas", "made.myLevelsHeading", new Vector2(1100, 520), out var panel, out var content);
        var folder = MadeWorlds.Folder(rt);
        // The folder can be null; then nothing is created and the folder line shows a dash.
        if (folder is not null)
        {
            try
            {
                // Gives the player a place to put files before the first visit ends; an existing
                // folder is left as it is.
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                rt.Log.Warning($"Cannot make the levels folder {folder}: {ex.Message}");
            }
        }
        LocalText.Keep(UiKit.Text(content, "FolderLine", "", 18f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 228), new Vector2(1040, 26), WorldsLook.Dim), t => t.Format("made.folder", ("folder", folder ?? "-")));
        // Read once per build, after the folder has been made; a file added while the screen is
        // open is not picked up here.
        var levels = MadeWorlds.CustomLevels(rt);
        UiButton? first = null;
        if (levels.Count == 0)
        {
            LocalText.Keep(UiKit.Text(content, "NoLevels", "", 24f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 60), new Vector2(1000, 120), WorldsLook.Dim), "made.noLevels");
        }
        for (int i = 0; i < Math.Min(levels.Count, ListedLevels); i++)
        {
            var level = levels[i];
            // Rows go down in steps of 56 from 170, so the third sits at 58. With controls up to
            // 46 high, that leaves at least 10 between rows.
            float y = 170 - (i * 56);
            UiKit.Text(content, "LevelName" + i, level.Name, 24f, WorldsLook.Center, WorldsLook.Center, new Vector2(-390, y), new Vector2(260, 44), UiKit.TextLight, TextPlacement.CentreLeft);
            // A level with a problem gets the reason in place of a verdict and, through the
            // continue, no play button.
            if (level.Problem is { } reason)
            {
                // The loader's or the check's own line, naming the file as the list does.
                string shown = reason.Replace(level.Path, level.Name, StringComparison.Ordinal);
                UiKit.Text(content, "LevelVerdict" + i, shown, 15f, WorldsLook.Center, WorldsLook.Center, new Vector2(120, y), new Vector2(760, 44), WorldsLook.Rose, TextPlacement.CentreLeft);
                continue;
            }
            LocalText.Keep(UiKit.Text(content, "LevelVerdict" + i, "", 20f, WorldsLook.Center, WorldsLook.Center, new Vector2(20, y), new Vector2(560, 44), WorldsLook.Mint, TextPlacement.CentreLeft), "made.sound");
            // The click captures the level declared inside the loop, so each button starts its
            // own; capturing the index instead would give them all its final value.
            var play = UiKit.Button(content, "PlayLevel" + i, "", WorldsLook.Center, WorldsLook.Center, new Vector2(420, y), new Vector2(180, 46), () => MadeWorlds.StartCustom(rt, level), 22f);
            play.SceneObject.Attach<FocusGlow>();
            LocalText.Keep(play, "made.playLevel");
            // Remembers the topmost playable level for the first selection.
            first ??= play;
        }
        if (levels.Count > ListedLevels)
        {
            // Counts what the list leaves out: nine levels with seven listed gives 2.
            LocalText.Keep(UiKit.Text(content, "MoreLevels", "", 18f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, -222 + 60), new Vector2(1000, 26), WorldsLook.Dim), t => t.Format("made.moreLevels", ("count", levels.Count - ListedLevels)));
        }
        var back = LocalText.Keep(WorldsLook.Button(content, "BackButton", "", new Vector2(0, -214), BackToMenu), "common.back");
        // When no level can be played the selection falls to Back, so the keyboard always has a
        // button to start from.
        WorldsLook.Finish(panel, content, first ?? back, openNow: true);
        LocalText.Keep(WorldsLook.Hint(canvas, ""), t => t.WithKeys("made.hint"));
        WorldsLook.EscapePresses(canvas, back);
    }
}

/// <summary>Keeps the keyboard in its field for the whole screen, so the seed can be typed at once.</summary>
public sealed class FieldFocus : Component
{
    /// <summary>
    /// Set by the builder right after attaching; while it is null the component does nothing.
    /// </summary>
    public UiInputField? field;

    /// <summary>
    /// Checked each frame rather than once, so the field regains the focus after Enter on a bad
    /// seed ends the edit. A disabled field is left alone.
    /// </summary>
    protected override void OnFrame()
    {
        if (field is { Enabled: true, IsFocused: false })
        {
            field.Focus();
        }
    }
}
