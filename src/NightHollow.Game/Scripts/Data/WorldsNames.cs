namespace NightHollow.Game;

/// <summary>Worlds-style names that are not in <see cref="Tags"/>' table.</summary>
public static class WorldsNames
{
    /// <summary>Stored preference: the best worlds score, shown beside the classic one in the menu.</summary>
    public const string BestScoreKey = "highscoresadv";
}
