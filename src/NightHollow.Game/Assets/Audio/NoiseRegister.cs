namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// A 16-bit maximal-length shift register (period 65535). It is the only source of noise in the
/// synthesiser, so every noisy sound comes out the same on every run and machine.
/// </summary>
public struct NoiseRegister
{
    private const ushort Taps = 0xB400;
    private ushort _state;

    public NoiseRegister(ushort seed) => _state = seed == 0 ? (ushort)0xACE1 : seed;

    /// <summary>The current output, -1 or +1.</summary>
    public readonly double Value => (_state & 1) != 0 ? 1.0 : -1.0;

    public void Step()
    {
        bool bit = (_state & 1) != 0;
        _state >>= 1;
        if (bit)
        {
            _state ^= Taps;
        }
    }
}
