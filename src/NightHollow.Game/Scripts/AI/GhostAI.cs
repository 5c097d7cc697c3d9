using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// A ghost's decisions: its mode (chase, scatter, frightened, dead), the level's mode schedule,
/// the countdown of a fright, and the way out of each node it reaches. Each mode aims at a
/// target; the exit whose probe one unit along lies nearest the target wins. The personalities
/// differ only in their chase target.
/// </summary>
public abstract class GhostAI : Component
{
    /// <summary>The node whose position is this ghost's scatter target.</summary>
    public WaypointNode? cornerNode;

    protected GameManager? gameManager;

    protected WaypointWalker? walker;

    protected SceneObject? muncher;

    protected PlanetTopography? topo;

    private int modesTableIndex = -1;

    private List<(GhostAIState Mode, float Seconds)>? modesTable;

    private float frightenedTime;

    private float liveTime = -1f;

    private bool _forceReverse;

    private GhostAIState _state = GhostAIState.Chase;

    private GhostAIState _previousState = GhostAIState.Chase;

    // The exits of one decision, filled in place so a decision allocates nothing.
    private readonly List<Direction> _exits = new(4);

    /// <summary>The mode. Setting it turns the ghost back when it leaves chase or scatter for the other or for a fright.</summary>
    public GhostAIState state
    {
        get => _state;
        set
        {
            _forceReverse = (_state, value) is (GhostAIState.Chase, GhostAIState.Scatter or GhostAIState.Frightened)
                or (GhostAIState.Scatter, GhostAIState.Chase or GhostAIState.Frightened);
            _previousState = _state;
            _state = value;
        }
    }

    /// <summary>A turn-about is pending: the next decision sends the ghost back the way it came.</summary>
    public bool forceReverse
    {
        get => _forceReverse;
        set => _forceReverse = value;
    }

    public double remainingFrightenedTime => frightenedTime;

    public GhostAIState previousState => _previousState;

    /// <summary>Index of the schedule entry being run; -1 without a schedule.</summary>
    public int scheduleIndex => modesTableIndex;

    /// <summary>Seconds left in the schedule entry; negative for the entry that lasts the level.</summary>
    public float scheduleTimeLeft => liveTime;

    protected override void OnCreated()
    {
        gameManager = GameManager.Instance;
        walker = Find<WaypointWalker>();
        muncher = Runtime.FindTagged(Tags.Muncher);
        topo = Runtime.FindTagged(Tags.Planet)?.Find<PlanetTopography>();
        modesTable = gameManager.ghostModesForCurrentLevel();
        resetMode();
        awake();
    }

    /// <summary>The personality's own creation step.</summary>
    protected virtual void awake()
    {
    }

    protected abstract Direction directionChase();

    protected virtual Direction directionScatter() => directionToTarget(cornerNode is null ? Transform.Position : cornerNode.Transform.Position);

    protected virtual Direction directionFrightened()
    {
        var draw = (Direction)frightenedDraw();
        if (validDirection(draw))
        {
            return draw;
        }
        var node = walker?.getCurrentNode();
        if (node is null)
        {
            return Direction.None;
        }
        foreach (var d in Order)
        {
            if (node.getAdjacent(d) is not null)
            {
                return d;
            }
        }
        return Direction.None;
    }

    /// <summary>A way drawn at random, 0 to 3; one seeded source serves the whole game, so a run repeats.</summary>
    protected virtual int frightenedDraw() => Runtime.Random.Range(0, 4);

    /// <summary>
    /// Home by the shortest way over the links; aiming at the spawn alone can circle for ever
    /// behind a house whose door faces away. Aims at the spawn only where no way leads there.
    /// </summary>
    protected virtual Direction directionDead()
    {
        var spawn = walker?.spawn;
        var node = walker?.getCurrentNode();
        var edges = walker?.getGraph()?.edges;
        if (spawn is not null && node is not null && edges is not null)
        {
            if (_home is null || _home.home != spawn || _home.edgeCount != edges.Count)
            {
                _home = HomeRoutes.build(spawn, edges);
            }
            var d = _home.exit(node, walker!.direction());
            if (d != Direction.None)
            {
                return d;
            }
        }
        return directionToTarget(spawn is null ? Transform.Position : spawn.Transform.Position);
    }

    // Worked out when the ghost starts (a level's start, not a frame of play), again at a death
    // only if the graph or the spawn changed since.
    private HomeRoutes? _home;

    protected override void OnStarted()
    {
        if (walker?.spawn is { } spawn && walker.getGraph()?.edges is { Count: > 0 } edges)
        {
            _home = HomeRoutes.build(spawn, edges);
        }
    }

    /// <summary>The order in which exits are listed, and in which ties are settled.</summary>
    private static readonly Direction[] Order = [Direction.Front, Direction.Left, Direction.Back, Direction.Right];

    /// <summary>Back to the schedule's first entry, or chase for good without one; the fright ends.</summary>
    public void resetMode()
    {
        frightenedTime = 0f;
        if (modesTable is { Count: > 0 })
        {
            modesTableIndex = 0;
            _state = modesTable[0].Mode;
            liveTime = modesTable[0].Seconds;
        }
        else
        {
            _state = GhostAIState.Chase;
            modesTableIndex = -1;
            liveTime = -1f;
        }
    }

    /// <summary>Frightened at once (turning back) or, if already, for the whole length again; the dead are not.</summary>
    public void scare()
    {
        if (_state == GhostAIState.Dead)
        {
            return;
        }
        frightenedTime = gameManager?.ghostFrightenedTimeForCurrentLevel() ?? 0f;
        if (_state == GhostAIState.Frightened)
        {
            return;
        }
        _forceReverse = true;
        _previousState = _state;
        _state = GhostAIState.Frightened;
    }

    protected override void OnFrame()
    {
        if (gameManager is null || gameManager.paused || !gameManager.inGame)
        {
            return;
        }
        float dt = Time.StepLength;
        switch (_state)
        {
            case GhostAIState.Dead:
                return;
            case GhostAIState.Frightened:
                frightenedTime -= dt;
                if (frightenedTime < 0f)
                {
                    _state = _previousState;
                    frightenedTime = 0f;
                }
                return;
            default:
                runSchedule(dt);
                return;
        }
    }

    private void runSchedule(float dt)
    {
        if (modesTable is null || modesTableIndex < 0 || liveTime < 0f)
        {
            return;
        }
        liveTime -= dt;
        if (liveTime < 0f && modesTableIndex + 1 < modesTable.Count)
        {
            modesTableIndex++;
            _state = modesTable[modesTableIndex].Mode;
            liveTime = modesTable[modesTableIndex].Seconds;
        }
    }

    /// <summary>The way to leave the walker's current node: a pending turn-about first, else the mode's rule.</summary>
    public Direction direction()
    {
        if (_forceReverse)
        {
            _forceReverse = false;
            return DirectionMethods.getOpposite(walker?.direction() ?? Direction.None);
        }
        return _state switch
        {
            GhostAIState.Chase => directionChase(),
            GhostAIState.Scatter => directionScatter(),
            GhostAIState.Frightened => directionFrightened(),
            GhostAIState.Dead => directionDead(),
            _ => Direction.None,
        };
    }

    /// <summary>A new list of the current node's exits, Front, Left, Back, Right, without the way back.</summary>
    public List<Direction> allowedDirections()
    {
        fillExits();
        return [.. _exits];
    }

    private void fillExits()
    {
        _exits.Clear();
        var node = walker?.getCurrentNode();
        if (node is null)
        {
            return;
        }
        var came = walker!.direction();
        foreach (var d in Order)
        {
            if (node.getAdjacent(d) is not null && !DirectionMethods.isOpposite(d, came))
            {
                _exits.Add(d);
            }
        }
    }

    /// <summary>The current node has a neighbour that way (turning back allowed).</summary>
    public bool validDirection(Direction d)
    {
        if ((int)d > 3 || (int)d < 0)
        {
            return false;
        }
        return walker?.getCurrentNode()?.getAdjacent(d) is not null;
    }

    /// <summary>
    /// The exit whose probe, one unit from the node toward the neighbour, lies nearest the target
    /// as the world measures it; ties go to the first in the order Front, Left, Back, Right.
    /// </summary>
    public Direction directionToTarget(Vector3 target)
    {
        fillExits();
        var node = walker?.getCurrentNode();
        if (node is null || topo is null)
        {
            return Direction.None;
        }
        var from = node.Transform.Position;
        float best = float.MaxValue;
        var bestDirection = Direction.None;
        for (int i = 0; i < _exits.Count; i++)
        {
            var d = _exits[i];
            var probe = from + SurfaceMath.normalize(node.getAdjacent(d)!.Transform.Position - from);
            float distance = topo.calculateDistance(probe, target);
            if (best > distance)
            {
                best = distance;
                bestDirection = d;
            }
        }
        return bestDirection;
    }

    /// <summary>The hero's position, or this ghost's own when there is no hero.</summary>
    protected Vector3 muncherPosition => muncher.Exists() ? muncher.Transform.Position : Transform.Position;
}
