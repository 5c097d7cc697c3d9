using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes;

/// <summary>The game's scenes in build order.</summary>
public static class SceneCatalogue
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(MenuSceneBuilder.Name, MenuSceneBuilder.Build);
        // Order: menu, game, MenuScene, Scene01 to Scene05, HiScoreScene, GameOverScene, GameCompleteScene.
        Worlds.WorldsLevels.Register(runtime);
    }
}
