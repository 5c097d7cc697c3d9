using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Settings;

namespace NightHollow.Game;

/// <summary>
/// The worlds HUD of a level: lives, score, bombs, pellets and level number, the ready message,
/// and the actions of the pause menu.
/// </summary>
public sealed class HUDManager : Component
{
    /// <summary>Real seconds the pause menu takes to close before its action lands.</summary>
    public const float PauseMenuCloseSeconds = 0.5f;

    public GameManager? gameManager;
    public UiText? livesText;
    public UiText? scoreText;
    public UiText? bombsText;
    public UiText? pelletsText;
    public UiText? levelText;
    public MenuAnimator? pauseMenu;
    public UiText? readyText;

    // Last values written, so the texts are rebuilt only when something changed.
    private int? _lives;
    private ulong? _score;
    private int? _bombs;
    private int? _eaten;
    private int? _total;
    private readonly BestScoreKeeper _best = new(WorldsNames.BestScoreKey);

    // Numbers are written here and copied by the texts, so a pellet eaten makes no string.
    private readonly char[] _chars = new char[48];

    protected override void OnCreated() => gameManager = GameManager.Instance;

    protected override void OnStarted()
    {
        livesText = textTagged(Tags.LivesText);
        scoreText = textTagged(Tags.ScoreText);
        bombsText = Runtime.FindByName("BombText")?.Find<UiText>();
        pelletsText = textTagged(Tags.PelletsText);
        levelText = textTagged(Tags.LevelText);
        int level = NewSettings.control.Exists() ? NewSettings.control.Level : 1;
        if (levelText is not null)
        {
            levelText.Text = Texts.Of(Runtime).Format("hud.level", ("level", level));
        }
    }

    private UiText? textTagged(string tag) => Runtime.FindTagged(tag)?.Find<UiText>();

    protected override void OnGui()
    {
        // Also while the level waits for the first key, so READY shows the level's real pellet
        // total and the score carried in, and while a cleared level fades, so its last pellet
        // counts; once play has stopped otherwise the texts keep what they showed.
        if (gameManager is null || !(gameManager.inGame || waitingToStart(gameManager) || cleared(gameManager)))
        {
            return;
        }
        var hero = gameManager.muncherData;
        var level = gameManager.levelData;
        if (livesText is not null && hero.lives != _lives)
        {
            _lives = hero.lives;
            int n = Math.Max(0, hero.lives);
            if (n > _chars.Length)
            {
                livesText.Text = new string('c', n);
            }
            else
            {
                _chars.AsSpan(0, n).Fill('c');
                livesText.SetText(_chars.AsSpan(0, n));
            }
        }
        if (scoreText is not null && hero.score != _score)
        {
            _score = hero.score;
            hero.score.TryFormat(_chars, out int n, default, CultureInfo.InvariantCulture);
            scoreText.SetText(_chars.AsSpan(0, n));
        }
        _best.offer(Runtime, (long)Math.Min(hero.score, long.MaxValue));
        if (bombsText is not null && hero.bombs != _bombs)
        {
            _bombs = hero.bombs;
            hero.bombs.TryFormat(_chars, out int n, default, CultureInfo.InvariantCulture);
            bombsText.SetText(_chars.AsSpan(0, n));
        }
        if (pelletsText is not null && (level.pelletsEaten != _eaten || level.pelletsTotal != _total))
        {
            _eaten = level.pelletsEaten;
            _total = level.pelletsTotal;
            level.pelletsEaten.TryFormat(_chars, out int n, default, CultureInfo.InvariantCulture);
            _chars[n++] = '/';
            level.pelletsTotal.TryFormat(_chars.AsSpan(n), out int m, default, CultureInfo.InvariantCulture);
            pelletsText.SetText(_chars.AsSpan(0, n + m));
        }
    }

    private static bool waitingToStart(GameManager gm) =>
        gm.levelManager is { } level && level.Exists() && !level.playing && !level.completed && gm.muncherData.alive;

    // Until the scene swap empties the level's counts at full black.
    private static bool cleared(GameManager gm) =>
        gm.levelManager is { } level && level.Exists() && level.completed && gm.levelData.pelletsTotal > 0;

    public void showReady(bool show)
    {
        if (readyText is not null)
        {
            readyText.SceneObject.Switch(show);
        }
    }

    /// <summary>Closes the pause menu; play goes on once it has closed, on real time since game time is stopped.</summary>
    public void resume()
    {
        closePauseMenu();
        var gm = gameManager ?? GameManager.Instance;
        gm.callLaterRealtime(() => gm.paused = false, PauseMenuCloseSeconds);
    }

    /// <summary>Closes the pause menu, then back to the worlds menu; the time scale comes back first, since the fader runs on game time.</summary>
    public void quit()
    {
        closePauseMenu();
        var gm = gameManager ?? GameManager.Instance;
        gm.callLaterRealtime(
            () =>
            {
                gm.paused = false;
                BestScoreKeeper.saveNow(Runtime);
                gm.transitionToScene(Tags.MenuScene);
            },
            PauseMenuCloseSeconds);
    }

    public void save() => Runtime.Log.Info("save");

    private void closePauseMenu()
    {
        if (pauseMenu is not null)
        {
            pauseMenu.open = false;
        }
    }
}
