using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>
/// The hero's walker: keys, on-screen presses or the joystick request a direction that stays in
/// force until the graph allows it; a reverse is taken at once; walls and nodes the hero may not
/// enter stop it. Z jumps (a push up, landing found by a ground ray), X plants a bomb.
/// </summary>
public sealed class MuncherWalker : WaypointWalker
{
    /// <summary>
    /// How far the hero's underside may be above the ground and still stand on it. The landing
    /// ray reaches just that far, so a jump counts as grounded only once it is down again.
    /// </summary>
    public const float GroundReach = 0.1f;

    /// <summary>A push that has not lifted the hero within this time (blocked) ends the jump.</summary>
    public const float LiftWait = 0.5f;

    private float bodyRadius = 0.5f;

    // The jump has been clear of the ground at least once; until then the ground below is where it started.
    private bool leftGround;

    private float jumpTime;

    private float jumpTolerance = 0.4f;

    public float jumpForce = 400f;

    private bool inputJump;

    // Declared by the design; no operation reads or writes it (the bomb control goes through the input actions).
#pragma warning disable CS0169
    private bool inputBomb;
#pragma warning restore CS0169

    public bool isPressUp;

    public bool isPressDown;

    public bool isPressRight;

    public bool isPressLeft;

    public bool isPressJump;

    public bool isPressBomb;

    public OnScreenJoystick? singleJoystick;

    private Vector3 JoystickInput;

    private bool isMoving;

    private bool isGrounded = true;

    private bool isJumpingUp;

    private bool isJumpingDown;

    private bool isJustLanded;

    private MuncherAI? ai;

    public MuncherWalker()
    {
        turnTolerance = 0.01f;
        walkSpeed = 5f;
    }

    public Vector3 joystickInput => JoystickInput;

    public void pressUp() => setPress(up: true, down: false, left: false, right: false, "Press Up");

    public void pressDown() => setPress(up: false, down: true, left: false, right: false, "Press Down");

    public void pressLeft() => setPress(up: false, down: false, left: true, right: false, "Press Left");

    public void pressRight() => setPress(up: false, down: false, left: false, right: true, "Press Right");

    public void release() => setPress(up: false, down: false, left: false, right: false, null);

    public void pressJump() => isPressJump = true;

    public void releaseJump() => isPressJump = false;

    private void setPress(bool up, bool down, bool left, bool right, string? line)
    {
        if (line is not null)
        {
            Runtime.Log.Info(line);
        }
        isPressUp = up;
        isPressDown = down;
        isPressLeft = left;
        isPressRight = right;
    }

    public bool moving() => isMoving;

    public bool grounded() => isGrounded;

    public bool jumpingUp() => isJumpingUp;

    public bool jumpingDown() => isJumpingDown;

    public bool justLanded() => isJustLanded;

    protected override void awake()
    {
        gameManager?.registerMuncher(SceneObject);
        ai = Find<MuncherAI>();
        if (Find<SphereCollider>() is { } body)
        {
            bodyRadius = body.Radius;
        }
    }

    protected override void startState()
    {
        // The hero loses any power on a restart.
        ai ??= Find<MuncherAI>();
        if (ai is not null)
        {
            ai.powerTime = 0f;
        }
        isMoving = false;
        isGrounded = true;
        isJumpingUp = false;
        isJumpingDown = false;
        isJustLanded = false;
    }

    public override void halt()
    {
        currentDirection = Direction.None;
        inputDirection = Direction.None;
        isMoving = false;
        isGrounded = true;
        isJumpingUp = false;
        isJumpingDown = false;
        isJustLanded = false;
    }

    private bool alive => gameManager is not null && gameManager.muncherData.alive;

    protected override void updateInput()
    {
        if (!alive)
        {
            inputJump = false;
            return;
        }
        if (NewSettings.control.Exists() && NewSettings.control.IsJoystick)
        {
            getJoystickInput();
        }
        var input = Runtime.Input;
        if (input.ActionWentDown(InputAction.MoveUp) || isPressUp)
        {
            inputDirection = Direction.Front;
        }
        else if (input.ActionWentDown(InputAction.MoveDown) || isPressDown)
        {
            inputDirection = Direction.Back;
        }
        else if (input.ActionWentDown(InputAction.MoveLeft) || isPressLeft)
        {
            inputDirection = Direction.Left;
        }
        else if (input.ActionWentDown(InputAction.MoveRight) || isPressRight)
        {
            inputDirection = Direction.Right;
        }
        // Every frame: at debug level, like the joystick's line, so a play log keeps its warnings.
        Runtime.Log.Debug(directionLines[(int)inputDirection]);
        inputJump = input.ActionWentDown(InputAction.Jump) || isPressJump;
        if (input.ActionWentDown(InputAction.Bomb))
        {
            plantBobOmb();
        }
    }

    // Built once so the per-frame line allocates nothing.
    private static readonly string[] directionLines = Enum.GetNames<Direction>().Select(n => "Direction:" + n).ToArray();

    /// <summary>The joystick's direction into exactly one press flag, or none.</summary>
    public void getJoystickInput()
    {
        var d = singleJoystick.Exists() ? singleJoystick.direction : Vector2.Zero;
        JoystickInput = new Vector3(d.X, d.Y, 0f);
        // Every frame while the stick is in use: only for whoever chases a fault, so normal play makes no string.
        if (Runtime.Log.IsDebug)
        {
            Runtime.Log.Debug(FormattableString.Invariant($"{d.X},{d.Y}"));
        }
        float ax = MathF.Abs(d.X);
        float ay = MathF.Abs(d.Y);
        bool right = d.X > 0 && ax > ay;
        bool left = !right && d.X < 0 && ax > ay;
        bool up = !right && !left && d.Y > 0 && ay > ax;
        bool down = !right && !left && !up && d.Y < 0 && ay > ax;
        isPressUp = up;
        isPressDown = down;
        isPressLeft = left;
        isPressRight = right;
    }

    protected override void updateDirection()
    {
        if (!alive)
        {
            return;
        }
        if (currentDirection == Direction.None)
        {
            processDirection();
        }
        else if (DirectionMethods.isOpposite(inputDirection, currentDirection))
        {
            processDirection();
        }
        else if (atNextNode())
        {
            processDirection();
        }
    }

    /// <summary>The hero may leave its current node that way: a neighbour it may enter.</summary>
    internal bool validDirection(Direction dir)
    {
        if (dir == Direction.None || currentNode is null)
        {
            return false;
        }
        var n = currentNode.getAdjacent(dir);
        return n is not null && n.muncherWalkable;
    }

    protected override void processDirection()
    {
        currentNode = nextNode;
        var a = validDirection(inputDirection) ? inputDirection : currentDirection;
        currentDirection = Direction.None;
        if (validDirection(a))
        {
            currentDirection = a;
            nextNode = currentNode!.getAdjacent(a);
            aim();
        }
    }

    protected override void updateMove()
    {
        processMove();
        processJump();
    }

    private void processMove()
    {
        Vector3 dir;
        if (alive)
        {
            isMoving = currentDirection != Direction.None;
            dir = isMoving ? Vector3.UnitZ : Vector3.Zero;
        }
        else
        {
            isMoving = false;
            dir = Vector3.Zero;
        }
        moveAmount = dir * walkSpeed * speedFactor();
    }

    private float speedFactor() => gameManager?.muncherSpeedMultiplier(ai?.powerTime ?? 0f) ?? 1f;

    private void processJump()
    {
        var up = SurfaceMath.normalize(Transform.Up);
        if (!alive)
        {
            // A dying hero starts no jump, and a push that caught it at the moment of death does not carry it off.
            inputJump = false;
            if (walkerBody is not null && Vector3.Dot(walkerBody.Velocity, up) > 0f)
            {
                walkerBody.Velocity -= up * Vector3.Dot(walkerBody.Velocity, up);
            }
        }
        if (isGrounded)
        {
            isJustLanded = false;
            isJumpingUp = false;
            isJumpingDown = false;
            if (inputJump && alive)
            {
                walkerBody?.Push(jumpForce * up, PushKind.Steady);
                isGrounded = false;
                isJumpingUp = true;
                leftGround = false;
                jumpTime = 0f;
            }
            return;
        }
        jumpTime += Time.StepLength;
        bool onGround = groundBelow(up);
        leftGround |= !onGround;
        if (isJumpingUp)
        {
            // The top: no more speed away from the ground, once clear of it.
            float rising = walkerBody is null ? 0f : Vector3.Dot(walkerBody.Velocity, up);
            if (leftGround && rising <= jumpTolerance)
            {
                isJumpingUp = false;
                isJumpingDown = true;
            }
            else if (!leftGround && jumpTime >= LiftWait)
            {
                land();
            }
        }
        else if (onGround && (leftGround || jumpTime >= LiftWait))
        {
            land();
        }
    }

    private void land()
    {
        isGrounded = true;
        isJustLanded = true;
        isJumpingUp = false;
        isJumpingDown = false;
    }

    /// <summary>Ground within <see cref="GroundReach"/> of the hero's underside, by a ray from one unit above it.</summary>
    private bool groundBelow(Vector3 up) =>
        PhysicsWorld.Of(Runtime).CastRay(Transform.Position + up, -up, 1f + bodyRadius + GroundReach, groundedMask, out _);

    /// <summary>Plants a bomb half a unit up and one ahead, if the hero carries one.</summary>
    public void plantBobOmb()
    {
        var gm = gameManager ?? GameManager.Instance;
        if (gm.muncherData.bombs <= 0)
        {
            return;
        }
        gm.muncherData.bombs--;
        var at = Transform.Position + (SurfaceMath.normalize(Transform.Up) * 0.5f) + SurfaceMath.normalize(Transform.Forward);
        // From the level's pool; outside a level, straight from the template.
        var pool = ObjectPool.ofLevel(gm);
        var bomb = pool is not null ? pool.instantiate(Tags.BobOmb, at, Transform.Rotation) : Runtime.Templates.Make(Tags.BobOmb, at, Transform.Rotation);
        bomb?.Find<BobOmb>()?.init(currentNode, nextNode, currentDirection);
    }

    /// <summary>How far (world units) from the edge it walks the hero may get before it counts as lost from the world.</summary>
    public const float LostReach = 6f;

    protected override void update()
    {
        // A hero the world no longer holds (it fell through or off it) would fall for ever and
        // the level could never end: it loses a life, as if caught.
        if (alive && gameManager!.inGame && currentNode is not null && nextNode is not null
            && DistanceToSegment(Transform.Position, currentNode.Transform.Position, nextNode.Transform.Position) > LostReach)
        {
            Runtime.Log.Warning($"The hero left the world at {Transform.Position} between '{currentNode.SceneObject.Name}' and '{nextNode.SceneObject.Name}'; it loses a life.");
            gameManager.killMuncher();
        }
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + (ab * t));
    }
}
