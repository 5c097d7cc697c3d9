using System.Numerics;

namespace NightHollow.Engine.Recording;

/// <summary>A running 64-bit hash (FNV-1a over the exact bits) of the values that make up a run's state.</summary>
public struct StateHasher
{
    private const ulong Prime = 0x100000001B3UL;

    private ulong _value;
    private bool _started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value => _started ? _value : 0xCBF29CE484222325UL;

    /// <summary>Adds the eight bytes of <paramref name="v"/>.</summary>
    public void Add(ulong v)
    {
        if (!_started)
        {
            _value = 0xCBF29CE484222325UL;
            _started = true;
        }
        for (int i = 0; i < 8; i++)
        {
            _value ^= (byte)(v >> (i * 8));
            _value *= Prime;
        }
    }

    /// <summary>Adds <paramref name="v"/>.</summary>
    public void Add(long v) => Add((ulong)v);

    /// <summary>Adds <paramref name="v"/>.</summary>
    public void Add(int v) => Add((ulong)(uint)v);

    /// <summary>Adds <paramref name="v"/>.</summary>
    public void Add(bool v) => Add(v ? 1UL : 0UL);

    /// <summary>Adds the exact bits of <paramref name="v"/>.</summary>
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    /// <summary>Adds the exact bits of each coordinate.</summary>
    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    /// <summary>The hash as 16 hexadecimal digits.</summary>
    public override readonly string ToString() => Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
