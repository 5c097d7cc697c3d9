using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;

namespace NightHollow.Game;

/// <summary>
/// A planted bomb, lying on the edge the hero was on. It goes off when its fuse runs out, when a
/// live ghost runs into it, or when the player presses V; then a blast stands where it lay and
/// fire runs along the edge both ways (one way out from a node, which then splits).
/// </summary>
public sealed class BobOmb : Component
{
    public const float FuseSeconds = 5f;

    public WaypointNode? currentNode;

    public WaypointNode? nextNode;

    public Direction currentDirection = Direction.None;

    private bool _active;

    /// <summary>Game time at which the fuse runs out; the schedule of the bomb's current stay in play.</summary>
    private double _fuseDue = double.PositiveInfinity;

    /// <summary>Played once each time the bomb is planted, if set.</summary>
    public AudioClip? plantSound;

    public bool active => _active;

    /// <summary>Seconds of fuse left, or infinity while the bomb is not in play.</summary>
    public float fuseLeft => double.IsPositiveInfinity(_fuseDue) ? float.PositiveInfinity : (float)(_fuseDue - Time.Time);

    public void init(WaypointNode? cur, WaypointNode? nex, Direction dir)
    {
        currentNode = cur;
        nextNode = nex;
        currentDirection = dir;
        _active = true;
    }

    protected override void OnEnabled()
    {
        _fuseDue = Time.Time + FuseSeconds;
        if (plantSound is not null)
        {
            Find<AudioSource>()?.PlayOnce(plantSound);
        }
    }

    protected override void OnDisabled()
    {
        _fuseDue = double.PositiveInfinity;
        _active = false;
    }

    protected override void OnFrame()
    {
        if (Time.Time >= _fuseDue || (_active && Runtime.Input.ActionWentDown(InputAction.Detonate)))
        {
            explode();
        }
    }

    // The bomb's volume is a trigger, so that eyes on their way home pass through it instead of
    // being held up behind it; a live ghost sets it off on the first touch.
    protected override void OnTriggerEntered(Engine.Physics.Collider other)
    {
        var o = other.OwningObject;
        if (o.HasTag(Tags.Ghost) && o.Find<GhostAI>() is { } ai && ai.state != GhostAIState.Dead)
        {
            explode();
        }
    }

    /// <summary>Fire along the edge (two fronts apart when between nodes), a blast where it lay, and back to the pool.</summary>
    public void explode()
    {
        if (!SceneObject.IsSwitchedOn)
        {
            return;
        }
        var pool = ObjectPool.ofLevel(GameManager.Instance);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (pool is not null)
        {
            ExplosionWalker.launch(pool, position, rotation, currentNode, nextNode, currentDirection);
            if (currentNode != nextNode)
            {
                ExplosionWalker.launch(pool, position, rotation, nextNode, currentNode, DirectionMethods.getOpposite(currentDirection));
            }
            pool.instantiate(Tags.BombBoom, position, rotation);
        }
        SceneObject.Switch(false);
    }
}
