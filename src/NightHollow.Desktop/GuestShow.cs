using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game;

namespace NightHollow.Desktop;

/// <summary>
/// Shows a replay or the attract demo in the window, each on a runtime of its own, while the
/// player's runtime waits untouched and takes the window back afterwards exactly where it was.
/// The window's keys steer the show: a replay pauses (P or Space), runs at 1x, 2x or 4x (1, 2,
/// 4) and ends with Esc; any key, click or pad button ends the demo.
/// </summary>
internal sealed class GuestShow : IFrameDriver, IDisposable
{
    /// <summary>Demos in turn: the styles alternate, the worlds levels go round.</summary>
    public static readonly string[] DemoScenes = ["Scene01", "game", "Scene02", "game", "Scene03", "game", "Scene04", "game", "Scene05", "game"];

    /// <summary>A demo ends after this much play even when its level goes on.</summary>
    public const float DemoSeconds = 90f;

    private static readonly Color4 Badge = new(0.05f, 0.05f, 0.14f, 0.78f);
    private static readonly Color4 Gold = new(1f, 0.82f, 0.42f);
    private static readonly Color4 Light = new(0.95f, 0.93f, 0.85f);

    private readonly WindowHost _host;
    private readonly bool _replayOnly;
    private GameReplay? _replay;
    private Runtime? _demo;
    private string? _demoScene;
    private int _demoCount;
    private int _speed = 1;
    private bool _paused;
    private string? _message;
    private double _messageUntil;
    private Vector2 _pointer;
    private string? _fetching;
    private readonly List<Engine.Audio.AudioEvent> _sink = [];

    /// <summary>The player's window: replays and demos are shown when the game asks.</summary>
    public GuestShow(WindowHost host) => _host = host;

    // In the player's language, as the window's own game has it.
    private NightHollow.Game.Settings.Texts Words => NightHollow.Game.Settings.Texts.Of(_host.Runtime);

    /// <summary>A window that shows only <paramref name="replay"/> (the --replay run); Esc closes it.</summary>
    public GuestShow(WindowHost host, GameReplay replay)
    {
        _host = host;
        _replay = replay;
        _replayOnly = true;
    }

    public bool ShowingReplay => _replay is not null && !_replayOnly;

    public bool ShowingDemo => _demo is not null;

    public int Speed => _speed;

    public bool Paused => _paused;

    public void Frame(float realSeconds)
    {
        var player = _host.Runtime;
        if (_replay is not null)
        {
            ReplayFrame(player.Input.Feed);
        }
        else if (_demo is not null)
        {
            DemoFrame(player.Input.Feed, realSeconds);
        }
        else
        {
            player.Frame(realSeconds);
            if (Watching.Take(player) is { } request)
            {
                Begin(request);
            }
            else if (_fetching is { } id)
            {
                Fetched(id);
            }
        }
    }

    // A game of the online tables: the player's game goes on (on its menu) until it is here.
    private void Fetched(string id)
    {
        if (NightHollow.Game.Online.OnlineScores.Of(_host.Runtime)?.TakeDownload(id) is not { } download)
        {
            return;
        }
        _fetching = null;
        if (download.Bytes is not { } bytes)
        {
            _host.Runtime.Log.Info($"The game {id} of the online tables could not be fetched: {download.Detail}");
            Say(Words.Format("online.cannotFetch", ("reason", NightHollow.Game.Scenes.OnlineStatusLine.ProblemText(Words, download.Problem))));
            return;
        }
        try
        {
            // Checked as any other recording: a damaged or foreign one is refused with its reason.
            Play(Recording.FromBytes(bytes, GameRecords.Version));
        }
        catch (RecordingException ex)
        {
            _host.Runtime.Log.Error($"Cannot replay the game {id} of the online tables: {ex.Message}");
            Say(Words.Format("replay.cannotShow", ("reason", ex.Message)));
        }
    }

    private void ReplayFrame(InputFeed keys)
    {
        var replay = _replay!;
        if (keys.WasPressed(Key.Escape))
        {
            keys.DropWaiting();
            if (_replayOnly)
            {
                _host.Stop();
            }
            else
            {
                EndReplay();
            }
            return;
        }
        if (keys.WasPressed(Key.P) || keys.WasPressed(Key.Space) || keys.WasPressed(Key.PadStart))
        {
            _paused = !_paused;
        }
        if (keys.WasPressed(Key.Digit1))
        {
            _speed = 1;
        }
        if (keys.WasPressed(Key.Digit2))
        {
            _speed = 2;
        }
        if (keys.WasPressed(Key.Digit4))
        {
            _speed = 4;
        }
        if (!_replayOnly)
        {
            // The player's game never sees the keys that steered the replay.
            keys.DropWaiting();
        }
        if (_paused)
        {
            return;
        }
        try
        {
            for (int i = 0; i < _speed && replay.Step(); i++)
            {
            }
        }
        catch (RecordingException ex) when (!_replayOnly)
        {
            _host.Runtime.Log.Error($"The replay stopped: {ex.Message}");
            EndReplay();
            Say(Words.Format("replay.stopped", ("reason", ex.Message)));
            return;
        }
        DrainSounds(replay.Runtime);
    }

    private void DemoFrame(InputFeed keys, float realSeconds)
    {
        var demo = _demo!;
        bool touched = keys.AnyPressWaiting || _host.Runtime.Input.Feed.PointerPosition != _pointer || keys.Stick != Vector2.Zero;
        if (touched)
        {
            // The key that ends the demo goes nowhere else: the menu is back at once, as it was.
            keys.DropWaiting();
            EndDemo();
            return;
        }
        demo.Frame(realSeconds);
        DrainSounds(demo);
        if (demo.Scenes.ActiveName != _demoScene || demo.Time.Time > DemoSeconds)
        {
            EndDemo();
        }
    }

    private void Begin(WatchRequest request)
    {
        if (request.Demo)
        {
            BeginDemo();
            return;
        }
        if (request.OnlineGame is { } online)
        {
            if (NightHollow.Game.Online.OnlineScores.Of(_host.Runtime) is { } scores)
            {
                _fetching = online;
                scores.Download(online);
            }
            return;
        }
        var records = GameRecords.Of(_host.Runtime);
        string style = request.Style ?? GameRecords.Worlds;
        string? path = request.Best ? records?.BestGame(style) : records?.LastGame(style);
        if (path is null)
        {
            Say(Words.Format("replay.noGame", ("style", style)));
            return;
        }
        try
        {
            Play(Recording.Load(path, GameRecords.Version));
        }
        catch (RecordingException ex)
        {
            _host.Runtime.Log.Error($"Cannot replay '{path}': {ex.Message}");
            Say(Words.Format("replay.cannotShow", ("reason", ex.Message)));
        }
    }

    private void Play(Recording recording)
    {
        var replay = GameReplay.Start(recording, o => o.DataDirectory = _host.Runtime.DataDirectory);
        // The kept file holds the run from its start; the part before this game runs unseen.
        replay.RunTo(replay.StartFrame);
        _replay = replay;
        _speed = 1;
        _paused = false;
        _host.Show(replay.Runtime);
        _host.Runtime.MakeCurrent();
    }

    /// <summary>The replay shown now, if any (tests follow it to its end).</summary>
    internal GameReplay? Replay => _replay;

    private void BeginDemo()
    {
        var player = _host.Runtime;
        string scene = DemoScenes[_demoCount++ % DemoScenes.Length];
        var options = new RuntimeOptions
        {
            Seed = unchecked(player.Random.Seed + _demoCount * 7919),
            Language = player.Options.Language,
            DataDirectory = player.DataDirectory,
            InMemoryPreferences = true,
            LogToFile = false,
            LevelsDirectory = player.Options.LevelsDirectory,
            TouchControls = player.Options.TouchControls,
        };
        var demo = new Runtime(options);
        GameSetup.Install(demo);
        // The demo reads the stored scores the menu shows, and writes only to its own copy.
        var (numbers, texts) = Recording.Capture(player.Preferences);
        foreach (var (k, v) in numbers)
        {
            demo.Preferences.WriteInt(k, v);
        }
        foreach (var (k, v) in texts)
        {
            demo.Preferences.WriteText(k, v);
        }
        GameSetup.MakeDemo(demo);
        demo.Boot(scene);
        player.MakeCurrent();
        _demo = demo;
        _demoScene = scene;
        _pointer = player.Input.Feed.PointerPosition;
        _host.Show(demo);
    }

    private void EndDemo()
    {
        _host.Show(_host.Runtime);
        _demo?.Dispose();
        _demo = null;
        _host.Runtime.MakeCurrent();
        MemoryRelief.AfterGuest();
    }

    private void EndReplay()
    {
        _host.Show(_host.Runtime);
        _replay?.Dispose();
        _replay = null;
        _host.Runtime.MakeCurrent();
        MemoryRelief.AfterGuest();
    }

    private void DrainSounds(Runtime guest)
    {
        // Guests play silently; what they would have sounded must not pile up.
        guest.Audio.Drain(_sink);
        _sink.Clear();
    }

    private void Say(string message)
    {
        _message = message;
        _messageUntil = _host.Runtime.Time.RealTime + 4.0;
    }

    public void DrawOverlay()
    {
        var d = _host.Shown.Device;
        float w = d.ScreenWidth;
        float h = d.ScreenHeight;
        if (_replay is not null)
        {
            DrawReplayBar(_replay, w, h);
        }
        else if (_demo is not null)
        {
            // Low in the picture, clear of the HUD strips along the top and the foot.
            var badge = new RectF(24, h - 160, 190, 76);
            WindowHost.DrawBox(badge, Badge);
            _host.DrawText(Words["replay.demo"], badge, 52f, TextPlacement.Centre, Gold);
            var line = new RectF(w / 2 - 220, h - 152, 440, 60);
            WindowHost.DrawBox(line, Badge);
            _host.DrawText(Words["replay.pressAnyKey"], line, 34f, TextPlacement.Centre, Light);
        }
        if (_message is not null && _host.Runtime.Time.RealTime < _messageUntil)
        {
            var box = new RectF(w / 2 - 420, h / 2 - 40, 840, 80);
            WindowHost.DrawBox(box, Badge);
            _host.DrawText(_message, box, 28f, TextPlacement.Centre, Light);
        }
    }

    private void DrawReplayBar(GameReplay replay, float w, float h)
    {
        // Above the HUD strip along the foot of the worlds levels.
        var bar = new RectF(24, h - 150, w - 48, 64);
        WindowHost.DrawBox(bar, Badge);
        var words = Words;
        string state = replay.Done ? words["replay.end"] : _paused ? words["replay.paused"] : _speed + "x";
        _host.DrawText(words.Format("replay.bar", ("state", state)), new RectF(bar.X + 20, bar.Y, 300, bar.Height), 32f, TextPlacement.CentreLeft, Gold);
        long from = replay.StartFrame;
        float done = replay.Frames > from ? (replay.Played - from) / (float)(replay.Frames - from) : 1f;
        var track = new RectF(bar.X + 330, bar.Y + bar.Height / 2 - 5, Math.Max(40f, bar.Width - 330 - 560), 10);
        WindowHost.DrawBox(track, new Color4(1f, 1f, 1f, 0.18f));
        WindowHost.DrawBox(track with { Width = track.Width * Math.Clamp(done, 0f, 1f) }, Gold);
        string keys = words[_replayOnly ? "replay.keysClose" : "replay.keysBack"];
        _host.DrawText(keys, new RectF(bar.X + bar.Width - 540, bar.Y, 520, bar.Height), 26f, TextPlacement.CentreRight, Light);
    }

    public void Dispose()
    {
        if (_demo is not null)
        {
            EndDemo();
        }
        if (_replay is not null && !_replayOnly)
        {
            EndReplay();
        }
    }
}
