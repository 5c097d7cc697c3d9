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
    private static readonly Color4 Veil = new(0.01f, 0.01f, 0.05f, 0.86f);
    private static readonly Color4 Card = new(0.08f, 0.09f, 0.2f, 1f);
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
        host.ShowsRecording = true;
    }

    public bool ShowingReplay => _replay is not null && !_replayOnly;

    /// <summary>The replay shown has come to its end: played out, or held on its last lit frame before the closing fade.</summary>
    public bool ReplayEnded => _replay is { } r && Ended(r);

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
        if (Ended(replay) && !keys.WasPressed(Key.Escape) && EndFrame(keys))
        {
            return;
        }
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
            for (int i = 0; i < _speed && !EndHeld(replay) && replay.Step(); i++)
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
        _host.Show(replay.Runtime, asRecording: true);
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
        GameSetup.MakeDemo(demo, player);
        demo.Boot(scene);
        player.MakeCurrent();
        _demo = demo;
        _demoScene = scene;
        _pointer = player.Input.Feed.PointerPosition;
        _host.Show(demo, asRecording: true);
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
        _endChoice = 0;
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
            // A veil over the whole picture first: the message never lies over other legible text.
            WindowHost.DrawBox(new RectF(0, 0, w, h), Veil);
            float bw = MathF.Min(840f, w - 32f);
            var box = new RectF((w - bw) / 2, h / 2 - 40, bw, 80);
            WindowHost.DrawBox(box, Card);
            _host.DrawText(_message, box, 28f, TextPlacement.Centre, Light);
        }
    }

    private void DrawReplayBar(GameReplay replay, float w, float h)
    {
        var words = Words;
        string state = Ended(replay) ? words["replay.end"] : _paused ? words["replay.paused"] : _speed + "x";
        string title = words.Format("replay.bar", ("state", state));
        string keys = words[_replayOnly ? "replay.keysClose" : "replay.keysBack"];
        long from = replay.StartFrame;
        float done = replay.Frames > from ? (replay.Played - from) / (float)(replay.Frames - from) : 1f;
        var bar = BarArea(replay, w, h, out bool stacked);
        WindowHost.DrawBox(bar, Badge);
        RectF track;
        if (stacked)
        {
            // A narrow column beside the maze: the three parts one under the other.
            float line = bar.Height / 3f;
            _host.DrawText(title, new RectF(bar.X + 12, bar.Y, bar.Width - 24, line), 26f, TextPlacement.Centre, Gold);
            track = new RectF(bar.X + 16, bar.Y + line * 1.5f - 5, bar.Width - 32, 10);
            _host.DrawText(keys, new RectF(bar.X + 8, bar.Y + line * 2, bar.Width - 16, line), 17f, TextPlacement.Centre, Light);
        }
        else
        {
            _host.DrawText(title, new RectF(bar.X + 20, bar.Y, 300, bar.Height), 30f, TextPlacement.CentreLeft, Gold);
            track = new RectF(bar.X + 330, bar.Y + bar.Height / 2 - 5, Math.Max(40f, bar.Width - 330 - 560), 10);
            _host.DrawText(keys, new RectF(bar.X + bar.Width - 540, bar.Y, 520, bar.Height), 24f, TextPlacement.CentreRight, Light);
        }
        WindowHost.DrawBox(track, new Color4(1f, 1f, 1f, 0.18f));
        WindowHost.DrawBox(track with { Width = track.Width * Math.Clamp(done, 0f, 1f) }, Gold);
        if (Ended(replay))
        {
            DrawEndChoices(w, h, bar, stacked);
        }
    }

    // Off the maze: in the classic game's free column (or band), along the foot of a worlds level
    // where its key hints stood (a recording does not show them).
    private static RectF BarArea(GameReplay replay, float w, float h, out bool stacked)
    {
        stacked = false;
        if (replay.Style == GameRecords.Classic)
        {
            var f = NightHollow.Game.Classic.ClassicFrame.For((int)w, (int)h);
            if (f.Columns && f.First.Width >= 160f)
            {
                stacked = true;
                return new RectF(f.First.X + 12, h - 150, f.First.Width - 24, 130);
            }
            if (!f.Columns && f.Second.Height >= 40f)
            {
                return new RectF(12, f.Second.Y + (f.Second.Height - 56) / 2, w - 24, 56);
            }
        }
        return new RectF(12, h - 62, w - 24, 54);
    }

    /// <summary>Frames of a game's closing fade: a watched game is held before it, on its last lit frame.</summary>
    public const int EndFadeFrames = 150;

    // A game watched from the player's screens ends in the fade to the next screen: the show holds
    // the frame before the screen darkens instead of the black. A --replay run plays every frame,
    // since its report checks where the run ended.
    private bool EndHeld(GameReplay replay)
    {
        if (_replayOnly || replay.Frames - replay.Played > EndFadeFrames)
        {
            return false;
        }
        foreach (var fader in replay.Runtime.FindComponents<Fader>())
        {
            if (fader.start && fader.fadeOut)
            {
                return true;
            }
        }
        return false;
    }

    private bool Ended(GameReplay replay) => replay.Done || EndHeld(replay);

    /// <summary>The end of a replay: the last frame stays, with these two choices; the first has the keys.</summary>
    public static readonly string[] EndChoiceKeys = ["replay.again", "common.back"];

    private int _endChoice;

    /// <summary>The choice the keys are on at the end of a replay (0 watch again, 1 back).</summary>
    public int EndChoice => _endChoice;

    private readonly RectF[] _endRects = new RectF[2];

    private void DrawEndChoices(float w, float h, RectF bar, bool stacked)
    {
        const float bw = 240f;
        const float bh = 60f;
        float y = stacked ? bar.Y - bh - 12 : bar.Y - bh - 12;
        float cx = stacked ? bar.X + bar.Width / 2 : w / 2;
        for (int i = 0; i < 2; i++)
        {
            var r = stacked
                ? new RectF(cx - Math.Min(bw, bar.Width) / 2, y - (1 - i) * (bh + 10), Math.Min(bw, bar.Width), bh)
                : new RectF(cx - bw - 10 + i * (bw + 20), y, bw, bh);
            _endRects[i] = r;
            WindowHost.DrawBox(r, Card);
            if (i == _endChoice)
            {
                WindowHost.DrawBox(r with { X = r.X + 8, Y = r.Bottom - 8, Width = r.Width - 16, Height = 4 }, Gold);
            }
            _host.DrawText(Words[EndChoiceKeys[i]], r, 26f, TextPlacement.Centre, i == _endChoice ? Gold : Light);
        }
    }

    // At the end: Tab and the arrows move between the two, Enter or Space takes one, a click too, Esc is Back.
    private bool EndFrame(InputFeed keys)
    {
        if (keys.WasPressed(Key.Tab) || keys.WasPressed(Key.Left) || keys.WasPressed(Key.Right) || keys.WasPressed(Key.Up) || keys.WasPressed(Key.Down))
        {
            _endChoice = 1 - _endChoice;
        }
        int take = -1;
        if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space) || keys.WasPressed(Key.PadSouth))
        {
            take = _endChoice;
        }
        if (keys.PointerPressWaiting)
        {
            for (int i = 0; i < 2; i++)
            {
                if (_endRects[i].Contains(keys.PointerPosition))
                {
                    take = i;
                }
            }
        }
        if (!_replayOnly)
        {
            keys.DropWaiting();
        }
        if (take == 0)
        {
            WatchAgain();
        }
        else if (take == 1)
        {
            Back();
        }
        return take >= 0;
    }

    private void Back()
    {
        if (_replayOnly)
        {
            _host.Stop();
        }
        else
        {
            EndReplay();
        }
    }

    private GameReplay? _again;

    private void WatchAgain()
    {
        var recording = _replay!.Recording;
        var replay = GameReplay.Start(recording, o => o.DataDirectory = _host.Runtime.DataDirectory);
        replay.RunTo(replay.StartFrame);
        _host.Show(replay.Runtime, asRecording: true);
        _host.Runtime.MakeCurrent();
        // The --replay run keeps its first replay for its report; a later one is this show's own.
        if (!_replayOnly)
        {
            _replay.Dispose();
        }
        _again?.Dispose();
        _again = _replayOnly ? replay : null;
        _replay = replay;
        _speed = 1;
        _paused = false;
        _endChoice = 0;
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
        _again?.Dispose();
    }
}
