/*
 * Supplies default colours for whatever a level leaves unset; LevelSceneBuilder turns them into
 * materials and the camera's clear colour.
 */
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>A level's own colours within the game's night look.</summary>
public sealed class LevelPalette
{
    public Color4 sky { get; init; } = new(0.03f, 0.04f, 0.1f);

    public Color4 ground { get; init; } = new(0.15f, 0.22f, 0.36f);

    public Color4 wall { get; init; } = new(0.45f, 0.62f, 1f);

    /// <summary>
    /// The maze draws paths at 0.8 of this, so blue 0.5 becomes 0.4.
    /// </summary>
    public Color4 path { get; init; } = new(0.24f, 0.33f, 0.5f);

    public Color4 door { get; init; } = new(1f, 0.55f, 0.75f);
}
