using NightHollow.Engine.Core;
using NightHollow.Game.Classic;
using NightHollow.Game.Scenes.Worlds;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Game.Scenes;

/// <summary>
/// The game's scenes in build order: menu, game, MenuScene, Scene01 to Scene05, HiScoreScene,
/// GameOverScene, GameCompleteScene. Score screens count positions in this order.
/// </summary>
public static class SceneCatalogue
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(MenuSceneBuilder.Name, MenuSceneBuilder.Build);
        ClassicSetup.Register(runtime);
        WorldsMenusSetup.RegisterTemplates(runtime);
        WorldsMenusSetup.RegisterMenuScene(runtime);
        WorldsLevels.Register(runtime);
        WorldsMenusSetup.RegisterEndScenes(runtime);
        MadeWorlds.Register(runtime);
        MadeWorldsMenus.Register(runtime);
    }
}
