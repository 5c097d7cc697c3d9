using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Ui;

/// <summary>
/// Placement of an interface element in its parent's rectangle, in canvas units with y up:
/// the anchors pick a box of the parent (0..1 of its width and height, from the bottom-left); the
/// element's size is that box's size plus <see cref="ExtraSize"/>; its pivot (0..1 of its own
/// size) sits at <see cref="OffsetFromAnchor"/> from the anchor box's point under the pivot.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left corner of the anchor box, 0..1 of the parent.</summary>
    public Vector2 AnchorStart { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right corner of the anchor box, 0..1 of the parent.</summary>
    public Vector2 AnchorEnd { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element, 0..1 of its own size, that is placed.</summary>
    public Vector2 Origin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its point in the anchor box.</summary>
    public Vector2 OffsetFromAnchor { get; set; }

    /// <summary>Size added to the anchor box's size.</summary>
    public Vector2 ExtraSize { get; set; } = new(100f, 100f);

    /// <summary>Fills the parent.</summary>
    public UiRect Stretch()
    {
        AnchorStart = Vector2.Zero;
        AnchorEnd = Vector2.One;
        ExtraSize = Vector2.Zero;
        OffsetFromAnchor = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent, with a fixed size and offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorStart = anchor;
        AnchorEnd = anchor;
        Origin = pivot;
        OffsetFromAnchor = position;
        ExtraSize = size;
        return this;
    }

    /// <summary>The canvas above this element, or null.</summary>
    public Canvas? Canvas => SceneObject.FindInAncestors<Canvas>();

    /// <summary>The rectangle in canvas units (x, y of the bottom-left corner; y up).</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            if (SceneObject.Find<Canvas>() is { } own)
            {
                var d = Runtime.Device;
                float s = own.ScaleFactor;
                return (Vector2.Zero, new Vector2(d.ScreenWidth / s, d.ScreenHeight / s));
            }
            var parentRect = Transform.Parent?.SceneObject.Find<UiRect>();
            if (parentRect is null)
            {
                var d = Runtime.Device;
                return (Vector2.Zero, new Vector2(d.ScreenWidth, d.ScreenHeight));
            }
            var (pMin, pSize) = parentRect.CanvasRect;
            return Layout(pMin, pSize, AnchorStart, AnchorEnd, Origin, OffsetFromAnchor, ExtraSize);
        }
    }

    /// <summary>The layout rule on its own, for a parent rectangle given as its bottom-left and size.</summary>
    public static (Vector2 Min, Vector2 Size) Layout(Vector2 parentMin, Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var boxMin = parentMin + parentSize * anchorMin;
        var boxMax = parentMin + parentSize * anchorMax;
        var size = boxMax - boxMin + sizeDelta;
        var reference = boxMin + (boxMax - boxMin) * pivot;
        var min = reference + anchoredPosition - size * pivot;
        return (min, size);
    }

    /// <summary>The rectangle in screen pixels, top-left origin.</summary>
    public RectF ScreenRect
    {
        get
        {
            float s = Canvas?.ScaleFactor ?? 1f;
            var (min, size) = CanvasRect;
            float screenH = Runtime.Device.ScreenHeight;
            return new RectF(min.X * s, screenH - (min.Y + size.Y) * s, size.X * s, size.Y * s);
        }
    }
}
