using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>
/// What the game keeps for as long as its runtime runs, across scene loads: the classic game's
/// shared counters and flags, the long-lived single instances, the autopilot switch and the
/// levels folder. There is one per runtime (a runtime service), so two games in one process
/// never meet and a new runtime starts from the program-start values; the game's static names
/// (<see cref="ClassicGameManager.score"/>, <see cref="GameManager.Instance"/> ...) forward here.
/// </summary>
internal sealed class SharedState
{
    // The classic game, with the values a program starts with.
    public int Level;
    public int lives = 3;
    public bool fruit1;
    public bool fruit2;
    public bool fruit3;
    public bool fruit4;
    public bool fruit5;
    public bool fruit6;
    public bool fruit7;
    public ClassicGameManager.GameState gameState = ClassicGameManager.GameState.Init;
    public bool scared;
    public int score;
    public int killstreak;
    public ClassicGameManager? classicManager;

    // Classic run records for reports.
    public int dotsEaten;
    public int gamesOver;
    public int lastScore;
    public int lastLevel;

    // The long-lived single instances.
    public GameManager? gameManager;
    public HiScoreManager? hiScoreManager;
    public NewSettings? settings;
    public NewAdControl? adControl;
    public MusicManager? musicManager;

    // Set by the host (or a test) for the runtime it made.
    public bool autoplay;

    // What the worlds autopilot did with its bombs in this run.
    public int autopilotBombsPlanted;
    public int autopilotBombsSetOff;
    public int worldsGamesEnded;

    /// <summary>With the autopilot on, it also plays the screens between games (off: they wait for a hand).</summary>
    public bool autoplayScreens = true;
    public string? levelsDirectory;

    // Made worlds: the run being played, the player's level files played (name to hash) and listed,
    // and what a replay pins: the day it was played on, the files it was played with.
    public Scenes.Worlds.MadeRun? madeRun;
    public readonly Dictionary<string, string> customLevelsPlayed = new(StringComparer.Ordinal);
    public readonly List<List<Scenes.Worlds.CustomLevel>> levelListings = [];
    public string? pinnedDay;
    public List<List<Scenes.Worlds.CustomLevel>>? pinnedListings;
    public int pinnedListingsRead;

    // A replay or the attract demo runs on a runtime of its own and never asks for another.
    public bool replaying;
    public bool demo;

    // What a menu button or the idle menu asked the host to show, taken by the host.
    public WatchRequest? watch;

    /// <summary>The state of <paramref name="runtime"/>.</summary>
    public static SharedState Of(Runtime runtime) => runtime.EnsureService<SharedState>();

    /// <summary>The state of the runtime running here (see <see cref="Runtime.Current"/>).</summary>
    public static SharedState Current =>
        Of(Runtime.Current ?? throw new InvalidOperationException("No runtime is running here: the game's shared values belong to a runtime, so make one first."));

    /// <summary>The state of the runtime running here, or null when there is none (for reads that have a plain default).</summary>
    public static SharedState? CurrentOrNone => Runtime.Current is { } rt ? Of(rt) : null;
}
