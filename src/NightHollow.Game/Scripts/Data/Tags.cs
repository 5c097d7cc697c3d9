/*
 * Fixes the strings by which the worlds code finds scenes and tagged objects, and tells level
 * scenes from others by name alone. GameManager uses level names as switch cases in its difficulty
 * tables, so they must stay compile-time constants.
 */
namespace NightHollow.Game;

/// <summary>Every tag, scene name, object name, pool entry and preference key the worlds code looks up by string.</summary>
public static class Tags
{
    public const string Planet = "Planet";
    public const string Muncher = "Muncher";
    /// <summary>
    /// GhostBurner tests a touching object for this tag, then passes that object's own name, not
    /// the tag, to killGhost.
    /// </summary>
    public const string Ghost = "Ghost";
    public const string GhostBody = "BD-GhostBase";
    public const string Waypoint = "Waypoint";
    public const string HUD = "HUD";
    public const string LivesText = "LivesText";
    public const string ScoreText = "ScoreText";
    public const string PelletsText = "PelletsText";
    public const string LevelText = "LevelText";
    /// <summary>
    /// Matched case-sensitively at the start only: "Scene04" counts as a level, while "MenuScene"
    /// and "GameOverScene" do not.
    /// </summary>
    public const string LevelPrefix = "Scene";
    public const string MenuScene = "MenuScene";
    public const string menu = "menu";
    public const string Scene01 = "Scene01";
    public const string Scene02 = "Scene02";
    /// <summary>
    /// Has no case in the difficulty switches, so it takes their defaults: no mode schedule, 10
    /// seconds of fright, speed factor 1 for living ghosts.
    /// </summary>
    public const string Scene03 = "Scene03";
    public const string Scene04 = "Scene04";
    public const string Scene05 = "Scene05";
    public const string HiScoreScene = "HiScoreScene";
    public const string GameOverScene = "GameOverScene";
    public const string GameCompleteScene = "GameCompleteScene";
    public const string Hunter = "Hunter";
    public const string Ambusher = "Ambusher";
    public const string Flanker = "Flanker";
    public const string Drifter = "Drifter";
    public const string HiScoreName1 = "HiScoreName1";
    public const string HiScoreName2 = "HiScoreName2";
    public const string HiScoreName3 = "HiScoreName3";
    public const string HiScoreValue1 = "HiScoreValue1";
    public const string HiScoreValue2 = "HiScoreValue2";
    public const string HiScoreValue3 = "HiScoreValue3";
    public const string HiScoreInput = "HiScoreInput";
    public const string BobOmb = "BobOmb";
    public const string BombBoom = "BombBoom";
    public const string BombFireball = "BombFireball";
    public const string ExplosionWalker = "ExplosionWalker";

    /// <summary>A level scene is any scene whose name begins with the level prefix.</summary>
    public static bool isLevelScene(string? sceneName) =>
        sceneName is not null && sceneName.StartsWith(LevelPrefix, StringComparison.Ordinal);
}
