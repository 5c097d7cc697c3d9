using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>
/// The level's stock of bombs, blasts, fire fronts and fireballs. Each entry is made in advance,
/// handed out by activating a spare instance and taken back when the instance switches itself
/// off; more are made only when every instance of an entry is in play. Nothing is destroyed.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>One entry: the name callers ask for and the registered template it is made from.</summary>
    public sealed class PoolEntry
    {
        public string name = "";

        /// <summary>Name of the template in the runtime's template catalogue.</summary>
        public string obj = "";
    }

    /// <summary>Instances made in advance for every entry.</summary>
    public int numEntries = 10;

    public List<PoolEntry> templates = [];

    private readonly Dictionary<string, string> templateMap = new(StringComparer.Ordinal);

    private readonly Dictionary<string, List<SceneObject>> map = new(StringComparer.Ordinal);

    /// <summary>The instances of an entry so far, in the order they were made (for tests and readouts).</summary>
    public IReadOnlyList<SceneObject> instancesOf(string name) => map.TryGetValue(name, out var list) ? list : [];

    /// <summary>The level's pool: the one on the current level manager's object.</summary>
    public static ObjectPool? ofLevel(GameManager? gameManager)
    {
        var level = gameManager?.levelManager;
        return level.Exists() ? level.Find<ObjectPool>() : null;
    }

    protected override void OnCreated()
    {
        foreach (var entry in templates)
        {
            templateMap[entry.name] = entry.obj;
            var list = new List<SceneObject>(numEntries);
            map[entry.name] = list;
            for (int i = 0; i < numEntries; i++)
            {
                var made = make(entry.obj);
                if (made is null)
                {
                    break;
                }
                list.Add(made);
            }
        }
    }

    /// <summary>The first spare instance of the entry, or a new one when all are in play.</summary>
    public SceneObject? nextInactive(string name)
    {
        if (!map.TryGetValue(name, out var list))
        {
            return null;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsAlive && !o.IsSwitchedOn)
            {
                return o;
            }
        }
        var made = make(templateMap[name]);
        if (made is not null)
        {
            list.Add(made);
        }
        return made;
    }

    /// <summary>An instance of the entry switched on, or none for a name the pool was not given (logged).</summary>
    public SceneObject? instantiate(string name)
    {
        if (!map.ContainsKey(name))
        {
            Runtime.Log.Error($"The object pool has no entry '{name}'.");
            return null;
        }
        var o = nextInactive(name);
        o?.Switch(true);
        return o;
    }

    /// <summary>
    /// Like <see cref="instantiate(string)"/>, but the instance is put in place before it is
    /// switched on, so what it does on entering play (a burst of flames, its volume joining the
    /// world) happens where it now stands.
    /// </summary>
    public SceneObject? instantiate(string name, Vector3 position, Quaternion rotation)
    {
        if (!map.ContainsKey(name))
        {
            Runtime.Log.Error($"The object pool has no entry '{name}'.");
            return null;
        }
        var o = nextInactive(name);
        if (o is not null)
        {
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
            o.Switch(true);
        }
        return o;
    }

    private SceneObject? make(string template)
    {
        var o = Runtime.Templates.Make(template);
        if (o is not null)
        {
            o.Switch(false);
            // Its volume's library body and shape made now, so its first time in play makes nothing.
            PhysicsWorld.Of(Runtime).Prepare(o);
        }
        return o;
    }
}
