using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game;

/// <summary>
/// How a ghost's figure moves, apart from where its body goes: the hem of its skirt ripples as it
/// travels, it bobs a little in its own rhythm, its pupils look the way it goes, and it steps
/// aside from another ghost on the same spot, so that two never merge into one shape.
/// </summary>
public sealed class GhostFigure : Component
{
    /// <summary>Frames of the skirt's ripple, shared by every ghost.</summary>
    public static readonly Lazy<MeshData[]> Frames = new(() =>
        [.. Enumerable.Range(0, FramesStepped).Select(i => MeshFactory.GhostBody((float)i / FramesStepped, name: $"GhostBody{i}"))]);

    private const int FramesStepped = 4;

    /// <summary>Ghosts closer than this step apart.</summary>
    private const float Apart = 0.9f;

    /// <summary>The turning part every piece of the figure hangs from.</summary>
    public Transform? pivot;

    public MeshRenderer? body;

    /// <summary>The pupils with their resting places on the eyes.</summary>
    public Transform[] pupils = [];

    /// <summary>Which of the ghosts this is; sets its rhythm and the side it steps to.</summary>
    public int index;

    private readonly List<GhostFigure> _others = [];
    private Vector3[] _pupilRest = [];
    private Vector3 _last;
    private float _travelled;
    private Vector3 _look;

    protected override void OnStarted()
    {
        _last = Transform.Position;
        _pupilRest = [.. pupils.Select(p => p.RelativePosition)];
        foreach (var g in Runtime.FindComponents<GhostFigure>())
        {
            if (g != this)
            {
                _others.Add(g);
            }
        }
    }

    protected override void OnLateStep()
    {
        if (pivot is null)
        {
            return;
        }
        var here = Transform.Position;
        var moved = here - _last;
        _last = here;
        float step = moved.Length();
        _travelled += step;
        var up = Transform.Up;
        if (body is not null)
        {
            var frame = Frames.Value[(int)(_travelled * 3f) % FramesStepped];
            if (body.Mesh != frame)
            {
                body.Mesh = frame;
            }
        }
        // Pupils drift toward the way the ghost goes, in its own frame.
        if (step > 1e-4f)
        {
            var local = Vector3.Transform(moved / step, Quaternion.Inverse(Transform.Rotation));
            _look = Vector3.Lerp(_look, new Vector3(local.X, 0f, local.Z), 0.3f);
        }
        for (int i = 0; i < pupils.Length; i++)
        {
            pupils[i].RelativePosition = _pupilRest[i] + new Vector3(_look.X * 0.06f, 0f, MathF.Max(0f, _look.Z) * 0.02f);
        }
        pivot.RelativePosition = (Axes.Up * (0.03f * MathF.Sin((float)(Time.Time * 4.0) + (index * 1.7f)))) + Aside(here, up);
    }

    /// <summary>Local offset that keeps this ghost's figure clear of the others near it.</summary>
    private Vector3 Aside(Vector3 here, Vector3 up)
    {
        var push = Vector3.Zero;
        foreach (var o in _others)
        {
            if (!o.IsEnabledInScene)
            {
                continue;
            }
            var d = here - o.Transform.Position;
            d -= up * Vector3.Dot(d, up);
            float dist = d.Length();
            if (dist >= Apart)
            {
                continue;
            }
            // On the very same spot each takes its own side.
            var away = dist > 1e-3f ? d / dist : Transform.Right * (index < o.index ? -1f : 1f);
            push += away * ((Apart - dist) * 0.5f);
        }
        if (push == Vector3.Zero)
        {
            return push;
        }
        return Vector3.Transform(push, Quaternion.Inverse(Transform.Rotation));
    }
}
