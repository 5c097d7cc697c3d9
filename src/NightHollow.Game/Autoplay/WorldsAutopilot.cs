using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>
/// Plays a worlds level by tapping the arrow keys and the jump key, as a player would. It asks
/// the shared maze planner for the nearest pellet along the graph from where the hero is (on to
/// the node ahead, or back to the node behind), keeping out of the nodes a hunting ghost is
/// about to reach; when every way is closed it runs for the side farthest from the ghosts, and it
/// jumps over a ghost that closes in on it. Built once the pellets are laid; it allocates nothing
/// afterwards.
/// </summary>
public sealed class WorldsAutopilot : Component, IMazeView
{
    /// <summary>How much sooner than any hunting ghost the hero must reach a node (world units of its walk).</summary>
    public float Margin = 1.6f;

    /// <summary>How close (world units of the hero's walk) the hero keeps to a fire's burning spell as it passes.</summary>
    public float FireReach = 1.6f;

    /// <summary>A frightened ghost counts as hunting this long before its fright ends.</summary>
    public float FrightEndsSoon = 2f;

    /// <summary>Pellets within this much walking of the nearest count as equally near (the seed picks one).</summary>
    public float TieReach = 0.5f;

    /// <summary>A hunting ghost closer than this, and closing in head on, is jumped over.</summary>
    public float JumpRange = 3.6f;

    /// <summary>Closing speed (units per second) that counts as head on.</summary>
    public float JumpClosing = 3f;

    /// <summary>
    /// Plays beside a replay: it decides as ever and presses nothing, and ranks ties on a copy of
    /// the game's random source, so the game runs exactly as if it were not there.
    /// </summary>
    public bool Beside;

    /// <summary>The arrow key it pressed (beside a replay: would have pressed) in its last frame; none when it pressed none.</summary>
    public Key Pressed { get; private set; }

    /// <summary>A hunting ghost this near, coming down the hero's way head on, gets a bomb planted in its path.</summary>
    public float PlantRange = 8f;

    /// <summary>A planted bomb is set off once a hunting ghost is this near it and the hero this far from it.</summary>
    public float SetOffReach = 2.6f;

    public float SetOffClear = 1.5f;

    /// <summary>Seconds between two bombs planted.</summary>
    public float PlantEvery = 2f;

    private double _nextPlant;
    // Room made up front: a list's first element made its array in the frame of the first bomb or fade.
    private readonly List<BobOmb> _bombs = new(16);

    private const int Ways = MazePlanner.Ways;

    private MuncherWalker? _hero;
    private MuncherAI? _power;
    private LevelManager? _level;
    private PelletManager? _pellets;
    private PlanetTopography? _topo;
    private readonly List<GhostWalker> _ghosts = [];
    private readonly List<FireZone> _fires = [];
    private int[] _fireNodes = [];
    private readonly List<WaypointNode> _nodes = [];
    private readonly Dictionary<WaypointNode, int> _index = [];
    private float[] _closest = [];
    private int[] _links = [];
    private int[] _ghostLinks = [];
    private float[] _lengths = [];
    private Collider[][] _goals = [];
    private float[][] _goalDistances = [];
    private bool[][] _goalPower = [];
    private Collider[] _powerPellets = [];
    private bool _allowPower;
    private bool _onlyPowerLeft;
    private MazePlanner? _planner;
    private bool _ready;
    private int _escapeNode = -1;
    private Direction _escapeWay = Direction.None;
    private int _escapeFrames;

    /// <summary>Frames an escape keeps its way before it looks again.</summary>
    private const int EscapeCommitFrames = 20;
    private bool _onGround;

    /// <summary>How much safer the other end must be before an escape changes its mind.</summary>
    private const float EscapeHysteresis = 1.5f;

    /// <summary>
    /// Seconds of play without a pellet eaten before the hero takes closer calls, and again before
    /// it stops minding the ghosts at all: running from ghosts that never leave the last pellets
    /// would otherwise go on for ever.
    /// </summary>
    public float BoldAfter = 20f;

    /// <summary>Seconds one life may last in a level before the hero turns bold all the same (pellets eaten slowly are not an end).</summary>
    public float BoldLifeAfter = 60f;

    private int _eatenSeen = -1;
    private float _stalledFor;
    private int _livesSeen = -1;
    private (int, int) _turnedOn = (-1, -1);
    private float _lifeFor;

    /// <summary>The way the autopilot wants the hero to take (None before it has decided).</summary>
    public Direction Wanted { get; private set; } = Direction.None;

    /// <summary>True while every way to a pellet is closed by ghosts.</summary>
    public bool Escaping { get; private set; }

    protected override void OnStarted()
    {
        _hero = Runtime.FindTagged(Tags.Muncher)?.Find<MuncherWalker>();
        _power = _hero?.Find<MuncherAI>();
        _level = Runtime.FindComponent<LevelManager>();
        var planet = Runtime.FindTagged(Tags.Planet);
        _pellets = planet?.Find<PelletManager>();
        _topo = planet?.Find<PlanetTopography>();
        Runtime.CollectComponents(_ghosts);
        Runtime.CollectComponents(_fires);
    }

    protected override void OnFrame()
    {
        Pressed = Key.None;
        if (_hero is null || _level is null || _topo is null || _pellets is null)
        {
            return;
        }
        if (!_ready)
        {
            if (!_pellets.laid)
            {
                return;
            }
            Build();
        }
        var gm = GameManager.Instance;
        // Keys during a death, a pause or the fade out to another scene would start play again.
        if (!gm.muncherData.alive || gm.paused || _level.completed || Covering())
        {
            return;
        }
        // Grounded also reads true at the top of a jump; only a hero back on its feet jumps again.
        _onGround = IsOnSurface();
        _onlyPowerLeft = GameManager.Instance.levelData.pelletsTotal - GameManager.Instance.levelData.pelletsEaten <= PowerLeft();
        if (gm.levelData.pelletsEaten != _eatenSeen || !gm.inGame)
        {
            _eatenSeen = gm.levelData.pelletsEaten;
            _stalledFor = 0f;
        }
        else
        {
            _stalledFor += Time.StepLength;
        }
        if (gm.muncherData.lives != _livesSeen)
        {
            _livesSeen = gm.muncherData.lives;
            _lifeFor = 0f;
        }
        else if (gm.inGame)
        {
            _lifeFor += Time.StepLength;
        }
        // A plan holds for a few frames; a new edge, a standing hero or a ghost close by asks for a fresh one.
        var edge = (_hero.getCurrentNode(), _hero.getNextNode());
        if (++_sinceDecision >= DecideEvery || edge != _decidedOn || _hero.direction() == Direction.None || GhostWithin(CloseCall))
        {
            _sinceDecision = 0;
            _decidedOn = edge;
            Wanted = Decide();
        }
        if (Wanted != Direction.None && Wanted != _hero.requestedDirection)
        {
            Pressed = Runtime.Input.Bindings.KeyOf(ActionFor(Wanted));
            Tap(Pressed);
        }
        if (gm.inGame && _hero.grounded() && !_hero.jumpingUp() && !_hero.jumpingDown() && _onGround && GhostClosingIn())
        {
            Tap(Runtime.Input.Bindings.KeyOf(InputAction.Jump));
        }
        // Beside a replay it presses nothing, bombs included.
        if (gm.inGame && !Beside)
        {
            UseBombs(gm);
        }
    }

    private void Tap(Key key)
    {
        if (!Beside)
        {
            Runtime.Input.Feed.Tap(key);
        }
    }

    // A bomb goes down in the way of a ghost coming along the hero's corridor, and goes off once
    // a ghost is at it and the hero is clear of it.
    private void UseBombs(GameManager gm)
    {
        var shared = SharedState.Of(Runtime);
        if (gm.muncherData.bombs > 0 && _onGround && Time.Time >= _nextPlant && GhostDownTheCorridor())
        {
            Runtime.Input.Feed.Tap(Runtime.Input.Bindings.KeyOf(InputAction.Bomb));
            _nextPlant = Time.Time + PlantEvery;
            shared.autopilotBombsPlanted++;
            return;
        }
        Runtime.CollectComponents(_bombs);
        var hero = _hero!.Transform.Position;
        foreach (var bomb in _bombs)
        {
            if (!bomb.active || !bomb.IsEnabledInScene)
            {
                continue;
            }
            var at = bomb.Transform.Position;
            if (Vector3.Distance(at, hero) < SetOffClear)
            {
                continue;
            }
            foreach (var g in _ghosts)
            {
                if (Hunting(g) && Vector3.Distance(g.Transform.Position, at) < SetOffReach)
                {
                    Runtime.Input.Feed.Tap(Runtime.Input.Bindings.KeyOf(InputAction.Detonate));
                    shared.autopilotBombsSetOff++;
                    return;
                }
            }
        }
    }

    /// <summary>A hunting ghost ahead within <see cref="PlantRange"/>, nearly on the hero's line of walk and nearer than last frame.</summary>
    private bool GhostDownTheCorridor()
    {
        var p = _hero!.Transform.Position;
        var ahead = SurfaceMath.normalize(_hero.Transform.Forward);
        foreach (var g in _ghosts)
        {
            var to = g.Transform.Position - p;
            float d = to.Length();
            if (Hunting(g) && d > 1.5f && d < PlantRange && Vector3.Dot(to, ahead) > 0.9f * d)
            {
                return true;
            }
        }
        return false;
    }

    private readonly List<Fader> _faders = new(4);

    /// <summary>Frames a plan is kept at most.</summary>
    private const int DecideEvery = 3;

    /// <summary>A hunting ghost this near gets a fresh plan every frame.</summary>
    private const float CloseCall = 4f;

    private int _sinceDecision;
    private (WaypointNode?, WaypointNode?) _decidedOn;

    private bool GhostWithin(float reach)
    {
        var p = _hero!.Transform.Position;
        foreach (var g in _ghosts)
        {
            if (Hunting(g) && Vector3.DistanceSquared(p, g.Transform.Position) < reach * reach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A fade is darkening the screen: a scene change or a restart is on its way.</summary>
    private bool Covering()
    {
        Runtime.CollectComponents(_faders);
        foreach (var f in _faders)
        {
            if (f.start && f.fadeOut)
            {
                return true;
            }
        }
        return false;
    }

    // The autopilot presses the player's own keys, whatever they are bound to.
    private static InputAction ActionFor(Direction d) => d switch
    {
        Direction.Front => InputAction.MoveUp,
        Direction.Back => InputAction.MoveDown,
        Direction.Left => InputAction.MoveLeft,
        _ => InputAction.MoveRight,
    };

    private Direction Decide()
    {
        var hero = _hero!;
        var cur = hero.getCurrentNode();
        var next = hero.getNextNode();
        if (cur is null || next is null || !_index.TryGetValue(cur, out int c) || !_index.TryGetValue(next, out int n))
        {
            return Direction.None;
        }
        var planner = _planner!;
        var dir = hero.direction();
        var p = hero.Transform.Position;
        bool moving = dir != Direction.None && c != n;
        float toNext = moving ? Walk(p, next.Transform.Position) : 0f;
        float toCur = moving ? Walk(cur.Transform.Position, p) : 0f;
        Reckon(planner, c, n, moving, toCur, out bool aheadClosed, out bool behindClosed);
        Escaping = false;
        if (_stalledFor > BoldAfter || _lifeFor > BoldLifeAfter)
        {
            // Long without a pellet, or long in one life: the careful plans have been turning the
            // hero about between ghosts that never close in. First dare to reach nodes no sooner
            // than the ghosts, then go for the pellets whatever the ghosts do (a life lost ends the
            // stand-off too).
            planner.Margin = -Margin;
            _allowPower = true;
            bool reckless = _stalledFor > 2f * BoldAfter || _lifeFor > BoldLifeAfter + BoldAfter;
            bool found = TryPlan(planner, c, n, moving, dir, toNext, toCur, aheadClosed && !reckless, behindClosed && !reckless, avoid: !reckless, out var bold);
            planner.Margin = Margin;
            if (found)
            {
                // One turn about per edge: a plan that keeps changing its mind on one edge would
                // walk the hero back and forth there for ever.
                var here = (Math.Min(c, n), Math.Max(c, n));
                if (moving && bold == DirectionMethods.getOpposite(dir))
                {
                    if (here == _turnedOn)
                    {
                        bold = dir;
                    }
                    _turnedOn = here;
                }
                return Finish(bold);
            }
        }
        // Power pellets are kept for when the ghosts close every other way; then the margin is
        // let down before the hero gives up and runs.
        for (int attempt = 0; attempt < Attempts.Length; attempt++)
        {
            (float marginShare, bool power) = Attempts[attempt];
            planner.Margin = Margin * marginShare;
            _allowPower = power || _onlyPowerLeft;
            if (TryPlan(planner, c, n, moving, dir, toNext, toCur, aheadClosed, behindClosed, avoid: true, out var way))
            {
                return Finish(way);
            }
        }
        planner.Margin = Margin;
        Escaping = true;
        // Once a way out is chosen, keep to it a while rather than dither between two.
        if (_escapeFrames > 0 && _escapeWay != Direction.None && StillOpen(_escapeWay, c, n, dir, moving, aheadClosed, behindClosed)
            && !planner.InHazard(_escapeWay == DirectionMethods.getOpposite(dir) ? c : n, _escapeWay == DirectionMethods.getOpposite(dir) ? toCur : toNext))
        {
            _escapeFrames--;
            return _escapeWay;
        }
        _escapeWay = Escape(planner, c, n, moving, dir, toNext, toCur, aheadClosed, behindClosed);
        _escapeFrames = EscapeCommitFrames;
        return _escapeWay;
    }

    /// <summary>The way kept from an earlier escape still leads somewhere from where the hero is now.</summary>
    private bool StillOpen(Direction way, int c, int n, Direction dir, bool moving, bool aheadClosed, bool behindClosed)
    {
        if (moving && way == DirectionMethods.getOpposite(dir))
        {
            return !behindClosed;
        }
        if (moving && way == dir)
        {
            return !aheadClosed;
        }
        return !aheadClosed && _links[(n * Ways) + (int)way] >= 0 && _links[(n * Ways) + (int)way] != c;
    }

    private static readonly (float MarginShare, bool Power)[] Attempts = [(1f, false), (1f, true), (0.35f, true)];

    /// <summary>The nearest pellet the hero can reach before the ghosts at the planner's margin, and the way to it.</summary>
    private bool TryPlan(MazePlanner planner, int c, int n, bool moving, Direction dir, float toNext, float toCur, bool aheadClosed, bool behindClosed, bool avoid, out Direction way)
    {
        way = Direction.None;
        bool aheadOpen = !aheadClosed && (!avoid || !planner.IsDangerous(n, toNext));
        bool behindOpen = moving && !behindClosed && (!avoid || !planner.IsDangerous(c, toCur));

        // Pellets on the edge the hero is on: ahead keeps it going, behind turns it about.
        float ahead = float.MaxValue;
        float behind = float.MaxValue;
        if (moving)
        {
            int k0 = (c * Ways) + (int)dir;
            var goals = _goals[k0];
            var dists = _goalDistances[k0];
            var power = _goalPower[k0];
            for (int k = 0; k < goals.Length; k++)
            {
                if (!goals[k].Enabled || (power[k] && !_allowPower))
                {
                    continue;
                }
                float d = dists[k] - toCur;
                if (d > 0.05f)
                {
                    ahead = MathF.Min(ahead, d);
                }
                else
                {
                    behind = MathF.Min(behind, -d);
                }
            }
            ahead = aheadOpen ? ahead : float.MaxValue;
            behind = behindOpen ? behind : float.MaxValue;
        }

        planner.ClearSources();
        int nextSource = -1;
        if (aheadOpen)
        {
            nextSource = 0;
            planner.AddSource(n, toNext);
        }
        if (behindOpen)
        {
            planner.AddSource(c, toCur);
        }
        float searched = planner.Search(this, avoid) ? planner.GoalCost : float.MaxValue;
        if (ahead <= behind && ahead <= searched && ahead < float.MaxValue)
        {
            way = dir;
            return true;
        }
        if (behind <= searched && behind < float.MaxValue)
        {
            way = DirectionMethods.getOpposite(dir);
            return true;
        }
        if (searched < float.MaxValue)
        {
            way = planner.FromSource == nextSource ? (Direction)planner.FirstWay : DirectionMethods.getOpposite(dir);
            return true;
        }
        return false;
    }

    private Direction Finish(Direction d)
    {
        _escapeNode = -1;
        _escapeFrames = 0;
        return d;
    }

    /// <summary>
    /// With no safe way to a pellet: the end of the edge, or the exit beyond the node ahead,
    /// where the hero has the most time to spare before a ghost gets there; sticking to the last
    /// choice unless another is clearly better.
    /// </summary>
    private Direction Escape(MazePlanner planner, int c, int n, bool moving, Direction dir, float toNext, float toCur, bool aheadClosed, bool behindClosed)
    {
        var best = Direction.None;
        int bestNode = -1;
        float bestSlack = float.MinValue;
        void Consider(Direction d, int node, float slack)
        {
            if (node == _escapeNode)
            {
                slack += EscapeHysteresis;
            }
            if (slack > bestSlack)
            {
                bestSlack = slack;
                best = d;
                bestNode = node;
            }
        }
        // Running from ghosts is no reason to run into a fire.
        if (moving && !behindClosed && !planner.InHazard(c, toCur))
        {
            Consider(DirectionMethods.getOpposite(dir), c, planner.Slack(c, toCur));
        }
        if (!aheadClosed && !planner.InHazard(n, toNext))
        {
            for (int w = 0; w < Ways; w++)
            {
                int j = _links[(n * Ways) + w];
                if (j < 0 || (moving && j == c) || planner.IsBlocked(n, w) || planner.InHazard(j, toNext + _lengths[(n * Ways) + w]))
                {
                    continue;
                }
                Consider((Direction)w, j, planner.Slack(j, toNext + _lengths[(n * Ways) + w]));
            }
        }
        _escapeNode = bestNode;
        if (best == Direction.None && moving)
        {
            // Boxed in on both sides: away from a fire if there is one, else from the nearer ghost (and jump).
            if (planner.InHazard(n, toNext) != planner.InHazard(c, toCur))
            {
                return planner.InHazard(n, toNext) ? DirectionMethods.getOpposite(dir) : dir;
            }
            return Clearance(c) > Clearance(n) ? DirectionMethods.getOpposite(dir) : dir;
        }
        return best;
    }

    private int PowerLeft()
    {
        int left = 0;
        foreach (var c in _powerPellets)
        {
            left += c.Enabled ? 1 : 0;
        }
        return left;
    }

    /// <summary>The hero stands about as high over the surface as the node it left (grounded also reads true at the top of a jump).</summary>
    private bool IsOnSurface()
    {
        var node = _hero!.getCurrentNode();
        if (node is null || _topo is null)
        {
            return true;
        }
        var centre = _topo.Transform.Position;
        var p = _hero.Transform.Position;
        var q = node.Transform.Position;
        return _topo is PlaneTopography ? MathF.Abs(p.Y - q.Y) < 0.15f : MathF.Abs(HeightOf(p, centre) - HeightOf(q, centre)) < 0.15f;
    }

    private float HeightOf(Vector3 p, Vector3 centre) => _topo is PillTopography ? new Vector2(p.X - centre.X, p.Z - centre.Z).Length() : Vector3.Distance(p, centre);

    /// <summary>Straight-line distance from a node to the nearest hunting ghost.</summary>
    private float Clearance(int node)
    {
        var p = _nodes[node].Transform.Position;
        float nearest = float.MaxValue;
        foreach (var g in _ghosts)
        {
            if (Hunting(g))
            {
                nearest = MathF.Min(nearest, Vector3.Distance(p, g.Transform.Position));
            }
        }
        return nearest;
    }

    private bool Hunting(GhostWalker g)
    {
        if (!g.IsAlive || g.decisions is not { } ai)
        {
            return false;
        }
        return ai.state is GhostAIState.Chase or GhostAIState.Scatter
            || (ai.state == GhostAIState.Frightened && ai.remainingFrightenedTime < FrightEndsSoon);
    }

    /// <summary>
    /// Tells the planner where each hunting ghost gets and when, closes the ways ghosts are
    /// coming down, and says whether a ghost on the hero's own edge bars the way ahead or behind.
    /// </summary>
    private void Reckon(MazePlanner planner, int c, int n, bool moving, float toCur, out bool aheadClosed, out bool behindClosed)
    {
        aheadClosed = false;
        behindClosed = false;
        planner.ClearDanger();
        planner.Margin = Margin;
        var gm = GameManager.Instance;
        float heroSpeed = _hero!.walkSpeed * gm.muncherSpeedMultiplier(_power?.powerTime ?? 0f);
        for (int f = 0; f < _fires.Count; f++)
        {
            AddFire(planner, _fires[f], _fireNodes[f], heroSpeed);
        }
        foreach (var g in _ghosts)
        {
            if (!Hunting(g) || g.getCurrentNode() is not { } gc || g.getNextNode() is not { } gn
                || !_index.TryGetValue(gc, out int a) || !_index.TryGetValue(gn, out int b))
            {
                continue;
            }
            float ghostSpeed = MathF.Max(0.1f, g.walkSpeed * gm.ghostSpeedMultiplier(g.decisions!.state));
            float scale = heroSpeed / ghostSpeed;
            var gp = g.Transform.Position;
            if (a == b)
            {
                planner.AddChaser(this, b, 0f, scale);
                continue;
            }
            bool onHeroEdge = moving && ((a == c && b == n) || (a == n && b == c));
            float ghostAlong = onHeroEdge ? Walk(_nodes[c].Transform.Position, gp) : 0f;
            // A ghost behind the hero on its own edge, going its way, can only follow it: no faster
            // than the hero, it gets nowhere first while the hero keeps going; only the way back is barred.
            if (onHeroEdge && ghostAlong <= toCur && b == n && scale >= 1f)
            {
                behindClosed = true;
                BlockWayTo(planner, n, c);
                continue;
            }
            planner.AddChaser(this, b, Walk(gp, gn.Transform.Position), scale, a);
            // Walking toward a ghost that comes down the same way is walking into it.
            BlockWayTo(planner, b, a);
            if (!onHeroEdge)
            {
                continue;
            }
            // On the hero's own edge: a ghost between it and an end that is coming its way bars that end.
            if (ghostAlong > toCur && b == c)
            {
                aheadClosed = true;
            }
            else if (ghostAlong <= toCur && b == n)
            {
                behindClosed = true;
            }
        }
    }

    private void BlockWayTo(MazePlanner planner, int from, int to)
    {
        for (int w = 0; w < Ways; w++)
        {
            if (_ghostLinks[(from * Ways) + w] == to)
            {
                planner.BlockWay(from, w);
            }
        }
    }

    /// <summary>The next two spells a fire burns at its node, in the hero's walking cost from now.</summary>
    private static void AddFire(MazePlanner planner, FireZone fire, int node, float heroSpeed)
    {
        if (!fire.IsEnabledInScene || node < 0)
        {
            return;
        }
        float start = fire.state switch
        {
            FireZone.State.Initial => fire.initialDelay - fire.ellapsedTime,
            FireZone.State.Playing => -fire.ellapsedTime,
            _ => fire.inactiveTime - fire.ellapsedTime,
        };
        float period = fire.activeTime + fire.inactiveTime;
        for (int k = 0; k < MazePlanner.Hazards; k++)
        {
            float from = start + (k * period);
            planner.AddHazard(node, from * heroSpeed, (from + fire.activeTime) * heroSpeed);
        }
    }

    /// <summary>A hunting ghost within jump range and coming nearer since the last frame.</summary>
    private bool GhostClosingIn()
    {
        var p = _hero!.Transform.Position;
        var ahead = _hero.Transform.Forward;
        bool closing = false;
        for (int i = 0; i < _ghosts.Count; i++)
        {
            var g = _ghosts[i];
            var to = g.Transform.Position - p;
            float d = to.Length();
            // Head on: in front and closing fast, not one following behind at its own pace.
            if (Hunting(g) && d < JumpRange && Vector3.Dot(to, ahead) > 0f && _closest[i] - d > JumpClosing * Time.StepLength)
            {
                closing = true;
            }
            _closest[i] = d;
        }
        return closing;
    }

    /// <summary>The graph as the planner reads it, and the pellets of every way, once the pellets lie.</summary>
    private void Build()
    {
        Runtime.CollectComponents(_nodes);
        _index.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            _index[_nodes[i]] = i;
        }
        int count = _nodes.Count;
        _links = new int[count * Ways];
        _ghostLinks = new int[count * Ways];
        _lengths = new float[count * Ways];
        _goals = new Collider[count * Ways][];
        _goalDistances = new float[count * Ways][];
        _goalPower = new bool[count * Ways][];
        for (int i = 0; i < count; i++)
        {
            var node = _nodes[i];
            for (int w = 0; w < Ways; w++)
            {
                int k = (i * Ways) + w;
                var nb = node.getAdjacent((Direction)w);
                int j = nb is not null && _index.TryGetValue(nb, out int found) ? found : -1;
                _ghostLinks[k] = j;
                _links[k] = j >= 0 && node.muncherWalkable && nb!.muncherWalkable ? j : -1;
                _lengths[k] = j >= 0 ? Walk(node.Transform.Position, nb!.Transform.Position) : 0f;
                _goals[k] = [];
                _goalDistances[k] = [];
                _goalPower[k] = [];
            }
        }
        LinkPellets();
        _fireNodes = new int[_fires.Count];
        for (int f = 0; f < _fires.Count; f++)
        {
            _fireNodes[f] = NearestNode(_fires[f].Transform.Position);
        }
        // Pellets about as near as each other are a choice the run's seed makes.
        _planner = new MazePlanner(count) { HazardMargin = FireReach, TieReach = TieReach };
        _planner.RankTies(Beside ? Runtime.Random.Copy() : Runtime.Random);
        _closest = new float[_ghosts.Count];
        Array.Fill(_closest, float.MaxValue);
        _ready = true;
    }

    private void LinkPellets()
    {
        var byPosition = new Dictionary<Vector3, Collider>();
        var all = new List<Powerup>();
        Runtime.CollectComponents(all);
        all.RemoveAll(static p => p is not (Pellet or PowerPellet));
        foreach (var pellet in all)
        {
            if (pellet.Find<Collider>() is { } c)
            {
                byPosition.TryAdd(pellet.Transform.Position, c);
            }
        }
        _powerPellets = [.. all.OfType<PowerPellet>().Select(p => p.Find<Collider>()).OfType<Collider>()];
        var graph = Runtime.FindTagged(Tags.Planet)?.Find<WaypointGraph>();
        if (graph is null)
        {
            return;
        }
        foreach (var e in graph.edges)
        {
            if (!e.one.muncherWalkable || !e.two.muncherWalkable)
            {
                continue;
            }
            // The same positions the pellet manager laid them at.
            _topo!.getPelletPositions(e.one, e.two, out var positions);
            var inner = new List<Collider>();
            for (int i = 1; i < positions.Count - 1; i++)
            {
                if (byPosition.TryGetValue(positions[i], out var c))
                {
                    inner.Add(c);
                }
            }
            Attach(e.one, e.two, inner, all);
            Attach(e.two, e.one, inner, all);
        }
    }

    /// <summary>The way from one node to the other gets the inner pellets and the far node's own.</summary>
    private void Attach(WaypointNode from, WaypointNode to, List<Collider> inner, List<Powerup> all)
    {
        if (!_index.TryGetValue(from, out int i))
        {
            return;
        }
        for (int w = 0; w < Ways; w++)
        {
            if (from.getAdjacent((Direction)w) != to)
            {
                continue;
            }
            var list = new List<Collider>(inner);
            if (NodePellet(to, all) is { } own)
            {
                list.Add(own);
            }
            var origin = from.Transform.Position;
            _goals[(i * Ways) + w] = [.. list];
            _goalPower[(i * Ways) + w] = [.. list.Select(c => c.Find<PowerPellet>() is not null)];
            _goalDistances[(i * Ways) + w] = [.. list.Select(c => Walk(origin, c.Transform.Position))];
        }
    }

    /// <summary>
    /// How far the hero walks between two nearby points: the straight line, which is close to the
    /// way over the surface for the short steps of an edge on every world (the world's own measure,
    /// the one ghosts aim by, is not a walking length on the pill).
    /// </summary>
    private static float Walk(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    private int NearestNode(Vector3 p)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _nodes.Count; i++)
        {
            float d = Vector3.DistanceSquared(p, _nodes[i].Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private static Collider? NodePellet(WaypointNode node, List<Powerup> all)
    {
        var p = node.Transform.Position;
        Collider? best = null;
        float bestDistance = 0.8f;
        foreach (var pellet in all)
        {
            float d = Vector3.Distance(p, pellet.Transform.Position);
            if (d < bestDistance && pellet.Find<Collider>() is { } c)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    int IMazeView.NodeCount => _nodes.Count;

    int IMazeView.Next(int node, int way) => _links[(node * Ways) + way];

    int IMazeView.GhostNext(int node, int way) => _ghostLinks[(node * Ways) + way];

    float IMazeView.Length(int node, int way) => _lengths[(node * Ways) + way];

    float IMazeView.GoalAlong(int node, int way)
    {
        var goals = _goals[(node * Ways) + way];
        var dists = _goalDistances[(node * Ways) + way];
        var power = _goalPower[(node * Ways) + way];
        float best = -1f;
        for (int k = 0; k < goals.Length; k++)
        {
            if (goals[k].Enabled && (_allowPower || !power[k]) && (best < 0f || dists[k] < best))
            {
                best = dists[k];
            }
        }
        return best;
    }
}
