/*
 * Compares two renderings of one scene, with the host's InterfacePicture option off and on, and
 * expects them to match within a small tolerance. Shoot builds a fresh runtime and window each
 * time, lets frames pass, makes an optional change to the parts that Veiled returned, and reads
 * back one frame. The rendering with the option off is always the reference, so no stored picture
 * is needed.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Desktop.Tests;

/// <summary>A still interface shown from its kept picture looks as it does drawn item by item, and follows every change.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterfacePictureWindowTests
{
    // Colour rounding of a premultiplied picture: a step or two per channel.
    private const int Tolerance = 3;

    [WindowFact]
    public void StillInterface_FromItsPicture_LooksAsDrawnItemByItem()
    {
        var direct = Shoot(picture: false, change: null);
        var kept = Shoot(picture: true, change: null);
        AssertSame(direct, kept, "a still interface");
    }

    /// <summary>
    /// Each name doubles as a case label in Shoot. A name without a case there would change
    /// nothing, and the last check of the theory would then fail.
    /// </summary>
    public static TheoryData<string> Changes => new() { "text written over in its buffer", "picture repainted", "veil fading" };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void InterfaceChangedAfterItWasKept_ShowsTheChange(string change)
    {
        var direct = Shoot(picture: false, change);
        var kept = Shoot(picture: true, change);
        AssertSame(direct, kept, change);
        // A third shot without the change guards against an empty test: if the change were
        // invisible, the first two shots would agree even when the kept picture was stale.
        var unchanged = Shoot(picture: false, change: null);
        Assert.True(Differing(unchanged, kept) > 50, $"{change}: the change made no difference to the picture, so the test shows nothing");
    }

    private static void AssertSame(PngPixels expected, PngPixels actual, string what)
    {
        int differ = Differing(expected, actual);
        Assert.True(differ == 0, $"{what}: {differ} pixels differ by more than {Tolerance} from the interface drawn item by item");
    }

    /// <summary>
    /// Counts the pixels of a whose red, green or blue is not near b's; alpha is not compared. The
    /// loops follow a's size, so b must be at least as large.
    /// </summary>
    private static int Differing(PngPixels a, PngPixels b)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var c = a[x, y];
                differ += PngPixels.Near(b[x, y], c.R, c.G, c.B, Tolerance) ? 0 : 1;
            }
        }
        return differ;
    }

    /// <summary>The scene after ten frames (the picture is in use by then), the change made after the fifth.</summary>
    private static PngPixels Shoot(bool picture, string? change)
    {
        using var dir = new TempDir();
        string path = dir.File("shot.png");
        using var rt = EveryKindScene.NewRuntime();
        // Filled in by the scene callback, so it is null until the scene has been booted.
        Parts? parts = null;
        rt.Scenes.Register("ui", r =>
        {
            EveryKindScene.Build(r);
            parts = Veiled(r);
        });
        // A fixed frame time gives both renderings the same clock at the same frame, so that
        // differences come from the option and not from timing.
        using var host = new WindowHost(rt, new WindowHostOptions { Audio = false, InterfacePicture = picture, FrameSeconds = 1f / 60f });
        Assert.True(host.Open(), "no window could be opened");
        rt.Boot("ui");
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }
        // Null matches no case and leaves the interface still.
        switch (change)
        {
            case "text written over in its buffer":
                parts!.Caption.SetText("CHANGED".AsSpan());
                break;
            case "picture repainted":
                parts!.Stripes.Fill(new Color4(1f, 0.4f, 0f, 0.8f));
                // Fill repaints the same texture object that the image already refers to, so the
                // new pixels are announced separately.
                parts.Stripes.MarkChanged();
                break;
            case "veil fading":
                // Alpha drops from 0.55 to 0.2 across the whole window, so nearly the whole
                // picture changes.
                parts!.Veil.Color = new Color4(0.1f, 0.1f, 0.1f, 0.2f);
                break;
        }
        for (int i = 0; i < 4; i++)
        {
            host.Step();
        }
        // Only asks for the picture; the Step that follows draws and saves it. With 5 + 4 frames
        // before, this is the tenth.
        host.ShootNextFrame(path);
        host.Step();
        return PngPixels.Load(path);
    }

    /// <summary>
    /// The pieces of the interface that Shoot alters after the scene is running.
    /// </summary>
    private sealed record Parts(UiImage Veil, Texture Stripes, UiText Caption);

    // A see-through veil over the whole window (so the interface covers most of it), a half
    // see-through picture and a caption with its shadow, over the scene's own 3D and interface.
    private static Parts Veiled(Runtime rt)
    {
        var canvas = new SceneObject(rt, "Veil canvas").Attach<Canvas>();
        canvas.SortOrder = 5;
        var veil = Child(canvas, "Veil");
        veil.Attach<UiRect>().Stretch();
        var image = veil.Attach<UiImage>();
        image.Color = new Color4(0.05f, 0.1f, 0.3f, 0.55f);
        image.CatchesPointer = false;

        var stripes = new Texture("stripes", 16, 16);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Columns 0 and 1 of every four are faint white, 2 and 3 nearly solid green, so
                // blending is tried at both a low and a high alpha.
                stripes.SetPixel(x, y, x % 4 < 2 ? new Color4(1f, 1f, 1f, 0.35f) : new Color4(0.2f, 1f, 0.4f, 0.9f));
            }
        }
        var pictured = Child(canvas, "Stripes");
        pictured.Attach<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        var shown = pictured.Attach<UiImage>();
        shown.Texture = stripes;
        shown.CornerRadius = 20f;

        var captionObj = Child(canvas, "Caption");
        captionObj.Attach<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(500, 80));
        var caption = captionObj.Attach<UiText>();
        caption.SetText("STILL".AsSpan());
        caption.FontSize = 56;
        // Hands back the very objects on show, so a later change to them reaches the screen.
        return new Parts(image, stripes, caption);
    }

    private static SceneObject Child(Canvas canvas, string name)
    {
        var o = new SceneObject(canvas.Runtime, name);
        o.Transform.MoveUnder(canvas.Transform, false);
        return o;
    }
}
