using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Settings;

namespace NightHollow.Game;

/// <summary>
/// Keeps the particle effects of a fire or blast (on its object and below) within the flash
/// limit: each new particle rises over a share of its life instead of popping in, so a flame of
/// few big particles does not flicker. With the player's reduced flashing they rise slower still
/// and the white-hot start of each is toned down towards its end colour.
/// </summary>
public sealed class SoftFlash : Component
{
    // Room for every effect of a fire (a zone has three) made with the piece, not at its first time in play.
    private readonly List<(ParticleEffect Effect, Color4 Start, float FadeIn)> _designed = new(4);
    private bool? _applied;

    protected override void OnCreated()
    {
        Collect(SceneObject);
        Apply();
    }

    protected override void OnEnabled() => Apply();

    protected override void OnLateStep() => Apply();

    private void Collect(SceneObject o)
    {
        // By index: the lists' enumerators would be made anew at a pooled piece's first time in play.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEffect p)
            {
                _designed.Add((p, p.StartColor, p.FadeIn));
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject);
        }
    }

    private void Apply()
    {
        bool reduced = FlashLimit.Reduced(Runtime);
        if (_applied == reduced)
        {
            return;
        }
        _applied = reduced;
        foreach (var (effect, start, fadeIn) in _designed)
        {
            effect.FadeIn = MathF.Max(fadeIn, effect.Lifetime * (reduced ? FlashLimit.SoftRiseShare : FlashLimit.RiseShare));
            effect.StartColor = reduced ? Color4.Lerp(start, effect.EndColor.WithAlpha(start.A), 0.4f).WithAlpha(start.A * 0.8f) : start;
        }
    }
}
