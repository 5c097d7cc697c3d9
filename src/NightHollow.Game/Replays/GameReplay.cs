using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;

namespace NightHollow.Game;

/// <summary>
/// A recorded run played again on a runtime of its own: the same seed, language, first scene and
/// starting preferences (kept in memory, so nothing stored changes), then every frame with the
/// step and input it had. It hashes the state at the same frames the recording did, and at its
/// end compares the end hash with the recorded one.
/// </summary>
public sealed class GameReplay : IDisposable
{
    private readonly InputPlayer _player;
    private readonly List<(long Frame, ulong Hash)> _hashes = [];

    private GameReplay(Recording recording, Runtime runtime)
    {
        Recording = recording;
        Runtime = runtime;
        _player = recording.Player();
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

    /// <summary>True or false once done, when the recording names its end hash; null otherwise.</summary>
    public bool? Matches { get; private set; }

    /// <summary>
    /// Builds the runtime for <paramref name="recording"/> and boots its first scene.
    /// <paramref name="configure"/> may adjust the options (a data folder for the log).
    /// </summary>
    public static GameReplay Start(Recording recording, Action<RuntimeOptions>? configure = null)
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
            return new GameReplay(recording, runtime);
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
            _hashes.Add((frame, GameHash.Of(Runtime)));
        }
        if (_player.Done)
        {
            EndHash = GameHash.Text(Runtime);
            Matches = Recording.Notes.TryGetValue("endHash", out var recorded) ? recorded == EndHash : null;
        }
        return true;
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

    public void Dispose() => Runtime.Dispose();
}
