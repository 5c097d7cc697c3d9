/*
 * Supplies the runtime and the known scene that the picture tests draw and sample. Build makes the
 * camera and light first, then the meshes, sprites, particles and interface, with Mesh, Sprite and
 * Ui each creating one object from the numbers passed in. GuiPainter is attached last and draws by
 * itself in the GUI pass, outside the canvas. Px gives the pixel where a world point lands, which
 * holds only for the camera set up here and a 1280x720 window, so the camera's numbers and Px must
 * change together. All objects belong to the runtime handed to Build.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Desktop.Tests;

/// <summary>
/// A scene with one of every thing the host draws, each at a known spot of a 1280x720 screen.
/// An orthographic camera at z = -10 looks along +Z with 5 units above and below the centre, so
/// world (x, y) lands on pixel (640 + 72x, 360 - 72y). The light shines along the view, so a face
/// turned to the camera shows its full colour.
/// </summary>
internal static class EveryKindScene
{
    public static readonly Color4 Clear = new(0.1f, 0.1f, 0.3f);

    /// <summary>
    /// The 72 is 720 pixels over the 10 units the camera sees from bottom to top, and y is
    /// subtracted because pixel rows count downward. World (-2, 1) gives 640 - 144 and 360 - 72, so
    /// pixel (496, 288).
    /// </summary>
    public static (int X, int Y) Px(float x, float y) => ((int)MathF.Round(640 + 72 * x), (int)MathF.Round(360 - 72 * y));

    /// <summary>
    /// Every call makes a fresh runtime that the caller owns and must dispose. Preferences stay in
    /// memory, so one test's settings do not reach the next.
    /// </summary>
    public static Runtime NewRuntime() => new(new RuntimeOptions
    {
        InMemoryPreferences = true,
        LogToFile = false,
        ErrorsToStderr = false,
        RethrowHookExceptions = true,
    });

    public static void Build(Runtime rt)
    {
        var camObj = new SceneObject(rt, "Main Camera") { Tag = Camera.MainViewTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.Attach<Camera>();
        cam.Orthographic = true;
        // Half the visible height in world units. Px depends on it: 720 / (2 * 5) = 72 pixels to
        // the unit.
        cam.FlatHalfHeight = 5f;
        cam.ClearColor = Clear;

        var sun = new SceneObject(rt, "Sun").Attach<DirectionalLight>();
        sun.Ambient = new Color4(0.3f, 0.3f, 0.3f);

        Mesh(rt, "Cube", MeshData.Of(MeshKind.Cube), new Color4(1, 0, 0), new Vector3(-6, 1, 0), 2f);
        // Unlit, so its yellow can be compared directly, whereas the cube above also depends on
        // the sun and its ambient part.
        Mesh(rt, "Quad", MeshData.Of(MeshKind.Quad), new Color4(1, 1, 0), new Vector3(6, 2, 0), 2f, unlit: true);
        // Three objects of the same name and mesh, one unit apart, with centres at pixels 568, 640
        // and 712 of row 504.
        for (int i = -1; i <= 1; i++)
        {
            Mesh(rt, "Pellet", MeshData.Of(MeshKind.LowSphere), new Color4(0, 1, 0), new Vector3(i, -2, 0), 0.9f);
        }
        // A mesh given by hand rather than by kind: two triangles sharing the diagonal from corner
        // 0 to corner 2. It is 2 units wide, so at scale 1 around (-6, -2) it covers pixels 136 to
        // 280 across and 432 to 576 down.
        var square = new MeshData("Square")
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        Mesh(rt, "Custom", square, new Color4(1, 0, 1), new Vector3(-6, -2, 0), 1f, unlit: true);

        var halves = new Texture("halves", 8, 8) { Smooth = false };
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // Columns 0 to 3 are cyan and 4 to 7 white. The two halves must differ, or the
                // mirrored sprite at x = 3 would look the same as the plain one at x = 6.
                halves.SetPixel(x, y, x < 4 ? new Color4(0, 1, 1) : Color4.White);
            }
        }
        Sprite(rt, halves, new Vector3(6, -2, 0), flipX: false, order: 0);
        Sprite(rt, halves, new Vector3(3, -2, 0), flipX: true, order: 0);
        // The later, nearer one has the lower order, so it lies underneath.
        Sprite(rt, Texture.Solid("red", new Color4(1, 0, 0)), new Vector3(-3, -2, 5), flipX: false, order: 2, pixelsPerUnit: 1f);
        // Both sprites are centred on pixel (424, 504). Depth or order of creation would put blue
        // on top, so red showing there proves that DrawOrder decides.
        Sprite(rt, Texture.Solid("blue", new Color4(0, 0, 1)), new Vector3(-3, -2, -5), flipX: false, order: 1, pixelsPerUnit: 1f);

        var fx = new SceneObject(rt, "Sparks");
        fx.Transform.Position = new Vector3(0, 1.5f, 0);
        var effect = fx.Attach<ParticleEffect>();
        // With no speed, a long life and equal size and colour at both ends, the burst stays a
        // still orange patch around pixel (640, 252), whichever early frame is shot.
        effect.Speed = 0f;
        effect.Lifetime = 100f;
        effect.Burst = 20;
        effect.StartSize = 0.6f;
        effect.EndSize = 0.6f;
        effect.StartColor = new Color4(1f, 0.5f, 0f);
        effect.EndColor = new Color4(1f, 0.5f, 0f);
        effect.Play();

        var canvas = new SceneObject(rt, "Canvas").Attach<Canvas>();
        // Anchor and pivot (0, 1) tie the panel's upper left corner to the canvas's. Offsets count
        // upward, so -20 moves it down from the top edge.
        var panel = Ui(rt, canvas, "Panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 100)).Attach<UiImage>();
        panel.Color = new Color4(0.2f, 0.8f, 0.2f);
        panel.CornerRadius = 30f;

        // Twice as wide as high, but shown in a square rectangle: at the full width of 200 it may
        // be only 100 high if KeepAspect is honoured.
        var wide = new Texture("wide", 4, 2);
        wide.Fill(new Color4(0, 0, 1));
        var picture = Ui(rt, canvas, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(200, 200)).Attach<UiImage>();
        picture.Texture = wide;
        picture.KeepAspect = true;

        var lettered = new Texture("lettered", 160, 60);
        lettered.Fill(Color4.Black);
        // The text is placed at (80, 30), the middle of the 160 by 60 texture, which is shown in a
        // rectangle of the same size.
        lettered.TextLayers.Add(new TextLayer("AB", 80, 30, 40, Color4.White));
        Ui(rt, canvas, "Lettered", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -140), new Vector2(160, 60)).Attach<UiImage>().Texture = lettered;

        var hello = Ui(rt, canvas, "Hello", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 80)).Attach<UiText>();
        hello.Text = "HELLO";
        hello.FontSize = 48;

        var buttonObj = Ui(rt, canvas, "Button", Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(160, 60));
        buttonObj.Attach<UiImage>().Color = new Color4(0.9f, 0.9f, 0.9f);
        buttonObj.Attach<UiButton>();
        var label = new SceneObject(rt, "Label");
        // The label hangs under the button rather than the canvas, so Stretch fits it to the
        // button's rectangle.
        label.Transform.MoveUnder(buttonObj.Transform, false);
        label.Attach<UiRect>().Stretch();
        var go = label.Attach<UiText>();
        go.Text = "GO";
        go.FontSize = 40;
        go.Color = Color4.Black;
        go.Shadow = false;

        new SceneObject(rt, "Gui").Attach<GuiPainter>();
    }

    private static void Mesh(Runtime rt, string name, MeshData mesh, Color4 color, Vector3 at, float scale, bool unlit = false)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = at;
        o.Transform.RelativeScale = new Vector3(scale);
        var r = o.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color) { Unlit = unlit };
    }

    private static void Sprite(Runtime rt, Texture tex, Vector3 at, bool flipX, int order, float pixelsPerUnit = 8f)
    {
        var o = new SceneObject(rt, tex.Name);
        o.Transform.Position = at;
        o.Transform.RelativeScale = new Vector3(2f);
        var s = o.Attach<SpriteRenderer>();
        // The side on screen is texture pixels / pixelsPerUnit * 2 units: the 8 pixel texture at 8
        // to the unit becomes 2 units, or 144 screen pixels.
        s.Sprite = new Sprite(tex.Name, tex, pixelsPerUnit);
        s.MirrorX = flipX;
        s.DrawOrder = order;
    }

    private static SceneObject Ui(Runtime rt, Canvas canvas, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(rt, name);
        o.Transform.MoveUnder(canvas.Transform, false);
        o.Attach<UiRect>().Place(anchor, pivot, pos, size);
        return o;
    }

    /// <summary>Paints a purple block and a label in the GUI pass.</summary>
    private sealed class GuiPainter : Component
    {
        private static readonly Texture White = Texture.Solid("white", Color4.White);

        protected override void OnGui()
        {
            var gui = Runtime.Gui;
            // The colour stays set for later drawing calls. It tints the white texture purple here
            // and has to go back to white before the label, or the text would be purple too.
            gui.Color = new Color4(0.5f, 0f, 1f);
            gui.DrawTexture(new RectF(1180, 640, 80, 60), White);
            gui.Color = Color4.White;
            gui.Label(new RectF(1100, 590, 150, 40), "GUI", 32);
        }
    }
}
