/*
 * Checks window behaviour that needs a real desktop window: how text lands in pixels, and what
 * lost focus and certain keys do. The text test lets a host run three frames, then measures light
 * pixels of the saved capture inside the rectangles taken from the draw list. The focus and key
 * tests act on the window from a second X connection, then step the host by hand, because the
 * window learns of an event only when its own frames run. In each test the scene is registered and
 * the host opened before the scene is booted.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using Raylib_cs;

namespace NightHollow.Desktop.Tests;

/// <summary>What a player meets at the desktop: texts laid out in lines and columns, keys and focus handled kindly.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowMannersTests
{
    /// <summary>
    /// The lines differ in width, so centring the block while leaving its lines flush left would
    /// put the short one off centre.
    /// </summary>
    private const string Centred = "New Hi-Scores\n10";
    /// <summary>
    /// Six digits are followed by two tabs and three digits by three, so the names share a column
    /// only if the tabs make up for the difference in digits.
    /// </summary>
    private const string Table = "999999\t\tDATABASE\n500\t\t\tDATABASE";
    /// <summary>
    /// These are X keysyms; XDisplay.Key looks up the matching keycode before it sends the event.
    /// </summary>
    private const ulong XkF12 = 0xffc9;
    private const ulong XkEscape = 0xff1b;
    private const ulong XkRight = 0xff53;
    private const ulong XkControl = 0xffe3;

    [WindowFact]
    public void Text_CentredLinesAndATable_EachLineCentredAndTheColumnsInLine()
    {
        using var dir = new TempDir();
        string shot = dir.File("lines.png");
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("lines", BuildTextScene);
        RectF centred, table;
        using (var host = new WindowHost(rt, new WindowHostOptions { Frames = 3, ScreenshotPath = shot, Audio = false }))
        {
            OpenOrFail(host);
            rt.Boot("lines");
            host.Run();
            // The rectangles are read while the host is open and later used as pixel positions in
            // the capture, so both must be in the same scale. Single also demands that each text
            // is drawn exactly once.
            var items = rt.Ui.BuildDrawList();
            centred = items.Single(i => i.Text == Centred).Rect;
            table = items.Single(i => i.Text == Table).Rect;
        }

        var png = PngPixels.Load(shot);
        var failures = new List<string>();
        var lines = InkBands(png, centred);
        float midX = centred.X + centred.Width / 2f;
        float midY = centred.Y + centred.Height / 2f;
        if (lines.Count != 2)
        {
            failures.Add($"centred text: {lines.Count} lines of ink, want 2");
        }
        else
        {
            foreach (var (top, bottom) in lines)
            {
                var (left, right) = InkColumns(png, centred, top, bottom).Span;
                // The span's ends are its first and last ink columns: ink at 600..679 has its
                // middle at 639.5, half a pixel from a centre of 640, and passes.
                if (Math.Abs((left + right) / 2f - midX) > 2f)
                {
                    failures.Add($"centred text: the line at y {top}..{bottom} spans x {left}..{right}, not centred on {midX}");
                }
            }
            // One line must lie wholly above the middle and the other below it, and the block's
            // own middle must be near too: bands 200..230 and 250..280 have theirs at 240.
            if (!(lines[0].Bottom < midY && lines[1].Top > midY) || Math.Abs((lines[0].Top + lines[1].Bottom) / 2f - midY) > 6f)
            {
                failures.Add($"centred text: lines at {lines[0]} and {lines[1]} are not centred as a block on y {midY}");
            }
        }
        var rows = InkBands(png, table);
        if (rows.Count != 2)
        {
            failures.Add($"table: {rows.Count} rows of ink, want 2");
        }
        else
        {
            // LastStart is the name's first column as long as the tabs leave a wider gap than
            // InkColumns allows within a run and the letters do not.
            int first = InkColumns(png, table, rows[0].Top, rows[0].Bottom).LastStart;
            int second = InkColumns(png, table, rows[1].Top, rows[1].Bottom).LastStart;
            if (Math.Abs(first - second) > 1)
            {
                failures.Add($"table: the names start at x {first} and {second}, not in one column");
            }
        }
        if (failures.Count > 0)
        {
            // The failures are gathered so that one run reports both texts, and Keep copies the
            // capture before the temporary directory is disposed.
            Assert.Fail(string.Join("\n", failures) + "\ncapture kept at " + Keep(shot));
        }
    }

    [XWindowFact]
    public void Focus_LostAfterItWasHad_LetsGoOfKeysSlowsDownAndTellsTheGameOnce()
    {
        // Open returns null without a display; the ! relies on XWindowFact having skipped the test
        // in that case.
        using var x = XDisplay.Open()!;
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("keys", BuildKeyScene);
        int told = 0;
        using var host = new WindowHost(rt, new WindowHostOptions
        {
            Title = "nh-manners-focus",
            Audio = false,
            FocusLost = r =>
            {
                Assert.Same(rt, r);
                told++;
                return true;
            },
        });
        OpenOrFail(host);
        rt.Boot("keys");
        // FindWindow compares the titles of the root window's direct children, so the title has to
        // be unique among them; 0 means no match.
        ulong win = x.FindWindow("nh-manners-focus");
        Assert.NotEqual(0ul, win);

        x.Focus(win);
        Steps(host, 3);
        Assert.True(Raylib.IsWindowFocused(), "the window did not take the focus");
        int focusedRate = host.FrameRateCap;
        // No release is ever sent for this key, so its going up further down has to come from the
        // loss of focus.
        x.Key(win, XkRight, down: true);
        Steps(host, 2);
        Assert.True(rt.Input.IsHeld(Key.Right));
        Assert.Equal(0, told);

        x.Focus(0);
        Steps(host, 3);
        Assert.Equal(1, told);
        Assert.False(rt.Input.IsHeld(Key.Right), "a key held when the focus went stays held");
        Assert.True(host.FrameRateCap < focusedRate, $"{host.FrameRateCap} fps out of focus, {focusedRate} in it");
        Assert.Contains(rt.Log.Recent, l => l.Text == "The window lost the focus: play paused.");
        // More frames without the focus must not call the handler again: it answers the change,
        // not the state.
        Steps(host, 5);
        Assert.Equal(1, told);

        // Regaining the focus restores the cap and arms the notice again, so the second loss
        // brings the count to 2.
        x.Focus(win);
        Steps(host, 3);
        Assert.Equal(focusedRate, host.FrameRateCap);
        x.Focus(0);
        Steps(host, 2);
        Assert.Equal(2, told);
    }

    [XWindowFact]
    public void Keys_EscapeAndF12_NeitherCloseTheWindowNorWriteFiles()
    {
        using var x = XDisplay.Open()!;
        // raylib writes its own captures into the working directory it had when the window opened.
        string cwd = Directory.GetCurrentDirectory();
        // Captures already lying there are noted first, so that only new ones are judged and
        // deleted.
        var before = Captures(cwd);
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("keys", BuildKeyScene);
        using var host = new WindowHost(rt, new WindowHostOptions { Title = "nh-manners-keys", Audio = false });
        OpenOrFail(host);
        rt.Boot("keys");
        ulong win = x.FindWindow("nh-manners-keys");
        Assert.NotEqual(0ul, win);
        Steps(host, 2);

        // The release and the frames after it make the next tap a fresh press; without them two
        // taps of Escape could not count as two.
        void Tap(ulong key)
        {
            x.Key(win, key, down: true);
            Steps(host, 2);
            x.Key(win, key, down: false);
            Steps(host, 2);
        }
        Tap(XkF12);
        Tap(XkF12);
        // Ctrl+F12 starts and stops raylib's recording, which saves when stopped.
        x.Key(win, XkControl, down: true);
        Tap(XkF12);
        // Control stays down across both taps, and these frames give a recording something to
        // hold.
        Steps(host, 5);
        Tap(XkF12);
        x.Key(win, XkControl, down: false);
        Tap(XkEscape);
        Tap(XkEscape);
        Steps(host, 2);

        bool closing = Raylib.WindowShouldClose();
        var made = Captures(cwd).Except(before).ToList();
        // Deleting comes before the assertions, so a failing one leaves no captures behind.
        made.ForEach(File.Delete);
        Assert.False(closing, "Esc asked the window to close");
        // Two counted presses prove that Escape reached the game, so the window did not stay open
        // merely because the key got lost.
        Assert.Equal(2, rt.FindComponent<EscapeCounter>()!.Presses);
        Assert.Empty(made);
    }

    private static List<string> Captures(string dir) =>
        [.. Directory.GetFiles(dir, "screenshot*.png"), .. Directory.GetFiles(dir, "screenrec*.gif")];

    private static void BuildTextScene(Runtime rt)
    {
        var cam = new SceneObject(rt, "Main Camera") { Tag = Camera.MainViewTag };
        // The background comes to about 13, 13, 26 of 255, far below the 150 that Ink asks for.
        // The texts keep their default colour, which must be light to be seen.
        cam.Attach<Camera>().ClearColor = new Color4(0.05f, 0.05f, 0.1f);
        var canvas = new SceneObject(rt, "Canvas").Attach<Canvas>();
        // The offsets lie 280 apart, more than either box is high, so neither rectangle takes in
        // ink of the other text.
        Text(rt, canvas, Centred, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(700, 200), TextPlacement.Centre, 48f);
        Text(rt, canvas, Table, new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(900, 160), TextPlacement.TopLeft, 32f);
    }

    private static void Text(Runtime rt, Canvas canvas, string text, Vector2 anchor, Vector2 pos, Vector2 size, TextPlacement alignment, float fontSize)
    {
        var o = new SceneObject(rt, "Text");
        o.Transform.MoveUnder(canvas.Transform, false);
        o.Attach<UiRect>().Place(anchor, anchor, pos, size);
        var t = o.Attach<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        // Without a shadow the ink measured is that of the letters alone.
        t.Shadow = false;
    }

    private static void BuildKeyScene(Runtime rt)
    {
        var cam = new SceneObject(rt, "Main Camera") { Tag = Camera.MainViewTag };
        cam.Attach<Camera>();
        cam.Attach<EscapeCounter>();
    }

    /// <summary>
    /// Counts presses by the frame in which the key goes down, so holding Escape over several
    /// frames adds one.
    /// </summary>
    private sealed class EscapeCounter : Component
    {
        public int Presses { get; private set; }

        protected override void OnFrame()
        {
            if (Runtime.Input.WentDown(Key.Escape))
            {
                Presses++;
            }
        }
    }

    /// <summary>
    /// The darkest channel decides, so only light, nearly grey pixels count: 255, 200, 100 is no
    /// ink, and faint edges of letters drop out.
    /// </summary>
    private static bool Ink(Color c) => Math.Min(c.R, Math.Min(c.G, c.B)) >= 150;

    /// <summary>Runs of rows inside the rectangle that have ink, top to bottom.</summary>
    private static List<(int Top, int Bottom)> InkBands(PngPixels png, RectF r)
    {
        var bands = new List<(int Top, int Bottom)>();
        int start = -1;
        // The loop runs one row past the rectangle, where the inner loop reads nothing. That blank
        // row closes a band touching the lower edge: with Bottom 110 and ink in rows 105 to 109,
        // row 110 adds (105, 109).
        for (int y = (int)r.Y; y <= (int)r.Bottom; y++)
        {
            bool any = false;
            for (int x = (int)r.X; y < (int)r.Bottom && x < (int)r.Right && !any; x++)
            {
                any = Ink(png[x, y]);
            }
            if (any && start < 0)
            {
                start = y;
            }
            else if (!any && start >= 0)
            {
                bands.Add((start, y - 1));
                start = -1;
            }
        }
        return bands;
    }

    /// <summary>The ink's left and right edge in a band, and where its last run of ink after a wide gap starts.</summary>
    private static ((int Left, int Right) Span, int LastStart) InkColumns(PngPixels png, RectF r, int top, int bottom)
    {
        // -1 stands for no ink found yet, and all three stay -1 if the band has none.
        int left = -1, right = -1, lastStart = -1;
        for (int x = (int)r.X; x < (int)r.Right; x++)
        {
            bool any = false;
            for (int y = top; y <= bottom && !any; y++)
            {
                any = Ink(png[x, y]);
            }
            if (!any)
            {
                continue;
            }
            // A run goes on over up to 15 blank columns: after ink at 100, ink at 116 belongs to
            // it and ink at 117 starts a new one. The first ink needs its own test, as right is
            // still -1 then.
            if (left < 0 || x - right > 16)
            {
                lastStart = x;
            }
            if (left < 0)
            {
                left = x;
            }
            right = x;
        }
        return ((left, right), lastStart);
    }

    /// <summary>
    /// Copies to a fixed folder under the system's temporary path; a later capture of the same name
    /// replaces the earlier one.
    /// </summary>
    private static string Keep(string capture)
    {
        string kept = Path.Combine(Path.GetTempPath(), "nh-desktop-captures", Path.GetFileName(capture));
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(capture, kept, overwrite: true);
        return kept;
    }

    /// <summary>
    /// Open is evaluated before the message, so the joined log lines include what the attempt
    /// itself wrote.
    /// </summary>
    private static void OpenOrFail(WindowHost host) =>
        Assert.True(host.Open(), "no window could be opened: " + string.Join(" | ", host.Runtime.Log.Recent.Select(l => l.Text)));

    private static void Steps(WindowHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step();
        }
    }
}
