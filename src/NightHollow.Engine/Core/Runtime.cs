using NightHollow.Engine.Audio;
using NightHollow.Engine.Input;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Storage;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Core;

/// <summary>
/// One running game: the loaded scene's objects, the clocks, the services, and the frame loop.
/// Hosts (the desktop window, the headless runner, tests) call <see cref="Frame"/> once per frame.
/// Everything runs on the thread that calls it. Several runtimes may live in one process, each on
/// its own thread or interleaved on one; none shares mutable state with another.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    // The runtime whose frame or boot is running on this thread; set only for that call and put
    // back after it, so runtimes stepped in turn on one thread each see their own.
    [ThreadStatic]
    private static Runtime? _stepping;

    // Outside a frame: the runtime this flow of control made (or chose) last. It flows with the
    // code that made it and never reaches a test or thread that did not.
    private static readonly AsyncLocal<Runtime?> Chosen = new();

    private int _particleSeeds;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<IPhysicsSpace> _physics = [];

    /// <summary>
    /// A runtime set up by <paramref name="options"/> (the defaults when null). Making one changes
    /// no other runtime's standing: it is current only while it steps, or once a host chooses it
    /// (<see cref="MakeCurrent"/>). Throws when the log or the preferences go to disk and no data
    /// folder is given.
    /// </summary>
    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        bool onDisk = Options.LogToFile || !Options.InMemoryPreferences;
        string dataDir = Options.DataDirectory
            ?? (onDisk ? throw new ArgumentException("RuntimeOptions.DataDirectory must name a folder when the log or the preferences are kept on disk.", nameof(options)) : "");
        DataDirectory = dataDir;
        Time = new GameTime();
        Log = new Log(Options.LogToFile ? Path.Combine(dataDir, "night-hollow.log") : null, Options.Verbose, Options.ErrorsToStderr)
        {
            Level = Options.LogLevel,
            FrameNumber = () => Time.FramesStepped,
        };
        Device = new Device(Options.Language) { ScreenWidth = Options.ScreenWidth, ScreenHeight = Options.ScreenHeight };
        Input = new InputState();
        Random = new RandomSource(Options.Seed);
        Layers = new Layers();
        Assets = new AssetLibrary();
        Audio = new AudioSystem();
        Gui = new Gui(Device);
        Ui = new UiSystem(this);
        Routines = new RoutineScheduler(this);
        Scenes = new Scenes(this);
        Templates = new Templates(this);
        Preferences = Options.InMemoryPreferences ? new Preferences(Log) : new Preferences(Log, Path.Combine(dataDir, "prefs.json"), () => Time.RealTime);
        RethrowHookExceptions = Options.RethrowHookExceptions;
    }

    /// <summary>
    /// The runtime whose frame (or boot, or <see cref="Within(Action)"/> call) is running on this
    /// thread, else the one this flow of control chose last (<see cref="MakeCurrent"/>);
    /// components created without one join it, and the game's static names resolve through it.
    /// </summary>
    public static Runtime? Current => _stepping ?? Chosen.Value;

    /// <summary>The options it was made with.</summary>
    public RuntimeOptions Options { get; }

    /// <summary>Folder of the preferences and the log; empty when both stay in memory and none was given.</summary>
    public string DataDirectory { get; }

    /// <summary>The clocks: game time, real time, frame time, fixed interval, time scale.</summary>
    public GameTime Time { get; }

    /// <summary>Input as sampled for this frame.</summary>
    public InputState Input { get; }

    /// <summary>The one seeded random source of the game.</summary>
    public RandomSource Random { get; }

    /// <summary>The named layers.</summary>
    public Layers Layers { get; }

    /// <summary>Assets registered by name.</summary>
    public AssetLibrary Assets { get; }

    /// <summary>The audio model the host plays.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The immediate GUI pass.</summary>
    public Gui Gui { get; }

    /// <summary>The retained interface: canvases, focus, clicks.</summary>
    public UiSystem Ui { get; }

    /// <summary>Routines and delayed calls.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The scene catalogue and loads.</summary>
    public Scenes Scenes { get; }

    /// <summary>Templates that objects are made from.</summary>
    public Templates Templates { get; }

    /// <summary>The stored preferences.</summary>
    public Preferences Preferences { get; }

    /// <summary>Screen, platform and language.</summary>
    public Device Device { get; }

    /// <summary>The log.</summary>
    public Log Log { get; }

    /// <summary>Services the game or host attach by type (advertising, physics worlds ...).</summary>
    public Dictionary<Type, object> Services { get; } = [];

    /// <summary>Let exceptions from hooks escape instead of logging them (tests).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>
    /// Writes down every frame's input and step while set (see <see cref="Recording.InputRecorder"/>);
    /// the frame's real step is then rounded to whole ticks, the rest carried to the next frame.
    /// </summary>
    public Recording.InputRecorder? Recorder
    {
        get => Input.Recorder;
        set => Input.Recorder = value;
    }

    /// <summary>Raised at the very end of each frame, after the scene load and the preferences save.</summary>
    public event Action? FrameEnded;

    /// <summary>Changes to watched transforms or their ancestors so far (see <see cref="Transform.Watch"/>); only ever grows.</summary>
    internal long WatchedMoves { get; set; }

    /// <summary>True once disposed; frames can no longer run.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The game asked to end the program (a quit button); hosts stop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Objects alive in the loaded scenes, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>The service of type <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of type <typeparamref name="T"/>, made on first ask: state that lives exactly as long as this runtime.</summary>
    public T EnsureService<T>()
        where T : class, new()
    {
        if (Services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        var made = new T();
        Services[typeof(T)] = made;
        return made;
    }

    /// <summary>Attaches a service under its type, replacing one there.</summary>
    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    /// <summary>Adds a physics space; each fixed step steps it.</summary>
    public void AddPhysics(IPhysicsSpace space) => _physics.Add(space);

    /// <summary>Removes a physics space.</summary>
    public void RemovePhysics(IPhysicsSpace space) => _physics.Remove(space);

    /// <summary>Makes this the runtime of the calling flow of control outside frames (hosts that juggle runtimes).</summary>
    public void MakeCurrent() => Chosen.Value = this;

    /// <summary>Seeds for the particle effects' own streams, in the order they first play; the run's seed makes them its own.</summary>
    internal int NextParticleSeed() => unchecked((Random.Seed * 7919) + ++_particleSeeds);

    /// <summary>
    /// Runs <paramref name="action"/> as if this runtime were stepping: <see cref="Current"/> (and
    /// every static name that resolves through it) is this one until it returns, whichever runtime
    /// the caller stands in. For calls into a runtime from outside its frame (a host's signal).
    /// Frame thread only.
    /// </summary>
    public void Within(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var outer = StepIn();
        try
        {
            action();
        }
        finally
        {
            _stepping = outer;
        }
    }

    /// <summary>As <see cref="Within(Action)"/>, with a result.</summary>
    public T Within<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var outer = StepIn();
        try
        {
            return action();
        }
        finally
        {
            _stepping = outer;
        }
    }

    /// <summary>Makes this the runtime of the calling thread until the returned outer one is put back.</summary>
    private Runtime? StepIn()
    {
        var outer = _stepping;
        _stepping = this;
        return outer;
    }

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public bool Boot(string sceneName)
    {
        var outer = StepIn();
        try
        {
            return BootNow(sceneName);
        }
        finally
        {
            _stepping = outer;
        }
    }

    private bool BootNow(string sceneName)
    {
        if (!Scenes.Exists(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is unknown.");
            return false;
        }
        Scenes.LoadNow(sceneName);
        ProcessDestroys();
        return true;
    }

    /// <summary>
    /// Runs a hook of <paramref name="c"/>, logging (or, in tests, rethrowing) what it throws.
    /// Pass a static lambda (<c>static x => x.OnEnabled()</c>): a method group of the component
    /// would make a new delegate at every call.
    /// </summary>
    internal void Guard(Component c, Action<Component> hook)
    {
        if (RethrowHookExceptions)
        {
            hook(c);
            return;
        }
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed: {ex}");
        }
    }

    /// <summary>Runs a hook, logging (or, in tests, rethrowing) what it throws.</summary>
    internal void Guard(Component c, Action action)
    {
        if (RethrowHookExceptions)
        {
            action();
            return;
        }
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed: {ex}");
        }
    }

    /// <summary>Marks every object and component gone, saves the preferences and closes the log and the services.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        foreach (var o in _objects.ToArray())
        {
            foreach (var c in o.Components)
            {
                c.MarkDead();
            }
            o.MarkDead();
        }
        _objects.Clear();
        _components.Clear();
        ClearPhases();
        _byType.Clear();
        _kinds.Clear();
        Routines.Clear();
        Preferences.Save();
        Log.Dispose();
        foreach (var s in Services.Values)
        {
            (s as IDisposable)?.Dispose();
        }
        if (Chosen.Value == this)
        {
            Chosen.Value = null;
        }
    }
}
