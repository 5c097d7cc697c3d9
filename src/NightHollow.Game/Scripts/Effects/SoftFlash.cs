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
    private readonly List<(ParticleEffect Effect, Color4 Start, float FadeIn)> _designed = [];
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
        foreach (var c in o.Components)
        {
            if (c is ParticleEffect p)
            {
                _designed.Add((p, p.StartColor, p.FadeIn));
            }
        }
        foreach (var child in o.Transform.Children)
        {
            Collect(child.SceneObject);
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
