namespace NightHollow.Engine.Core;

/// <summary>
/// Named factories ("templates", also "resources by path" such as "Prefabs/GameCanvas2").
/// Instantiating calls the factory, which makes a fresh object tree in the current scene.
/// </summary>
public sealed class Templates
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Func<Runtime, SceneObject>> _factories = new(StringComparer.Ordinal);

    internal Templates(Runtime runtime) => _runtime = runtime;

    /// <summary>The names of the registered templates.</summary>
    public IEnumerable<string> Names => _factories.Keys;

    /// <summary>Registers how to make the template <paramref name="name"/>.</summary>
    public void Register(string name, Func<Runtime, SceneObject> factory) => _factories[name] = factory;

    /// <summary>True when a template of that name is registered.</summary>
    public bool Has(string name) => _factories.ContainsKey(name);

    /// <summary>A fresh copy of the template, or null (with an error logged) when there is none of that name.</summary>
    public SceneObject? Make(string name)
    {
        if (!_factories.TryGetValue(name, out var f))
        {
            _runtime.Log.Error($"Template '{name}' is unknown.");
            return null;
        }
        return f(_runtime);
    }

    /// <summary>A fresh copy of the template placed at <paramref name="position"/> and <paramref name="rotation"/>, or null (logged) when there is none.</summary>
    public SceneObject? Make(string name, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var o = Make(name);
        if (o is not null)
        {
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        return o;
    }
}
