using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>
/// Everything that travels along the waypoint graph. A walker stands on, or travels from, its
/// current node toward a neighbouring next node; it arrives when it crosses the plane the
/// topography lays through the next node. Subclasses decide at nodes and set the speed.
/// </summary>
public abstract class WaypointWalker : Component
{
    protected GameManager? gameManager;

    protected RigidBody? walkerBody;

    /// <summary>Where the walker starts and restarts.</summary>
    public WaypointNode? spawn;

    protected WaypointGraph? graph;

    protected WaypointNode? currentNode;

    protected WaypointNode? nextNode;

    /// <summary>Arrival plane of the edge being travelled: normal·p + offset.</summary>
    protected Plane nextNodePlane;

    protected float turnTolerance = 0.01f;

    protected Direction currentDirection = Direction.None;

    protected Direction inputDirection = Direction.None;

    public float walkSpeed = 5f;

    /// <summary>Velocity for the next physics steps in the walker's own frame, units per second.</summary>
    protected Vector3 moveAmount;

    /// <summary>Layers that count as ground for the hero's landing ray.</summary>
    public int groundedMask;

    protected PlanetTopography? topo;

    protected override void OnCreated()
    {
        gameManager = GameManager.Instance;
        walkerBody = Find<RigidBody>();
        var planet = Runtime.FindTagged(Tags.Planet);
        graph = planet?.Find<WaypointGraph>();
        topo = planet?.Find<PlanetTopography>();
        awake();
    }

    protected override void OnStarted() => startWalker();

    /// <summary>Back to the spawn node, no direction, the kind's state reset.</summary>
    public void startWalker()
    {
        startNavigation();
        startDirection();
        startState();
        start();
    }

    /// <summary>Stop requesting any direction; position, nodes and arrival plane stay.</summary>
    public virtual void halt()
    {
        currentDirection = Direction.None;
        inputDirection = Direction.None;
    }

    protected virtual void awake()
    {
    }

    protected virtual void startNavigation()
    {
        currentNode = spawn;
        nextNode = spawn;
        if (spawn is not null)
        {
            Transform.Position = spawn.Transform.Position;
            if (walkerBody is not null && walkerBody.IsInWorld)
            {
                walkerBody.Position = spawn.Transform.Position;
                // What a jump or a fall left in the body would carry it off while the level waits.
                walkerBody.Velocity = Vector3.Zero;
            }
        }
        // The zero plane counts as arrived everywhere, so the first frame decides at the spawn.
        nextNodePlane = new Plane(Vector3.Zero, 0f);
    }

    protected virtual void startDirection()
    {
        currentDirection = Direction.None;
        inputDirection = Direction.None;
    }

    protected virtual void startState()
    {
    }

    protected virtual void start()
    {
    }

    protected abstract void updateInput();

    protected abstract void updateDirection();

    protected abstract void updateMove();

    protected abstract void update();

    protected abstract void processDirection();

    public WaypointGraph? getGraph() => graph;

    public WaypointNode? getCurrentNode() => currentNode;

    public WaypointNode? getNextNode() => nextNode;

    public Direction direction() => currentDirection;

    /// <summary>The request most recently made (the hero's input).</summary>
    public Direction requestedDirection => inputDirection;

    public Vector3 move => moveAmount;

    public Plane arrivalPlane => nextNodePlane;

    /// <summary>Arrived when the signed distance from the arrival plane is at most the tolerance.</summary>
    protected internal bool atNextNode() => SurfaceMath.signedDistance(nextNodePlane, Transform.Position) <= turnTolerance;

    /// <summary>Lays the arrival plane of the new edge and turns the walker toward its next node.</summary>
    protected void aim()
    {
        if (topo is null || currentNode is null || nextNode is null)
        {
            return;
        }
        _aimed = true;
        var from = currentNode.Transform.Position;
        var to = nextNode.Transform.Position;
        topo.updatePlane(from, to, ref nextNodePlane);
        // Turned about while standing on the node it now heads for, the way from here to there is
        // too short to give a heading: face along the edge instead.
        var target = Vector3.DistanceSquared(Transform.Position, to) < AimFloor * AimFloor && from != to ? Transform.Position + (to - from) : to;
        topo.updateRotation(Transform, target);
    }

    /// <summary>Closer than this to the node it aims at, a walker takes its heading from the edge.</summary>
    public const float AimFloor = 0.05f;

    protected bool frozen => gameManager is null || gameManager.paused || !gameManager.inGame;

    protected override void OnFrame()
    {
        if (frozen)
        {
            return;
        }
        _aimed = false;
        updateInput();
        updateDirection();
        decideWhereItStands();
        tunnel();
        updateMove();
        update();
    }

    // A decision of this frame aimed the walker at an edge.
    private bool _aimed;

    /// <summary>
    /// A turn about on the node it had just reached, before a step moved it off, heads the walker
    /// back to the node it stands on, at or past its arrival plane. There is no way toward that
    /// node (it is straight below in a jump) or only one back over the plane, which a step
    /// overshoots by more than the tolerance: the walker would end short of the plane facing away
    /// from it and never arrive. It decides at that node instead, as if it had just got there.
    /// </summary>
    private void decideWhereItStands()
    {
        if (_aimed && currentNode is not null && nextNode is not null && currentNode != nextNode && atNextNode())
        {
            processDirection();
        }
    }

    /// <summary>Still arrived after deciding, at a node with a twin: jump to the twin.</summary>
    private void tunnel()
    {
        if (currentNode?.twin is null || !atNextNode())
        {
            return;
        }
        var twin = currentNode.twin;
        currentNode = twin;
        nextNode = twin.getAdjacent(currentDirection);
        if (nextNode is null)
        {
            nextNode = twin;
            currentDirection = Direction.None;
        }
        var p = twin.Transform.Position;
        Transform.Position = p;
        if (walkerBody is not null && walkerBody.IsInWorld)
        {
            walkerBody.Position = p;
        }
    }

    protected override void OnFixedStep()
    {
        if (frozen || walkerBody is null)
        {
            return;
        }
        var world = Transform.DirectionToWorld(moveAmount);
        walkerBody.MoveTo(Transform.Position + (world * Time.FixedInterval), Transform.Up);
    }
}
