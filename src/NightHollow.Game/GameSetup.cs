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
        Scenes.SceneCatalogue.Register(runtime);
    }

    /// <summary>The game's records for a run report (worlds and classic).</summary>
    public static Dictionary<string, object?> Report(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new Dictionary<string, object?>();
    }
}
