using System.Collections;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// The spine of the classic style, on the object "Game Manager" of the scene "game". The state the
/// whole classic game shares is static (kept by the runtime) so that it outlives the reload of
/// "game" between levels; the manager itself survives loads, reconfigures each level when its scene has loaded, frightens
/// and calms the four ghosts together, runs the life-loss step, puts the characters back after a
/// lost life and spawns the level's fruit. Going back to the menu ends it (<see cref="DestroySelf"/>).
/// </summary>
public sealed class ClassicGameManager : Component
{
    public enum GameState
    {
        Init = 0,
        Game = 1,
        Dead = 2,
        Scores = 3,
    }

    public const string ObjectName = ClassicNames.GameManager;

    // Shared across scene loads: one copy per runtime, held by its shared state.
    public static int Level
    {
        get => SharedState.Current.Level;
        set => SharedState.Current.Level = value;
    }

    public static int lives
    {
        get => SharedState.Current.lives;
        set => SharedState.Current.lives = value;
    }

    public static bool fruit1
    {
        get => SharedState.Current.fruit1;
        set => SharedState.Current.fruit1 = value;
    }

    public static bool fruit2
    {
        get => SharedState.Current.fruit2;
        set => SharedState.Current.fruit2 = value;
    }

    public static bool fruit3
    {
        get => SharedState.Current.fruit3;
        set => SharedState.Current.fruit3 = value;
    }

    public static bool fruit4
    {
        get => SharedState.Current.fruit4;
        set => SharedState.Current.fruit4 = value;
    }

    public static bool fruit5
    {
        get => SharedState.Current.fruit5;
        set => SharedState.Current.fruit5 = value;
    }

    public static bool fruit6
    {
        get => SharedState.Current.fruit6;
        set => SharedState.Current.fruit6 = value;
    }

    public static bool fruit7
    {
        get => SharedState.Current.fruit7;
        set => SharedState.Current.fruit7 = value;
    }

    public static GameState gameState
    {
        get => SharedState.Current.gameState;
        set => SharedState.Current.gameState = value;
    }

    public static bool scared
    {
        get => SharedState.Current.scared;
        set => SharedState.Current.scared = value;
    }

    public static int score
    {
        get => SharedState.Current.score;
        set => SharedState.Current.score = value;
    }

    private static ClassicGameManager? _instance
    {
        get => SharedState.Current.classicManager;
        set => SharedState.Current.classicManager = value;
    }

    public SceneObject? muncher;
    public SceneObject? hunter;
    public SceneObject? ambusher;
    public SceneObject? flanker;
    public SceneObject? drifter;
    public GUINav? gui;

    /// <summary>Length of a fright in seconds, set at every scene load.</summary>
    public float scareLength;

    private float _timeToCalm;

    /// <summary>Speed gained per level, in world units per physics step.</summary>
    public float SpeedPerLevel = 0.005f;

    public AudioSource? IntroAudio;
    public AudioSource? DeadAudio;
    public AudioSource? BlueGhostAudio;
    public AudioSource? GhostDeadAudio;
    public AudioSource? ExtraMunchy;

    /// <summary>Template names of the seven fruit; each template places its own fruit.</summary>
    public string? Fruit1;
    public string? Fruit2;
    public string? Fruit3;
    public string? Fruit4;
    public string? Fruit5;
    public string? Fruit6;
    public string? Fruit7;

    private static readonly string[] PointsLabels =
        ["Points_100", "Points_200", "Points_500", "Points_700", "Points_1000", "Points_2000", "Points_5000"];

    private static readonly WaitSeconds TwoSeconds = new(2f);

    public static ClassicGameManager? instance
    {
        get
        {
            if (!_instance.Exists())
            {
                _instance = Runtime.Current?.FindComponent<ClassicGameManager>();
                _instance?.SceneObject.KeepAcrossLoads();
            }
            return _instance;
        }
    }

    /// <summary>Small dots eaten since the runtime started, over every game.</summary>
    public static int dotsEaten => SharedState.Current.dotsEaten;

    protected override void OnCreated()
    {
        var shared = SharedState.Of(Runtime);
        if (!shared.classicManager.Exists())
        {
            shared.classicManager = this;
            SceneObject.KeepAcrossLoads();
        }
        else if (shared.classicManager != this)
        {
            // The copy that a reload of "game" brings in; the persistent manager stays in charge.
            SceneObject.Destroy();
        }
        AssignGhosts();
        FitCamera();
    }

    protected override void OnStarted()
    {
        gameState = GameState.Init;
        IntroAudio?.Play();
    }

    protected override void OnFrame()
    {
        if (scared && _timeToCalm <= Now)
        {
            CalmGhosts();
        }
    }

    protected override void OnSceneLoaded(string sceneName)
    {
        if (SharedState.Of(Runtime).classicManager != this)
        {
            return;
        }
        if (Level == 0)
        {
            lives = 3;
        }
        if (Level >= 1 && BlueGhostAudio is not null && BlueGhostAudio.IsPlaying)
        {
            BlueGhostAudio.Stop();
        }
        Runtime.Log.Info("Level " + Level + " Loaded!");
        AssignGhosts();
        ResetVariables();
        scareLength = ScareLengthFor(Level);
        var (ghostSpeed, heroSpeed) = SpeedsFor(Level, SpeedPerLevel);
        SetGhostSpeed(drifter, ghostSpeed);
        SetGhostSpeed(hunter, ghostSpeed);
        SetGhostSpeed(ambusher, ghostSpeed);
        SetGhostSpeed(flanker, ghostSpeed);
        var hero = muncher?.Find<GobblerController>();
        if (hero is not null)
        {
            hero.speed = heroSpeed;
        }
    }

    /// <summary>Fright length in seconds for a level: 20, 18, 16, 14, 12, then 10 from level 5 on.</summary>
    public static float ScareLengthFor(int level) => level > 4 ? 10f : 20f - 2f * level;

    /// <summary>Ghost and hero speeds for a level, in units per physics step.</summary>
    public static (float Ghost, float Hero) SpeedsFor(int level, float speedPerLevel) =>
        level < 10 ? (speedPerLevel * level + 0.05f, speedPerLevel * level * 0.5f + 0.1f) : (0.1f, 0.125f);

    private static void SetGhostSpeed(SceneObject? ghost, float speed)
    {
        var move = ghost?.Find<EnemyMove>();
        if (move is not null)
        {
            move.speed = speed;
        }
    }

    private float Now => (float)Time.Time;

    public void AssignGhosts()
    {
        drifter = Runtime.FindByName(ClassicNames.Drifter);
        ambusher = Runtime.FindByName(ClassicNames.Ambusher);
        flanker = Runtime.FindByName(ClassicNames.Flanker);
        hunter = Runtime.FindByName(ClassicNames.Hunter);
        muncher = Runtime.FindByName(ClassicNames.Muncher);
        if (drifter is null || ambusher is null || flanker is null || hunter is null)
        {
            Runtime.Log.Info("One of ghosts are NULL");
        }
        if (muncher is null)
        {
            Runtime.Log.Info("Muncher is NULL");
        }
        gui = Runtime.FindComponent<GUINav>();
        if (gui is null)
        {
            Runtime.Log.Info("GUI Handle Null!");
        }
    }

    private void FitCamera()
    {
        var cam = Runtime.FindByName(ClassicNames.MainCamera)?.Find<Camera>();
        if (cam is null)
        {
            return;
        }
        cam.FlatHalfHeight = CameraSizeFor(Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);
    }

    /// <summary>Half the visible height, fitted to the window so that the whole maze shows as large as the HUD allows.</summary>
    public static float CameraSizeFor(int screenWidth, int screenHeight) =>
        ClassicFrame.For(screenWidth, screenHeight).FlatHalfHeight(Math.Max(1, screenHeight));

    public void ResetVariables()
    {
        _timeToCalm = 0f;
        scared = false;
        GobblerController.killstreak = 0;
    }

    public void ToggleScare()
    {
        if (scared)
        {
            CalmGhosts();
        }
        else
        {
            ScareGhosts();
        }
    }

    /// <summary>Share of the fright still to run, 1 just after an energizer and 0 when calm.</summary>
    public float frightShareLeft => scared && scareLength > 0f ? Math.Clamp((_timeToCalm - Now) / scareLength, 0f, 1f) : 0f;

    public void ScareGhosts()
    {
        BlueGhostAudio?.Play();
        scared = true;
        Ghost(hunter)?.Frighten();
        Ghost(ambusher)?.Frighten();
        Ghost(flanker)?.Frighten();
        Ghost(drifter)?.Frighten();
        _timeToCalm = Now + scareLength;
    }

    public void CalmGhosts()
    {
        BlueGhostAudio?.Stop();
        scared = false;
        Ghost(hunter)?.Calm();
        Ghost(ambusher)?.Calm();
        Ghost(flanker)?.Calm();
        Ghost(drifter)?.Calm();
        GobblerController.killstreak = 0;
    }

    private static EnemyMove? Ghost(SceneObject? o) => o.Exists() ? o.Find<EnemyMove>() : null;

    /// <summary>Starts the life-loss step, once: a second ghost touching the dying hero costs nothing more.</summary>
    public void LoseLife()
    {
        if (gameState == GameState.Dead)
        {
            return;
        }
        StartRoutine(WaitForSecond());
    }

    /// <summary>The life-loss step; the hero's own dying routine does the rest.</summary>
    public IEnumerator WaitForSecond()
    {
        DeadAudio?.Play();
        gameState = GameState.Dead;
        lives -= 1;
        Runtime.FindComponent<NewUI>()?.resetLives();
        yield return TwoSeconds;
    }

    public void ResetScene()
    {
        CalmGhosts();
        Place(muncher, 15f, 11f);
        Place(hunter, 15f, 20f);
        Place(ambusher, 14.5f, 17f);
        Place(flanker, 16.5f, 17f);
        Place(drifter, 12.5f, 17f);
        muncher?.Find<GobblerController>()?.ResetDestination();
        Ghost(hunter)?.InitializeGhost();
        Ghost(ambusher)?.InitializeGhost();
        Ghost(flanker)?.InitializeGhost();
        Ghost(drifter)?.InitializeGhost();
        gameState = GameState.Init;
        gui?.H_ShowReadyScreen();
        IntroAudio?.Play();
    }

    private static void Place(SceneObject? o, float x, float y)
    {
        if (!o.Exists())
        {
            return;
        }
        var body = o.Find<Engine.Physics2D.RigidBody2D>();
        if (body is not null)
        {
            body.Teleport(new System.Numerics.Vector2(x, y));
        }
        else
        {
            o.Transform.Position = new System.Numerics.Vector3(x, y, 0f);
        }
    }

    public void CreateFruit()
    {
        int k = Level % 7;
        string? template = k switch
        {
            0 => Fruit1,
            1 => Fruit2,
            2 => Fruit3,
            3 => Fruit4,
            4 => Fruit5,
            5 => Fruit6,
            _ => Fruit7,
        };
        if (template is null)
        {
            return;
        }
        var fruit = Runtime.Templates.Make(template);
        if (fruit is not null)
        {
            fruit.Name = ClassicNames.Fruit;
        }
    }

    /// <summary>Records the fruit of the current level as eaten and shows its points label.</summary>
    public static void UpdateFruitUI()
    {
        int k = Level % 7;
        switch (k)
        {
            case 0:
                fruit1 = true;
                break;
            case 1:
                fruit2 = true;
                break;
            case 2:
                fruit3 = true;
                break;
            case 3:
                fruit4 = true;
                break;
            case 4:
                fruit5 = true;
                break;
            case 5:
                fruit6 = true;
                break;
            default:
                fruit7 = true;
                break;
        }
        var rt = instance?.Runtime ?? Runtime.Current;
        rt?.Templates.Make(PointsLabels[k]);
    }

    /// <summary>The fruit flag with number <paramref name="n"/> (1 to 7).</summary>
    public static bool FruitEaten(int n) => n switch
    {
        1 => fruit1,
        2 => fruit2,
        3 => fruit3,
        4 => fruit4,
        5 => fruit5,
        6 => fruit6,
        7 => fruit7,
        _ => false,
    };

    /// <summary>Back to the menu: the shared state starts over and the manager goes.</summary>
    public static void DestroySelf()
    {
        var shared = SharedState.Current;
        shared.gamesOver++;
        shared.lastScore = score;
        shared.lastLevel = Level + 1;
        score = 0;
        fruit1 = fruit2 = fruit3 = fruit4 = fruit5 = fruit6 = fruit7 = false;
        Level = 0;
        lives = 3;
        var rt = _instance.Exists() ? _instance.Runtime : Runtime.Current;
        rt?.FindByName(ObjectName)?.Destroy();
    }

    /// <summary>
    /// Adds points and applies the extra-life rule: crossing a multiple of 5000 gives one life
    /// while there are at most four.
    /// </summary>
    public static void AddScore(int points)
    {
        int old = score;
        score += points;
        if (old / 5000 < score / 5000 && lives <= 4)
        {
            lives += 1;
            var gm = instance;
            var rt = gm?.Runtime ?? Runtime.Current;
            rt?.FindComponent<NewUI>()?.resetLives();
            gm?.ExtraMunchy?.Play();
        }
    }

    internal static void CountDotEaten() => SharedState.Current.dotsEaten++;

    /// <summary>The classic records of <paramref name="runtime"/> for a run report.</summary>
    public static Dictionary<string, object?> Report(Runtime runtime)
    {
        var s = SharedState.Of(runtime);
        return new()
        {
            ["level"] = s.Level + 1,
            ["lives"] = s.lives,
            ["score"] = s.score,
            ["dotsEaten"] = s.dotsEaten,
            ["state"] = s.gameState.ToString(),
            ["gamesEnded"] = s.gamesOver,
            ["lastGameScore"] = s.lastScore,
            ["lastGameLevel"] = s.lastLevel,
        };
    }
}
