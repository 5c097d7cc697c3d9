using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>The shared look of the worlds screens: the night sky over a turning world, panels, headings and buttons.</summary>
public static class WorldsLook
{
    public static readonly Color4 Panel = new(0.07f, 0.08f, 0.19f, 0.86f);
    public static readonly Color4 PanelEdge = new(0.32f, 0.36f, 0.7f, 0.55f);
    public static readonly Color4 Dim = new(0.72f, 0.74f, 0.88f);
    public static readonly Color4 Rose = new(1f, 0.47f, 0.55f);
    public static readonly Color4 Mint = new(0.55f, 0.95f, 0.8f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Camera, moonlight and a world turning low in the picture, in the colour of the screen.</summary>
    public static SceneObject Backdrop(Runtime rt, Color4 worldColor, float spin = 8f)
    {
        NightBackdrop.Sky(rt);
        var world = NightBackdrop.World(rt, "World", new Vector3(0, -10.5f, 3f), 12f, worldColor);
        world.Attach<RotateY>().speed = spin;

        // A ring of pellets riding on the world's turn.
        var pelletMaterial = new Material("WorldsMenuPellet", new Color4(1f, 0.9f, 0.6f)) { Unlit = true };
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.Tau;
            var pellet = new SceneObject(rt, "Pellet");
            pellet.Transform.MoveUnder(world.Transform, keepWorld: false);
            pellet.Transform.RelativePosition = new Vector3(MathF.Cos(a) * 0.5f, 0.16f, MathF.Sin(a) * 0.5f) * 1.01f;
            pellet.Transform.RelativeScale = new Vector3(0.018f);
            var pr = pellet.Attach<MeshRenderer>();
            // A few pixels across: the low sphere reads as round there at a tenth of the vertices.
            pr.Mesh = MeshData.Of(MeshKind.LowSphere);
            pr.Material = pelletMaterial;
        }
        return world;
    }

    /// <summary>A canvas with the sky's gradient and stars (one picture) under everything else of the screen.</summary>
    public static SceneObject SkyCanvas(Runtime rt, string name)
    {
        var canvas = UiKit.Canvas(rt, name);
        var sky = UiKit.Stretched(canvas, "Sky").Attach<UiImage>();
        sky.Texture = HudArt.Get(rt, HudArt.StarrySky);
        sky.CatchesPointer = false;
        return canvas;
    }

    public static UiImage PanelImage(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var edge = UiKit.Image(parent, name, anchor, Center, position, size, PanelEdge);
        edge.CornerRadius = 26f;
        edge.CatchesPointer = false;
        var face = UiKit.Image(edge.SceneObject, "Face", Center, Center, Vector2.Zero, size - new Vector2(4, 4), Panel);
        face.CornerRadius = 24f;
        face.CatchesPointer = false;
        return edge;
    }

    /// <summary>A panel that opens and closes: returns the panel's animator; its content is the object to fill.</summary>
    public static MenuAnimator AnimatedPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, out SceneObject content)
    {
        var panel = UiKit.Element(parent, name, anchor, Center, position, size);
        panel.Attach<Animator>();
        var menu = panel.Attach<MenuAnimator>();
        panel.Attach<PanelAnimation>();
        content = PanelImage(panel, "Content", Center, Vector2.Zero, size).SceneObject;
        return menu;
    }

    /// <summary>Hands the filled content to the panel's motion; <paramref name="firstSelected"/> takes the keyboard on opening.</summary>
    public static void Finish(MenuAnimator panel, SceneObject content, UiButton? firstSelected, bool openNow = false)
    {
        if (openNow)
        {
            panel.open = true;
        }
        panel.Find<PanelAnimation>()!.attach(content, firstSelected);
    }

    public static UiText Heading(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Color4 color, float width = 1100f) =>
        UiKit.Text(parent, name, text, size, anchor, Center, position, new Vector2(width, size * 1.4f), color);

    public static UiButton Button(SceneObject parent, string name, string label, Vector2 position, Action onClick, float width = 260f)
    {
        var button = UiKit.Button(parent, name, label, Center, Center, position, new Vector2(width, 66f), onClick, 30f);
        button.SceneObject.Attach<FocusGlow>();
        return button;
    }

    /// <summary>The keyboard line at the foot of a screen.</summary>
    public static UiText Hint(SceneObject canvas, string text)
    {
        var hint = UiKit.Text(canvas, "Hint", text, 21f, Bottom, Bottom, new Vector2(0, 36), new Vector2(1100, 30), Dim.WithAlpha(0.85f));
        hint.SceneObject.Attach<ClearOfBanner>();
        return hint;
    }

    /// <summary>The back keys press <paramref name="button"/>: the way back on every screen.</summary>
    public static void EscapePresses(SceneObject canvas, UiButton button) => canvas.Attach<KeyPress>().bind(InputAction.Back, button);
}
