using System.Collections;
using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics2D;

namespace NightHollow.Game.Classic;

/// <summary>
/// The classic hero ("muncher"): moves tile by tile, turning only at tile centres and only into
/// free tiles; takes its direction from the "Horizontal" and "Vertical" axes, the four on-screen
/// buttons or the on-screen joystick; scores eaten ghosts with a growing killstreak; plays the
/// dying sequence that ends in a new try or the game-over screen.
/// </summary>
public sealed class GobblerController : Component
{
    /// <summary>The ghost-points label templates for the first, second, third and later ghosts of a fright.</summary>
    public sealed class PointSprites
    {
        public string[] pointSprites = [];
    }

    /// <summary>Largest distance moved in one physics step.</summary>
    public float speed = 0.1f;

    private Vector2 _dest = Vector2.Zero;
    private Vector2 _dir = Vector2.Zero;
    private Vector2 _nextDir = Vector2.Zero;

    public PointSprites points = new();

    /// <summary>Ghosts eaten in the current fright, 0 to 4.</summary>
    public static int killstreak
    {
        get => SharedState.Current.killstreak;
        set => SharedState.Current.killstreak = value;
    }

    public GUINav? GUINav;
    public ClassicGameManager? GM;
    private bool _deadPlaying;

    public bool isPressUp;
    public bool isPressDown;
    public bool isPressRight;
    public bool isPressLeft;

    public ClassicJoystick? singleJoystick;
    public Vector3 JoystickInput = Vector3.Zero;

    private RigidBody2D? _body;
    private Animator? _animator;
    private Collider2D? _ownCollider;
    private PhysicsSpace2D? _space;

    private static readonly WaitSeconds OneSecond = new(1f);

    /// <summary>The validity cast skips the layer where energizers sit.</summary>
    private const int CastMask = ~(1 << Layers.PassedByCasts);

    protected override void OnStarted()
    {
        GM = Runtime.FindByName(ClassicGameManager.ObjectName)?.Find<ClassicGameManager>();
        GUINav = Runtime.FindByName(ClassicNames.UIManager)?.Find<GUINav>();
        var p = Transform.Position;
        _dest = new Vector2(p.X, p.Y);
        _body = Find<RigidBody2D>();
        _animator = Find<Animator>();
        _ownCollider = Find<Collider2D>();
        _space = PhysicsSpace2D.Of(Runtime);
    }

    protected override void OnFixedStep()
    {
        var state = ClassicGameManager.gameState;
        if (state == ClassicGameManager.GameState.Dead && !_deadPlaying)
        {
            StartRoutine(PlayDeadAnimation());
        }
        else if (state == ClassicGameManager.GameState.Game)
        {
            ReadInputAndMove();
            Animate();
        }
        if (NewSettings.control.Exists() && NewSettings.control.IsJoystick)
        {
            getJoystickInput();
        }
    }

    private Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void ReadInputAndMove()
    {
        var p = Position;
        float gap = Vector2.Distance(p, _dest);
        var target = gap <= speed ? _dest : p + (_dest - p) / gap * speed;
        if (_body is not null)
        {
            _body.MoveTo(target);
        }

        var input = Runtime.Input;
        float h = input.AxisValue(InputState.Horizontal);
        float v = input.AxisValue(InputState.Vertical);
        if (h > 0f)
        {
            _nextDir = Vector2.UnitX;
        }
        if (h < 0f)
        {
            _nextDir = -Vector2.UnitX;
        }
        if (v > 0f)
        {
            _nextDir = Axes.Up2;
        }
        if (v < 0f)
        {
            _nextDir = -Axes.Up2;
        }
        if (isPressRight)
        {
            _nextDir = Vector2.UnitX;
        }
        if (isPressLeft)
        {
            _nextDir = -Vector2.UnitX;
        }
        if (isPressUp)
        {
            _nextDir = Axes.Up2;
        }
        if (isPressDown)
        {
            _nextDir = -Axes.Up2;
        }

        if (gap < 0.00001f)
        {
            if (p.X > TileManager.Width)
            {
                p = new Vector2(1f, p.Y);
                Jump(p);
            }
            else if (p.X < 1f)
            {
                p = new Vector2(TileManager.Width, p.Y);
                Jump(p);
            }
            // Standing is on the tile it is on: after a tunnel jump that is the far side, not the tile it left.
            _dest = p;
            if (Valid(_nextDir))
            {
                _dest = p + _nextDir;
                _dir = _nextDir;
            }
            else if (Valid(_dir))
            {
                _dest = p + _dir;
            }
        }
    }

    // The tunnel jump sets the position itself, past the body, and drops the move asked for this step.
    private void Jump(Vector2 to)
    {
        if (_body is not null)
        {
            _body.Teleport(to);
        }
        else
        {
            Transform.Position = new Vector3(to, 0f);
        }
    }

    /// <summary>
    /// A direction is free when a line cast from just past the neighbouring tile's centre back to
    /// the hero first meets a dot, the fruit, a ghost or the hero itself; anything else blocks.
    /// </summary>
    public bool Valid(Vector2 direction)
    {
        var p = Position;
        var space = _space ?? PhysicsSpace2D.Of(Runtime);
        var hit = space.CastLine(p + direction + 0.45f * direction, p, CastMask);
        var c = hit.Collider;
        if (c is null)
        {
            return false;
        }
        if (c == _ownCollider)
        {
            return true;
        }
        return c.SceneObject.Name is ClassicNames.Dot or ClassicNames.Fruit or ClassicNames.Drifter or ClassicNames.Ambusher or ClassicNames.Flanker or ClassicNames.Hunter;
    }

    public void Animate()
    {
        if (_animator is null)
        {
            return;
        }
        var p = Position;
        _animator.SetAmount(ClassicNames.DirX, _dest.X - p.X);
        _animator.SetAmount(ClassicNames.DirY, _dest.Y - p.Y);
    }

    public void pressUp() => Latch(up: true);

    public void pressDown() => Latch(down: true);

    public void pressLeft() => Latch(left: true);

    public void pressRight() => Latch(right: true);

    private void Latch(bool up = false, bool down = false, bool left = false, bool right = false)
    {
        isPressUp = up;
        isPressDown = down;
        isPressLeft = left;
        isPressRight = right;
    }

    public void getJoystickInput()
    {
        var d = singleJoystick is not null ? singleJoystick.Direction : Vector2.Zero;
        JoystickInput = new Vector3(d.X, d.Y, 0f);
        // Every frame while the stick is in use: only for whoever chases a fault, so normal play makes no string.
        if (Runtime.Log.IsDebug)
        {
            Runtime.Log.Debug(d.X.ToString(CultureInfo.InvariantCulture) + "," + d.Y.ToString(CultureInfo.InvariantCulture));
        }
        float ax = MathF.Abs(d.X);
        float ay = MathF.Abs(d.Y);
        if (d.X > 0f && ax > ay)
        {
            pressRight();
        }
        else if (d.X < 0f && ax > ay)
        {
            pressLeft();
        }
        else if (d.Y > 0f && ay > ax)
        {
            pressUp();
        }
        else if (d.Y < 0f && ay > ax)
        {
            pressDown();
        }
    }

    public Vector2 getDir() => _dir;

    /// <summary>The tile centre being approached.</summary>
    public Vector2 Destination => _dest;

    /// <summary>Puts the hero on a tile centre with nothing left to walk (fixtures that place it mid-run).</summary>
    internal void StandAt(Vector2 at)
    {
        Jump(at);
        _dest = at;
    }

    /// <summary>Sets the heading and the wanted direction at once (fixtures that place the hero mid-run).</summary>
    internal void Face(Vector2 direction)
    {
        _dir = direction;
        _nextDir = direction;
    }

    public void ResetDestination()
    {
        _dest = new Vector2(15f, 11f);
        _animator?.SetAmount(ClassicNames.DirX, 1f);
        _animator?.SetAmount(ClassicNames.DirY, 0f);
    }

    /// <summary>The award for one eaten ghost: 200, 400, 800, then 1600 for every later ghost of the fright.</summary>
    public void UpdateScore()
    {
        killstreak = Math.Min(killstreak + 1, 4);
        var labels = points.pointSprites;
        if (killstreak - 1 < labels.Length)
        {
            Runtime.Templates.Make(labels[killstreak - 1], Transform.Position, Quaternion.Identity);
        }
        ClassicGameManager.AddScore(100 * (1 << killstreak));
    }

    private IEnumerator PlayDeadAnimation()
    {
        _deadPlaying = true;
        _animator?.SetFlag(ClassicNames.Die, true);
        yield return OneSecond;
        _animator?.SetFlag(ClassicNames.Die, false);
        _deadPlaying = false;
        if (ClassicGameManager.lives > 0)
        {
            GM?.ResetScene();
        }
        else
        {
            var prefs = Runtime.Preferences;
            if (ClassicGameManager.score > prefs.ReadInt(ClassicNames.BestScoreKey, 0))
            {
                prefs.WriteInt(ClassicNames.BestScoreKey, ClassicGameManager.score);
                Settings.PlayerSettings.NoteBest(Runtime, ClassicNames.BestScoreKey);
            }
            GUINav?.H_ShowGameOverScreen();
        }
    }
}
