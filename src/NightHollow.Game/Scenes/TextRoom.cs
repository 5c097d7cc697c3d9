using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes;

/// <summary>
/// Boxes that grow with the player's text size, so larger text is drawn at its own size and not
/// shrunk to fit. Each box kept moves and grows from its laid-out place by a share of the growth:
/// its move and growth are what it gains at 150% text (the largest the settings offer).
/// </summary>
public sealed class TextRoom : Component
{
    /// <summary>The text scale the moves and growths are given for.</summary>
    public const float Largest = 1.5f;

    private readonly List<(UiRect Rect, Vector2 At, Vector2 Size, Vector2 Move, Vector2 Grow)> _boxes = [];
    private float _laidOutFor = float.NaN;

    /// <summary>The room kept on <paramref name="holder"/>, made on first use.</summary>
    public static TextRoom On(SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        return holder.Find<TextRoom>() ?? holder.Attach<TextRoom>();
    }

    /// <summary>Keeps <paramref name="box"/>: at 150% text it sits <paramref name="move"/> from where it was laid out and is <paramref name="grow"/> larger.</summary>
    public TextRoom Keep(SceneObject box, Vector2 move, Vector2 grow)
    {
        ArgumentNullException.ThrowIfNull(box);
        var rect = box.Find<UiRect>()!;
        // A page built again leaves its old boxes behind.
        _boxes.RemoveAll(b => !b.Rect.Exists());
        _boxes.Add((rect, rect.OffsetFromAnchor, rect.ExtraSize, move, grow));
        _laidOutFor = float.NaN;
        Fit();
        return this;
    }

    /// <summary>Keeps <paramref name="box"/> and everything in it growing as the text does, about the box's own pivot.</summary>
    public TextRoom Zoom(SceneObject box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var rect = box.Find<UiRect>()!;
        Keep(box, Vector2.Zero, rect.ExtraSize * (Largest - 1f));
        foreach (var child in box.Transform.Children)
        {
            ZoomInside(child.SceneObject);
        }
        return this;
    }

    private void ZoomInside(SceneObject o)
    {
        if (o.Find<UiRect>() is { } rect)
        {
            Keep(o, rect.OffsetFromAnchor * (Largest - 1f), rect.ExtraSize * (Largest - 1f));
        }
        foreach (var child in o.Transform.Children)
        {
            ZoomInside(child.SceneObject);
        }
    }

    protected override void OnEnabled() => Fit();

    protected override void OnFrame() => Fit();

    protected override void OnLateStep() => Fit();

    private void Fit()
    {
        float scale = Runtime.Ui.TextScale;
        if (scale == _laidOutFor)
        {
            return;
        }
        _laidOutFor = scale;
        // Past the largest size the boxes stay as laid out for it: the window holds no more.
        float share = Math.Clamp((scale - 1f) / (Largest - 1f), 0f, 1f);
        foreach (var (rect, at, size, move, grow) in _boxes)
        {
            if (rect.Exists())
            {
                rect.OffsetFromAnchor = at + (move * share);
                rect.ExtraSize = size + (grow * share);
            }
        }
    }
}
