using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>What a run of made worlds plays: endless worlds from a seed, the world of the day, or one of the player's own files.</summary>
public enum MadeRunKind
{
    Endless,
    Day,
    Custom,
}

/// <summary>The made worlds a runtime is playing, kept across the scene loads of the run.</summary>
public sealed class MadeRun
{
    public MadeRunKind kind { get; init; }

    /// <summary>The run's one word: world n of the run is made from it at difficulty n.</summary>
    public int seed { get; init; }

    /// <summary>The world being played, from 1; counts up as each is cleared.</summary>
    public int level { get; set; } = 1;

    /// <summary>The day of a world of the day, written yyyy-MM-dd.</summary>
    public string? day { get; init; }

    /// <summary>A custom level: its file name and the text it was read with.</summary>
    public string? customName { get; init; }

    public string? customText { get; init; }
}

/// <summary>A level file of the player's own folder, the check's verdict on it, and (when sound) the text it was read with and its hash.</summary>
public sealed record CustomLevel(string Name, string Path, string? Problem, string? Hash = null, string? Text = null);

/// <summary>
/// Endless mode, the world of the day and the player's own levels: the two scenes that play
/// them, the difficulty of each made world, the day's seed and best, and the folder of the
/// player's files. A made world's difficulty follows the rows of the five shipped levels
/// (Scene01, Scene02, then Scene04's, which Scene05 repeats) and goes on past them by the same
/// steps, up to full speed.
/// </summary>
public static class MadeWorlds
{
    /// <summary>Endless worlds and the world of the day; a level scene by its name.</summary>
    public const string EndlessScene = "SceneEndless";

    /// <summary>A level of the player's own folder.</summary>
    public const string CustomScene = "SceneCustom";

    /// <summary>The player's own level files, inside the data folder.</summary>
    public const string FolderName = "levels";

    /// <summary>The online table style the world of the day posts to (with its date); the local best is kept per day below.</summary>
    public const string DayTableStyle = Online.ScoresProtocol.DayStyle;

    /// <summary>Stored best of one day's world: this prefix and the date.</summary>
    public const string DayBestPrefix = "DayBest.";

    /// <summary>Seeds are typed as up to this many digits.</summary>
    public const int SeedDigits = 9;

    /// <summary>The kinds in the order an endless run visits them.</summary>
    public static WorldKind KindFor(int level) => (WorldKind)((Math.Max(1, level) - 1) % 3);

    /// <summary>The run the runtime plays, or null outside one.</summary>
    public static MadeRun? RunOf(Runtime runtime) => SharedState.Of(runtime).madeRun;

    /// <summary>The level made for world <paramref name="level"/> of a run from <paramref name="seed"/>.</summary>
    public static GeneratedLevel Make(int seed, int level) => LevelGenerator.Generate(KindFor(level), seed, level, EndlessScene);

    /// <summary>One seed per calendar day, the same everywhere: the date's digits mixed (integers only).</summary>
    public static int DaySeed(DateOnly day)
    {
        ulong z = (ulong)((day.Year * 10000) + (day.Month * 100) + day.Day) * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 31)) * 0xBF58476D1CE4E5B9UL;
        z ^= z >> 29;
        return (int)(z % 1_000_000UL);
    }

    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day the runtime counts as today: a replay's recorded day, else the host's; null when neither is known.</summary>
    public static DateOnly? Today(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var pinned = SharedState.Of(runtime).pinnedDay;
        return pinned is not null && DateOnly.TryParseExact(pinned, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : runtime.Options.Today;
    }

    public static string DayBestKey(string day) => DayBestPrefix + day;

    /// <summary>A seed as the player types it: digits only, up to <see cref="SeedDigits"/>; null for anything else.</summary>
    public static int? ParseSeed(string? text)
    {
        string t = (text ?? "").Trim();
        return t.Length is > 0 and <= SeedDigits && t.All(char.IsAsciiDigit) && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : null;
    }

    /// <summary>Starts a new game of made worlds: the hero's record fresh, world 1 of the run.</summary>
    public static void Start(Runtime runtime, MadeRun run)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(run);
        SharedState.Of(runtime).madeRun = run;
        var gm = GameManager.Instance;
        if (Classic.NewSettings.control.Exists())
        {
            Classic.NewSettings.control.Level = 1;
        }
        gm.initGame();
        gm.transitionToScene(run.kind == MadeRunKind.Custom ? CustomScene : EndlessScene);
    }

    /// <summary>Sets an endless run from <paramref name="seed"/> before the runtime boots; the scene to boot.</summary>
    public static string Prepare(Runtime runtime, int seed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SharedState.Of(runtime).madeRun = new MadeRun { kind = MadeRunKind.Endless, seed = seed };
        return EndlessScene;
    }

    /// <summary>Endless worlds from <paramref name="seed"/>.</summary>
    public static void StartEndless(Runtime runtime, int seed) => Start(runtime, new MadeRun { kind = MadeRunKind.Endless, seed = seed });

    /// <summary>The world of the day (today as the host tells it); does nothing when the day is not known.</summary>
    public static void StartDay(Runtime runtime)
    {
        if (Today(runtime) is not { } day)
        {
            runtime.Log.Warning("The world of the day needs today's date, which this run was not given.");
            return;
        }
        SharedState.Of(runtime).pinnedDay = DayText(day);
        Start(runtime, new MadeRun { kind = MadeRunKind.Day, seed = DaySeed(day), day = DayText(day) });
    }

    /// <summary>The folder of the player's own levels; null when the runtime keeps nothing on disk.</summary>
    public static string? Folder(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return string.IsNullOrEmpty(runtime.DataDirectory) ? null : Path.Combine(runtime.DataDirectory, FolderName);
    }

    /// <summary>
    /// The level files of the player's folder in name order, each read and checked. Each listing
    /// is kept for the recording; a replay lists what the recorded run saw, in the same order.
    /// </summary>
    public static List<CustomLevel> CustomLevels(Runtime runtime)
    {
        var shared = SharedState.Of(runtime);
        if (shared.pinnedListings is { } pinned)
        {
            return shared.pinnedListingsRead < pinned.Count ? pinned[shared.pinnedListingsRead++] : [];
        }
        var list = new List<CustomLevel>();
        if (Folder(runtime) is { } folder && Directory.Exists(folder))
        {
            string[] files = [];
            try
            {
                files = Directory.GetFiles(folder, "*.json");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Warning($"Cannot list the levels in {folder}: {ex.Message}");
            }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files)
            {
                list.Add(Read(path));
            }
        }
        shared.levelListings.Add(list);
        return list;
    }

    /// <summary>A level file read and checked: its one-line problem, or its text and hash when it is sound.</summary>
    public static CustomLevel Read(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new CustomLevel(name, path, new LevelFileException(path, "the file", $"cannot be read ({ex.Message})", ex).Message);
        }
        string? problem = VerdictOf(text, path);
        return problem is null ? new CustomLevel(name, path, null, Hash(text), text) : new CustomLevel(name, path, problem);
    }

    /// <summary>Null when the text loads and passes the check; otherwise its first problem, one line.</summary>
    public static string? VerdictOf(string text, string file)
    {
        try
        {
            var problems = LevelCheck.problemsOf(LevelLoader.Parse(text, file, CustomScene));
            return problems.Count == 0 ? null : problems[0];
        }
        catch (LevelFileException ex)
        {
            return ex.Message;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException or KeyNotFoundException)
        {
            // A file the loader takes but the world cannot be built from: refused, never played.
            return $"{file}: the level could not be built to be checked ({ex.Message})";
        }
    }

    /// <summary>Plays a sound level of the list, with the text it was checked with.</summary>
    public static bool StartCustom(Runtime runtime, CustomLevel level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(level);
        if (level.Problem is not null || level.Text is null || level.Hash is null)
        {
            return false;
        }
        SharedState.Of(runtime).customLevelsPlayed[level.Name] = level.Hash;
        Start(runtime, new MadeRun { kind = MadeRunKind.Custom, customName = level.Name, customText = level.Text });
        return true;
    }

    /// <summary>The content hash a recording names a level file by.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// What a recording needs to play the same made worlds again, as notes: the generator
    /// version, a run set before boot, the day played, every listing of the player's folder with
    /// the text of each sound file, and the hash of each file played; and, to be read without
    /// playing, the run at the end (kind, seed, world, the hash of its file).
    /// </summary>
    public static void Note(Runtime runtime, int? bootSeed, Dictionary<string, string> notes)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(notes);
        var shared = SharedState.Of(runtime);
        if (bootSeed is null && shared.madeRun is null && shared.levelListings.Count == 0)
        {
            return;
        }
        notes["generatorVersion"] = LevelGenerator.Version.ToString(CultureInfo.InvariantCulture);
        if (bootSeed is { } seed)
        {
            notes["endlessSeed"] = seed.ToString(CultureInfo.InvariantCulture);
        }
        if (shared.pinnedDay is { } day)
        {
            notes["day"] = day;
        }
        // The run being played when the recording ends, for whoever reads it without playing it.
        if (shared.madeRun is { } run)
        {
            notes["madeRun"] = run.kind.ToString().ToLowerInvariant();
            notes["madeSeed"] = run.seed.ToString(CultureInfo.InvariantCulture);
            notes["madeWorld"] = run.level.ToString(CultureInfo.InvariantCulture);
            if (run.customName is { } name && shared.customLevelsPlayed.TryGetValue(name, out var played))
            {
                notes["madeLevelHash"] = played;
            }
        }
        if (shared.levelListings.Count > 0)
        {
            var listings = shared.levelListings.Select(l => l.Select(c => new ListedLevel(c.Name, c.Problem, c.Hash)).ToList()).ToList();
            notes["levelListings"] = System.Text.Json.JsonSerializer.Serialize(listings, NotesJson.Default.ListListListedLevel);
            foreach (var c in shared.levelListings.SelectMany(l => l).Where(c => c.Hash is not null))
            {
                notes["levelText:" + c.Hash] = c.Text!;
            }
        }
        foreach (var (name, hash) in shared.customLevelsPlayed)
        {
            notes["levelPlayed:" + name] = hash;
        }
    }

    /// <summary>
    /// Sets a replay's runtime to play the recorded made worlds, before it boots; refuses a
    /// recording of another generator, and one whose level file in the player's folder has
    /// changed since.
    /// </summary>
    public static void Pin(Runtime runtime, IReadOnlyDictionary<string, string> notes)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(notes);
        if (notes.GetValueOrDefault("generatorVersion") is not { } version)
        {
            return;
        }
        if (version != LevelGenerator.Version.ToString(CultureInfo.InvariantCulture))
        {
            throw new Engine.Recording.RecordingException(Engine.Recording.RecordingProblem.OtherVersion,
                $"the recording's worlds were made by maze generator {version}; this game's is {LevelGenerator.Version}");
        }
        var shared = SharedState.Of(runtime);
        if (notes.TryGetValue("endlessSeed", out var s) && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
        {
            Prepare(runtime, seed);
        }
        shared.pinnedDay = notes.GetValueOrDefault("day");
        if (notes.TryGetValue("levelListings", out var listed))
        {
            List<List<ListedLevel>>? listings;
            try
            {
                listings = System.Text.Json.JsonSerializer.Deserialize(listed, NotesJson.Default.ListListListedLevel);
            }
            catch (System.Text.Json.JsonException ex)
            {
                throw new Engine.Recording.RecordingException(Engine.Recording.RecordingProblem.Damaged, "the recording is damaged: its list of level files cannot be read", ex);
            }
            shared.pinnedListings = [.. (listings ?? []).Select(l => l.Select(c => Pinned(c, notes)).ToList())];
        }
        var folder = Folder(runtime);
        foreach (var (key, hash) in notes)
        {
            if (!key.StartsWith("levelPlayed:", StringComparison.Ordinal) || folder is null)
            {
                continue;
            }
            string name = key["levelPlayed:".Length..];
            string path = Path.Combine(folder, Path.GetFileName(name));
            string? now = null;
            try
            {
                now = File.Exists(path) ? Hash(File.ReadAllText(path)) : null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                now = null;
            }
            if (now is not null && now != hash)
            {
                throw new Engine.Recording.RecordingException(Engine.Recording.RecordingProblem.OtherVersion,
                    $"the level file '{name}' has changed since this game was recorded");
            }
        }
    }

    private static CustomLevel Pinned(ListedLevel c, IReadOnlyDictionary<string, string> notes)
    {
        if (c.Hash is null)
        {
            return new CustomLevel(c.Name, c.Name, c.Problem ?? "");
        }
        if (!notes.TryGetValue("levelText:" + c.Hash, out var text) || Hash(text) != c.Hash)
        {
            throw new Engine.Recording.RecordingException(Engine.Recording.RecordingProblem.Damaged, $"the recording is damaged: the level file '{c.Name}' it holds does not match its hash");
        }
        return new CustomLevel(c.Name, c.Name, null, c.Hash, text);
    }

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(EndlessScene, BuildEndless);
        runtime.Scenes.Register(CustomScene, BuildCustom);
    }

    /// <summary>Is this a scene that plays a made or custom world.</summary>
    public static bool IsMadeScene(string? name) => name is EndlessScene or CustomScene;

    private static void BuildEndless(Runtime runtime)
    {
        // A scene opened directly (--scene, --endless) without a run plays endless worlds from the run's seed.
        var shared = SharedState.Of(runtime);
        shared.madeRun ??= new MadeRun { kind = MadeRunKind.Endless, seed = runtime.Random.Seed & int.MaxValue };
        var run = shared.madeRun;
        GeneratedLevel made;
        try
        {
            made = Make(run.seed, run.level);
        }
        catch (InvalidOperationException ex)
        {
            runtime.Log.Error(ex.Message);
            return;
        }
        runtime.Log.Info($"World {run.level} of seed {run.seed}: {LevelGenerator.NameOf(made.Kind)} (generator {LevelGenerator.Version}, try {made.Attempt})");
        LevelSceneBuilder.Build(runtime, made.Level);
        Follow(runtime, run, EndlessScene);
    }

    private static void BuildCustom(Runtime runtime)
    {
        var run = RunOf(runtime);
        if (run?.customText is not { } text || run.customName is not { } name)
        {
            // Opened with no level chosen (--scene, say): the list to choose from instead.
            runtime.Log.Info("No level of the player's own was chosen; showing the list of them.");
            runtime.Scenes.Load(WorldsMenus.MadeWorldsMenus.MyLevelsScene);
            return;
        }
        LevelFile level;
        try
        {
            level = LevelLoader.Parse(text, name, CustomScene);
        }
        catch (LevelFileException ex)
        {
            runtime.Log.Error(ex.Message);
            return;
        }
        LevelSceneBuilder.Build(runtime, level);
        Follow(runtime, run, null);
    }

    /// <summary>Endless worlds lead on to the next; every made world keeps its HUD line and, for the day, its best.</summary>
    private static void Follow(Runtime runtime, MadeRun run, string? next)
    {
        var manager = runtime.FindByName("LevelManager");
        if (manager?.Find<LevelManager>() is not { } lm)
        {
            return;
        }
        if (next is not null)
        {
            lm.nextScene = next;
        }
        manager.Attach<MadeWorldStep>().run = run;
    }

    /// <summary>A made world's difficulty: the schedule, fright length and speed factors.</summary>
    public readonly record struct Row(int Level, float Fright, float Hero, float Chase, float Frightened)
    {
        /// <summary>A new schedule of (mode, seconds), as the shipped rows have them: shorter scatters as it gets harder.</summary>
        public List<(GhostAIState Mode, float Seconds)> schedule()
        {
            const GhostAIState S = GhostAIState.Scatter;
            const GhostAIState C = GhostAIState.Chase;
            const float OneFrame = 1f / 60f;
            if (Level <= 1)
            {
                return [(S, 7f), (C, 20f), (S, 7f), (C, 20f), (S, 5f), (C, 20f), (S, 5f), (C, -1f)];
            }
            if (Level == 2)
            {
                return [(S, 7f), (C, 20f), (S, 7f), (C, 20f), (S, 5f), (C, 1033f), (S, OneFrame), (C, -1f)];
            }
            // Scene04's from the third world on; past the fourth each scatter a second shorter, down to one.
            float scatter = MathF.Max(1f, 5f - Math.Max(0, Level - 4));
            return [(S, scatter), (C, 20f), (S, scatter), (C, 20f), (S, scatter), (C, 1037f), (S, OneFrame), (C, -1f)];
        }
    }

    /// <summary>The row of world <paramref name="level"/>: the shipped rows first, then the same steps on, each value held at its limit.</summary>
    public static Row RowFor(int level)
    {
        level = Math.Max(1, level);
        return level switch
        {
            1 => new Row(1, 25f, 0.8f, 0.75f, 0.4f),
            2 => new Row(2, 20f, 0.9f, 0.85f, 0.45f),
            3 or 4 => new Row(level, 15f, 1f, 0.95f, 0.5f),
            // Five seconds less fright, 0.05 more ghost speed a world: as Scene01 to Scene04 stepped.
            _ => new Row(level, Math.Max(5f, 15f - (5f * (level - 4))), 1f, Math.Min(1f, 0.95f + (0.05f * (level - 4))), Math.Min(0.6f, 0.5f + (0.05f * (level - 4)))),
        };
    }

    /// <summary>The row for <paramref name="scene"/> when it plays a made or custom world; null for any other scene.</summary>
    internal static Row? RowOf(Runtime runtime, string? scene) => scene switch
    {
        EndlessScene => RowFor(RunOf(runtime)?.level ?? 1),
        CustomScene => RowFor(1),
        _ => null,
    };
}

/// <summary>Counts the run on when its world is cleared, shows which world and seed this is, and keeps the day's best.</summary>
public sealed class MadeWorldStep : Component
{
    public MadeRun? run;

    private LevelManager? _level;
    private bool _counted;
    private BestScoreKeeper? _dayBest;

    private string? _line;

    protected override void OnStarted()
    {
        _level = Find<LevelManager>();
        if (run is null)
        {
            return;
        }
        if (run is { kind: MadeRunKind.Day, day: { } day })
        {
            _dayBest = new BestScoreKeeper(MadeWorlds.DayBestKey(day));
        }
        var texts = Settings.Texts.Of(Runtime);
        _line = run.kind switch
        {
            MadeRunKind.Custom => run.customName ?? "",
            MadeRunKind.Day => texts.Format("made.hudDay", ("level", run.level), ("day", run.day ?? "")),
            _ => texts.Format("made.hudEndless", ("level", run.level), ("seed", run.seed)),
        };
    }

    protected override void OnFrame()
    {
        // The HUD writes its level line when it starts; this one stands over it.
        if (_line is not null && Runtime.FindTagged(Tags.LevelText)?.Find<Engine.Ui.UiText>() is { } text && text.Text != _line)
        {
            text.Text = _line;
        }
        if (_dayBest is not null && GameManager.Existing is { } gm)
        {
            _dayBest.offer(Runtime, (long)Math.Min(gm.muncherData.score, long.MaxValue));
        }
        if (!_counted && run is not null && _level is { completed: true })
        {
            _counted = true;
            run.level++;
        }
    }
}

/// <summary>One entry of a recorded listing of the player's folder.</summary>
public sealed record ListedLevel(string Name, string? Problem, string? Hash);

[System.Text.Json.Serialization.JsonSerializable(typeof(List<List<ListedLevel>>))]
internal sealed partial class NotesJson : System.Text.Json.Serialization.JsonSerializerContext;
