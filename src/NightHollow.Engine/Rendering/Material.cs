namespace NightHollow.Engine.Rendering;

/// <summary>A surface look: a colour, an optional texture, an emissive flag and named float parameters.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>A material named <paramref name="name"/> of colour <paramref name="color"/>.</summary>
    public Material(string name, Color4 color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>Its name, as the game and the log refer to it.</summary>
    public string Name { get; set; }

    /// <summary>Its base colour.</summary>
    public Color4 Color { get; set; }

    /// <summary>A texture drawn in its colour, or null.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Drawn without lighting (glows at its own colour).</summary>
    public bool Unlit { get; set; }

    /// <summary>The named float parameters.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Sets a named float parameter.</summary>
    public void SetAmount(string name, float value) => _floats[name] = value;

    /// <summary>A named float parameter, or <paramref name="fallback"/>.</summary>
    public float AmountOf(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>True when the named float parameter is set.</summary>
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>A copy of the same name, to change without touching the shared one.</summary>
    public Material Clone() => CloneAs(Name);

    /// <summary>A copy named <paramref name="name"/>.</summary>
    public Material CloneAs(string name)
    {
        var m = new Material(name, Color) { Texture = Texture, Unlit = Unlit };
        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }
        return m;
    }
}
