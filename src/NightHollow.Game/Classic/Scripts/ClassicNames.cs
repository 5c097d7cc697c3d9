namespace NightHollow.Game.Classic;

/// <summary>
/// Every object name, tag, scene name, stored-preference key and animator parameter the classic
/// code looks up by string, so the scene that makes an object and the code that finds it agree.
/// </summary>
public static class ClassicNames
{
    // The characters, found by object name; a ghost's name also picks its home, path and target.
    public const string Muncher = "muncher";
    public const string Hunter = "hunter";
    public const string Ambusher = "ambusher";
    public const string Flanker = "flanker";
    public const string Drifter = "drifter";

    /// <summary>The four ghosts, in the order they leave the house.</summary>
    public static readonly IReadOnlyList<string> Ghosts = [Hunter, Ambusher, Flanker, Drifter];

    // Other objects found by name.
    public const string GameManager = "Game Manager";
    public const string UIManager = "UI Manager";
    public const string ScoreManager = "Score Manager";
    public const string MainCamera = "Main Camera";
    public const string DotAudio = "DotAudio";
    public const string FruitAudio = "FruitAudio";
    public const string GhostAudio = "GhostAudio";
    public const string Fruit = "fruit";

    /// <summary>A small dot: its object name, its tag and its sprite.</summary>
    public const string Dot = "munchdot";

    /// <summary>A power dot: its object name and its sprite.</summary>
    public const string Energizer = "energizer";

    // Scenes.
    public const string GameScene = "game";
    public const string MenuScene = "menu";

    /// <summary>Stored preference: the best classic score.</summary>
    public const string BestScoreKey = "highscores";

    // Animator parameters of the hero and the ghosts.
    public const string DirX = "DirX";
    public const string DirY = "DirY";
    public const string Run = "Run";
    public const string RunWhite = "Run_White";
    public const string Die = "Die";

    /// <summary>The delayed call that takes a fruit or a points label away again.</summary>
    public const string Expire = "Expire";
}
