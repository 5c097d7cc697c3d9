using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>The level of the current scene: registers it with the game manager and waits for the player.</summary>
public sealed class LevelManager : Component
{
}
