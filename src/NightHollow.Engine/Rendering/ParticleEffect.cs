using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Rendering;

/// <summary>One particle of an effect, in world space.</summary>
public struct Particle
{
    /// <summary>Where the particle is, in world space.</summary>
    public Vector3 Position;
    /// <summary>How fast and which way it moves, in world units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Life;
}

/// <summary>
/// A particle effect simulated by the engine (so a test sees the same particles the host draws):
/// bursts and a steady rate, a lifetime, speed in a cone or sphere, gravity, and size and colour
/// over life. It has its own seeded random stream so that visuals never shift the game's dice.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = new Particle[64];

    // Made with the effect and seeded at its first play, from the runtime's particle seeds in the order effects first play.
    private readonly RandomSource _random = new(0);
    private bool _seeded;
    private float _emitDebt;
    private float _elapsed;
    private bool _emitting;

    /// <summary>The most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int Burst { get; set; } = 24;

    /// <summary>Particles emitted per second while it plays.</summary>
    public float RatePerSecond { get; set; }

    /// <summary>How long it emits after Play, in seconds; ignored when looping.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>Emit until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Speed of a particle at emission.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>0 emits along the object's up axis only; 1 emits in every direction.</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Acceleration of every particle, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Size of a particle when it is emitted.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Size of a particle when it dies.</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Colour of a particle when it is emitted.</summary>
    public Color4 StartColor { get; set; } = new(1f, 0.8f, 0.2f);

    /// <summary>Colour of a particle when it dies.</summary>
    public Color4 EndColor { get; set; } = new(1f, 0.1f, 0f, 0f);

    /// <summary>Start playing each time the effect becomes enabled.</summary>
    public bool PlaysWhenEnabled { get; set; }

    /// <summary>Fire and sparks: each particle adds its light, with a hot core inside a soft glow, instead of covering what is behind.</summary>
    public bool Glows { get; set; }

    /// <summary>Seconds over which each new particle fades in from clear, so a burst rises instead of popping; 0 pops.</summary>
    public float FadeIn { get; set; }

    /// <summary>Particles alive now.</summary>
    public int Count { get; private set; }

    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    /// <summary>True while it emits or particles are still alive.</summary>
    public bool IsPlaying => _emitting || Count > 0;

    /// <summary>True while it emits new particles.</summary>
    public bool IsEmitting => _emitting;

    /// <inheritdoc/>
    protected internal override void OnStarted() => MakeRoom();

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        if (PlaysWhenEnabled)
        {
            Play();
        }
    }

    /// <summary>Starts emitting: the burst, then the rate for the duration (or until stopped when looping).</summary>
    public void Play()
    {
        Seed();
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        MakeRoom();
        Emit(Burst);
    }

    /// <inheritdoc/>
    internal override void Joined() => MakeRoom();

    private void Seed()
    {
        if (!_seeded)
        {
            _seeded = true;
            _random.Reseed(Runtime.NextParticleSeed());
        }
    }

    // Room for the most a play has alive at once, made before play rather than in its middle
    // (and when the effect is put on its object, so a pooled effect's first play makes none).
    private void MakeRoom()
    {
        int most = (int)Math.Min(MaxParticles, Burst + MathF.Ceiling(RatePerSecond * Lifetime) + 1);
        if (_particles.Length < most)
        {
            Array.Resize(ref _particles, most);
        }
    }

    /// <summary>Stops emitting; particles in flight live out their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Count = 0;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => Stop(clear: true);

    /// <inheritdoc/>
    protected internal override void OnLateStep() => Simulate(Time.FrameDelta);

    /// <summary>Advances the particles; public for tests and previews.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        if (_emitting)
        {
            _elapsed += dt;
            if (RatePerSecond > 0f)
            {
                _emitDebt += RatePerSecond * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (!Loop && _elapsed >= Duration)
            {
                _emitting = false;
            }
        }
        int w = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        Count = w;
    }

    /// <summary>The size of <paramref name="p"/> at its age.</summary>
    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * (p.Age / p.Life);

    /// <summary>The colour of <paramref name="p"/> at its age (fading in over <see cref="FadeIn"/>).</summary>
    public Color4 ColorAt(in Particle p)
    {
        var c = Color4.Lerp(StartColor, EndColor, p.Age / p.Life);
        return FadeIn > 0f && p.Age < FadeIn ? c.WithAlpha(c.A * (p.Age / FadeIn)) : c;
    }

    private void Emit(int n)
    {
        if (n <= 0)
        {
            return;
        }
        Seed();
        // Sparks leave the body where it is drawn, not a step ahead of it.
        var origin = Transform.DrawnPosition;
        var up = Transform.Up;
        for (int i = 0; i < n && Count < MaxParticles; i++)
        {
            if (Count == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            }
            var dir = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
            dir = dir.LengthSquared() < 1e-6f ? up : Vector3.Normalize(dir);
            dir = Vector3.Normalize(Vector3.Lerp(up, dir, Spread) + new Vector3(0, 1e-5f, 0));
            float speed = Speed * _random.Range(0.6f, 1f);
            _particles[Count++] = new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Age = 0f,
                Life = Lifetime * _random.Range(0.7f, 1f),
            };
        }
    }
}
