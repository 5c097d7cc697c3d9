using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// The life cycle of one classic ghost, chosen by its object's name ("hunter", "ambusher",
/// "flanker", "drifter"): it bobs in the house, walks out along a fixed path, circles its corner
/// for <see cref="scatterLength"/> seconds and then chases tile by tile, asking its
/// <see cref="NewAI"/> at every tile centre; frightened, it turns back, slows down, runs away at
/// random and blinks before the fright ends. A ghost frightened before it is out of the house
/// looks and moves frightened, but leaves by its exit path through the door all the same, and
/// runs from there. Every timer is an absolute time on the game clock.
/// </summary>
public sealed class EnemyMove : Component
{
    /// <summary>
    /// A life runs Wait, Init, Scatter, Chase. Scatter is entered only from Init, so a chasing
    /// ghost circles its corner again only after a new life begins.
    /// </summary>
    public enum State
    {
        Wait = 0,
        Init = 1,
        Scatter = 2,
        Chase = 3,
        Run = 4,
    }

    /// <summary>
    /// The point being walked to now. In the queued phases it is a copy of the queue's head,
    /// rewritten on each move; in Chase and Run it stands alone.
    /// </summary>
    public Vector3 waypoint;
    public Queue<Vector3> waypoints = new(8);
    private Vector3 _direction;

    /// <summary>Largest distance moved per physics step.</summary>
    public float speed = 0.3f;

    public float scatterLength = 5f;
    public float waitLength = 0f;
    public float timeToEndScatter;
    public float timeToEndWait;
    /// <summary>
    /// Run goes together with a halved speed, so enter it through Frighten and leave it through
    /// Calm; assigning it directly would upset the speed.
    /// </summary>
    public State state;

    private Vector3 _startPos;
    private float _timeToWhite;
    private float _timeToToggleWhite;
    /// <summary>
    /// Seconds between colour changes while blinking, before FlashLimit has its say.
    /// </summary>
    private float _toggleInterval;
    public bool isWhite;

    // Frightened while still bobbing in the house or on its way out: Run begins at the door.
    private bool _scaredInHouse;

    public GUINav? GUINav;
    public GobblerController? muncher;
    private ClassicGameManager? _gm;
    public AudioSource? GhostDeadAudio;

    /// <summary>Distance to <see cref="waypoint"/> at the start of the last physics step; for inspection.</summary>
    public float DISTANCE;

    private RigidBody2D? _body;
    private Animator? _animator;
    private SpriteRenderer? _sprite;
    private NewAI? _ai;

    // Each ghost's scripted path: the exit, an empty line, then its corner circuit.
    private const string HunterPath = "22 20\n22 26\n\n27 26\n27 30\n22 30\n22 26";
    /// <summary>
    /// The first point is the ghost's home, as it is for flanker and drifter: bobbing leaves the
    /// ghost up to half a unit off, and this brings it level before it walks sideways. The hunter
    /// starts on row 20, outside that climb, and needs no such point.
    /// </summary>
    private const string AmbusherPath = "14.5 17\n14 17\n14 20\n7 20\n\n7 26\n7 30\n2 30\n2 26";
    private const string FlankerPath = "16.5 17\n15 17\n15 20\n22 20\n\n22 8\n19 8\n19 5\n16 5\n16 2\n27 2\n27 5\n22 5";
    private const string DrifterPath = "12.5 17\n14 17\n14 20\n7 20\n\n7 8\n7 5\n2 5\n2 2\n13 2\n13 5\n10 5\n10 8";

    /// <summary>
    /// Far below the spacing of floats at maze coordinates, so this in effect demands exact
    /// arrival. That works because StepToward lands on the target itself in its last step.
    /// </summary>
    private const float Reached = 1e-12f;

    /// <summary>
    /// Setting it also picks a new waypoint: the position with its fractions cut off, plus the
    /// direction. From (7, 20), UnitX gives (8, 20). A ghost at 6.999 would count as on tile 6, so
    /// set it after exact arrival.
    /// </summary>
    public Vector3 direction
    {
        get => _direction;
        set
        {
            _direction = value;
            var p = Transform.Position;
            waypoint = new Vector3(MathF.Truncate(p.X), MathF.Truncate(p.Y), MathF.Truncate(p.Z)) + value;
        }
    }

    /// <summary>True while frightened, in the house or out of it.</summary>
    public bool Frightened => state == State.Run || _scaredInHouse;

    /// <summary>True until the ghost has walked its exit path out of the house.</summary>
    public bool InHouse => state is State.Wait or State.Init;

    /// <summary>Home position: where the ghost goes back to when eaten.</summary>
    public Vector3 StartPosition => _startPos;

    private float Now => (float)Time.Time;

    protected override void OnStarted()
    {
        _gm = Runtime.FindByName(ClassicGameManager.ObjectName)?.Find<ClassicGameManager>();
        _body = Find<RigidBody2D>();
        _animator = Find<Animator>();
        _sprite = Find<SpriteRenderer>();
        _ai = Find<NewAI>();
        _toggleInterval = (_gm?.scareLength ?? 0f) * 0.33f * 0.2f;
        InitializeGhost();
    }

    /// <summary>
    /// ClassicGameManager.ResetScene places the ghosts at these same coordinates, so change both
    /// together. An unknown name gets the origin.
    /// </summary>
    public static Vector3 getStartPosAccordingToName(string name) => name switch
    {
        ClassicNames.Hunter => new Vector3(15f, 20f, 0f),
        ClassicNames.Ambusher => new Vector3(14.5f, 17f, 0f),
        ClassicNames.Flanker => new Vector3(16.5f, 17f, 0f),
        ClassicNames.Drifter => new Vector3(12.5f, 17f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The scripted path text of a ghost name; empty for any other name.</summary>
    public static string PathFor(string name) => name switch
    {
        ClassicNames.Hunter => HunterPath,
        ClassicNames.Ambusher => AmbusherPath,
        ClassicNames.Flanker => FlankerPath,
        ClassicNames.Drifter => DrifterPath,
        _ => "",
    };

    /// <summary>
    /// Restarts the life wherever the ghost stands; a caller that wants it at home must move it
    /// first, as ResetScene does.
    /// </summary>
    public void InitializeGhost()
    {
        _startPos = getStartPosAccordingToName(Name);
        BeginLife();
    }

    public void InitializeGhost(Vector3 pos)
    {
        if (_body is not null)
        {
            _body.Teleport(new Vector2(pos.X, pos.Y));
        }
        else
        {
            Transform.Position = new Vector3(pos.X, pos.Y, Transform.Position.Z);
        }
        // Must follow the move, because the bobbing points are taken from the current position.
        BeginLife();
    }

    private void BeginLife()
    {
        waypoint = Transform.Position;
        state = State.Wait;
        // An absolute deadline: it is not pushed back while gameState keeps the ghost from moving.
        timeToEndWait = Now + waitLength + (GUINav?.initialDelay ?? 0f);
        InitializeWaypoints(State.Wait);
    }

    public void InitializeWaypoints(State st)
    {
        // For Chase and Run this is all that happens, since they use no queue.
        waypoints.Clear();
        switch (st)
        {
            case State.Wait:
                var p = Transform.Position;
                var low = new Vector3(p.X, p.Y - 0.5f, 0f);
                var high = new Vector3(p.X, p.Y + 0.5f, 0f);
                // These two bob down first and the others up: from y 17 the drifter heads for
                // 16.5, then 17.5.
                if (Name is ClassicNames.Flanker or ClassicNames.Drifter)
                {
                    waypoints.Enqueue(low);
                    waypoints.Enqueue(high);
                }
                else
                {
                    waypoints.Enqueue(high);
                    waypoints.Enqueue(low);
                }
                break;
            case State.Init:
                ReadPath(PathFor(Name), circuit: false);
                break;
            case State.Scatter:
                ReadPath(PathFor(Name), circuit: true);
                break;
        }
    }

    private void ReadPath(string text, bool circuit)
    {
        // The arrays are cached and shared between ghosts, so read them but never write to them.
        var (exit, corner) = ParsedPath(text);
        foreach (var point in circuit ? corner : exit)
        {
            waypoints.Enqueue(point);
        }
    }

    // Every runtime's ghosts read the same few texts, and runtimes on other threads may ask at once.
    private static readonly ConcurrentDictionary<string, (Vector3[] Exit, Vector3[] Circuit)> Parsed = new(StringComparer.Ordinal);

    /// <summary>
    /// The exit path (up to the first empty line, numbers read as decimal fractions) and the corner
    /// circuit (the rest, read as integers, further empty lines skipped) of a path text; read once.
    /// </summary>
    public static (Vector3[] Exit, Vector3[] Circuit) ParsedPath(string text) => Parsed.GetOrAdd(text, static t => ReadPathText(t));

    /// <summary>
    /// The hunter's text gives the exit (22, 20), (22, 26) and a circuit of four points from (27,
    /// 26) to (22, 26). A non-empty line without a space throws, and so does a decimal fraction
    /// after the gap. Empty text gives two empty arrays.
    /// </summary>
    private static (Vector3[] Exit, Vector3[] Circuit) ReadPathText(string text)
    {
        var exit = new List<Vector3>();
        var circuit = new List<Vector3>();
        bool pastGap = false;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0)
            {
                pastGap = true;
                continue;
            }
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            var xs = line[..space];
            var ys = line[(space + 1)..];
            if (pastGap)
            {
                circuit.Add(new Vector3(int.Parse(xs, CultureInfo.InvariantCulture), int.Parse(ys, CultureInfo.InvariantCulture), 0f));
            }
            else
            {
                exit.Add(new Vector3(float.Parse(xs, CultureInfo.InvariantCulture), float.Parse(ys, CultureInfo.InvariantCulture), 0f));
            }
        }
        return (exit.ToArray(), circuit.ToArray());
    }

    public void MoveToWaypoint(bool loop)
    {
        if (waypoints.Count == 0)
        {
            return;
        }
        waypoint = waypoints.Peek();
        var p = Transform.Position;
        float d = Vector3.Distance(p, waypoint);
        if (d > Reached)
        {
            // Dividing by a tiny distance would give an unreliable direction, so it becomes zero
            // there.
            _direction = d <= 0.00001f ? Vector3.Zero : (waypoint - p) / d;
            StepToward(p);
        }
        else
        {
            // Arrival uses up a step without movement; the next target is taken up on the
            // following step. With loop the point goes to the back, which makes the queue a
            // circuit.
            var head = waypoints.Dequeue();
            if (loop)
            {
                waypoints.Enqueue(head);
            }
        }
    }

    private void StepToward(Vector3 p)
    {
        var from = new Vector2(p.X, p.Y);
        var to = new Vector2(waypoint.X, waypoint.Y);
        var gap = to - from;
        float len = gap.Length();
        var next = len <= speed || len == 0f ? to : from + gap / len * speed;
        if (_body is not null)
        {
            _body.MoveTo(next);
        }
        else
        {
            Transform.Position = new Vector3(next, p.Z);
        }
    }

    protected override void OnFixedStep()
    {
        var p = Transform.Position;
        DISTANCE = Vector3.Distance(p, waypoint);
        if (ClassicGameManager.gameState != ClassicGameManager.GameState.Game)
        {
            return;
        }
        // Comes before the state handler because it clears the Run flag, which RunAway then sets
        // again.
        animate();
        switch (state)
        {
            case State.Wait:
                Wait();
                break;
            case State.Init:
                Init();
                break;
            case State.Scatter:
                Scatter();
                break;
            case State.Chase:
                ChaseAI();
                break;
            case State.Run:
                RunAway();
                break;
        }
    }

    public void animate()
    {
        if (_animator is null)
        {
            return;
        }
        var p = Transform.Position;
        _animator.SetAmount(ClassicNames.DirX, waypoint.X - p.X);
        _animator.SetAmount(ClassicNames.DirY, waypoint.Y - p.Y);
        _animator.SetFlag(ClassicNames.Run, false);
    }

    public void Wait()
    {
        FrightLookInHouse();
        if (Now >= timeToEndWait)
        {
            state = State.Init;
            waypoints.Clear();
            InitializeWaypoints(State.Init);
        }
        MoveToWaypoint(true);
    }

    public void Init()
    {
        FrightLookInHouse();
        if (waypoints.Count > 0)
        {
            MoveToWaypoint(false);
            return;
        }
        if (_scaredInHouse)
        {
            // Out of the door, still frightened: run from here, choosing at this tile.
            _scaredInHouse = false;
            state = State.Run;
            waypoint = Transform.Position;
            return;
        }
        state = State.Scatter;
        string? shown = _sprite?.Sprite?.Name;
        if (!string.IsNullOrEmpty(shown))
        {
            switch (shown[^1])
            {
                case '0':
                case '1':
                    direction = Vector3.UnitX;
                    break;
                case '2':
                case '3':
                    direction = -Vector3.UnitX;
                    break;
                case '4':
                case '5':
                    direction = Axes.Up;
                    break;
                case '6':
                case '7':
                    direction = -Axes.Up;
                    break;
            }
        }
        InitializeWaypoints(State.Scatter);
        timeToEndScatter = Now + scatterLength;
    }

    public void Scatter()
    {
        if (Now < timeToEndScatter)
        {
            MoveToWaypoint(true);
            return;
        }
        // The waypoint itself stays, so ChaseAI first finishes the walk to that corner point and
        // only then asks NewAI.
        waypoints.Clear();
        state = State.Chase;
    }

    public void ChaseAI()
    {
        var p = Transform.Position;
        if (Vector3.Distance(p, waypoint) > Reached)
        {
            StepToward(p);
        }
        else
        {
            _ai?.AILogic();
        }
    }

    public void RunAway()
    {
        FrightLook();
        var p = Transform.Position;
        if (Vector3.Distance(p, waypoint) > Reached)
        {
            StepToward(p);
        }
        else
        {
            _ai?.RunLogic();
        }
    }

    private void FrightLook()
    {
        _animator?.SetFlag(ClassicNames.Run, true);
        float now = Now;
        // With reduced flashing the ghost stays blue to the end rather than blink.
        if (now >= _timeToWhite && now >= _timeToToggleWhite && !Settings.FlashLimit.Reduced(Runtime))
        {
            ToggleBlueWhite();
        }
    }

    private void FrightLookInHouse()
    {
        if (_scaredInHouse)
        {
            FrightLook();
        }
    }

    /// <summary>
    /// Enters the run-away phase; in the house, the ghost keeps to its way out and runs once it is through the door. A ghost frightened again while already running keeps its speed,
    /// so the calm that follows brings it back to its speed from before the first fright.
    /// </summary>
    public void Frighten()
    {
        bool wasFrightened = Frightened;
        if (InHouse)
        {
            _scaredInHouse = true;
        }
        else
        {
            state = State.Run;
            _direction = -_direction;
        }
        if (!wasFrightened)
        {
            speed *= 0.5f;
        }
        float scare = _gm?.scareLength ?? 0f;
        _timeToWhite = _timeToToggleWhite = Now + scare * 0.66f;
        _animator?.SetFlag(ClassicNames.RunWhite, false);
    }

    public void Calm()
    {
        if (!Frightened)
        {
            return;
        }
        speed *= 2f;
        _timeToWhite = _timeToToggleWhite = 0f;
        if (_scaredInHouse)
        {
            // Still on its way out: the way goes on as before the fright.
            _scaredInHouse = false;
        }
        else
        {
            waypoints.Clear();
            state = State.Chase;
        }
        _animator?.SetFlag(ClassicNames.RunWhite, false);
        _animator?.SetFlag(ClassicNames.Run, false);
    }

    public void ToggleBlueWhite()
    {
        isWhite = !isWhite;
        _animator?.SetFlag(ClassicNames.RunWhite, isWhite);
        _timeToToggleWhite = Now + Settings.FlashLimit.Step(_toggleInterval);
    }

    protected override void OnTriggerEntered2D(Collider2D other)
    {
        GhostDeadAudio = Runtime.FindByName(ClassicNames.GhostAudio)?.Find<AudioSource>();
        if (other.OwningObject.Name != ClassicNames.Muncher)
        {
            return;
        }
        if (Frightened)
        {
            GhostDeadAudio?.Play();
            Calm();
            InitializeGhost(_startPos);
            muncher?.UpdateScore();
        }
        else
        {
            _gm?.LoseLife();
        }
    }
}
