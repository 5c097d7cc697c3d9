using NightHollow.Engine.Audio;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// A burst of particles and a sound, played once each time it is triggered. The effect and the
/// sound source are its own object's unless the scene names others (a fire zone carries its
/// own flames on the same object).
/// </summary>
public sealed class ExplosionEffect : EffectAction
{
    public ParticleEffect? particles;

    public AudioSource? audioSource;

    /// <summary>Played once per trigger; the source's own clip when not set.</summary>
    public AudioClip? sound;

    protected override void OnCreated()
    {
        particles ??= Find<ParticleEffect>();
        audioSource ??= Find<AudioSource>();
        particles?.Stop();
    }

    public override void triggerAction()
    {
        particles?.Play();
        var clip = sound ?? audioSource?.Clip;
        if (clip is not null)
        {
            audioSource?.PlayOnce(clip);
        }
    }
}
