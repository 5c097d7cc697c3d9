using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// A running piece of a bomb's fire. It runs straight along its edge, drops a fireball every
/// <see cref="interval"/>, splits at every junction into one front per way out (never back the
/// way it came) and goes out after <see cref="duration"/>. Fronts carry no body: they glide over
/// the surface, held to it by the world's up, so many of them cost the physics nothing.
/// </summary>
public sealed class ExplosionWalker : WaypointWalker
{
    /// <summary>Life of a front, seconds.</summary>
    public float duration = 1.5f;

    /// <summary>Seconds between two fireballs of one front.</summary>
    public float interval = 0.12f;

    /// <summary>Life left.</summary>
    public float durationTimer;

    /// <summary>Time left until the next fireball.</summary>
    public float intervalTimer;

    /// <summary>Kept with the template; nothing reads it.</summary>
    public string? explosionTemplate;

    private ObjectPool? objectPool;

    private bool _init;

    private GravityAttractor? attractor;

    private readonly List<Direction> _ways = new(4);

    // The frame in which the front was last handed out: it first moves and ages in the next one,
    // whether its object is fresh from the template or back from an earlier fire.
    private long _takenFrame = -1;

    public ExplosionWalker()
    {
        turnTolerance = 0.01f;
        walkSpeed = 5f;
    }

    /// <summary>Takes a front from the pool at the given place, sets it on its edge and starts it.</summary>
    public static ExplosionWalker? launch(ObjectPool pool, Vector3 position, Quaternion rotation, WaypointNode? curr, WaypointNode? nex, Direction dir)
    {
        var front = pool.instantiate(Tags.ExplosionWalker, position, rotation)?.Find<ExplosionWalker>();
        if (front is null)
        {
            return null;
        }
        front.init(curr, nex, dir);
        front.startWalker();
        return front;
    }

    /// <summary>Sets the front on the edge from curr toward nex, heading in dir, and aims it.</summary>
    public void init(WaypointNode? curr, WaypointNode? nex, Direction dir)
    {
        currentNode = curr;
        nextNode = nex;
        currentDirection = dir;
        _takenFrame = Time.FramesStepped;
        // On an edge it runs from the next physics step; on a node it waits for its first decision.
        moveAmount = curr is not null && curr != nex ? Vector3.UnitZ * walkSpeed : Vector3.Zero;
        if (curr is not null)
        {
            aim();
        }
    }

    protected override void startNavigation()
    {
    }

    protected override void startDirection()
    {
    }

    protected override void startState()
    {
        objectPool = ObjectPool.ofLevel(gameManager ?? GameManager.Instance);
        intervalTimer = 0f;
        durationTimer = duration;
    }

    protected override void updateInput()
    {
    }

    protected override void OnFrame()
    {
        if (Time.FramesStepped != _takenFrame)
        {
            base.OnFrame();
        }
    }

    protected override void updateDirection()
    {
        if (currentNode is null)
        {
            SceneObject.Switch(false);
            return;
        }
        if ((!_init && currentNode == nextNode) || atNextNode())
        {
            processDirection();
        }
    }

    protected override void processDirection()
    {
        _init = true;
        currentNode = nextNode;
        var ways = allowedDirections();
        for (int i = 0; i < ways.Count; i++)
        {
            if (i == 0)
            {
                currentDirection = ways[0];
                assignNextNodeFromDirection();
                continue;
            }
            if (objectPool is null)
            {
                break;
            }
            var child = launch(objectPool, Transform.Position, Transform.Rotation, currentNode, nextNode, currentDirection);
            if (child is null)
            {
                continue;
            }
            child.currentDirection = ways[i];
            child.durationTimer = durationTimer;
            child.assignNextNodeFromDirection();
        }
    }

    /// <summary>The ways out of the current node, Front, Left, Back, Right, without the way back (a list kept for it).</summary>
    private List<Direction> allowedDirections()
    {
        var list = _ways;
        list.Clear();
        add(Direction.Front);
        add(Direction.Left);
        add(Direction.Back);
        add(Direction.Right);
        return list;

        void add(Direction d)
        {
            if (currentNode?.getAdjacent(d) is not null && !DirectionMethods.isOpposite(currentDirection, d))
            {
                list.Add(d);
            }
        }
    }

    private void assignNextNodeFromDirection()
    {
        if (currentDirection != Direction.None && currentNode is not null)
        {
            nextNode = currentNode.getAdjacent(currentDirection);
        }
        aim();
    }

    protected override void updateMove() => moveAmount = Vector3.UnitZ * walkSpeed;

    protected override void update()
    {
        // Gone out in this frame's decision (no node to run from).
        if (!SceneObject.IsSwitchedOn)
        {
            return;
        }
        float dt = Time.FrameDelta;
        intervalTimer -= dt;
        if (intervalTimer <= 0f)
        {
            intervalTimer = interval;
            objectPool?.instantiate(Tags.BombFireball, Transform.Position, Transform.Rotation);
        }
        durationTimer -= dt;
        if (durationTimer <= 0f)
        {
            _init = false;
            durationTimer = duration;
            SceneObject.Switch(false);
        }
    }

    protected override void OnFixedStep()
    {
        if (frozen || Time.FramesStepped == _takenFrame)
        {
            return;
        }
        var step = Transform.DirectionToWorld(moveAmount) * Time.FixedInterval;
        if (step == Vector3.Zero)
        {
            return;
        }
        attractor ??= Runtime.FindTagged(Tags.Planet)?.Find<GravityAttractor>();
        var from = Transform.Position;
        var midUp = attractor?.upAt(from + (step * 0.5f)) ?? Vector3.Zero;
        // Along the surface's tangent at the middle of the step, so a curved world neither throws
        // the front off nor draws it in; then upright where it now stands.
        var p = from + step - (midUp * Vector3.Dot(step, midUp));
        Transform.Position = p;
        var up = attractor?.upAt(p) ?? Vector3.Zero;
        if (up != Vector3.Zero)
        {
            SurfaceMath.turnUpTo(Transform, up);
        }
    }
}
