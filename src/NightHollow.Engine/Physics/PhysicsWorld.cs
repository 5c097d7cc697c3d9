using Jitter2;
using Jitter2.LinearMath;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Physics;

/// <summary>
/// The 3D physics of one runtime. Rigid-body work is done by the rigid-body library, stepped on the
/// main thread in a fixed order, so two runs with the same inputs give the same positions bit for
/// bit. The library's own gravity is off and bodies never sleep.
/// <para>
/// One per runtime: <see cref="Of"/> makes it on first use, attaches it to the runtime's fixed
/// step and registers it as a service; the runtime disposes it with its services.
/// Each fixed step (after the fixed-step hooks): moved transforms are carried into the world,
/// collected forces and moves become velocities, the library steps, poses go back to the
/// transforms. Then, after the step and never inside it, <see cref="DispatchNotifications"/>
/// delivers collision-began and trigger-entered notifications.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSpace, IDisposable
{
    private readonly World _jitter;
    private readonly TriggerFilter _triggers;
    private readonly IgnoredPairs _pairs;
    private readonly PairTable _pairTable;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _statics = [];
    private int _nextColliderId;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _jitter = NewLibraryWorld();
        Room = LibraryRoom.Make(_jitter);
        if (!Room.Made)
        {
            // This library hands its tree's nodes out in another order once room is made: a
            // world as it comes, whose pairs come in the order they always did.
            _jitter.Dispose();
            _jitter = NewLibraryWorld();
            runtime.Log.Warning("Physics: no room made up front in the rigid-body library; steady play may allocate.");
        }
        _pairs = new IgnoredPairs();
        _triggers = new TriggerFilter();
        _jitter.BroadPhaseFilter = _pairs;
        _jitter.NarrowPhaseFilter = _triggers;
        _pairTable = new PairTable(_jitter.DynamicTree);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _rayAllPost = RayAllPost;
    }

    /// <summary>What room was made up front in the library's lists (see <see cref="LibraryRoom"/>).</summary>
    internal LibraryRoom.Room Room { get; }

    private static World NewLibraryWorld() => new()
    {
        Gravity = JVector.Zero,
        AllowDeactivation = false,
        SolveMode = SolveMode.Deterministic,
        SubstepCount = 2,
    };

    /// <summary>The runtime's world, made, attached to the fixed step and registered on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ObjectDisposedException.ThrowIf(runtime.IsDisposed, runtime);
        var world = runtime.GetService<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(runtime);
            runtime.SetService(world);
            runtime.AddPhysics(world);
        }
        return world;
    }

    /// <summary>The runtime whose fixed steps step this world.</summary>
    public Runtime Runtime { get; }

    /// <summary>
    /// Whether ray queries that do not say otherwise hit trigger volumes. True by default: the
    /// waypoint discovery rays look for node volumes, which are triggers.
    /// </summary>
    public bool RaysHitTriggers { get; set; } = true;

    /// <summary>Solver substeps per physics step (2: a 0.02 s step is solved in 0.01 s pieces).</summary>
    public int SubstepCount
    {
        get => _jitter.SubstepCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _jitter.SubstepCount = value;
        }
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Slots of the library's broad-phase pair table now (see <see cref="PairTable"/>).</summary>
    internal int PairTableSlots => _pairTable.Slots;

    /// <summary>Bodies the library's world holds, spare and static ones included.</summary>
    internal int LibraryBodyCount => _jitter.RigidBodies.Count;

    /// <summary>Bodies in the world, in the order they joined it.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Colliders without a body, in no particular order.</summary>
    public IReadOnlyList<Collider> StaticColliders => _statics;

    /// <summary>True once disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Releases the simulation and leaves the runtime's physics spaces.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        _jitter.Dispose();
        _collisions.Clear();
        _triggerEvents.Clear();
        if (!Runtime.IsDisposed)
        {
            // A world disposed on its own goes out of the runtime; the next Of makes a new one.
            Runtime.RemovePhysics(this);
            if (Runtime.GetService<PhysicsWorld>() == this)
            {
                Runtime.Services.Remove(typeof(PhysicsWorld));
            }
        }
    }
}
