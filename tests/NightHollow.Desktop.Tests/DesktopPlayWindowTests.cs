/*
 * Plays both game styles and the menu in a real window and judges them by screenshots, element
 * rectangles and the window's size. Each test opens a scene through GameWindow, steps the host by
 * hand so that layout and input settle, then measures. Pixel checks count colours inside
 * rectangles taken from the live UI or projected through the camera, so they follow the layout at
 * each window size.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game;
using NightHollow.Game.Classic;
using Raylib_cs;

namespace NightHollow.Desktop.Tests;

/// <summary>Both styles in a real window as a desktop player meets them: keyboard play, the mouse, sizes and focus.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DesktopPlayWindowTests
{
    // The arrows of the touch pads are near-white glyphs; the pellets, walls and night around them are not.
    private static int GlyphPixels(PngPixels px, IEnumerable<RectF> rects)
    {
        int n = 0;
        foreach (var r in rects)
        {
            // Clipped to the picture, so a rectangle partly or wholly outside it adds only the
            // pixels that exist.
            for (int y = Math.Max(0, (int)r.Y); y < Math.Min(px.Height, (int)r.Bottom); y++)
            {
                for (int x = Math.Max(0, (int)r.X); x < Math.Min(px.Width, (int)r.Right); x++)
                {
                    var c = px[x, y];
                    // All three channels must be high, which leaves out strong colours such as
                    // pure blue or yellow.
                    if (c.R > 200 && c.G > 200 && c.B > 200)
                    {
                        n++;
                    }
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Returns the screen rectangle of the first living object with this name that has a UiRect;
    /// namesakes without one are passed over. Throws when there is none, so a renamed element fails
    /// loudly instead of counting zero pixels.
    /// </summary>
    private static RectF RectOf(Runtime rt, string name)
    {
        foreach (var o in rt.Objects)
        {
            if (o.IsAlive && o.Name == name && o.Find<UiRect>() is { } r)
            {
                return r.ScreenRect;
            }
        }
        throw new InvalidOperationException($"no element '{name}'");
    }

    [WindowTheory]
    [InlineData("game", new[] { "Up", "Down", "Left", "Right" })]
    [InlineData("Scene01", new[] { "UpIcon", "DownIcon", "LeftIcon", "RightIcon", "JumpBtnIcon" })]
    public void KeyboardPlay_ShowsNoTouchControl_UntilTheMouseIsPressedOnThePlayArea(string scene, string[] glyphs)
    {
        var (rt, host) = GameWindow.Open(scene, title: "nh-desktop-play");
        // Open hands both objects to the caller. A deconstructed tuple can't be declared with
        // using, hence these extra locals; the host is disposed before its runtime.
        using var ownRuntime = rt;
        using var ownHost = host;
        var feed = rt.Input.Feed;
        // A few seconds of play from the keyboard only.
        for (int f = 0; f < 240; f++)
        {
            // Integer division gives each key 60 frames: 0 to 59 Left, 60 to 119 Up, 120 to 179
            // Right, 180 to 239 Down.
            var key = (f / 60) switch { 0 => Key.Left, 1 => Key.Up, 2 => Key.Right, _ => Key.Down };
            if (f % 60 == 0)
            {
                // The previous key is let go first, so just one direction is held at a time.
                feed.ReleaseAll();
                feed.KeyDown(key);
            }
            host.Step();
        }
        feed.ReleaseAll();
        var keyboard = GameWindow.Shoot(host, "keys-" + scene);
        // Taken once and used for both pictures, so the counts before and after the click cover
        // the same areas.
        var rects = glyphs.Select(g => RectOf(rt, g)).ToList();
        Assert.True(GlyphPixels(keyboard, rects) <= 2, $"touch-control pixels in keyboard play: {GlyphPixels(keyboard, rects)}");

        feed.Click(new Vector2(640, 300));
        host.Step();
        host.Step();
        var touched = GameWindow.Shoot(host, "touch-" + scene);
        Assert.True(GlyphPixels(touched, rects) > 150, $"the touch controls did not appear: {GlyphPixels(touched, rects)}");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void ClassicMaze_WholeInTheWindow_NothingOverIt(int w, int h)
    {
        // Turns the touch controls on from the start; otherwise they would stay hidden and the
        // overlap check would not cover them.
        var (rt, host) = GameWindow.Open("game", w, h, "nh-desktop-play", before: r => r.Preferences.WriteText(Game.Scenes.TouchLayer.PreferenceKey, "on"));
        using var ownRuntime = rt;
        using var ownHost = host;
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }
        // The later checks use w and h, so the window must really have got the requested size.
        Assert.Equal((w, h), (rt.Device.ScreenWidth, rt.Device.ScreenHeight));
        var cam = Camera.MainView(rt)!;
        // Tiles are one unit wide and centred on whole numbers, so the 28 by 31 maze reaches from
        // 0.5 to 28.5 across and from 0.5 to 31.5 up. World y points up and screen y down, which
        // makes this corner the top left.
        var a = cam.WorldToScreen(new Vector3(0.5f, 31.5f, 0f), out _);
        var b = cam.WorldToScreen(new Vector3(28.5f, 0.5f, 0f), out _);
        var maze = new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        Assert.True(maze.X >= -0.5f && maze.Y >= -0.5f && maze.Right <= w + 0.5f && maze.Bottom <= h + 0.5f, $"maze {maze} outside {w}x{h}");
        // Holds for 1280x720 and 1920x1080; at 720 pixels the maze must be at least 648 high. The
        // other two shapes only need to contain it.
        if (Math.Abs((float)w / h - 16f / 9f) < 0.01f)
        {
            Assert.True(maze.Height >= 0.9f * h, $"the maze is {maze.Height / h:P0} of the height");
        }
        // Nothing of the HUD or the touch controls lies over a tile; the ready words stand in
        // the open box under the ghost house on purpose.
        foreach (var it in rt.Ui.BuildDrawList())
        {
            var canvas = it.Source.SceneObject.FindInAncestors<Canvas>()!.SceneObject.Name;
            // Images with almost no opacity are skipped too, since they hide nothing.
            if (canvas is "ReadyCanvas" or "GameOverCanvas" || (it.Kind == UiDrawKind.Image && it.Color.A <= 0.01f))
            {
                continue;
            }
            var r = it.Rect;
            // The maze is shrunk by one pixel on each side, so elements that merely touch its edge
            // don't count.
            bool over = r.X < maze.Right - 1 && r.Right > maze.X + 1 && r.Y < maze.Bottom - 1 && r.Bottom > maze.Y + 1;
            Assert.False(over, $"{it.Source.SceneObject.Name} {r} lies over the maze {maze} at {w}x{h}");
        }
        // And the maze is drawn there: its outer walls show just inside each edge.
        var px = GameWindow.Shoot(host, $"classic-{w}x{h}");
        // Strips 1.2 tiles thick: with a maze 560 pixels wide a tile is 20 and a strip 24. They
        // cover the middle half of each side.
        float t = maze.Width / 28f * 1.2f;
        foreach (var edge in new[] { new RectF(maze.X, maze.Y + maze.Height / 4, t, maze.Height / 2), new RectF(maze.Right - t, maze.Y + maze.Height / 4, t, maze.Height / 2), new RectF(maze.X + maze.Width / 4, maze.Y, maze.Width / 2, t), new RectF(maze.X + maze.Width / 4, maze.Bottom - t, maze.Width / 2, t) })
        {
            int blue = 0;
            for (int y = (int)edge.Y; y < (int)edge.Bottom; y++)
            {
                for (int x = (int)edge.X; x < (int)edge.Right; x++)
                {
                    // The maze may stick out by half a pixel, so coordinates are held inside the
                    // picture.
                    var c = px[Math.Clamp(x, 0, px.Width - 1), Math.Clamp(y, 0, px.Height - 1)];
                    if (c.B > 150 && c.B > c.R + 50)
                    {
                        blue++;
                    }
                }
            }
            Assert.True(blue > 5, $"no wall along {edge} at {w}x{h}");
        }
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted.
    /// Black gives 0 and white 1.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Lin(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    [WindowFact]
    public void FocusedButton_StandsOutFromItsUnfocusedLook_ByAtLeastThreeToOne()
    {
        var (rt, host) = GameWindow.Open("menu", title: "nh-desktop-play");
        using var ownRuntime = rt;
        using var ownHost = host;
        // Keeps the pointer in the window's corner, so that focus is what differs between the two
        // pictures.
        rt.Input.Feed.PointerPosition = new Vector2(5, 5);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
        }
        var button = rt.FindByName("ClassicButton")!.Find<UiButton>()!;
        rt.Ui.FocusButton(null);
        var plain = GameWindow.Shoot(host, "unfocused");
        rt.Ui.FocusButton(button);
        var lit = GameWindow.Shoot(host, "focused");
        var r = button.Find<UiRect>()!.ScreenRect;
        // The ring just outside the button, on its long sides.
        var ratios = new List<double>();
        // Twenty pixels at either end are left out to stay clear of the corners, and every fourth
        // column is enough.
        for (int x = (int)r.X + 20; x < (int)r.Right - 20; x += 4)
        {
            foreach (int y in new[] { (int)r.Y - 2, (int)r.Bottom + 1 })
            {
                double a = Luminance(plain[x, y]);
                double b = Luminance(lit[x, y]);
                // The WCAG contrast ratio, lighter over darker, so it is at least 1 whichever
                // picture is brighter. Luminances of 0.05 and 0.25 give 0.30 / 0.10 = 3.
                ratios.Add((Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05));
            }
        }
        ratios.Sort();
        // With the median, a few odd samples can't decide the result; about half the ring must
        // reach the ratio.
        double median = ratios[ratios.Count / 2];
        Assert.True(median >= 3.0, $"focused against unfocused: {median:F2}:1");
    }

    [XWindowFact]
    public void Click_PressedAndReleasedBetweenTwoFrames_PressesTheButtonOnce()
    {
        using var x = XDisplay.Open()!;
        var (rt, host) = GameWindow.Open("menu", title: "nh-desktop-click");
        using var ownRuntime = rt;
        using var ownHost = host;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
        }
        var button = rt.FindByName("QuitButton")!.Find<UiButton>()!;
        var at = button.Find<UiRect>()!.ScreenRect.Center;
        // The button's rectangle is relative to the window, while the X click needs a place on the
        // screen.
        var window = Raylib.GetWindowPosition();
        x.Click((int)(window.X + at.X), (int)(window.Y + at.Y));
        // No step runs between press and release, so both wait for the first of these. The further
        // steps would reveal a click counted twice.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }
        Assert.Equal(1, button.ClickCount);
        Assert.True(rt.FindComponent<Game.Scenes.QuitQuestion>()!.isAsking);
    }

    [WindowFact]
    public void Window_AskedSmallerThanTheMinimum_KeepsTheMinimum()
    {
        var (rt, host) = GameWindow.Open("menu", title: "nh-desktop-play");
        using var ownRuntime = rt;
        using var ownHost = host;
        host.Step();
        // Asks through raylib directly, below the host's minimum; the steps then let the new size
        // reach rt.Device.
        Raylib.SetWindowSize(400, 300);
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }
        Assert.True(rt.Device.ScreenWidth >= WindowHost.MinWidth && rt.Device.ScreenHeight >= WindowHost.MinHeight, $"{rt.Device.ScreenWidth}x{rt.Device.ScreenHeight}");
    }
}
