using System.Collections;
using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>
/// The spine of the worlds style: one instance for the whole run, on its own object that survives
/// scene loads. Owns the hero's and the level's records, knows the level's hero and ghosts,
/// starts and continues games, changes scenes behind a fade, and runs delayed calls.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The single instance of the runtime running here.</summary>
    private static GameManager? _instance => SharedState.Current.gameManager;

    private readonly MuncherData _muncherData = new();
    private readonly LevelData _levelData = new();

    /// <summary>The hero's object, registered by the hero walker.</summary>
    public SceneObject? _muncherGO;

    /// <summary>Ghosts by object name; entries are replaced, never removed.</summary>
    private readonly Dictionary<string, SceneObject> _ghostsGOs;

    // The ghosts as a view made with the manager: the dictionary makes its view at the first ask,
    // which was the frame of the first power pellet.
    private readonly Dictionary<string, SceneObject>.ValueCollection _ghostGOsView;

    public GameManager()
    {
        _ghostsGOs = new(StringComparer.Ordinal);
        _ghostGOsView = _ghostsGOs.Values;
    }

    /// <summary>Running factor for the next eaten ghost.</summary>
    public ulong _ghostScoreMultiplier = 1;

    private bool _isPlayableLevel;
    private LevelManager? _levelManager;
    private bool _inGame;
    private bool _gameOver = true;
    private string? _lastPlayedLevel;
    private string? _currentScene;
    private bool _paused;

    /// <summary>The live instance; made on first use on a new object "GameManager" that survives loads.</summary>
    public static GameManager Instance
    {
        get
        {
            if (!_instance.Exists())
            {
                var go = new SceneObject("GameManager");
                go.KeepAcrossLoads();
                go.Attach<GameManager>();
            }
            return _instance!;
        }
    }

    /// <summary>The instance if one is alive, without making one.</summary>
    public static GameManager? Existing => _instance.Exists() ? _instance : null;

    public MuncherData muncherData => _muncherData;

    public LevelData levelData => _levelData;

    public LevelManager? levelManager => _levelManager;

    public bool gameOver => _gameOver;

    public string? currentScene => _currentScene;

    public string? lastPlayedLevel => _lastPlayedLevel;

    public bool isPlayableLevel => _isPlayableLevel;

    public IReadOnlyDictionary<string, SceneObject> ghosts => _ghostsGOs;

    public bool inGame
    {
        get => _inGame;
        set => _inGame = value;
    }

    /// <summary>Pausing sets the time scale to 0 so every game-time clock stops.</summary>
    public bool paused
    {
        get => _paused;
        set
        {
            _paused = value;
            Runtime.Time.ClockRate = value ? 0f : 1f;
        }
    }

    protected override void OnCreated()
    {
        // A later manager takes over the accessor; nothing guards against a second one.
        SharedState.Of(Runtime).gameManager = this;
        _paused = false;
        _inGame = false;
        _gameOver = true;
        _ghostScoreMultiplier = 1;
        resetMuncherData();
        resetLevelData();
        // Made by a level scene that was opened directly (the host's --scene), not reached through
        // a transition: play it by its own tables, as if the game had led there.
        if (_currentScene is null && Tags.isLevelScene(Runtime.Scenes.ActiveName) && Runtime.Scenes.PendingName is null)
        {
            _currentScene = Runtime.Scenes.ActiveName;
            _gameOver = false;
        }
    }

    public void resetMuncherData()
    {
        _muncherData.alive = true;
        _muncherData.lives = 3;
        _muncherData.score = 0;
        _muncherData.bombs = 0;
    }

    public void resetLevelData()
    {
        _levelData.pelletsEaten = 0;
        _levelData.pelletsTotal = 0;
        _isPlayableLevel = false;
        _levelManager = null;
    }

    /// <summary>Calls <paramref name="function"/> once after that much game time; survives scene changes.</summary>
    public void callLater(Action function, float seconds) => StartRoutine(WaitThenCall(function, new WaitSeconds(seconds)));

    /// <summary>Calls <paramref name="function"/> once after that much real time, pause or not.</summary>
    public void callLaterRealtime(Action function, float seconds) => StartRoutine(WaitThenCall(function, new WaitRealSeconds(seconds)));

    private static IEnumerator WaitThenCall(Action function, object wait)
    {
        yield return wait;
        function();
    }

    public void registerMuncher(SceneObject muncher) => _muncherGO = muncher;

    public void registerGhost(string ghostName, SceneObject ghost) => _ghostsGOs[ghostName] = ghost;

    public void registerPlayableLevel(LevelManager level)
    {
        _isPlayableLevel = true;
        _levelManager = level;
    }

    /// <summary>The stored best worlds score when this game began: the game-over screen announces a score that beats it, though play already stored it.</summary>
    public int? bestBeforeGame { get; private set; }

    public void initGame()
    {
        bestBeforeGame = Runtime.Preferences.ReadInt(WorldsNames.BestScoreKey, 0);
        resetMuncherData();
        resetLevelData();
        _gameOver = false;
    }

    public void doStartGame()
    {
        if (NewSettings.control.Exists())
        {
            NewSettings.control.Level = 1;
        }
        initGame();
        transitionToScene(Tags.Scene01);
    }

    /// <summary>Restarts the last level left, with a fresh record; the level counter stays.</summary>
    public void doContinueGame()
    {
        initGame();
        transitionToScene(_lastPlayedLevel ?? Tags.Scene01);
    }

    public void doGameOver()
    {
        _gameOver = true;
        SharedState.Of(Runtime).worldsGamesEnded++;
        // A score that makes the table is entered first, as after a completed game; the entry then goes on to the game-over screen.
        transitionToScene(HiScoreManager.Instance.isHiScore(_muncherData.score) ? Tags.HiScoreScene : Tags.GameOverScene);
    }

    public void doGameComplete() => transitionToScene(Tags.GameCompleteScene);

    /// <summary>Halts play, fades to black, swaps the scene at full black, and fades back in over the new one.</summary>
    public void transitionToScene(string sceneName)
    {
        Runtime.FindTagged(Tags.Muncher)?.Find<MuncherSounds>()?.levelDone();
        _inGame = false;
        if (_isPlayableLevel)
        {
            haltWalkers();
        }
        fadeInAndOut(() => switchScene(sceneName), null);
    }

    /// <summary>Every ghost in map order, then the hero, stops where it is.</summary>
    private void haltWalkers()
    {
        foreach (var ghost in _ghostGOsView)
        {
            if (ghost.Exists())
            {
                ghost.Find<WaypointWalker>()?.halt();
            }
        }
        if (_muncherGO.Exists())
        {
            _muncherGO.Find<WaypointWalker>()?.halt();
        }
    }

    private void switchScene(string sceneName)
    {
        _levelData.pelletsEaten = 0;
        _levelData.pelletsTotal = 0;
        _isPlayableLevel = false;
        _levelManager = null;
        if (!Runtime.Scenes.Exists(sceneName))
        {
            // An unknown scene would leave the records pointing at a level that never loads.
            Runtime.Log.Error($"Scene '{sceneName}' is unknown; staying in '{Runtime.Scenes.ActiveName}'.");
            return;
        }
        if (Tags.isLevelScene(_currentScene))
        {
            _lastPlayedLevel = _currentScene;
        }
        _currentScene = sceneName;
        if (sceneName == Tags.GameCompleteScene)
        {
            SharedState.Of(Runtime).worldsGamesEnded++;
        }
        Runtime.Scenes.Load(sceneName);
    }

    /// <summary>A fresh fader: darkens, calls <paramref name="onFadeOut"/> at full black, brightens, calls <paramref name="onFadeIn"/>.</summary>
    public Fader fadeInAndOut(Action? onFadeOut, Action? onFadeIn)
    {
        var go = new SceneObject(Runtime, "Fader");
        var fader = go.Attach<Fader>();
        fader.onFadeOut = onFadeOut;
        fader.onFadeIn = onFadeIn;
        fader.start = true;
        return fader;
    }

    protected override void OnDestroyed()
    {
        var shared = SharedState.Of(Runtime);
        if (shared.gameManager == this)
        {
            shared.gameManager = null;
        }
    }
}
