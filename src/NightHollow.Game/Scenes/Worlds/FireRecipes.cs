using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>One look of fire: what a particle effect of it is made with.</summary>
internal sealed record FireRecipe(int Burst, float Lifetime, float Speed, float Spread, float StartSize, float EndSize, Color4 StartColor, Color4 EndColor)
{
    public float RatePerSecond { get; init; }
    public int MaxParticles { get; init; } = 256;
    public float Duration { get; init; } = 0.5f;
    public bool Loop { get; init; }
    public bool Glows { get; init; } = true;

    /// <summary>Pooled pieces wake with their effect; fixed ones are played by their owner.</summary>
    public bool PlaysWhenEnabled { get; init; } = true;

    public ParticleEffect Make() => new()
    {
        Burst = Burst,
        RatePerSecond = RatePerSecond,
        MaxParticles = MaxParticles,
        Duration = Duration,
        Loop = Loop,
        Lifetime = Lifetime,
        Speed = Speed,
        Spread = Spread,
        StartSize = StartSize,
        EndSize = EndSize,
        StartColor = StartColor,
        EndColor = EndColor,
        Glows = Glows,
        PlaysWhenEnabled = PlaysWhenEnabled,
    };
}

/// <summary>Every fire of the bombs and the fire zones, side by side.</summary>
internal static class FireRecipes
{
    /// <summary>A fire zone while it burns.</summary>
    public static readonly FireRecipe ZoneFlames = new(16, 0.7f, 2.4f, 0.3f, 0.95f, 0.2f, new Color4(1f, 0.7f, 0.22f, 1f), new Color4(0.9f, 0.15f, 0.04f, 0f))
    { RatePerSecond = 90f, MaxParticles = 160, Loop = true, PlaysWhenEnabled = false };

    /// <summary>A fire zone catching the hero.</summary>
    public static readonly FireRecipe ZoneBurst = new(60, 0.7f, 5f, 1f, 0.6f, 0.1f, new Color4(1f, 0.95f, 0.6f), new Color4(1f, 0.2f, 0.05f, 0f))
    { Duration = 0.1f, PlaysWhenEnabled = false };

    /// <summary>The grate of a fire zone, glowing before and while it burns.</summary>
    public static readonly FireRecipe ZoneSparks = new(4, 0.5f, 1.8f, 0.4f, 0.3f, 0.05f, new Color4(1f, 0.85f, 0.4f), new Color4(1f, 0.3f, 0.05f, 0f))
    { RatePerSecond = 30f, MaxParticles = 40, Loop = true, PlaysWhenEnabled = false };

    /// <summary>A planted bomb's fuse.</summary>
    public static readonly FireRecipe Fuse = new(4, 0.35f, 1.6f, 0.6f, 0.16f, 0.02f, new Color4(1f, 0.95f, 0.55f), new Color4(1f, 0.35f, 0.05f, 0f))
    { RatePerSecond = 28f, MaxParticles = 40, Loop = true };

    /// <summary>A bomb going off.</summary>
    public static readonly FireRecipe Blast = new(90, 0.55f, 5.5f, 1f, 0.9f, 0.2f, new Color4(1f, 0.97f, 0.7f), new Color4(0.95f, 0.2f, 0.05f, 0f))
    { Duration = 0.15f, RatePerSecond = 120f, MaxParticles = 140 };

    /// <summary>Smoke rising after a blast (it does not glow).</summary>
    public static readonly FireRecipe Smoke = new(24, 0.6f, 1.6f, 0.5f, 0.8f, 1.4f, new Color4(0.35f, 0.3f, 0.35f, 0.7f), new Color4(0.2f, 0.2f, 0.25f, 0f))
    { Duration = 0.3f, MaxParticles = 40, Glows = false };

    /// <summary>The head of the fire running along the graph.</summary>
    public static readonly FireRecipe FrontHead = new(6, 0.3f, 1.4f, 0.8f, 0.7f, 0.15f, new Color4(1f, 0.93f, 0.55f), new Color4(1f, 0.3f, 0.05f, 0f))
    { RatePerSecond = 45f, MaxParticles = 48, Loop = true };

    /// <summary>A fireball the front leaves behind.</summary>
    public static readonly FireRecipe Fireball = new(4, 0.45f, 1.1f, 0.3f, 0.65f, 0.1f, new Color4(1f, 0.62f, 0.16f, 0.9f), new Color4(0.7f, 0.08f, 0.03f, 0f))
    { Duration = 0.35f, RatePerSecond = 14f, MaxParticles = 12 };
}
