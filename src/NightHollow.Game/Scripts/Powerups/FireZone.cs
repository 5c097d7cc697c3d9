using System.Numerics;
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

    /// <summary>Seconds before each burn in which the zone warns that it is about to catch fire.</summary>
    public float warningTime = 1f;

    /// <summary>Shown, flickering, while the zone warns; any look will do.</summary>
    public MeshRenderer? warningLook;

    private BoxCollider? coll;

    private ParticleEffect? particles;

    private AudioSource? audioSource;

    /// <summary>True while the zone burns (its volume is there).</summary>
    public bool burning => state == State.Playing;

    /// <summary>Seconds until the next burn begins; 0 while burning. For anything that plans a way past it.</summary>
    public float secondsToFire => state switch
    {
        State.Playing => 0f,
        State.Initial => MathF.Max(0f, initialDelay - ellapsedTime),
        _ => MathF.Max(0f, inactiveTime - ellapsedTime),
    };

    /// <summary>True in the last <see cref="warningTime"/> seconds before a burn: not yet lethal, but soon.</summary>
    public bool warning => !burning && secondsToFire <= warningTime;

    /// <summary>Seconds of the current burn left; 0 while resting.</summary>
    public float secondsToRest => burning ? MathF.Max(0f, activeTime - ellapsedTime) : 0f;

    /// <summary>Whether a point lies in the burning volume, grown by the margin on every side.</summary>
    public bool covers(Vector3 point, float margin = 0f)
    {
        var half = ((coll?.Size ?? Vector3.One) * 0.5f * Transform.RelativeScale) + new Vector3(margin);
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    protected override void OnCreated()
    {
        coll = Find<BoxCollider>();
        particles = Find<ParticleEffect>();
        audioSource = Find<AudioSource>();
        state = State.Initial;
        particles?.Stop();
        apply(false);
        showWarning();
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
                showWarning();
                return;
            case State.Waiting when ellapsedTime >= inactiveTime:
                ellapsedTime -= inactiveTime;
                state = State.Playing;
                break;
        }
        apply(state == State.Playing);
        showWarning();
    }

    // A flicker that quickens toward the burn, so the last second reads as a countdown; each
    // look is held for the flash limit at least, and with reduced flashing the glow stays lit.
    private void showWarning()
    {
        if (warningLook is null)
        {
            return;
        }
        float left = secondsToFire;
        bool lit = warning && (Settings.FlashLimit.Reduced(Runtime) || ((int)(MathF.Sqrt(left) * 14f) % 2 == 0));
        if (lit == warningLook.Enabled)
        {
            return;
        }
        // Going dark at the end of the warning is never held back.
        if (warning && Time.Time - _lookSince < Settings.FlashLimit.MinHoldSeconds)
        {
            return;
        }
        warningLook.Enabled = lit;
        _lookSince = Time.Time;
    }

    private double _lookSince = double.NegativeInfinity;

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
