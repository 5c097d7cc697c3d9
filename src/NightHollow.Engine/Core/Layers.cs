namespace NightHollow.Engine.Core;

/// <summary>
/// Named layers (0 to 31) shared by objects, cameras and physics masks. Layer 0 is "Default".
/// </summary>
public sealed class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];

    /// <summary>The engine's named layers: 0 "Default", 2 "Passed by casts", 5 "UI".</summary>
    public Layers()
    {
        _names[0] = "Default";
        _names[2] = "Passed by casts";
        _names[5] = "UI";
    }

    /// <summary>Names a layer; returns its number.</summary>
    public int Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        _names[layer] = name;
        return layer;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public int NumberOf(string name) => Array.IndexOf(_names, name);

    /// <summary>The layer's name, or null when unnamed or out of range.</summary>
    public string? NameOf(int layer) => layer is >= 0 and < Count ? _names[layer] : null;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int MaskOf(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NumberOf(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }
}
