using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Settings;

namespace NightHollow.Game;

/// <summary>
/// Makes the particle effects of a fire or blast (on its object and below) rise softly instead
/// of popping while the player's reduced flashing is on: new particles fade in, and the white-hot
/// start of each is toned down towards its end colour. Off, the effects are as designed.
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
            effect.FadeIn = reduced ? MathF.Max(fadeIn, FlashLimit.SoftFadeSeconds) : fadeIn;
            effect.StartColor = reduced ? Color4.Lerp(start, effect.EndColor.WithAlpha(start.A), 0.4f).WithAlpha(start.A * 0.8f) : start;
        }
    }
}
