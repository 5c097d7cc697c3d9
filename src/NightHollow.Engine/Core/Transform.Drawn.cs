using System.Numerics;

namespace NightHollow.Engine.Core;

/// <summary>
/// The drawn pose. The simulation moves bodies in fixed steps while frames come at their own
/// rate; a transform that the latest fixed step moved is drawn between its pose before that step
/// and its pose now, by <see cref="GameTime.DrawFraction"/>, so it never stands still for a frame.
/// Game logic keeps reading the real pose; only drawing reads the drawn one.
/// <para>
/// A change made outside the fixed steps (a turn in a frame step) is applied to both ends, so it
/// shows at once and the motion of the step goes on under it. <see cref="Snap"/> (a teleport, an
/// object switched on, a new parent) and a move longer than <see cref="JumpDistance"/> in one step
/// draw the pose as it is, with nothing in between.
/// </para>
/// </summary>
public sealed partial class Transform
{
    /// <summary>A move longer than this within one fixed step is a jump: drawn where it ends.</summary>
    public const float JumpDistance = 1f;

    // The fixed step that last moved this transform (or -1), and its local pose before that step.
    private long _movedInStep = -1;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private Vector3 _fromScale = Vector3.One;

    // A transform made inside a fixed step is placed in it, not moved.
    private readonly long _bornInStep;

    // The runtime's clock, kept at hand: every change of a pose asks it which step this is.
    private readonly GameTime _clock;

    /// <summary>World pose as drawn this frame (row-vector convention, as <see cref="LocalToWorld"/>).</summary>
    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            var clock = _clock;
            return DrawnMatrix(clock.FixedStepCount, clock.DrawFraction);
        }
    }

    /// <summary>World position as drawn this frame.</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            var clock = _clock;
            long step = clock.FixedStepCount;
            if (Parent is null)
            {
                return IsDrawnBetween(step) ? Vector3.Lerp(_fromPosition, _localPosition, clock.DrawFraction) : _localPosition;
            }
            return Vector3.Transform(DrawnLocalPosition(step, clock.DrawFraction), Parent.DrawnMatrix(step, clock.DrawFraction));
        }
    }

    /// <summary>World rotation as drawn this frame.</summary>
    public Quaternion DrawnRotation
    {
        get
        {
            var clock = _clock;
            return DrawnWorldRotation(clock.FixedStepCount, clock.DrawFraction);
        }
    }

    /// <summary>
    /// Draws the pose as it is from now on, with nothing in between: for a jump the drawing must
    /// not sweep across (a tunnel, a respawn). A later move in the same fixed step is motion again.
    /// </summary>
    public void Snap() => _movedInStep = -1;

    private void PlaceAt(Vector3 local)
    {
        var clock = _clock;
        if (clock.InFixedStep)
        {
            NoteStepMove(clock.FixedStepCount);
        }
        else if (_movedInStep == clock.FixedStepCount)
        {
            _fromPosition += local - _localPosition;
        }
        _localPosition = local;
        Touch();
    }

    private void TurnTo(Quaternion local)
    {
        var clock = _clock;
        if (clock.InFixedStep)
        {
            NoteStepMove(clock.FixedStepCount);
        }
        else if (_movedInStep == clock.FixedStepCount)
        {
            _fromRotation = Quaternion.Normalize(local * Quaternion.Inverse(_localRotation) * _fromRotation);
        }
        _localRotation = local;
        Touch();
    }

    private void ScaleTo(Vector3 local)
    {
        var clock = _clock;
        if (clock.InFixedStep)
        {
            NoteStepMove(clock.FixedStepCount);
        }
        else if (_movedInStep == clock.FixedStepCount)
        {
            _fromScale += local - _localScale;
        }
        _localScale = local;
        Touch();
    }

    /// <summary>The first change within a step keeps the pose the step began from.</summary>
    private void NoteStepMove(long step)
    {
        if (_movedInStep == step || _bornInStep == step)
        {
            return;
        }
        _movedInStep = step;
        _fromPosition = _localPosition;
        _fromRotation = _localRotation;
        _fromScale = _localScale;
    }

    private bool IsDrawnBetween(long step) =>
        _movedInStep == step && Vector3.DistanceSquared(_fromPosition, _localPosition) <= JumpDistance * JumpDistance;

    private Vector3 DrawnLocalPosition(long step, float f) =>
        IsDrawnBetween(step) ? Vector3.Lerp(_fromPosition, _localPosition, f) : _localPosition;

    private Matrix4x4 DrawnMatrix(long step, float f)
    {
        Matrix4x4 m;
        if (IsDrawnBetween(step))
        {
            m = Matrix4x4.CreateScale(Vector3.Lerp(_fromScale, _localScale, f))
                * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(_fromRotation, _localRotation, f))
                * Matrix4x4.CreateTranslation(Vector3.Lerp(_fromPosition, _localPosition, f));
        }
        else
        {
            m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        }
        return Parent is null ? m : m * Parent.DrawnMatrix(step, f);
    }

    private Quaternion DrawnWorldRotation(long step, float f)
    {
        var local = IsDrawnBetween(step) ? Quaternion.Slerp(_fromRotation, _localRotation, f) : _localRotation;
        return Parent is null ? local : Quaternion.Normalize(Parent.DrawnWorldRotation(step, f) * local);
    }
}
