using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Desktop.Tests;

/// <summary>Texts shown from an element's own buffer look exactly like the same texts given as strings.</summary>
[Collection(WindowCollection.Name)]
public sealed class BufferedTextWindowTests
{
    // Single lines, HUD-style lines with a number under a label in several alignments, a
    // trailing break, an empty middle line, and a tab table (drawn through a string).
    private static readonly (string Text, TextPlacement Anchor)[] Cases =
    [
        ("12/279", TextPlacement.CentreLeft),
        ("Score\n000120", TextPlacement.Centre),
        ("TOP\n1000000", TextPlacement.TopRight),
        ("Level\n3", TextPlacement.BottomLeft),
        ("W\nii\n", TextPlacement.CentreRight),
        ("A\n\nBC", TextPlacement.BottomCentre),
        ("999\t\t\tNAME\n5\t\tB", TextPlacement.TopLeft),
    ];

    [WindowFact]
    public void SetText_DrawsEveryCase_PixelForPixelAsTheSameString()
    {
        using var dir = new TempDir();
        var asStrings = Shot(dir.File("strings.png"), buffered: false);
        var fromBuffers = Shot(dir.File("buffers.png"), buffered: true);

        int differ = 0;
        for (int y = 0; y < asStrings.Height; y++)
        {
            for (int x = 0; x < asStrings.Width; x++)
            {
                var c = asStrings[x, y];
                differ += PngPixels.Near(fromBuffers[x, y], c.R, c.G, c.B, 0) ? 0 : 1;
            }
        }
        Assert.Equal(0, differ);
        Assert.True(asStrings.CountBright(0, 0, asStrings.Width, asStrings.Height, min: 180) > 500, "no text was drawn");
    }

    private static PngPixels Shot(string path, bool buffered)
    {
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("texts", r => Build(r, buffered));
        using var host = new WindowHost(rt, new WindowHostOptions { Frames = 3, ScreenshotPath = path, Audio = false });
        Assert.True(host.Open(), "no window could be opened");
        rt.Boot("texts");
        host.Run();
        return PngPixels.Load(path);
    }

    private static void Build(Runtime rt, bool buffered)
    {
        var canvas = new SceneObject(rt, "Canvas").Attach<Canvas>();
        for (int i = 0; i < Cases.Length; i++)
        {
            var o = new SceneObject(rt, "Text" + i);
            o.Transform.MoveUnder(canvas.Transform, false);
            o.Attach<UiRect>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20 + (i % 4) * 300, -20 - (i / 4) * 330), new Vector2(280, 300));
            var t = o.Attach<UiText>();
            t.FontSize = 40;
            t.Alignment = Cases[i].Anchor;
            if (buffered)
            {
                // Written twice, as a HUD does when its number changes: the second text is shown.
                t.SetText("xxxxxxxxxxxxxxxxxxxxxxxx");
                t.SetText(Cases[i].Text.AsSpan());
            }
            else
            {
                t.Text = Cases[i].Text;
            }
        }
    }
}
