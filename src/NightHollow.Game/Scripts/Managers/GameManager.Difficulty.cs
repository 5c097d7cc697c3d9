namespace NightHollow.Game;

/// <summary>Each level's difficulty, chosen by the name of the scene being played.</summary>
public sealed partial class GameManager
{
    /// <summary>Extra hero speed while it has power, before the clamp to 0..1.</summary>
    public const float PoweredSpeedBonus = 0.5f;

    // A scatter of about one frame between the long chase and the last one.
    private const float OneFrame = 1f / 60f;

    /// <summary>The difficulty of a made or custom world being played; null on every other scene.</summary>
    private Scenes.Worlds.MadeWorlds.Row? madeRow => Scenes.Worlds.MadeWorlds.RowOf(Runtime, _currentScene);

    /// <summary>A new schedule of (mode, seconds), -1 meaning the rest of the level; null where the level has none.</summary>
    public List<(GhostAIState Mode, float Seconds)>? ghostModesForCurrentLevel()
    {
        const GhostAIState S = GhostAIState.Scatter;
        const GhostAIState C = GhostAIState.Chase;
        return _currentScene switch
        {
            Tags.Scene01 => [(S, 7f), (C, 20f), (S, 7f), (C, 20f), (S, 5f), (C, 20f), (S, 5f), (C, -1f)],
            Tags.Scene02 => [(S, 7f), (C, 20f), (S, 7f), (C, 20f), (S, 5f), (C, 1033f), (S, OneFrame), (C, -1f)],
            Tags.Scene04 or Tags.Scene05 => [(S, 5f), (C, 20f), (S, 5f), (C, 20f), (S, 5f), (C, 1037f), (S, OneFrame), (C, -1f)],
            _ => madeRow?.schedule(),
        };
    }

    /// <summary>Seconds a power pellet frightens the ghosts (and powers the hero).</summary>
    public float ghostFrightenedTimeForCurrentLevel() => _currentScene switch
    {
        Tags.Scene01 => 25f,
        Tags.Scene02 => 20f,
        Tags.Scene04 or Tags.Scene05 => 15f,
        _ => madeRow?.Fright ?? 10f,
    };

    /// <summary>The hero's speed factor: the level's own, plus a bonus (clamped to 0..1) while it has power.</summary>
    public float muncherSpeedMultiplier(float powerTime)
    {
        float factor = _currentScene switch
        {
            Tags.Scene01 => 0.8f,
            Tags.Scene02 => 0.9f,
            _ => madeRow?.Hero ?? 1f,
        };
        return powerTime > 0f ? Math.Clamp(factor + PoweredSpeedBonus, 0f, 1f) : factor;
    }

    /// <summary>
    /// Speed factor of eaten ghosts, everywhere. The longest ways home on the round worlds are
    /// 90 to 140 units: at full speed that is up to half a minute of eyes; twice as fast brings
    /// every eaten ghost home within 15 s.
    /// </summary>
    public const float DeadSpeedFactor = 2f;

    /// <summary>The ghost's speed factor for its mode; the dead run home at <see cref="DeadSpeedFactor"/> everywhere.</summary>
    public float ghostSpeedMultiplier(GhostAIState ghostState)
    {
        if (ghostState == GhostAIState.Dead)
        {
            return DeadSpeedFactor;
        }
        bool frightened = ghostState == GhostAIState.Frightened;
        return _currentScene switch
        {
            Tags.Scene01 => frightened ? 0.4f : 0.75f,
            Tags.Scene02 => frightened ? 0.45f : 0.85f,
            Tags.Scene04 or Tags.Scene05 => frightened ? 0.5f : 0.95f,
            _ => madeRow is { } row ? (frightened ? row.Frightened : row.Chase) : 1f,
        };
    }
}
