using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// Everything a host needs from the game: the scenes, templates and assets to install into a
/// runtime, the scene the program opens with, and a summary of the game's records for run reports.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene the program opens with.</summary>
    public const string FirstScene = "menu";

    /// <summary>Registers every scene, template and asset of the game.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Assets.GameAssets.Register(runtime);
        Scenes.SceneCatalogue.Register(runtime);
    }

    /// <summary>Null when the scene can be built; otherwise a one-line reason (a damaged level file).</summary>
    public static string? Validate(string sceneName) => Scenes.Worlds.WorldsLevels.Validate(sceneName);

    /// <summary>
    /// The window lost the focus: pause play as the player's own pause control would, so nothing
    /// happens behind their back. True when something was paused.
    /// </summary>
    public static bool OnFocusLost(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var worlds = runtime.FindComponent<PauseControl>();
        if (worlds is not null && GameManager.Existing is { paused: false })
        {
            worlds.pause();
            return GameManager.Existing is { paused: true };
        }
        var classic = runtime.FindComponent<Classic.GUINav>();
        if (classic is not null && !classic.paused && Classic.ClassicGameManager.gameState == Classic.ClassicGameManager.GameState.Game)
        {
            classic.TogglePause();
            return true;
        }
        return false;
    }

    /// <summary>The game's records for a run report (worlds and classic).</summary>
    public static Dictionary<string, object?> Report(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var worlds = GameManager.Existing;
        var report = new Dictionary<string, object?>
        {
            ["worlds"] = worlds is null ? null : new Dictionary<string, object?>
            {
                ["currentScene"] = worlds.currentScene,
                ["lastPlayedLevel"] = worlds.lastPlayedLevel,
                ["level"] = Classic.NewSettings.control.Exists() ? Classic.NewSettings.control.Level : null,
                ["score"] = worlds.muncherData.score,
                ["lives"] = worlds.muncherData.lives,
                ["bombs"] = worlds.muncherData.bombs,
                ["pelletsEaten"] = worlds.levelData.pelletsEaten,
                ["pelletsTotal"] = worlds.levelData.pelletsTotal,
                ["gameOver"] = worlds.gameOver,
            },
            ["classic"] = Classic.ClassicGameManager.Report(),
        };
        return report;
    }
}
