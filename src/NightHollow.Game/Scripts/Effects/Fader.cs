using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// Covers the screen with a colour, calls back at full cover, uncovers, calls back again and
/// removes itself. Used once. It survives the scene change it covers and advances by game time,
/// once per GUI pass.
/// </summary>
public sealed class Fader : Component
{
    public float damp = 2f;
    public float alpha = 0f;
    public Color4 color = new(0f, 0f, 0f, 1f);
    public bool fadeOut = true;
    public bool start = false;
    public Action? onFadeOut;
    public Action? onFadeIn;

    private Texture? _cover;
    private Color4 _coverColor;

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads();
        // The cover made with the fader, not at its first drawn frame (a frame of play); a colour
        // changed later makes it anew.
        MakeCover();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_cover))]
    private void MakeCover()
    {
        _cover = Texture.Solid("FaderCover", color);
        _coverColor = color;
    }

    protected override void OnGui()
    {
        if (!start)
        {
            return;
        }
        var gui = Runtime.Gui;
        gui.Color = gui.Color.WithAlpha(alpha);
        if (_cover is null || _coverColor != color)
        {
            MakeCover();
        }
        gui.DrawTexture(new RectF(0, 0, gui.ScreenWidth, gui.ScreenHeight), _cover);

        float step = Math.Clamp(damp * Time.FrameDelta, 0f, 1f);
        if (fadeOut)
        {
            alpha += (1.1f - alpha) * step;
            if (alpha >= 1f)
            {
                onFadeOut?.Invoke();
                fadeOut = false;
            }
        }
        else
        {
            alpha += (-0.1f - alpha) * step;
            if (alpha <= 0f)
            {
                onFadeIn?.Invoke();
                SceneObject.Destroy();
                start = false;
            }
        }
    }
}
