using System.Diagnostics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// Runs a runtime in a real window: each frame it matches the device to the window, feeds the
/// input, runs the engine frame, mirrors the audio, then draws the 3D scene, the sprites, the
/// interface and the GUI pass, in that order. Escape never closes it; closing the window does.
/// Losing the focus lets go of held input, lowers the frame rate and tells the game
/// (<see cref="WindowHostOptions.FocusLost"/>). raylib's F12 screenshot is kept from writing files.
/// F3 shows or hides the debug overlay (<see cref="DebugOverlay"/>).
/// Works with any runtime, so tests can render scenes of their own.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const int DefaultFrameRate = 60;
    private const int UnfocusedFrameRate = 15;
    private const int SweepEvery = 600;

    /// <summary>The window never gets smaller than this: every screen is laid out for it.</summary>
    public const int MinWidth = 640;

    public const int MinHeight = 480;

    private readonly InputPump _input = new();
    private readonly HashSet<object> _referenced = new(ReferenceEqualityComparer.Instance);
    private FontSet? _fonts;
    private TextureCache? _textures;
    private MeshCache? _meshes;
    private LitShaders? _shaders;
    private ParticleDrawer? _particles;
    private SceneRenderer? _scene;
    private SpriteDrawer? _sprites;
    private UiDrawer? _ui;
    private UiPicture? _uiPicture;
    private GuiDrawer? _gui;
    private TextDrawer? _text;

    /// <summary>The window's text drawer (its fonts), once open: what measures a text as drawn.</summary>
    internal TextDrawer? Text => _text;
    private readonly DebugOverlay _overlay = new();
    private AudioMirror? _audio;
    private int _appliedFrameRate = int.MinValue;
    private bool _everFocused;
    private bool _focusLost;
    private int _lastLoadCount = -1;
    private long _lastSweep;
    private bool _stopped;
    private (int W, int H) _windowedSize;
    private string? _shootNext;

    /// <summary>Saves the picture of the next frame drawn as a PNG (for checks of what a player sees).</summary>
    public void ShootNextFrame(string path) => _shootNext = path;
    private bool _padSeen;
    private bool _vsync;

    public WindowHost(Runtime runtime, WindowHostOptions? options = null)
    {
        Runtime = runtime;
        Shown = runtime;
        Options = options ?? new WindowHostOptions();
    }

    public Runtime Runtime { get; }

    /// <summary>The runtime drawn: <see cref="Runtime"/>, or one shown over it for a while (a replay, the demo).</summary>
    public Runtime Shown { get; private set; }

    /// <summary>Runs each frame's engine frames instead of one frame of <see cref="Runtime"/>, and draws over the picture.</summary>
    public IFrameDriver? Driver { get; set; }

    public WindowHostOptions Options { get; }

    public bool IsOpen { get; private set; }

    public long FramesRun { get; private set; }

    /// <summary>Texture and mesh uploads since the window opened.</summary>
    public int TextureUploads => _textures?.UploadCount ?? 0;

    public int MeshUploads => _meshes?.UploadCount ?? 0;

    /// <summary>Textures and meshes held on the GPU now.</summary>
    public int TexturesHeld => _textures?.Count ?? 0;

    public int MeshesHeld => _meshes?.Count ?? 0;

    /// <summary>Mesh draw calls of the last frame (an instanced batch counts once).</summary>
    public int MeshDrawCalls => _scene?.DrawCalls ?? 0;

    public bool HasSound => _audio?.IsReady ?? false;

    /// <summary>Whether the debug overlay is drawn; off when the window opens, and not kept anywhere.</summary>
    public bool DebugOverlayShown
    {
        get => _overlay.Shown;
        set => _overlay.Shown = value;
    }

    /// <summary>The overlay's lines as last refreshed.</summary>
    internal IReadOnlyList<string> DebugOverlayLines => _overlay.Lines;

    /// <summary>Vertices of the last frame's mesh draws, and its batches, for the measuring mode.</summary>
    public long MeshVertices => _scene?.Vertices ?? 0;

    internal string DescribeBatches() => _scene?.DescribeBatches() ?? "";

    /// <summary>Bytes the drawing part of every frame allocated on this thread, since the window opened.</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>The frame rate asked of raylib now (lower while the window is out of focus).</summary>
    public int FrameRateCap => _appliedFrameRate;

    /// <summary>Opens the window; false when there is no display to open it on.</summary>
    public bool Open()
    {
        if (IsOpen)
        {
            return true;
        }
        if (!DisplayCheck.Available())
        {
            return false;
        }
        RaylibLog.Install(Runtime.Log);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        SetConfigFlags(flags);
        MemoryRelief.KeepLargeBlocksApart();
        InitWindow(Options.Width, Options.Height, Options.Title);
        if (!IsWindowReady())
        {
            return false;
        }
        IsOpen = true;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        if (!OperatingSystem.IsMacOS())
        {
            SetIcon();
        }
        _fonts = new FontSet(Runtime.Log);
        // Without a CJK face the game shows its texts in English rather than empty boxes.
        Runtime.Device.CjkTextAvailable = _fonts.HasCjkFont;
        _textures = new TextureCache(_fonts);
        _meshes = new MeshCache();
        _shaders = new LitShaders();
        _particles = new ParticleDrawer();
        _uiPicture = Options.InterfacePicture ? new UiPicture() : null;
        var text = new TextDrawer(_fonts);
        _text = text;
        Bind(Runtime);
        _audio = new AudioMirror(Runtime, Options.Audio ?? AudioMirror.DeviceLikely(), Options.AudioTap);
        SyncDevice();
        ApplyFrameRate();
        return true;
    }

    // The title bar and the task bar show the game's own icon (macOS takes it from the app bundle; its windows have none).
    private static unsafe void SetIcon()
    {
        const int size = 64;
        byte[] pixels = Game.Assets.Images.IconPainter.Rgba(size);
        fixed (byte* data = pixels)
        {
            // The window system copies the picture before this returns.
            SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Runs frames until <see cref="WindowHostOptions.Frames"/> or until the window is closed.</summary>
    public void Run()
    {
        if (!IsOpen && !Open())
        {
            throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        }
        while (!_stopped && !(Options.Frames is int n && FramesRun >= n) && !WindowShouldClose() && !Runtime.QuitRequested && Options.StopWhen?.Invoke() != true)
        {
            Step();
        }
    }

    /// <summary>One frame: input, engine, audio, drawing (and the screenshot after the last one).</summary>
    public void Step()
    {
        RaylibLog.Drain();
        SyncDevice();
        HandleFocus();
        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }
        FollowDisplayWishes();
        if (IsKeyPressed(KeyboardKey.F3))
        {
            _overlay.Shown = !_overlay.Shown;
        }
        _input.Pump(Runtime.Input.Feed);
        WatchGamepad();
        Options.BeforeFrame?.Invoke(FramesRun + 1);
        float dt = Options.FrameSeconds ?? GetFrameTime();
        dt = dt > 0f ? dt : 1f / DefaultFrameRate;
        long simStart = Stopwatch.GetTimestamp();
        if (Driver is { } driver)
        {
            driver.Frame(dt);
        }
        else
        {
            Runtime.Frame(dt);
        }
        var sim = Stopwatch.GetElapsedTime(simStart);
        _audio!.Mirror();
        ApplyFrameRate();

        long frame = FramesRun + 1;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        BeginDrawing();
        _scene!.Draw(frame);
        _sprites!.Draw(_scene.Cameras, frame);
        _ui!.Draw(frame);
        _gui!.Draw(frame);
        if (_overlay.Shown)
        {
            _overlay.Measure(dt, sim.TotalSeconds, new DebugCounts(MeshDrawCalls, _sprites.DrawnLastFrame, _ui.DrawnLastFrame, Shown.Objects.Count, Shown.Random.Seed));
            _overlay.Draw(_text!);
        }
        Driver?.DrawOverlay();
        DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        FramesRun = frame;
        if (Options.ScreenshotPath is { } shot && Options.Frames == frame)
        {
            Screenshot.Save(shot);
        }
        if (_shootNext is { } next)
        {
            _shootNext = null;
            Screenshot.Save(next);
        }
        ScreenshotKey.Hold();
        EndDrawing();
        SweepIfDue(frame);
    }

    /// <summary>Ends <see cref="Run"/> after this frame.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Draws <paramref name="runtime"/> from the next frame on (its sounds stay off); <see cref="Runtime"/> takes the input still.</summary>
    public void Show(Runtime runtime, bool asRecording = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ShowsRecording = asRecording;
        if (runtime == Shown)
        {
            return;
        }
        Shown = runtime;
        if (IsOpen)
        {
            _scene?.Dispose();
            // The runtime shown next draws its own interface: the last one's picture goes now.
            _uiPicture?.FreeIfUnusedSince(long.MaxValue);
            Bind(runtime);
            SyncDevice();
            // What the other runtime drew goes at the next sweep.
            _lastLoadCount = -1;
        }
    }

    private bool _showsRecording;

    /// <summary>The shown runtime plays a recorded game: its interface is drawn as it happened, without its invitations.</summary>
    public bool ShowsRecording
    {
        get => _showsRecording;
        set
        {
            _showsRecording = value;
            if (_ui is not null)
            {
                _ui.AsRecording = value;
            }
        }
    }

    /// <summary>Text over the picture, in the game's fonts (window pixels).</summary>
    internal void DrawText(string text, RectF rect, float size, TextPlacement anchor, Color4 color) => _text?.Draw(text, rect, size, anchor, color, shadow: true);

    internal static void DrawBox(RectF rect, Color4 color) =>
        DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), 0.3f, 8, RaylibConvert.ToColor(color));

    private void Bind(Runtime runtime)
    {
        _scene = new SceneRenderer(runtime, _meshes!, _textures!, _shaders!, _particles!);
        _sprites = new SpriteDrawer(runtime, _textures!);
        _ui = new UiDrawer(runtime, _textures!, _text!, _uiPicture) { AsRecording = ShowsRecording };
        _gui = new GuiDrawer(runtime, _textures!, _text!);
    }

    /// <summary>A frame with nothing in it (clear and present, no engine frame): the floor a frame of this window costs.</summary>
    public void StepEmpty()
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
    }

    public void Dispose()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        _scene?.Dispose();
        _particles?.Dispose();
        _uiPicture?.Dispose();
        _shaders?.Dispose();
        _textures?.Dispose();
        _meshes?.Dispose();
        _fonts?.Dispose();
        _audio?.Dispose();
        _input.Dispose();
        CloseWindow();
    }

    private void SyncDevice()
    {
        // A window manager keeps to the size hint; without one the host puts the window back.
        int w = GetScreenWidth();
        int h = GetScreenHeight();
        if ((w < MinWidth || h < MinHeight) && !IsWindowState(ConfigFlags.BorderlessWindowMode) && !IsWindowFullscreen())
        {
            SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        }
        Sync(Runtime.Device);
        if (Shown != Runtime)
        {
            Sync(Shown.Device);
        }
    }

    private static void Sync(Engine.Platform.Device d)
    {
        d.ScreenWidth = Math.Max(1, GetScreenWidth());
        d.ScreenHeight = Math.Max(1, GetScreenHeight());
        d.Dpi = GetWindowScaleDPI().X * 96f;
    }

    private void ApplyFrameRate()
    {
        int wanted = Options.Uncapped ? 0 : _focusLost ? UnfocusedFrameRate : Runtime.Device.FrameRateCap < 0 ? DefaultFrameRate : Runtime.Device.FrameRateCap;
        if (wanted != _appliedFrameRate)
        {
            _appliedFrameRate = wanted;
            SetTargetFPS(wanted);
        }
    }

    // Only a loss of focus counts: a window that never had it (no window manager) runs normally.
    // The host lets go of held input; the game pauses play if it is playing.
    private void HandleFocus()
    {
        bool focused = IsWindowFocused();
        if (focused)
        {
            _everFocused = true;
            _focusLost = false;
        }
        else if (_everFocused && !_focusLost)
        {
            _focusLost = true;
            Runtime.Input.Feed.ReleaseAll();
            Runtime.Input.Feed.Signal(Engine.Input.InputSignals.FocusLost);
            _input.Forget();
            if (Options.FocusLost is { } told)
            {
                bool paused = told(Runtime);
                Runtime.Log.Info(paused ? "The window lost the focus: play paused." : "The window lost the focus.");
            }
        }
    }

    /// <summary>Whether the window fills the screen now.</summary>
    public bool IsFullscreen => IsOpen && IsWindowState(ConfigFlags.BorderlessWindowMode);

    // The player's full screen and vsync, as the game's settings put them on the device.
    private void FollowDisplayWishes()
    {
        var d = Runtime.Device;
        if (d.Fullscreen != IsFullscreen)
        {
            FlipFullscreen();
        }
        if (d.VSync != _vsync)
        {
            _vsync = d.VSync;
            if (_vsync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    // A pad plugged in works at once (the pump picks it up); one pulled out mid-game pauses play.
    private void WatchGamepad()
    {
        bool connected = _input.Pad >= 0;
        Runtime.Device.GamepadConnected = connected;
        if (connected == _padSeen)
        {
            return;
        }
        _padSeen = connected;
        if (connected)
        {
            Runtime.Log.Info(FormattableString.Invariant($"A gamepad was plugged in (slot {_input.Pad})."));
            return;
        }
        Runtime.Input.Feed.ReleaseAll();
        bool paused = Options.GamepadLost?.Invoke(Runtime) ?? false;
        Runtime.Log.Info(paused ? "The gamepad was pulled out: play paused." : "The gamepad was pulled out.");
    }

    /// <summary>
    /// Borderless full screen and back (F11); coming back restores the window's size. The wish is
    /// the device's, so the game's settings keep it.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsOpen)
        {
            return;
        }
        Runtime.Device.Fullscreen = !IsFullscreen;
        FollowDisplayWishes();
    }

    private void FlipFullscreen()
    {
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedSize = (GetScreenWidth(), GetScreenHeight());
            ToggleBorderlessWindowed();
        }
        else
        {
            ToggleBorderlessWindowed();
            if (_windowedSize.W > 0)
            {
                SetWindowSize(_windowedSize.W, _windowedSize.H);
            }
        }
    }

    // After a scene change, and now and then, GPU copies of what no object holds any more go.
    private void SweepIfDue(long frame)
    {
        int loads = Shown.Scenes.LoadCount;
        if (loads == _lastLoadCount && frame - _lastSweep < SweepEvery)
        {
            return;
        }
        // After a scene change what the old scene held goes at once; the sweep now and then
        // spares what was drawn within its period, so the frames of an animation that no object
        // shows at this moment are not uploaded again and again.
        long usedSince = loads != _lastLoadCount ? frame : frame - SweepEvery;
        _lastLoadCount = loads;
        _lastSweep = frame;
        CollectReferenced();
        _textures!.Sweep(_referenced, usedSince);
        _meshes!.Sweep(_referenced, usedSince);
        _referenced.Clear();
        _uiPicture?.FreeIfUnusedSince(usedSince);
    }

    private void CollectReferenced()
    {
        _referenced.Clear();
        // Index loops: a foreach over these lists' interfaces makes an enumerator per object,
        // some 20 KB of garbage a sweep in a full maze.
        var objects = Shown.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                switch (components[j])
                {
                    case MeshRenderer mr:
                        _referenced.Add(mr.Mesh);
                        foreach (var m in mr.Materials)
                        {
                            if (m.Texture is not null)
                            {
                                _referenced.Add(m.Texture);
                            }
                        }
                        break;
                    case SpriteRenderer { Sprite: { } s }:
                        _referenced.Add(s.Texture);
                        break;
                    case UiImage { Texture: { } t }:
                        _referenced.Add(t);
                        break;
                }
            }
        }
    }
}

/// <summary>Runs the engine frames of one window frame, and draws over the picture (see <see cref="WindowHost.Driver"/>).</summary>
public interface IFrameDriver
{
    /// <summary>Runs this window frame's engine frames, <paramref name="realSeconds"/> after the last.</summary>
    void Frame(float realSeconds);

    /// <summary>Draws over the finished picture, in window pixels.</summary>
    void DrawOverlay();
}
