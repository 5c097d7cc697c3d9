using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// A fire built into the level: after <see cref="initialDelay"/> it burns for
/// <see cref="activeTime"/>, rests for <see cref="inactiveTime"/>, and so on for the life of the
/// level, on game time. Only while it burns is its volume there to catch anyone.
/// </summary>
public sealed class FireZone : Component
{
    public enum State
    {
        Initial = 0,
        Playing = 1,
        Waiting = 2,
    }

    public float initialDelay = 0f;

    public float activeTime = 1f;

    public float inactiveTime = 1f;

    public float ellapsedTime;

    public State state;

    private BoxCollider? coll;

    private ParticleEffect? particles;

    private AudioSource? audioSource;

    protected override void OnCreated()
    {
        coll = GetComponent<BoxCollider>();
        particles = GetComponent<ParticleEffect>();
        audioSource = GetComponent<AudioSource>();
        state = State.Initial;
        particles?.Stop();
        apply(false);
    }

    protected override void OnFrame() => step(Time.FrameDelta);

    /// <summary>One frame of the cycle: at most one change of state, the frame's surplus kept.</summary>
    public void step(float frameSeconds)
    {
        ellapsedTime += frameSeconds;
        switch (state)
        {
            case State.Initial when ellapsedTime >= initialDelay:
                ellapsedTime -= initialDelay;
                state = State.Playing;
                break;
            case State.Playing when ellapsedTime >= activeTime:
                ellapsedTime -= activeTime;
                state = State.Waiting;
                apply(false);
                return;
            case State.Waiting when ellapsedTime >= inactiveTime:
                ellapsedTime -= inactiveTime;
                state = State.Playing;
                break;
        }
        apply(state == State.Playing);
    }

    private void apply(bool burning)
    {
        if (coll is not null)
        {
            coll.Enabled = burning;
        }
        if (burning)
        {
            if (particles is not null && !particles.IsEmitting)
            {
                particles.Play();
            }
            if (audioSource is not null && !audioSource.IsPlaying)
            {
                audioSource.Play();
            }
            return;
        }
        if (particles is not null && particles.IsEmitting)
        {
            particles.Stop();
        }
        if (audioSource is not null && audioSource.IsPlaying)
        {
            audioSource.Stop();
        }
    }
}
