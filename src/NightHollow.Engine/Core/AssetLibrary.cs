namespace NightHollow.Engine.Core;

/// <summary>
/// Assets by name (textures, sprites, clips, meshes), made on first use by a registered factory
/// and then shared.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<(Type, string), Func<object>> _factories = [];
    private readonly Dictionary<(Type, string), object> _made = [];

    /// <summary>Registers how to make the asset <paramref name="name"/> of type <typeparamref name="T"/>; made on first load.</summary>
    public void Register<T>(string name, Func<T> factory)
        where T : class
    {
        _factories[(typeof(T), name)] = factory;
        _made.Remove((typeof(T), name));
    }

    /// <summary>True when an asset of that name and type is registered.</summary>
    public bool Has<T>(string name)
        where T : class => _factories.ContainsKey((typeof(T), name));

    /// <summary>The asset, or null when none of that kind and name is registered.</summary>
    public T? Get<T>(string name)
        where T : class
    {
        var key = (typeof(T), name);
        if (_made.TryGetValue(key, out var o))
        {
            return (T)o;
        }
        if (!_factories.TryGetValue(key, out var f))
        {
            return null;
        }
        var made = (T)f();
        _made[key] = made;
        return made;
    }
}
