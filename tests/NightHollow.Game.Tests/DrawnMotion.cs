using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Tests;

/// <summary>
/// What a window at 60 Hz would draw of some transforms, frame by frame: their real and drawn
/// positions, and the faults of the drawing found on the way.
/// </summary>
internal sealed class DrawnMotion
{
    private readonly List<Vector3> _real = [];
    private readonly List<Vector3> _drawn = [];
    private readonly List<bool> _stepMoved = [];
    private long _lastStep = -1;
    private Vector3 _beforeStep;
    private Vector3 _lastReal;

    /// <summary>Frames where the drawn position was further from the real one than one step's travel.</summary>
    public List<string> Smears { get; } = [];

    /// <summary>Records one frame of <paramref name="t"/>; a drawn pose further than <paramref name="reach"/> from the real one is a smear.</summary>
    public void Record(Transform t, float reach)
    {
        var real = t.Position;
        var drawn = t.DrawnPosition;
        if (Vector3.Distance(real, drawn) > reach)
        {
            Smears.Add($"frame {_real.Count}: drawn at {drawn}, really at {real}");
        }
        // At 60 frames a second a frame runs at most one fixed step: the pose of the frame before
        // a step is the pose the step began from.
        long step = t.SceneObject.Runtime.Time.FixedStepCount;
        if (step != _lastStep)
        {
            _beforeStep = _real.Count > 0 ? _lastReal : real;
            _lastStep = step;
        }
        _stepMoved.Add(real != _beforeStep);
        _real.Add(real);
        _drawn.Add(drawn);
        _lastReal = real;
    }

    /// <summary>Frames drawn between two poses of a walk: the latest step moved, and so did the one the frame before was drawn from.</summary>
    public IEnumerable<int> Walking()
    {
        for (int f = 1; f < _real.Count; f++)
        {
            if (_stepMoved[f] && _stepMoved[f - 1])
            {
                yield return f;
            }
        }
    }

    public int RealStill(IEnumerable<int> frames) => frames.Count(f => _real[f] == _real[f - 1]);

    public List<int> DrawnStill(IEnumerable<int> frames) => [.. frames.Where(f => _drawn[f] == _drawn[f - 1])];

    /// <summary>Frames of <paramref name="frames"/> in which a path (a camera's positions) did not move.</summary>
    public static List<int> Still(IReadOnlyList<Vector3> path, IEnumerable<int> frames) => [.. frames.Where(f => path[f] == path[f - 1])];
}
