/*
 * Plays worlds levels headlessly and checks screen positions against the HUD's rectangles. The
 * autoplay test steps a seeded game, gathers the waypoint nodes around the hero through Near,
 * projects them with the main camera and requires each point to be on the window and outside the
 * HUD. Windows supplies its levels, sizes and seeds. A separate test boots one level at several
 * sizes with touch controls shown and compares the bomb counter with the bomb button.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Tests.Desktop;

/// <summary>The worlds HUD never lies over the hero or anything within three nodes of it.</summary>
public sealed class WorldsFramingTests
{
    /// <summary>
    /// Breadth-first search over the four links of each node, starting from the hero's current and
    /// next nodes. Each hop adds one ring of unseen nodes, so 0 hops returns just the starting
    /// nodes and 3 returns everything up to three links away. Null links are skipped, and the seen
    /// list stops loops in the graph from adding a node twice.
    /// </summary>
    private static List<WaypointNode> Near(WaypointWalker hero, int hops)
    {
        var seen = new List<WaypointNode>();
        var frontier = new List<WaypointNode>();
        // Either node may be null, and both may be the same one; the check below keeps such a node
        // from being added twice.
        foreach (var n in new[] { hero.getCurrentNode(), hero.getNextNode() })
        {
            if (n is not null && !seen.Contains(n))
            {
                seen.Add(n);
                frontier.Add(n);
            }
        }
        for (int h = 0; h < hops; h++)
        {
            var next = new List<WaypointNode>();
            foreach (var n in frontier)
            {
                foreach (var m in new[] { n.getFront(), n.getBack(), n.getLeft(), n.getRight() })
                {
                    if (m is not null && !seen.Contains(m))
                    {
                        seen.Add(m);
                        next.Add(m);
                    }
                }
            }
            // Only the newly found ring is expanded in the next hop, so nodes already expanded are
            // not visited again.
            frontier = next;
        }
        return seen;
    }

    /// <summary>Each level and window on several seeds: the seed steers the autopilot's path.</summary>
    public static TheoryData<string, int, int, int> Windows()
    {
        var cases = new TheoryData<string, int, int, int>();
        (string, int, int)[] windows =
        [
            ("Scene01", 1280, 720), ("Scene02", 1280, 720), ("Scene03", 1280, 720), ("Scene04", 800, 600),
            ("Scene05", 1920, 1080), ("Scene01", 720, 1280), ("Scene03", 720, 1280), ("Scene02", 640, 480),
            ("Scene05", 2560, 1080),
        ];
        // Four seeds over nine level and window pairs give 36 cases.
        foreach (var seed in new[] { 9, 1, 2, 3 })
        {
            foreach (var (level, w, h) in windows)
            {
                cases.Add(level, w, h, seed);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Autoplay_HeroAndItsNeighbours_NeverUnderTheHud_AndOnScreen(string level, int w, int h, int seed)
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = seed);
        Autoplay.Enabled = true;
        (rt.Device.ScreenWidth, rt.Device.ScreenHeight) = (w, h);
        Assert.True(rt.Boot(level));
        var host = new HeadlessHost(rt);
        var hero = rt.FindTagged(Tags.Muncher)!.Find<MuncherWalker>()!;
        int checkedPoints = 0;
        for (int f = 0; f < 420 && rt.Scenes.ActiveName == level; f++)
        {
            host.Step();
            // Samples every sixth frame to limit the work. Frame 0 is dropped by the first
            // condition, so checks run at frames 6, 12 and on to 414, at most 69 times.
            if (f < 3 || f % 6 != 0)
            {
                continue;
            }
            var hud = new List<RectF>();
            foreach (var name in new[] { "TopStrip", "BottomStrip", "PauseButton", "BombBtn", "JumpBtn", "ControlPad" })
            {
                // Controls that are absent or have no UiRect are left out, so the same list of
                // names serves windows with and without the touch buttons.
                if (rt.FindByName(name) is { } o && o.Find<UiRect>() is { } r)
                {
                    hud.Add(r.ScreenRect);
                }
            }
            // Without a minimum count, a renamed strip would leave the list short and the overlap
            // checks below would pass without testing anything.
            Assert.True(hud.Count >= 3, "the strips and the pause button are on the screen");
            var cam = Camera.MainView(rt)!;
            // The hero's own position is added because it may lie between two nodes.
            var points = Near(hero, 3).Select(n => n.Transform.Position).Append(hero.Transform.Position);
            foreach (var p in points)
            {
                var s = cam.WorldToScreen(p, out bool inFront);
                Assert.True(inFront);
                Assert.True(s.X >= 0 && s.X <= w && s.Y >= 0 && s.Y <= h, $"{level} {w}x{h} seed {seed} frame {f}: {p} at {s} is off the window");
                foreach (var r in hud)
                {
                    Assert.False(r.Contains(s), $"{level} {w}x{h} seed {seed} frame {f}: {p} at {s} is under {r}");
                }
                checkedPoints++;
            }
        }
        // The hero alone gives at most 69 points over the run, so passing 100 proves that waypoint
        // nodes were checked too, and that the level did not end almost at once.
        Assert.True(checkedPoints > 100);
    }

    [Fact]
    public void BombCounter_AndBombButton_NeverMeet()
    {
        using var rt = GameTestRuntime.Create().ShowTouchControls();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (720, 1280), (640, 480), (3840, 2160) })
        {
            (rt.Device.ScreenWidth, rt.Device.ScreenHeight) = (w, h);
            // Booting again after each size change lays the level out afresh for that window
            // within the one runtime.
            Assert.True(rt.Boot(Tags.Scene01));
            rt.Step(3);
            var counter = rt.FindByName("BombText")!.Find<UiRect>()!.ScreenRect;
            var icon = rt.FindByName("BombIcon")!.Find<UiRect>()!.ScreenRect;
            // A missing button becomes an all-zero rectangle, which a rectangle starting at X 0 or
            // more cannot overlap; the window check still applies.
            var button = rt.FindByName("BombBtn")?.Find<UiRect>()?.ScreenRect ?? default;
            foreach (var r in new[] { counter, icon })
            {
                // Two rectangles overlap when they cross on both axes. The comparisons are strict,
                // so a counter ending at X 100 beside a button starting at X 100 passes.
                Assert.False(r.X < button.Right && r.Right > button.X && r.Y < button.Bottom && r.Bottom > button.Y, $"{w}x{h}: {r} meets the button {button}");
                Assert.True(r.X >= 0 && r.Right <= w && r.Y >= 0 && r.Bottom <= h, $"{w}x{h}: {r} clipped");
            }
        }
    }
}
