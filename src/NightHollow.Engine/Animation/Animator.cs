using NightHollow.Engine.Core;

namespace NightHollow.Engine.Animation;

/// <summary>
/// Animation parameters by name: bools, integers, floats and triggers. Looks read them each
/// frame; the host draws whatever look the game derives from them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Sets a named bool parameter.</summary>
    public void SetFlag(string name, bool value) => _bools[name] = value;

    /// <summary>A named bool parameter; false when never set.</summary>
    public bool FlagOf(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Sets a named whole-number parameter.</summary>
    public void SetCount(string name, int value) => _ints[name] = value;

    /// <summary>A named whole-number parameter; 0 when never set.</summary>
    public int CountOf(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Sets a named float parameter.</summary>
    public void SetAmount(string name, float value) => _floats[name] = value;

    /// <summary>A named float parameter; 0 when never set.</summary>
    public float AmountOf(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a named trigger until it is reset.</summary>
    public void RaiseCue(string name) => _triggers.Add(name);

    /// <summary>Clears a named trigger.</summary>
    public void ClearCue(string name) => _triggers.Remove(name);

    /// <summary>True while the named trigger is set.</summary>
    public bool IsCueRaised(string name) => _triggers.Contains(name);

    /// <summary>Reads and clears a trigger, as a look consuming it does.</summary>
    public bool TakeCue(string name) => _triggers.Remove(name);
}
