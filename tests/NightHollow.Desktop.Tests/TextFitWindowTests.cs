using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game;
using NightHollow.Game.Settings;

namespace NightHollow.Desktop.Tests;

/// <summary>
/// Every screen in the three languages, at the three text sizes and five window sizes: each text,
/// measured in the window's own fonts, fits its box near the size asked, stays on the screen and
/// meets no other text.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class TextFitWindowTests
{
    private static readonly (int W, int H)[] Windows = [(1280, 720), (640, 480), (720, 1280), (2560, 1080), (1920, 1080)];
    /// <summary>The windows with room for every box to grow with its text.</summary>
    private static readonly (int W, int H)[] Roomy = [(1280, 720), (2560, 1080), (720, 1280)];

    private static readonly string[] Languages = ["en", "zh-Hans", "zh-Hant"];

    /// <summary>A text may be drawn smaller to fit its box, down to this share of the size asked.</summary>
    private const float LeastShare = 0.8f;

    /// <summary>A screen: the scene, and what is done on it before it is measured.</summary>
    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    private static readonly Dictionary<string, (string Scene, Action<Runtime>? Then)> Screens = new()
    {
        ["menu"] = ("menu", null),
        ["settings-general"] = ("menu", rt => Game.Scenes.SettingsScreen.Open(rt)),
        ["settings-access"] = ("menu", rt => Click(Game.Scenes.SettingsScreen.Open(rt), rt, "Tab1")),
        ["settings-keys"] = ("menu", rt => Click(Game.Scenes.SettingsScreen.Open(rt), rt, "Tab2")),
        ["quit-question"] = ("menu", rt => rt.FindComponent<Game.Scenes.QuitQuestion>()!.ask()),
        ["worlds-menu"] = (Tags.MenuScene, null),
        ["worlds-gameover"] = (Tags.GameOverScene, null),
        ["worlds-complete"] = (Tags.GameCompleteScene, null),
        ["name-entry"] = (Tags.HiScoreScene, null),
        ["classic"] = ("game", null),
        ["classic-paused"] = ("game", rt => rt.Input.Feed.Tap(Key.P)),
        ["classic-gameover"] = ("game", rt => rt.FindComponent<Game.Classic.GUINav>()!.H_ShowGameOverScreen()),
        ["worlds-level"] = (Tags.Scene01, null),
        ["worlds-paused"] = (Tags.Scene01, rt => rt.Input.Feed.Tap(Key.P)),
    };

    private static void Steps(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Frame(1f / 60f);
        }
    }

    private static void Click(Game.Scenes.SettingsScreen screen, Runtime rt, string name)
    {
        Steps(rt, 1);
        rt.FindByName(name)!.Find<UiButton>()!.Click();
        Assert.NotNull(screen);
    }

    [WindowTheory]
    [MemberData(nameof(ScreenNames))]
    public void EveryText_FitsItsBox_OnTheScreen_AndMeetsNoOther(string screen)
    {
        // The window is only for its fonts; each case lays out a runtime of its own.
        var (fontsRt, host) = GameWindow.Open("menu", title: "nh-text-fit");
        using var ownRuntime = fontsRt;
        using var ownHost = host;
        host.Step();
        var text = host.Text!;
        var faults = new List<string>();
        var (scene, then) = Screens[screen];
        // One run per screen: the language, the text size and the window change under it, as the
        // settings and the window's edges change them in play.
        using var rt = EveryKindScene.NewRuntime();
        GameSetup.Install(rt);
        rt.Device.CjkTextAvailable = fontsRt.Device.CjkTextAvailable;
        Assert.True(rt.Boot("menu"));
        Steps(rt, 3);
        if (scene != "menu")
        {
            rt.Scenes.Load(scene);
            Steps(rt, 3);
        }
        then?.Invoke(rt);
        // Panels slide and fade in: measured once they stand.
        Steps(rt, 40);
        foreach (var lang in Languages)
        {
            foreach (int size in PlayerSettings.TextSizes)
            {
                foreach (var (w, h) in Windows)
                {
                    PlayerSettings.Of(rt).SetLanguage(lang);
                    PlayerSettings.Of(rt).SetTextSize(size);
                    (rt.Device.ScreenWidth, rt.Device.ScreenHeight) = (w, h);
                    Steps(rt, 2);
                    Measure(rt, text, $"{screen} {lang} {size}% {w}x{h}", w, h, faults);
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} texts out of place:\n" + string.Join("\n", faults.Distinct().Take(40)));
    }

    private static void Measure(Runtime rt, TextDrawer drawer, string where, int w, int h, List<string> faults)
    {
        var items = rt.Ui.BuildDrawList();
        var modal = rt.Ui.TopModal;
        var boxes = new List<(string Name, RectF Drawn)>();
        float scale = rt.Ui.TextScale;
        bool roomy = Roomy.Contains((w, h));
        foreach (var it in items)
        {
            if (it.Text is not { Length: > 0 } s || it.Color.A < 0.2f || string.IsNullOrWhiteSpace(s))
            {
                continue;
            }
            string name = it.Source.SceneObject.Name;
            float fitted = drawer.Fitted(s, it.Rect, it.FontSize, it.Alignment);
            var extent = drawer.Extent(s, fitted, it.Alignment);
            var at = TextDrawer.Place(it.Rect, extent, it.Alignment);
            var drawn = new RectF(at.X, at.Y, extent.X, extent.Y);
            // Where the window has room, a text whose box grows with it is drawn at its full size.
            // Elsewhere near the size asked: at least the share of it, and never below the size of 100% text.
            if (roomy && Grows(it.Source.SceneObject) ? fitted < MathF.Floor(it.FontSize) : fitted < it.FontSize * LeastShare && fitted < it.FontSize / scale)
            {
                faults.Add($"{where}: '{name}' \"{Short(s)}\" drawn at {fitted:F0} px for {it.FontSize:F0} in a box of {it.Rect.Width:F0}x{it.Rect.Height:F0}");
            }
            if (drawn.X < -1 || drawn.Y < -1 || drawn.Right > w + 1 || drawn.Bottom > h + 1)
            {
                faults.Add($"{where}: '{name}' \"{Short(s)}\" leaves the screen at {drawn}");
            }
            // Under an overlay only the overlay's own texts are read.
            if (modal is null || modal.Holds(it.Source))
            {
                boxes.Add((name, drawn));
            }
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Drawn, boxes[j].Drawn);
                float ox = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
                float oy = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
                if (ox > 2f && oy > 2f)
                {
                    faults.Add($"{where}: '{boxes[i].Name}' meets '{boxes[j].Name}'");
                }
            }
        }
    }

    /// <summary>The main menu's column texts, the banner's line and everything on a card (the pause, quit and settings panels).</summary>
    private static readonly string[] GrowingTexts = ["ClassicHeading", "ClassicTop", "ClassicCaption", "WorldsHeading", "WorldsTop", "WorldsCaption"];

    private static bool Grows(SceneObject text)
    {
        if (GrowingTexts.Contains(text.Name) || (text.Name == "Text" && text.Transform.Parent?.SceneObject.Name == "Banner Strip"))
        {
            return true;
        }
        for (var up = text.Transform.Parent; up is not null; up = up.Parent)
        {
            if (up.SceneObject.Name == "Card")
            {
                return true;
            }
        }
        return false;
    }

    private static string Short(string s) => (s.Length > 24 ? s[..24] + "…" : s).Replace("\n", " ", StringComparison.Ordinal);
}
