using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// Installs the worlds screens: the worlds menu, the end screens and the level HUD template.
/// The catalogue calls the parts where they belong in the build order.
/// </summary>
public static class WorldsMenusSetup
{
    public static void Register(Runtime runtime)
    {
        RegisterTemplates(runtime);
        RegisterMenuScene(runtime);
        RegisterEndScenes(runtime);
    }

    /// <summary>"MenuScene".</summary>
    public static void RegisterMenuScene(Runtime runtime)
    {
        RegisterArt(runtime);
        runtime.Scenes.Register(Tags.MenuScene, WorldsMenuScene.Build);
    }

    /// <summary>"HiScoreScene", "GameOverScene", "GameCompleteScene", in that order.</summary>
    public static void RegisterEndScenes(Runtime runtime)
    {
        RegisterArt(runtime);
        runtime.Scenes.Register(Tags.HiScoreScene, HiScoreScene.Build);
        runtime.Scenes.Register(Tags.GameOverScene, GameOverScene.Build);
        runtime.Scenes.Register(Tags.GameCompleteScene, GameCompleteScene.Build);
    }

    /// <summary>The level HUD, "Prefabs/GameCanvas2".</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        RegisterArt(runtime);
        runtime.Templates.Register(GameCanvas.TemplateName, GameCanvas.Build);
    }

    private static void RegisterArt(Runtime runtime)
    {
        if (!runtime.Assets.Has<Engine.Rendering.Texture>(HudArt.Life))
        {
            HudArt.Register(runtime);
        }
    }
}
