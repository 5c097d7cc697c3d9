using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// Everything a host needs from the game: the scenes, templates and assets to install into a
/// runtime, the scene the program opens with, and a summary of the game's records for run reports.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene the program opens with.</summary>
    public const string FirstScene = Classic.ClassicNames.MenuScene;

    /// <summary>Registers every scene, template and asset of the game, and the developer aids the runtime's options ask for.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Assets.GameAssets.Register(runtime);
        Scenes.SceneCatalogue.Register(runtime);
        // The player's settings (volumes, game speed, text size, keys) hold from the first frame.
        Settings.PlayerSettings.Of(runtime);
        InterfaceSounds.Install(runtime);
        if (runtime.Options.FireDemoFrame is int frame)
        {
            Scenes.Worlds.FireDemo.Apply(runtime, frame);
        }
        // Another game on the same folder may have saved a better score meanwhile: keep the better.
        runtime.Preferences.KeepHighest(Classic.ClassicNames.BestScoreKey);
        runtime.Preferences.KeepHighest(WorldsNames.BestScoreKey);
        runtime.Preferences.KeepBestTable(HiScoreManager.StoredSlots);
        ScreenPilot.Follow(runtime);
    }

    /// <summary>Null when the scene can be built; otherwise a one-line reason (a damaged level file).</summary>
    public static string? Validate(Runtime runtime, string sceneName) => Scenes.Worlds.WorldsLevels.Validate(runtime, sceneName);

    /// <summary>
    /// The window lost the focus: pause play as the player's own pause control would, so nothing
    /// happens behind their back. True when something was paused.
    /// </summary>
    public static bool OnFocusLost(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Called from outside its frame (the window, a replay's signal): the pause controls reach
        // the game's static names, which must name this runtime whoever else is chosen.
        return runtime.Within(() => PauseOnFocusLost(runtime));
    }

    private static bool PauseOnFocusLost(Runtime runtime)
    {
        BestScoreKeeper.saveNow(runtime);
        var worlds = runtime.FindComponent<PauseControl>();
        var shared = SharedState.Of(runtime);
        var manager = shared.gameManager.Exists() ? shared.gameManager : null;
        if (worlds is not null && manager is { paused: false })
        {
            worlds.pause();
            return manager.paused;
        }
        var classic = runtime.FindComponent<Classic.GUINav>();
        if (classic is not null && !classic.paused && shared.gameState == Classic.ClassicGameManager.GameState.Game)
        {
            classic.TogglePause();
            return true;
        }
        return false;
    }

    /// <summary>The program is ending (window closed, quit): what the player earned is stored first.</summary>
    public static void OnClosing(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        BestScoreKeeper.saveNow(runtime);
    }

    /// <summary>
    /// Makes <paramref name="runtime"/> the attract demo, before it boots: the autopilot plays, and
    /// nothing asks for a replay or another demo. It never loads the menu, so it has no advertising.
    /// </summary>
    public static void MakeDemo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var shared = SharedState.Of(runtime);
        shared.autoplay = true;
        shared.demo = true;
    }

    /// <summary>
    /// The same for a demo shown beside <paramref name="player"/>: it reads the stored scores the
    /// player's menu shows, and writes only to its own copy of them.
    /// </summary>
    public static void MakeDemo(Runtime runtime, Runtime player)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(player);
        var (numbers, texts) = Engine.Recording.Recording.Capture(player.Preferences);
        foreach (var (k, v) in numbers)
        {
            runtime.Preferences.WriteInt(k, v);
        }
        foreach (var (k, v) in texts)
        {
            runtime.Preferences.WriteText(k, v);
        }
        MakeDemo(runtime);
    }

    /// <summary>The game's records for a run report (worlds and classic).</summary>
    public static Dictionary<string, object?> Report(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var shared = SharedState.Of(runtime);
        var worlds = shared.gameManager.Exists() ? shared.gameManager : null;
        var report = new Dictionary<string, object?>
        {
            ["worlds"] = worlds is null ? null : new Dictionary<string, object?>
            {
                ["currentScene"] = worlds.currentScene,
                ["lastPlayedLevel"] = worlds.lastPlayedLevel,
                ["level"] = shared.settings.Exists() ? shared.settings.Level : null,
                ["score"] = worlds.muncherData.score,
                ["lives"] = worlds.muncherData.lives,
                ["bombs"] = worlds.muncherData.bombs,
                ["pelletsEaten"] = worlds.levelData.pelletsEaten,
                ["pelletsTotal"] = worlds.levelData.pelletsTotal,
                ["gameOver"] = worlds.gameOver,
                ["autopilotBombsPlanted"] = shared.autopilotBombsPlanted,
                ["autopilotBombsSetOff"] = shared.autopilotBombsSetOff,
                ["gamesEnded"] = shared.worldsGamesEnded,
            },
            ["classic"] = Classic.ClassicGameManager.Report(runtime),
            // Scores made at a slower game speed are told apart by it.
            ["gameSpeed"] = Settings.PlayerSettings.Of(runtime).GameSpeed,
            ["language"] = Settings.Texts.TableNames[Settings.Texts.Of(runtime).Language],
        };
        return report;
    }
}
