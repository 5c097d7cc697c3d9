/*
 * Runs WindowHost with small scenes in a real window and checks what it draws, what it keeps on
 * the GPU, how it follows the window's size, its fonts and its debug overlay. A test registers a
 * scene, opens the host, boots the scene and then either runs a fixed number of frames to get a
 * capture or steps the host by hand. The window must be open before anything is drawn or a font is
 * loaded, because raylib needs its graphics context for both. Captures are read back as pixels and
 * compared at chosen points or counted within rectangles.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using Raylib_cs;

namespace NightHollow.Desktop.Tests;

/// <summary>The window host on scenes of the tests' own, in this process, under a real display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHostTests
{
    [WindowFact]
    public void Draw_EveryElementKind_LandsWhereTheSceneSaysInItsColour()
    {
        using var dir = new TempDir();
        string shot = dir.File("every.png");
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("every", EveryKindScene.Build);
        int uploadsAtFive = -1;
        // Declared apart from its creation because the BeforeFrame lambda reads it; frames run
        // only after the assignment below.
        WindowHost host = null!;
        host = new WindowHost(rt, new WindowHostOptions
        {
            Frames = 20,
            ScreenshotPath = shot,
            Audio = false,
            BeforeFrame = f =>
            {
                if (f == 6)
                {
                    uploadsAtFive = host.TextureUploads + host.MeshUploads;
                }
            },
        });
        using (host)
        {
            OpenOrFail(host);
            rt.Boot("every");
            host.Run();

            Assert.Equal(20, host.FramesRun);
            // Cube, one batch for the three pellets, quad, custom mesh.
            Assert.Equal(4, host.MeshDrawCalls);
            // The scene makes nothing new once it is up, so the uploads counted as frame 6 began
            // must still be the total at the end. A host that sent a texture or mesh again each
            // frame would raise it, and the starting -1 fails the check if the callback never ran.
            Assert.Equal(uploadsAtFive, host.TextureUploads + host.MeshUploads);
        }

        // Read only after the host is disposed, so the test depends on the file alone and not on
        // the open window.
        var png = PngPixels.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var failures = new List<string>();
        // Mismatches are collected and reported together, so one run shows each element that is
        // wrong. The tolerance is 3 for flat colours and wider where light or blending changes the
        // shade, such as 40 for the cube and 60 for the particles.
        void Expect(string what, (int X, int Y) p, int r, int g, int b, int tolerance = 40)
        {
            var c = png[p.X, p.Y];
            if (!PngPixels.Near(c, r, g, b, tolerance))
            {
                failures.Add($"{what} at {p}: got ({c.R},{c.G},{c.B}), want ({r},{g},{b})");
            }
        }

        var px = EveryKindScene.Px;
        Expect("background", (640, 600), 26, 26, 77, 6);
        Expect("lit cube, left of centre", px(-6, 1), 255, 0, 0);
        // The cube stands at x -6, so plain background at x 6 shows that left and right are not
        // exchanged.
        Expect("no cube mirrored to the right", px(6, 1), 26, 26, 77, 6);
        Expect("unlit quad facing the camera", px(6, 2), 255, 255, 0, 3);
        Expect("middle pellet", px(0, -2), 0, 255, 0, 50);
        Expect("left pellet", px(-1, -2), 0, 255, 0, 50);
        Expect("custom mesh", px(-6, -2), 255, 0, 255, 3);
        Expect("sprite, left half", px(5.5f, -2), 0, 255, 255, 3);
        Expect("sprite, right half", px(6.5f, -2), 255, 255, 255, 3);
        // The same cyan and white halves as the sprite before it, in exchanged order.
        Expect("flipped sprite, left half", px(2.5f, -2), 255, 255, 255, 3);
        Expect("flipped sprite, right half", px(3.5f, -2), 0, 255, 255, 3);
        Expect("higher sorting order on top", px(-3, -2), 255, 0, 0, 3);
        Expect("particles", px(0, 1.5f), 255, 128, 0, 60);
        Expect("rounded panel", (120, 70), 51, 204, 51, 3);
        Expect("rounded panel's cut corner", (22, 22), 26, 26, 77, 6);
        Expect("picture, fitted", (640, 120), 0, 0, 255, 3);
        Expect("picture's letterbox", (640, 35), 26, 26, 77, 6);
        Expect("texture background under its text", (24, 144), 0, 0, 0, 3);
        Expect("button", (28, 648), 230, 230, 230, 3);
        Expect("GUI texture in the GUI colour", (1220, 670), 128, 0, 255, 3);
        // Text is judged by the number of bright pixels in its rectangle, since no single point is
        // sure to fall on a letter's stroke.
        if (png.CountBright(20, 140, 180, 200) < 60)
        {
            failures.Add("the texture's text layer is missing");
        }
        if (png.CountBright(440, 620, 840, 700) < 300)
        {
            failures.Add("the UI text is missing");
        }
        if (png.CountBright(1100, 590, 1250, 630) < 40)
        {
            failures.Add("the GUI label is missing");
        }
        if (CountDark(png, 60, 650, 140, 690) < 40)
        {
            failures.Add("the button's dark label is missing");
        }
        if (failures.Count > 0)
        {
            // The copy is made before the method ends, because the capture lies in the temporary
            // folder that is disposed with it.
            Assert.Fail(string.Join("\n", failures) + "\ncapture kept at " + Keep(shot));
        }
    }

    [WindowFact]
    public void SceneSwitches_FreeTheGpuCopiesNoObjectHolds()
    {
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("made", BuildMadeScene);
        rt.Scenes.Register("empty", r => new SceneObject(r, "Main Camera").Attach<Camera>());
        using var host = new WindowHost(rt, new WindowHostOptions { Audio = false });
        OpenOrFail(host);
        rt.Boot("made");
        Steps(host, 3);
        int texturesInMade = host.TexturesHeld;
        int meshesInMade = host.MeshesHeld;
        // BuildMadeScene makes three textures: the sprite's, the plain image's and the lettered
        // one.
        Assert.True(texturesInMade >= 3, $"{texturesInMade} textures held");

        // Going round five times makes a leak visible: if the three textures of one visit stayed
        // behind, the next visit would hold at least six and the equality would fail.
        for (int round = 0; round < 5; round++)
        {
            rt.Scenes.Load("empty");
            Steps(host, 3);
            Assert.Equal(0, host.TexturesHeld);
            // Textures must drop to zero, but for meshes only a lower count is asked, so the host
            // may keep some that belong to no scene.
            Assert.True(host.MeshesHeld < meshesInMade, "the custom mesh stayed on the GPU");
            rt.Scenes.Load("made");
            Steps(host, 3);
            Assert.Equal(texturesInMade, host.TexturesHeld);
            Assert.Equal(meshesInMade, host.MeshesHeld);
        }
    }

    [WindowFact]
    public void Device_FollowsTheWindow_AndFullscreenComesBackToTheSameSize()
    {
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("every", EveryKindScene.Build);
        using var host = new WindowHost(rt, new WindowHostOptions { Audio = false });
        OpenOrFail(host);
        rt.Boot("every");

        // The size is changed through raylib and not through the host, so the host has to notice
        // it by itself; the steps give it frames in which to do so.
        Raylib.SetWindowSize(900, 500);
        Steps(host, 3);
        Assert.Equal((900, 500), (rt.Device.ScreenWidth, rt.Device.ScreenHeight));
        Assert.True(rt.Device.Dpi > 0f);

        host.ToggleFullscreen();
        Steps(host, 3);
        Assert.Equal((Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())), (rt.Device.ScreenWidth, rt.Device.ScreenHeight));

        host.ToggleFullscreen();
        Steps(host, 3);
        // The size to return to is the changed 900 by 500, not the size the window opened with.
        Assert.Equal((900, 500), (rt.Device.ScreenWidth, rt.Device.ScreenHeight));
    }

    [WindowFact]
    public void Fonts_MissingFaces_FallBackWithoutCrashing()
    {
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("empty", _ => { });
        using var host = new WindowHost(rt, new WindowHostOptions { Audio = false });
        OpenOrFail(host);

        using (var latinOnly = new FontSet(rt.Log, latinPath: null, cjkPath: ""))
        {
            // Drawn with the Latin face: the same font then serves Latin text of that size.
            var mixed = latinOnly.Get("中文 ABC", 32);
            // Equal texture ids mean the same loaded font: the mixed text was asked for first, and
            // the Latin text of that size must reuse its font instead of loading another.
            Assert.Equal(mixed.Texture.Id, latinOnly.Get("ABC", 32).Texture.Id);
            latinOnly.Get("中文 ABC", 48);
            // Two sizes of text with CJK characters were asked for, yet the message must be in the
            // log just once.
            Assert.Single(rt.Log.Recent, l => l.Text == "No CJK font found; CJK text is drawn with the Latin font.");
        }

        using var none = new FontSet(rt.Log, latinPath: "", cjkPath: "");
        Assert.Equal(Raylib.GetFontDefault().Texture.Id, none.Get("中文 ABC", 32).Texture.Id);

        // Which fonts are installed differs between machines, so the check with both faces runs
        // only where a CJK font is found. There the two scripts must come from different textures,
        // and the CJK one must not be raylib's default font.
        string cjk = FontFiles.FindCjk();
        if (cjk.Length > 0)
        {
            using var both = new FontSet(rt.Log);
            Assert.NotEqual(both.Get("ABC", 32).Texture.Id, both.Get("中文", 32).Texture.Id);
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, both.Get("中文", 32).Texture.Id);
        }
    }

    [WindowFact]
    public void DebugOverlay_OffAtFirst_ShownItFillsOnlyTheBottomRightCornerWithThisFramesFigures()
    {
        using var dir = new TempDir();
        // Runs the same scene for the same ten frames with or without the overlay, so that the two
        // captures can be compared. Neither the host nor its runtime is disposed here; both pass
        // to the caller through the out parameter.
        PngPixels Shot(bool overlay, out WindowHost done)
        {
            string path = dir.File(overlay ? "on.png" : "off.png");
            var rt = EveryKindScene.NewRuntime();
            rt.Scenes.Register("made", BuildMadeScene);
            var host = new WindowHost(rt, new WindowHostOptions { Frames = 10, ScreenshotPath = path, Audio = false });
            OpenOrFail(host);
            Assert.False(host.DebugOverlayShown);
            host.DebugOverlayShown = overlay;
            rt.Boot("made");
            host.Run();
            done = host;
            return PngPixels.Load(path);
        }

        var off = Shot(false, out var plain);
        // The first window has to be closed before the second run opens its own, because raylib
        // has one window per process.
        plain.Dispose();
        plain.Runtime.Dispose();
        var on = Shot(true, out var shown);
        using (shown)
        {
            using var rt = shown.Runtime;
            var lines = shown.DebugOverlayLines;
            Assert.StartsWith("fps ", lines[0], StringComparison.Ordinal);
            Assert.Matches(@"^sim \d+\.\d\d ms per frame$", lines[1]);
            int draws = shown.MeshDrawCalls;
            // The three beside the mesh draws are the scene's one sprite and two UI images, so
            // with 2 mesh draws the line starts with "draws 5: 2 mesh, 1 sprite, 2 ui".
            Assert.StartsWith($"draws {draws + 3}: {draws} mesh, 1 sprite, 2 ui", lines[2], StringComparison.Ordinal);
            Assert.Equal($"objects {rt.Objects.Count}", lines[3]);
            Assert.Equal($"seed {rt.Random.Seed}", lines[4]);
        }

        int changed = 0, outside = 0;
        for (int y = 0; y < on.Height; y++)
        {
            for (int x = 0; x < on.Width; x++)
            {
                // With a tolerance of 0 the slightest change counts, so the scene itself must look
                // the same in both runs and leave the overlay as the only difference.
                if (!PngPixels.Near(on[x, y], off[x, y].R, off[x, y].G, off[x, y].B, 0))
                {
                    changed++;
                    // The corner is 400 wide and 140 high: in a capture of 1280 by 720, a changed
                    // pixel with x below 880 or y below 580 is outside it.
                    outside += x < on.Width - 400 || y < on.Height - 140 ? 1 : 0;
                }
            }
        }
        Assert.True(changed > 5000, $"{changed} pixels changed: the overlay is missing");
        Assert.Equal(0, outside);
        // The rectangle lies a little inside the corner, and the higher brightness limit is there
        // to count letters and not the panel behind them.
        Assert.True(on.CountBright(on.Width - 390, on.Height - 130, on.Width - 14, on.Height - 14, min: 180) > 200, "the overlay's text is missing");
    }

    /// <summary>Copies a capture out of the temporary folder so a failure can be looked at.</summary>
    private static string Keep(string capture)
    {
        // The name carries nothing of the run, so a later failure of the same test overwrites the
        // capture kept before.
        string kept = Path.Combine(Path.GetTempPath(), "nh-desktop-captures", Path.GetFileName(capture));
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(capture, kept, overwrite: true);
        return kept;
    }

    /// <summary>
    /// Puts the runtime's recent log lines in the message, because Open itself returns only true or
    /// false.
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

    /// <summary>
    /// Counts pixels with all three channels below 60. The right and lower bounds are exclusive, so
    /// 60 to 140 covers 80 columns.
    /// </summary>
    private static int CountDark(PngPixels png, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = png[x, y];
                if (c.R < 60 && c.G < 60 && c.B < 60)
                {
                    n++;
                }
            }
        }
        return n;
    }

    // Every build makes fresh textures and mesh data, as a game scene does.
    private static void BuildMadeScene(Runtime rt)
    {
        // The camera stands at z -10 and is not turned, so it looks along +Z at the objects round
        // the origin.
        var cam = new SceneObject(rt, "Main Camera") { Tag = Camera.MainViewTag };
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        cam.Attach<Camera>();
        // A mesh made here belongs to this build alone, so once the scene is left no object holds
        // it and its GPU copy can be freed.
        var mesh = new MeshData("tri") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], Indices = [0, 1, 2] };
        new SceneObject(rt, "Tri").Attach<MeshRenderer>().Mesh = mesh;
        var tex = Texture.Solid("s", Color4.White);
        new SceneObject(rt, "Sprite").Attach<SpriteRenderer>().Sprite = new Sprite("s", tex);
        var canvas = new SceneObject(rt, "Canvas").Attach<Canvas>();
        var img = new SceneObject(rt, "Img");
        img.Transform.MoveUnder(canvas.Transform, false);
        img.Attach<UiRect>();
        img.Attach<UiImage>().Texture = Texture.Solid("u", Color4.White);
        // A texture with a text layer, so that the counts of held textures also cover one whose
        // picture includes drawn text.
        var lettered = new Texture("t", 64, 32);
        lettered.TextLayers.Add(new TextLayer("Hi", 32, 16, 20, Color4.White));
        var img2 = new SceneObject(rt, "Img2");
        img2.Transform.MoveUnder(canvas.Transform, false);
        img2.Attach<UiRect>();
        img2.Attach<UiImage>().Texture = lettered;
    }
}
