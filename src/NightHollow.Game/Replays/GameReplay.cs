using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;

namespace NightHollow.Game;

/// <summary>
/// A recorded run played again on a runtime of its own: the same seed, language, first scene and
/// starting preferences (kept in memory, so nothing stored changes), then every frame with the
/// step and input it had. It hashes the state at the same frames the recording did and checks
/// every claim the recording makes against the replayed run: each state hash as its frame comes,
/// then the end hash, the last frame, and the kept game's style, first frame and score.
/// </summary>
public sealed class GameReplay : IDisposable
{
    private readonly InputPlayer _player;
    private readonly List<(long Frame, ulong Hash)> _hashes = [];
    private readonly Dictionary<long, ulong>? _claimedHashes;
    private readonly GameWatch _watch;
    private System.Security.Cryptography.IncrementalHash? _run;
    private bool _runOpen;
    private Func<Key>? _beside;
    private readonly Key[] _besidePressed = new Key[AutopilotLag];
    private bool _wasPlaying;

    private GameReplay(Recording recording, Runtime runtime, GameWatch watch)
    {
        Recording = recording;
        Runtime = runtime;
        _player = recording.Player();
        _watch = watch;
        if (recording.Notes.TryGetValue("hashes", out var claimed))
        {
            _claimedHashes = ParseHashes(claimed);
            if (_claimedHashes is null)
            {
                Mismatch = "its state hashes do not read";
            }
        }
    }

    public Recording Recording { get; }

    public Runtime Runtime { get; }

    public long Frames => _player.Frames;

    public long Played => _player.Played;

    public bool Done => _player.Done;

    /// <summary>The frame the kept game began on (0 for a whole run).</summary>
    public long StartFrame => Recording.Notes.TryGetValue("startFrame", out var s) && long.TryParse(s, CultureInfo.InvariantCulture, out long v) ? Math.Clamp(v, 0, Frames) : 0;

    public string? Style => Recording.Notes.GetValueOrDefault("style");

    public IReadOnlyList<(long Frame, ulong Hash)> Hashes => _hashes;

    /// <summary>The end hash, once every frame has run.</summary>
    public string? EndHash { get; private set; }

    /// <summary>
    /// True once done when every claim agrees with the replay, false as soon as one does not;
    /// null when the recording claims no end hash (and nothing has disagreed).
    /// </summary>
    public bool? Matches { get; private set; }

    /// <summary>The first claim the replay disagrees with, said plainly; null while all agree.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>The game that ended on the last frame, or the one still going there; null before the end or when none.</summary>
    public GamePlayed? Game { get; private set; }

    /// <summary>
    /// Set before the first step to fold the state of every frame of each game into a hash, so two
    /// recordings of the same game (whatever their bytes) can be told apart from two games.
    /// </summary>
    public bool TraceGames { get; set; }

    /// <summary>Arrow presses in the last game (see <see cref="Start"/>'s autopilot beside).</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// Of <see cref="Presses"/>, those that came at most <see cref="AutopilotLag"/> frames after the
    /// autopilot beside the replay pressed the same key (its press shows in the next frame's input).
    /// </summary>
    public int AutopilotPresses { get; private set; }

    /// <summary>Frames after the autopilot's own press that a press still counts as its (50 ms: below any player's reaction).</summary>
    public const int AutopilotLag = 3;

    /// <summary>The traced hash of <see cref="Game"/>'s frames (see <see cref="TraceGames"/>); null otherwise.</summary>
    public string? GameTrace { get; private set; }

    /// <summary>
    /// Builds the runtime for <paramref name="recording"/> and boots its first scene.
    /// <paramref name="configure"/> may adjust the options (a data folder for the log). With
    /// <paramref name="autopilotBeside"/>, each play scene gets the game's autopilot playing
    /// beside the replay, pressing nothing, so the recorded presses can be compared with its own.
    /// </summary>
    public static GameReplay Start(Recording recording, Action<RuntimeOptions>? configure = null, bool autopilotBeside = false)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var options = new RuntimeOptions
        {
            Seed = recording.Seed,
            Language = recording.Language,
            InMemoryPreferences = true,
            LogToFile = false,
        };
        configure?.Invoke(options);
        options.Seed = recording.Seed;
        options.Language = recording.Language;
        options.InMemoryPreferences = true;
        var notes = recording.Notes;
        options.LevelsDirectory = notes.GetValueOrDefault("levelsDirectory");
        options.FireDemoFrame = notes.TryGetValue("fireDemoFrame", out var fire) && int.TryParse(fire, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int f) ? f : null;
        options.TouchControls = notes.GetValueOrDefault("touchControls");
        options.ShowFirstInterstitial = notes.GetValueOrDefault("showFirstInterstitial") == "1";
        var runtime = new Runtime(options);
        try
        {
            var watch = GameWatch.Start(runtime);
            Func<Key>? beside = null;
            if (autopilotBeside && recording.Notes.GetValueOrDefault("autoplay") != "1")
            {
                runtime.Scenes.Loaded += name => beside = Beside(runtime, name) ?? beside;
            }
            GameSetup.Install(runtime);
            recording.Restore(runtime.Preferences);
            // The game speed and the keys the game was played with come back with its preferences.
            Settings.PlayerSettings.Reload(runtime);
            var shared = SharedState.Of(runtime);
            shared.autoplay = recording.Notes.GetValueOrDefault("autoplay") == "1";
            shared.replaying = true;
            Scenes.Worlds.MadeWorlds.Pin(runtime, recording.Notes);
            if (!runtime.Scenes.Exists(recording.Scene))
            {
                throw new RecordingException(RecordingProblem.Damaged, $"the recording is damaged: it starts in '{recording.Scene}', a scene this game does not have");
            }
            runtime.Boot(recording.Scene);
            var replay = new GameReplay(recording, runtime, watch);
            if (autopilotBeside)
            {
                replay._beside = () => beside?.Invoke() ?? Key.None;
            }
            return replay;
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    /// <summary>Runs the next recorded frame; false once all have run.</summary>
    public bool Step()
    {
        if (!_player.Step(Runtime, Signalled))
        {
            return false;
        }
        long frame = Runtime.Time.FramesStepped;
        if (frame % GameRecords.HashEvery == 0)
        {
            ulong hash = GameHash.Of(Runtime);
            _hashes.Add((frame, hash));
            if (_claimedHashes is not null && !(_claimedHashes.TryGetValue(frame, out ulong claimed) && claimed == hash))
            {
                Disagree(_claimedHashes.ContainsKey(frame)
                    ? $"the state at frame {frame} is not the one the recording claims"
                    : $"the recording claims no state for frame {frame}");
            }
        }
        CompareWithAutopilot();
        Trace(frame);
        if (_player.Done)
        {
            End();
        }
        return true;
    }

    // The autopilot's key on a scene-local object (its hero), so it goes with the scene and adds no object to the state.
    private static Func<Key>? Beside(Runtime runtime, string scene)
    {
        if (scene == NightHollow.Game.Classic.GUINav.GameScene
            && runtime.FindByName(NightHollow.Game.Classic.ClassicNames.Muncher) is { } hero)
        {
            var pilot = hero.Attach<ClassicAutopilot>();
            pilot.Beside = true;
            return () => pilot.IsAlive ? pilot.Pressed : Key.None;
        }
        if ((Scenes.Worlds.WorldsLevels.IsLevel(scene) || Scenes.Worlds.MadeWorlds.IsMadeScene(scene)) && runtime.FindTagged(Tags.Muncher) is { } muncher)
        {
            var pilot = muncher.Attach<WorldsAutopilot>();
            pilot.Beside = true;
            return () => pilot.IsAlive ? pilot.Pressed : Key.None;
        }
        return null;
    }

    private void CompareWithAutopilot()
    {
        if (_beside is null)
        {
            return;
        }
        bool playing = _watch.Playing;
        if (playing && !_wasPlaying)
        {
            Presses = 0;
            AutopilotPresses = 0;
        }
        _wasPlaying = playing;
        if (playing)
        {
            var input = Runtime.Input;
            foreach (var action in MoveActions)
            {
                var key = input.Bindings.KeyOf(action);
                if (input.WentDown(key))
                {
                    Presses++;
                    if (Array.IndexOf(_besidePressed, key) >= 0)
                    {
                        AutopilotPresses++;
                    }
                }
            }
        }
        // What it pressed in this frame shows in the recorded input of the next.
        Array.Copy(_besidePressed, 0, _besidePressed, 1, AutopilotLag - 1);
        _besidePressed[0] = _beside();
    }

    private static readonly InputAction[] MoveActions = [InputAction.MoveLeft, InputAction.MoveRight, InputAction.MoveUp, InputAction.MoveDown];

    private void Trace(long frame)
    {
        if (!TraceGames)
        {
            return;
        }
        bool playing = _watch.Playing;
        bool endedNow = _watch.Last is { } last && last.EndFrame == frame;
        if (playing && !_runOpen && !endedNow)
        {
            _run?.Dispose();
            _run = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            _runOpen = true;
        }
        if (_runOpen)
        {
            Span<byte> bytes = stackalloc byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes, GameHash.Of(Runtime));
            _run!.AppendData(bytes);
            if (!playing)
            {
                _runOpen = false;
            }
        }
    }

    private void End()
    {
        long frame = Runtime.Time.FramesStepped;
        EndHash = GameHash.Text(Runtime);
        var notes = Recording.Notes;
        if (notes.TryGetValue("endHash", out var end) && end != EndHash)
        {
            Disagree("it ends in another state than the recording claims");
        }
        if (_claimedHashes is not null && _claimedHashes.Keys.Any(f => f > frame))
        {
            Disagree("the recording claims states past its last frame");
        }
        if (notes.TryGetValue("endFrame", out var endFrame) && endFrame != frame.ToString(CultureInfo.InvariantCulture))
        {
            Disagree($"it ends on frame {frame}, not on frame {endFrame} as the recording claims");
        }
        Game = _watch.Last is { } last && last.EndFrame == frame ? last : _watch.Stop();
        if (TraceGames && Game is not null && _run is not null)
        {
            GameTrace = Convert.ToHexStringLower(_run.GetHashAndReset());
        }
        CheckGame(notes);
        if (Mismatch is null)
        {
            Matches = notes.ContainsKey("endHash") ? true : null;
        }
    }

    // What the recording says of the game it keeps must be what the replay played.
    private void CheckGame(Dictionary<string, string> notes)
    {
        bool claimsGame = notes.ContainsKey("style") || notes.ContainsKey("score") || notes.ContainsKey("startFrame");
        if (!claimsGame)
        {
            return;
        }
        if (Game is null)
        {
            Disagree("the recording claims a game, and none is being played at its end");
            return;
        }
        if (notes.TryGetValue("style", out var style) && style != Game.Style)
        {
            Disagree($"the recording claims a {style} game; the replay played a {Game.Style} game");
        }
        if (notes.TryGetValue("startFrame", out var start) && start != Game.StartFrame.ToString(CultureInfo.InvariantCulture))
        {
            Disagree($"the recording claims the game began on frame {start}; the replay began it on frame {Game.StartFrame}");
        }
        if (notes.TryGetValue("score", out var score) && score != Game.Score.ToString(CultureInfo.InvariantCulture))
        {
            Disagree($"the recording claims {score} points; the replay scored {Game.Score}");
        }
    }

    private void Disagree(string what)
    {
        if (Mismatch is null)
        {
            Mismatch = what;
            Matches = false;
        }
    }

    /// <summary>"600:hash,1200:hash ..." read back; null when it does not read.</summary>
    public static Dictionary<long, ulong>? ParseHashes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var all = new Dictionary<long, ulong>();
        if (text.Length == 0)
        {
            return all;
        }
        foreach (var part in text.Split(','))
        {
            int colon = part.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0
                || !long.TryParse(part.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out long frame)
                || !ulong.TryParse(part.AsSpan(colon + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash)
                || !all.TryAdd(frame, hash))
            {
                return null;
            }
        }
        return all;
    }

    /// <summary>Runs frames until <paramref name="frame"/> (or the end), without anyone watching.</summary>
    public void RunTo(long frame)
    {
        while (_player.Played < frame && Step())
        {
        }
    }

    // A lost focus paused play then: pause it at the same frame now.
    private static void Signalled(Runtime runtime, int signals)
    {
        if ((signals & InputSignals.FocusLost) != 0)
        {
            GameSetup.OnFocusLost(runtime);
        }
    }

    public void Dispose()
    {
        _run?.Dispose();
        Runtime.Dispose();
    }
}
