using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics;

/// <summary>
/// Tells cheaply whether a transform or any of its ancestors moved since the last capture, by
/// comparing local values along the parent chain (no matrices). A mutable struct: keep it in a
/// field and call it in place.
/// </summary>
internal struct TransformWatch
{
    private Entry[]? _chain;
    private int _depth;

    public bool Changed(Transform t)
    {
        if (_chain is null || _depth < 0)
        {
            return true;
        }
        int i = 0;
        for (var x = t; x is not null; x = x.Parent, i++)
        {
            if (i >= _depth)
            {
                return true;
            }
            ref readonly var e = ref _chain[i];
            if (!ReferenceEquals(e.T, x) || e.P != x.RelativePosition || e.R != x.RelativeRotation || e.S != x.RelativeScale)
            {
                return true;
            }
        }
        return i != _depth;
    }

    public void Capture(Transform t)
    {
        int depth = Ready(t);
        var chain = _chain!;
        int i = 0;
        for (var x = t; x is not null; x = x.Parent, i++)
        {
            chain[i] = new Entry(x, x.RelativePosition, x.RelativeRotation, x.RelativeScale);
        }
        _depth = depth;
    }

    /// <summary>Room for a capture of <paramref name="t"/> as it is parented now, made without capturing; its depth.</summary>
    public int Ready(Transform t)
    {
        int depth = 0;
        for (var x = t; x is not null; x = x.Parent)
        {
            depth++;
        }
        if (_chain is null || _chain.Length < depth)
        {
            _chain = new Entry[depth];
        }
        return depth;
    }

    /// <summary>Forgets the capture, so the next check reports a change (the chain's room is kept for the next capture).</summary>
    public void Reset() => _depth = -1;

    private readonly record struct Entry(Transform T, Vector3 P, Quaternion R, Vector3 S);
}
