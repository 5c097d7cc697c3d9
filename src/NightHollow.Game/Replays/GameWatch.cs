using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>One game as a run played it: its style, the frames it began and ended on, and what it reached.</summary>
/// <param name="StartFrame">The frame whose end loaded the game's first scene; its first frame is the next.</param>
/// <param name="EndFrame">The frame the game ended on (or the run stopped on, when <paramref name="Ended"/> is false).</param>
/// <param name="Level">The highest level reached, from 1: the classic level, or the number of the world.</param>
/// <param name="Seconds">Real time from its first frame to its last.</param>
/// <param name="Ended">False for a game still going when the run stopped.</param>
/// <param name="Day">The day (yyyy-MM-dd) when the game played the world of that day; null for any other game.</param>
public sealed record GamePlayed(string Style, long StartFrame, long EndFrame, long Score, int Level, double Seconds, bool Ended, string? Day = null);

/// <summary>
/// Follows a runtime's games: one begins when a play scene loads, and ends at game over, when
/// every world is cleared or on the way back to a menu. The recorder keeps each game it reports;
/// a replay checks what it reports against what the recording claims.
/// </summary>
public sealed class GameWatch
{
    private readonly Runtime _runtime;
    private string? _style;
    private long _startFrame;
    private double _startTime;
    private long _score;
    private int _level;
    private bool _ending;
    private string? _day;

    private GameWatch(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.Loaded += OnLoaded;
        runtime.FrameEnded += OnFrameEnded;
    }

    /// <summary>A game ended, at the end of the frame it ended in.</summary>
    public event Action<GamePlayed>? Ended;

    /// <summary>The last game that ended; null when none has.</summary>
    public GamePlayed? Last { get; private set; }

    /// <summary>True while a game is being played.</summary>
    public bool Playing => _style is not null;

    /// <summary>The watch of <paramref name="runtime"/>, or null when none follows it.</summary>
    public static GameWatch? Of(Runtime runtime) => runtime.GetService<GameWatch>();

    /// <summary>Starts following <paramref name="runtime"/>; call before it boots.</summary>
    public static GameWatch Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var watch = new GameWatch(runtime);
        runtime.SetService(watch);
        return watch;
    }

    /// <summary>The classic game is over: it ends at the end of this frame.</summary>
    internal void ClassicGameOver()
    {
        if (_style == GameRecords.Classic)
        {
            _ending = true;
        }
    }

    /// <summary>Stops following; returns the game still going (not ended), or null.</summary>
    public GamePlayed? Stop()
    {
        _runtime.Scenes.Loaded -= OnLoaded;
        _runtime.FrameEnded -= OnFrameEnded;
        return _style is null ? null : Close(ended: false);
    }

    private void OnLoaded(string name)
    {
        bool classic = name == NightHollow.Game.Classic.GUINav.GameScene;
        int world = Array.IndexOf(Scenes.Worlds.WorldsLevels.Names, name) + 1;
        var run = Scenes.Worlds.MadeWorlds.IsMadeScene(name) ? Scenes.Worlds.MadeWorlds.RunOf(_runtime) : null;
        if (Scenes.Worlds.MadeWorlds.IsMadeScene(name))
        {
            // A made world counts as the world of its run it is.
            world = run?.level ?? 1;
        }
        if (classic || world > 0)
        {
            if (_style is null)
            {
                _style = classic ? GameRecords.Classic : GameRecords.Worlds;
                // The scene loads at the end of this frame; the game's first frame is the next.
                _startFrame = _runtime.Time.FramesStepped;
                _startTime = _runtime.Time.RealTime;
                _score = 0;
                _level = 0;
                // A game is of the world of the day when it begins there (a game never leaves its run).
                _day = run is { kind: Scenes.Worlds.MadeRunKind.Day } ? run.day : null;
            }
            if (!classic)
            {
                _level = Math.Max(_level, world);
            }
        }
        else if (_style is not null)
        {
            _ending = true;
        }
    }

    private void OnFrameEnded()
    {
        if (_style is null)
        {
            return;
        }
        // Quitting the classic game clears its score in the same frame: keep what it was.
        long now = Score(_style);
        if (!_ending || now >= _score)
        {
            _score = now;
        }
        if (_style == GameRecords.Classic)
        {
            _level = Math.Max(_level, SharedState.Of(_runtime).Level + 1);
        }
        if (_ending)
        {
            var game = Close(ended: true);
            Ended?.Invoke(game);
        }
    }

    private GamePlayed Close(bool ended)
    {
        var game = new GamePlayed(_style!, _startFrame, _runtime.Time.FramesStepped, Math.Max(_score, Score(_style!)), _level,
            _runtime.Time.RealTime - _startTime, ended, _day);
        _style = null;
        _ending = false;
        if (ended)
        {
            Last = game;
        }
        return game;
    }

    private long Score(string style)
    {
        var s = SharedState.Of(_runtime);
        if (style == GameRecords.Classic)
        {
            return s.score;
        }
        return s.gameManager.Exists() ? (long)s.gameManager.muncherData.score : 0;
    }
}
