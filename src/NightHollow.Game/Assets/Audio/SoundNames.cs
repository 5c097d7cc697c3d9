/*
 * Holds the string keys that tie a clip's synthesis in SoundBank to its kind and measured loudness
 * in SoundLevels. A new name needs an entry in both tables: with none in SoundLevels.Clips,
 * registering still succeeds and the lookup throws only when the clip is made.
 */
namespace NightHollow.Game.Assets.Audio;

/// <summary>The names of the game's sound clips in the asset library.</summary>
public static class SoundNames
{
    /// <summary>
    /// The one clip of kind Music, so it alone plays on the music bus.
    /// </summary>
    public const string MenuMusic = "MenuMusic";

    // Worlds style.
    public const string Chomp = "Chomp";
    public const string Steps = "Steps";
    public const string PowerPellet = "PowerPellet";
    public const string FrightLoop = "FrightLoop";
    public const string GhostEaten = "GhostEaten";
    public const string MuncherDeath = "MuncherDeath";
    public const string LevelDone = "LevelDone";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string BombPickup = "BombPickup";
    public const string BombPlant = "BombPlant";
    public const string BombFuse = "BombFuse";
    public const string BombBlast = "BombBlast";
    public const string FireLoop = "FireLoop";
    /// <summary>
    /// A jingle, so its clip is marked to duck the music.
    /// </summary>
    public const string GameOver = "GameOver";
    public const string GameComplete = "GameComplete";
    /// <summary>
    /// Measured below its target, so its trim raises it: -30 - (-34.3) = +4.3 dB.
    /// </summary>
    public const string MenuClick = "MenuClick";
    public const string MenuFocus = "MenuFocus";

    // Classic style.
    public const string ClassicIntro = "ClassicIntro";
    public const string ClassicDot = "ClassicDot";
    public const string ClassicFruit = "ClassicFruit";
    /// <summary>
    /// Ambient, so trimmed far down: -34 - (-10.6) = -23.4 dB.
    /// </summary>
    public const string ClassicSiren = "ClassicSiren";
    public const string ClassicFright = "ClassicFright";
    public const string ClassicGhostEaten = "ClassicGhostEaten";
    public const string ClassicDeath = "ClassicDeath";
    public const string ClassicExtraLife = "ClassicExtraLife";

    /// <summary>Clips made to repeat without a seam; play these with looping on.</summary>
    public static readonly IReadOnlyList<string> Loops =
    [
        MenuMusic, Chomp, Steps, FrightLoop, BombFuse, FireLoop, ClassicSiren, ClassicFright,
    ];

    /// <summary>
    /// Kept by hand: SoundBank registers from its own table, so a name added here gains no clip.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        MenuMusic,
        Chomp, Steps, PowerPellet, FrightLoop, GhostEaten, MuncherDeath, LevelDone,
        Jump, Land, BombPickup, BombPlant, BombFuse, BombBlast, FireLoop, GameOver, GameComplete,
        MenuClick, MenuFocus,
        ClassicIntro, ClassicDot, ClassicFruit, ClassicSiren, ClassicFright, ClassicGhostEaten,
        ClassicDeath, ClassicExtraLife,
    ];
}
