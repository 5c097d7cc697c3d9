/*
 * Builds interface objects in code, so a scene gets a ready component or object from one call. A
 * tree starts with a canvas; each further piece is made under a parent that already exists and
 * takes its runtime from that parent. Element and Stretched do the shared work of creating,
 * parenting and placing a rect, and the image, text and button builders attach their components on
 * top of it. Gradient stands apart and only fills a texture.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes;

/// <summary>Small builders for the interface objects the scenes are made of.</summary>
public static class UiKit
{
    /// <summary>The layer every interface object is on.</summary>
    public const int InterfaceLayer = 5;

    public static readonly Color4 ButtonFace = new(0.16f, 0.18f, 0.34f, 0.92f);
    public static readonly Color4 TextLight = new(0.95f, 0.93f, 0.85f);
    public static readonly Color4 Accent = new(1f, 0.82f, 0.42f);

    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var go = new SceneObject(runtime, name) { Layer = InterfaceLayer };
        var canvas = go.Attach<Canvas>();
        canvas.SortOrder = sortOrder;
        // Every screen is laid out for the reference size; fitting it whole means no aspect clips it.
        canvas.FitReference = true;
        return go;
    }

    /// <summary>A canvas of a menu screen: as <see cref="Canvas(Runtime, string, int)"/>, and the arrows move the focus.</summary>
    public static SceneObject MenuCanvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var go = Canvas(runtime, name, sortOrder);
        // The lookup can't come back null, because Canvas has just attached the component to this
        // same object.
        go.Find<Canvas>()!.ArrowNavigation = true;
        return go;
    }

    /// <summary>
    /// Makes a child with a fixed anchor, pivot, position and size; use Stretched instead when the
    /// child should take its extent from the parent.
    /// </summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new SceneObject(parent.Runtime, name) { Layer = InterfaceLayer };
        go.Transform.MoveUnder(parent.Transform, keepWorld: false);
        go.Attach<UiRect>().Place(anchor, pivot, position, size);
        return go;
    }

    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var go = new SceneObject(parent.Runtime, name) { Layer = InterfaceLayer };
        go.Transform.MoveUnder(parent.Transform, keepWorld: false);
        go.Attach<UiRect>().Stretch();
        return go;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color4 color, Texture? texture = null)
    {
        var img = Element(parent, name, anchor, pivot, position, size).Attach<UiImage>();
        img.Color = color;
        img.Texture = texture;
        return img;
    }

    public static UiText Text(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color4 color, TextPlacement alignment = TextPlacement.Centre)
    {
        var t = Element(parent, name, anchor, pivot, position, size).Attach<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>
    /// The face image and the button share one object, while the label is a stretched child, so it
    /// follows the button's rect without a size of its own. To reach the object or its face later,
    /// go through the returned component.
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Action onClick, float fontSize = 34f)
    {
        var go = Element(parent, name, anchor, pivot, position, size);
        var face = go.Attach<UiImage>();
        face.Color = ButtonFace;
        face.CornerRadius = 14f;
        var button = go.Attach<UiButton>();
        button.AddClickHandler(onClick);
        var text = Stretched(go, "Label").Attach<UiText>();
        text.Text = label;
        text.FontSize = fontSize;
        text.Color = TextLight;
        return button;
    }

    /// <summary>A vertical gradient, top colour to bottom colour.</summary>
    public static Texture Gradient(string name, Color4 top, Color4 bottom, int height = 128)
    {
        var t = new Texture(name, 1, height);
        for (int y = 0; y < height; y++)
        {
            // Row 0 gets exactly the top colour and the last row exactly the bottom one: with 128
            // rows, y runs to 127 and 127 / 127 is 1. The cast matters, as integer division would
            // give 0 for every row but the last. Height must be at least 2 for the divisor to be
            // above zero.
            t.SetPixel(0, y, Color4.Lerp(top, bottom, y / (float)(height - 1)));
        }
        return t;
    }
}
