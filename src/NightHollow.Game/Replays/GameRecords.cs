using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Recording;

namespace NightHollow.Game;

/// <summary>
/// Records a runtime from its first frame, and keeps each game it plays: when a game ends (game
/// over, every world cleared, or back to a menu) the run so far is written to the replays folder,
/// with the frame the game began on, its style and score, and hashes of the state, so it can be
/// watched again exactly. The last <see cref="Kept"/> games stay, and the best of each style.
/// A recording starts at the runtime's boot, not at the game's first frame: what happened before
/// the game (menus, earlier games) shapes the state it started from, and replaying it is the one
/// way to start from exactly that state.
/// </summary>
public sealed class GameRecords
{
    public const int Kept = 20;

    /// <summary>The state is hashed every this many frames, and at the end.</summary>
    public const int HashEvery = 600;

    public const string Worlds = "worlds";
    public const string Classic = "classic";
    public const string Extension = ".nhr";

    private readonly Runtime _runtime;
    private readonly string _bootScene;
    private readonly Dictionary<string, int> _prefNumbers;
    private readonly Dictionary<string, string> _prefTexts;
    private readonly List<(long Frame, ulong Hash)> _hashes = new(256);
    private readonly Dictionary<string, string> _last = [];
    private readonly GameWatch _watch;
    private int _sequence;
    private readonly int? _bootSeed;

    private GameRecords(Runtime runtime, string bootScene, string? folder)
    {
        _runtime = runtime;
        _bootScene = bootScene;
        Folder = folder;
        (_prefNumbers, _prefTexts) = Recording.Capture(runtime.Preferences);
        _bootSeed = Scenes.Worlds.MadeWorlds.RunOf(runtime)?.seed;
        Recorder = new InputRecorder();
        runtime.Recorder = Recorder;
        // Hashed before a game that ends in the frame is kept, so its recording has that hash.
        runtime.FrameEnded += OnFrameEnded;
        _watch = GameWatch.Start(runtime);
        _watch.Ended += KeepGame;
        if (folder is not null)
        {
            Tidy(folder);
        }
    }

    /// <summary>The program version a recording must match to be played.</summary>
    public static string Version { get; } = typeof(GameRecords).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Where finished games are kept; null keeps none (the run is still recorded).</summary>
    public string? Folder { get; }

    public InputRecorder Recorder { get; }

    /// <summary>Hashes of the state so far, every <see cref="HashEvery"/> frames.</summary>
    public IReadOnlyList<(long Frame, ulong Hash)> Hashes => _hashes;

    /// <summary>Games written so far in this run.</summary>
    public int GamesKept { get; private set; }

    /// <summary>Told of each game kept, once its file is written (on the frame that ended it).</summary>
    public event Action<KeptGame>? GameKept;

    /// <summary>The records of <paramref name="runtime"/>, or null when it is not recorded.</summary>
    public static GameRecords? Of(Runtime runtime) => runtime.GetService<GameRecords>();

    /// <summary>
    /// Starts recording <paramref name="runtime"/>; call before it boots <paramref name="bootScene"/>,
    /// so the preferences it starts from and its first scene are the recording's.
    /// </summary>
    public static GameRecords Start(Runtime runtime, string bootScene, string? folder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var records = new GameRecords(runtime, bootScene, folder);
        runtime.SetService(records);
        return records;
    }

    /// <summary>The replays folder inside a data folder.</summary>
    public static string FolderIn(string dataDirectory) => Path.Combine(dataDirectory, "replays");

    /// <summary>The last game of <paramref name="style"/> kept in this run, else in the folder; null when none.</summary>
    public string? LastGame(string style)
    {
        if (_last.TryGetValue(style, out var path) && File.Exists(path))
        {
            return path;
        }
        return Folder is null ? null : KeptGames(Folder).LastOrDefault(p => StyleOf(p) == style);
    }

    /// <summary>The best game of <paramref name="style"/> kept; null when none.</summary>
    public string? BestGame(string style)
    {
        if (Folder is null)
        {
            return null;
        }
        string path = BestPath(Folder, style);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The run so far as a recording (the state hashed now as its end).</summary>
    public Recording Snapshot(Dictionary<string, string>? notes = null)
    {
        var all = notes ?? [];
        all["endFrame"] = _runtime.Time.FramesStepped.ToString(CultureInfo.InvariantCulture);
        all["endHash"] = GameHash.Text(_runtime);
        all["hashes"] = FormatHashes(_hashes);
        all["autoplay"] = SharedState.Of(_runtime).autoplay ? "1" : "0";
        // The settings of the run that change play, beside the seed and the language.
        var o = _runtime.Options;
        Put(all, "levelsDirectory", o.LevelsDirectory);
        Put(all, "fireDemoFrame", o.FireDemoFrame?.ToString(CultureInfo.InvariantCulture));
        Put(all, "touchControls", o.TouchControls);
        Put(all, "showFirstInterstitial", o.ShowFirstInterstitial ? "1" : null);
        Put(all, "gameSpeed", Settings.PlayerSettings.Of(_runtime).GameSpeed.ToString(CultureInfo.InvariantCulture));
        Scenes.Worlds.MadeWorlds.Note(_runtime, _bootSeed, all);
        return new Recording
        {
            Version = Version,
            Seed = _runtime.Random.Seed,
            Scene = _bootScene,
            Language = _runtime.Options.Language,
            Frames = Recorder.Frames,
            PreferenceNumbers = _prefNumbers,
            PreferenceTexts = _prefTexts,
            Notes = all,
            Input = Recorder.Snapshot(),
        };
    }

    /// <summary>Stops at the end of the run: a game still going counts as quit and is kept.</summary>
    public void Finish()
    {
        _watch.Ended -= KeepGame;
        if (_watch.Stop() is { } going)
        {
            KeepGame(going);
        }
        _runtime.FrameEnded -= OnFrameEnded;
        _runtime.Recorder = null;
    }

    private static void Put(Dictionary<string, string> notes, string key, string? value)
    {
        if (value is not null)
        {
            notes[key] = value;
        }
    }

    /// <summary>"600:hash,1200:hash ...", as the notes and the run report keep them.</summary>
    public static string FormatHashes(IEnumerable<(long Frame, ulong Hash)> hashes) =>
        string.Join(",", hashes.Select(h => h.Frame.ToString(CultureInfo.InvariantCulture) + ":" + GameHash.Format(h.Hash)));

    private void OnFrameEnded()
    {
        long frame = _runtime.Time.FramesStepped;
        if (frame % HashEvery == 0)
        {
            _hashes.Add((frame, GameHash.Of(_runtime)));
        }
    }

    private void KeepGame(GamePlayed game)
    {
        if (Folder is null)
        {
            return;
        }
        string style = game.Style;
        long score = game.Score;
        // Game over (by the name entry when the score enters the hi-score table) and every world
        // cleared end a game as played; a way back to a menu only leaves it.
        bool finished = game.Ended && _runtime.Scenes.ActiveName is Tags.GameOverScene or Tags.HiScoreScene or Tags.GameCompleteScene or NightHollow.Game.Classic.GUINav.GameScene;
        string? kept = null;
        var notes = new Dictionary<string, string>
        {
            ["style"] = style,
            ["startFrame"] = game.StartFrame.ToString(CultureInfo.InvariantCulture),
            ["score"] = score.ToString(CultureInfo.InvariantCulture),
        };
        try
        {
            var recording = Snapshot(notes);
            Directory.CreateDirectory(Folder);
            string path;
            // Another copy of the game may keep games in the same folder.
            do
            {
                path = Path.Combine(Folder, $"game-{++_sequence:D6}-{style}{Extension}");
            }
            while (File.Exists(path));
            recording.Save(path);
            _last[style] = path;
            GamesKept++;
            string best = BestPath(Folder, style);
            if (!File.Exists(best) || ScoreIn(best) < score)
            {
                recording.Save(best);
            }
            Prune(Folder);
            kept = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"The replay of this game could not be kept: {ex.Message}");
        }
        if (kept is not null)
        {
            GameKept?.Invoke(new KeptGame(kept, style, score, finished, game.Day));
        }
    }

    /// <summary>The score written in a kept game; -1 when it cannot be read.</summary>
    public static long ScoreIn(string path)
    {
        try
        {
            var r = Recording.Load(path, Version);
            return r.Notes.TryGetValue("score", out var s) && long.TryParse(s, CultureInfo.InvariantCulture, out long v) ? v : -1;
        }
        catch (RecordingException)
        {
            return -1;
        }
    }

    private static string BestPath(string folder, string style) => Path.Combine(folder, $"best-{style}{Extension}");

    private static string? StyleOf(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        return name.EndsWith("-" + Worlds, StringComparison.Ordinal) ? Worlds : name.EndsWith("-" + Classic, StringComparison.Ordinal) ? Classic : null;
    }

    /// <summary>Kept games, oldest first (by their number).</summary>
    private static List<string> KeptGames(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }
        return Directory.GetFiles(folder, "game-*" + Extension).Where(p => SequenceOf(p) >= 0).OrderBy(SequenceOf).ToList();
    }

    private static int SequenceOf(string path)
    {
        var parts = Path.GetFileName(path).Split('-');
        return parts.Length == 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    private static void Prune(string folder)
    {
        var games = KeptGames(folder);
        for (int i = 0; i < games.Count - Kept; i++)
        {
            File.Delete(games[i]);
        }
    }

    // Numbers go on from the last kept game; what a kill left half-written goes.
    private void Tidy(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        try
        {
            foreach (var tmp in Directory.GetFiles(folder, "*" + Recording.TempSuffix))
            {
                File.Delete(tmp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Info($"Left-over parts in '{folder}' could not be removed: {ex.Message}");
        }
        var games = KeptGames(folder);
        _sequence = games.Count == 0 ? 0 : SequenceOf(games[^1]);
    }
}

/// <summary>A game just kept: its file, style and score, whether it ended (game over, every world cleared) rather than was left, and the day of a world of the day.</summary>
public sealed record KeptGame(string Path, string Style, long Score, bool Finished, string? Day = null);
