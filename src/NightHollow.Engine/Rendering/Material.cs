namespace NightHollow.Engine.Rendering;

/// <summary>A surface look: a colour, an optional texture, an emissive flag and named float parameters.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, Color4 color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color4 Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Drawn without lighting (glows at its own colour).</summary>
    public bool Unlit { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Clone() => CloneAs(Name);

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
