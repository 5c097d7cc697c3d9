using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NightHollow.Engine.Physics;

/// <summary>
/// Runs on every touching pair the library finds, inside its step (single-threaded). A pair with a
/// trigger on either side is noted as overlapping and gets no contact, so nothing is pushed; an
/// overlap that was not there in the previous step is an entry, so each overlap enters once and
/// enters again after the two have parted. Two colliders that contacts cannot move (static or
/// kinematic on both sides) get no contact either.
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    // Room for every overlap of the busiest scene: play never grows these.
    private readonly List<TriggerEvent> _entered = new(128);
    private HashSet<long> _now = new(512);
    private HashSet<long> _before = new(512);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape sa || shapeB is not ColliderShape sb)
        {
            return true;
        }
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            // Predicted (not yet touching) results come with a negative depth.
            if (penetration >= 0f)
            {
                long key = IgnoredPairs.Key(a, b);
                if (_now.Add(key) && !_before.Contains(key))
                {
                    bool aIsTrigger = a.IsTrigger && (!b.IsTrigger || a.Id < b.Id);
                    _entered.Add(aIsTrigger ? new TriggerEvent(a, b) : new TriggerEvent(b, a));
                }
            }
            return false;
        }
        return Movable(a) || Movable(b);
    }

    /// <summary>Hands the entries of the step to <paramref name="into"/> and starts the next step's overlap set.</summary>
    public void EndStep(List<TriggerEvent> into)
    {
        into.AddRange(_entered);
        _entered.Clear();
        (_before, _now) = (_now, _before);
        _now.Clear();
    }

    private static bool Movable(Collider c) => c.AttachedBody is { IgnoresForces: false };
}
