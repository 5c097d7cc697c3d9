using NightHollow.Engine.Audio;
using NightHollow.Engine.Input;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Storage;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Core;

/// <summary>
/// One running game: the loaded scene's objects, the clocks, the services, and the frame loop.
/// Hosts (the desktop window, the headless runner, tests) call <see cref="Frame"/> once per frame.
/// Everything runs on the thread that calls it.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? _current;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<IPhysicsSpace> _physics = [];

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        string dataDir = Options.DataDirectory ?? RuntimeOptions.DefaultDataDirectory();
        DataDirectory = dataDir;
        Log = new Log(Options.LogToFile ? Path.Combine(dataDir, "night-hollow.log") : null, Options.Verbose, Options.ErrorsToStderr);
        Device = new Device(Options.Language) { ScreenWidth = Options.ScreenWidth, ScreenHeight = Options.ScreenHeight };
        Time = new GameTime();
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
        Preferences = Options.InMemoryPreferences ? new Preferences(Log) : new Preferences(Log, Path.Combine(dataDir, "prefs.json"));
        RethrowHookExceptions = Options.RethrowHookExceptions;
        _current = this;
    }

    /// <summary>The runtime running on this thread; components created without one join it.</summary>
    public static Runtime? Current => _current;

    public RuntimeOptions Options { get; }

    public string DataDirectory { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public RandomSource Random { get; }

    public Layers Layers { get; }

    public AssetLibrary Assets { get; }

    public AudioSystem Audio { get; }

    public Gui Gui { get; }

    public UiSystem Ui { get; }

    public RoutineScheduler Routines { get; }

    public Scenes Scenes { get; }

    public Templates Templates { get; }

    public Preferences Preferences { get; }

    public Device Device { get; }

    public Log Log { get; }

    /// <summary>Services the game or host attach by type (advertising, physics worlds ...).</summary>
    public Dictionary<Type, object> Services { get; } = [];

    public bool RethrowHookExceptions { get; set; }

    /// <summary>Changes to watched transforms or their ancestors so far (see <see cref="Transform.Watch"/>); only ever grows.</summary>
    internal long WatchedMoves { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Objects alive in the loaded scenes, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    public void AddPhysics(IPhysicsSpace space) => _physics.Add(space);

    public void RemovePhysics(IPhysicsSpace space) => _physics.Remove(space);

    /// <summary>Makes this the runtime of the calling thread (hosts that juggle runtimes).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public bool Boot(string sceneName)
    {
        _current = this;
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
        if (_current == this)
        {
            _current = null;
        }
    }
}
