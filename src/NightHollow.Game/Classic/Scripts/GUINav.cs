using System.Collections;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>
/// The classic screens, on the object "UI Manager": the ready screen that holds play for
/// <see cref="initialDelay"/>, the game-over screen, the pause and quit panels, the way back to
/// the menu and the step to the next level. Every wait runs on game time, so the pause stops it.
/// </summary>
public sealed class GUINav : Component
{
    public const string MenuScene = ClassicNames.MenuScene;
    public const string GameScene = ClassicNames.GameScene;

    private bool _paused;
    public bool quit;

    /// <summary>Length of the ready screen in seconds.</summary>
    public float initialDelay = 4f;

    public Canvas? PauseCanvas;
    public Canvas? QuitCanvas;
    public Canvas? ReadyCanvas;
    public Canvas? GameOverCanvas;
    public UiButton? MenuButton;

    private static readonly WaitSeconds GameOverWait = new(3f);

    public bool paused => _paused;

    private bool _over;

    /// <summary>True once the game-over screen is up: no pause opens over an ended game.</summary>
    public bool over => _over;

    protected override void OnStarted()
    {
        if (NewAdControl.control.Exists())
        {
            NewAdControl.control.HideBanner();
            NewAdControl.control.EnsureInterstitialLoaded();
        }
        StartRoutine(ShowReadyScreen(initialDelay));
    }

    // The pause keys pause on the desktop (back also resumes); with the quit panel up, either gives the pause panel back.
    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_over || Scenes.SettingsScreen.IsOpen(Runtime))
        {
            return;
        }
        bool back = input.ActionWentDown(InputAction.Back);
        if (quit && (back || input.ActionWentDown(InputAction.Pause)))
        {
            ToggleQuit();
        }
        else if (back && paused || input.ActionWentDown(InputAction.Pause))
        {
            if (!quit)
            {
                TogglePause();
            }
        }
    }

    public void H_ShowReadyScreen() => StartRoutine(ShowReadyScreen(initialDelay));

    public void H_ShowGameOverScreen() => StartRoutine(ShowGameOverScreen());

    private IEnumerator ShowReadyScreen(float seconds)
    {
        ClassicGameManager.gameState = ClassicGameManager.GameState.Init;
        SetCanvas(ReadyCanvas, true);
        yield return new WaitSeconds(seconds);
        SetCanvas(ReadyCanvas, false);
        ClassicGameManager.gameState = ClassicGameManager.GameState.Game;
    }

    private IEnumerator ShowGameOverScreen()
    {
        GameWatch.Of(Runtime)?.ClassicGameOver();
        _over = true;
        if (MenuButton is not null)
        {
            MenuButton.IsClickable = false;
        }
        // Its keys no longer act: the line that names them goes with the pause.
        Runtime.FindComponent<ClassicLayout>()?.hint?.SceneObject.Switch(false);
        SetCanvas(GameOverCanvas, true);
        yield return GameOverWait;
        if (NewAdControl.control.Exists())
        {
            NewAdControl.control.showInterstitialAd();
        }
        Menu();
    }

    private static void SetCanvas(Canvas? canvas, bool on)
    {
        if (canvas is not null)
        {
            canvas.Enabled = on;
        }
    }

    public void TogglePause()
    {
        if (!_paused && _over)
        {
            return;
        }
        if (!_paused)
        {
            SetCanvas(PauseCanvas, true);
            Runtime.Time.ClockRate = 0f;
            _paused = true;
            if (MenuButton is not null)
            {
                MenuButton.IsClickable = false;
            }
        }
        else
        {
            Runtime.Time.ClockRate = 1f;
            SetCanvas(PauseCanvas, false);
            _paused = false;
            if (MenuButton is not null)
            {
                MenuButton.IsClickable = true;
            }
        }
    }

    public void ToggleQuit()
    {
        if (!quit)
        {
            SetCanvas(QuitCanvas, true);
            SetCanvas(PauseCanvas, false);
            quit = true;
        }
        else
        {
            SetCanvas(PauseCanvas, true);
            SetCanvas(QuitCanvas, false);
            quit = false;
        }
    }

    public void Menu()
    {
        BestScoreKeeper.saveNow(Runtime);
        if (NewAdControl.control.Exists())
        {
            NewAdControl.control.ShowBanner();
        }
        Runtime.Scenes.Load(MenuScene);
        Runtime.Time.ClockRate = 1f;
        ClassicGameManager.DestroySelf();
    }

    private bool _again;

    /// <summary>From the game-over screen, a new game at once (once): score, level, lives and fruit start afresh.</summary>
    public void PlayAgain()
    {
        if (!_over || _again)
        {
            return;
        }
        _again = true;
        StopAllRoutines();
        BestScoreKeeper.saveNow(Runtime);
        Runtime.Time.ClockRate = 1f;
        ClassicGameManager.DestroySelf();
        Runtime.Scenes.Load(GameScene);
    }

    /// <summary>Seconds the maze flashes when its last dot is eaten, before the next level loads.</summary>
    public const float ClearedSeconds = 2f;

    /// <summary>Seconds of one look of the flash.</summary>
    public const float FlashStep = 0.25f;

    private static readonly WaitSeconds FlashWait = new(FlashStep);

    private bool _clearing;

    /// <summary>True while the cleared maze flashes.</summary>
    public bool clearing => _clearing;

    /// <summary>The last dot is gone: everyone stops, the maze flashes for <see cref="ClearedSeconds"/>, then the next level.</summary>
    public void LevelCleared()
    {
        if (_clearing)
        {
            return;
        }
        _clearing = true;
        StartRoutine(FlashAndLoad());
    }

    private IEnumerator FlashAndLoad()
    {
        // Not Game: the hero and the ghosts hold still while the maze flashes.
        ClassicGameManager.gameState = ClassicGameManager.GameState.Init;
        var maze = Runtime.FindByName("Maze")?.Find<NightHollow.Engine.Rendering.SpriteRenderer>();
        var normal = maze?.Color ?? NightHollow.Engine.Rendering.Color4.White;
        if (Settings.FlashLimit.Reduced(Runtime))
        {
            // One slow dim and back instead of the flashes.
            for (double start = Time.Time, t = 0; t < ClearedSeconds; t = Time.Time - start)
            {
                if (maze is not null)
                {
                    float dim = MathF.Sin(MathF.PI * (float)(t / ClearedSeconds));
                    maze.Color = normal with { A = 1f - (0.7f * dim) };
                }
                yield return null;
            }
            if (maze is not null)
            {
                maze.Color = normal;
            }
            LoadLevel();
            yield break;
        }
        int looks = (int)MathF.Round(ClearedSeconds / FlashStep);
        for (int i = 0; i < looks; i++)
        {
            if (maze is not null)
            {
                maze.Color = i % 2 == 0 ? normal with { A = 0.3f } : normal;
            }
            yield return FlashWait;
        }
        if (maze is not null)
        {
            maze.Color = normal;
        }
        LoadLevel();
    }

    public void LoadLevel()
    {
        ClassicGameManager.Level += 1;
        Runtime.Scenes.Load(GameScene);
    }
}
