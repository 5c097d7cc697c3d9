namespace NightHollow.Engine.Core;

/// <summary>
/// The catalogue of scenes by name, in build order, and the loader. A load is deferred to the
/// end of the frame: every object not kept across loads is destroyed, the builder makes the new
/// objects (their created and enabled hooks run as they are added), then the scene-loaded
/// notification fires; started hooks run at the start of the next frame.
/// </summary>
public sealed class Scenes
{
    private readonly Runtime _runtime;
    private readonly List<string> _order = [];
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);

    internal Scenes(Runtime runtime) => _runtime = runtime;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? Loaded;

    /// <summary>Scene names in build order.</summary>
    public IReadOnlyList<string> Names => _order;

    /// <summary>The scene most recently loaded, or null before the first.</summary>
    public string? ActiveName { get; private set; }

    /// <summary>Build position of the active scene, or -1.</summary>
    public int ActiveIndex => ActiveName is null ? -1 : _order.IndexOf(ActiveName);

    /// <summary>The scene waiting for the end of this frame, if any.</summary>
    public string? PendingName { get; private set; }

    /// <summary>Scene loads completed since start.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Registers a scene: its name, in build order, and the builder that makes its objects.</summary>
    public void Register(string name, Action<Runtime> builder)
    {
        if (!_builders.ContainsKey(name))
        {
            _order.Add(name);
        }
        _builders[name] = builder;
    }

    /// <summary>True when a scene of that name is registered.</summary>
    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>The scene's build position, or -1.</summary>
    public int IndexOf(string name) => _order.IndexOf(name);

    /// <summary>
    /// Asks for <paramref name="name"/> at the end of this frame (the last request of a frame wins).
    /// An unknown name is logged as an error and the current scene stays.
    /// </summary>
    public bool Load(string name)
    {
        if (!Exists(name))
        {
            _runtime.Log.Error($"Scene '{name}' is unknown; staying in '{ActiveName}'.");
            return false;
        }
        PendingName = name;
        return true;
    }

    /// <summary>Loads by build position.</summary>
    public bool Load(int index)
    {
        if (index < 0 || index >= _order.Count)
        {
            _runtime.Log.Error($"Scene number {index} is unknown; staying in '{ActiveName}'.");
            return false;
        }
        return Load(_order[index]);
    }

    internal void RunPendingLoad()
    {
        if (PendingName is null)
        {
            return;
        }
        var name = PendingName;
        PendingName = null;
        LoadNow(name);
    }

    internal void LoadNow(string name)
    {
        var builder = _builders[name];
        _runtime.DestroySceneObjects();
        ActiveName = name;
        LoadCount++;
        builder(_runtime);
        if (_runtime.Log.IsDebug)
        {
            _runtime.Log.Debug($"Scene '{name}' built: {_runtime.Objects.Count} objects.");
        }
        _runtime.NotifySceneLoaded(name);
        Loaded?.Invoke(name);
    }
}
