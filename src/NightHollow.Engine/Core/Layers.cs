namespace NightHollow.Engine.Core;

/// <summary>
/// Named layers (0 to 31) shared by objects, cameras and physics masks. New objects are on
/// <see cref="Main"/>; ray and line casts pass <see cref="PassedByCasts"/> unless asked for it.
/// </summary>
public sealed class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];

    /// <summary>Where objects start: layer 0, "Main".</summary>
    public const int Main = 0;

    /// <summary>The layer the default cast masks leave out: layer 1, "Passed by casts".</summary>
    public const int PassedByCasts = 1;

    /// <summary>The engine's two named layers; the game names the rest.</summary>
    public Layers()
    {
        _names[Main] = "Main";
        _names[PassedByCasts] = "Passed by casts";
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
