namespace NightHollow.Engine.Physics;

/// <summary>Which pairs of the 32 layers meet; every pair does until told otherwise. Kept symmetric.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _masks = new uint[32];

    /// <summary>Every layer meets every layer.</summary>
    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    /// <summary>True when bodies on layers <paramref name="a"/> and <paramref name="b"/> meet.</summary>
    public bool Collide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (_masks[a] & (1u << b)) != 0;

    /// <summary>Lets the two layers meet, or keeps them apart, both ways.</summary>
    public void Set(int a, int b, bool collide)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
        }
    }
}
