using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Tests.Physics;

/// <summary>A runtime with one scene built by the test, stepped by a headless host at one physics step per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;

    public PhysicsScene(Action<Runtime> build)
    {
        Runtime = TestRuntime.Create();
        Runtime.Scenes.Register("physics", build);
        Assert.True(Runtime.Boot("physics"));
        Host = new HeadlessHost(Runtime, Dt);
        World = PhysicsWorld.Of(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    /// <summary>Runs frames of one fixed interval each, so each frame runs exactly one physics step.</summary>
    public void Steps(int frames = 1) => Host.Run(frames);

    public SceneObject Get(string name) => Runtime.FindByName(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    public T Get<T>(string name)
        where T : class => Get(name).Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    public void Dispose() => Runtime.Dispose();

    /// <summary>A ball at <paramref name="position"/>: a dynamic body unless <paramref name="body"/> is false.</summary>
    public static SceneObject Ball(Runtime rt, string name, Vector3 position, float radius = 0.5f, bool body = true, bool trigger = false)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = position;
        if (body)
        {
            o.Attach<RigidBody>();
        }
        var c = o.Attach<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        o.Attach<Recorder>();
        return o;
    }

    /// <summary>A static box (no body) of full size <paramref name="size"/>.</summary>
    public static SceneObject Box(Runtime rt, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = position;
        var c = o.Attach<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        o.Attach<Recorder>();
        return o;
    }
}

/// <summary>Writes down the physics notifications its object receives, with the step they came after.</summary>
internal sealed class Recorder : Component
{
    public List<Collision> Collisions { get; } = [];

    public List<Collider> Entered { get; } = [];

    public List<long> StepsSeen { get; } = [];

    /// <summary>Where this object's transform stood when each notification arrived.</summary>
    public List<Vector3> PositionsSeen { get; } = [];

    /// <summary>Run on each trigger entry, after it is recorded.</summary>
    public Action<Collider>? OnEntered { get; set; }

    protected internal override void OnCollisionBegan(Collision collision)
    {
        Collisions.Add(collision);
        StepsSeen.Add(PhysicsWorld.Of(Runtime).StepCount);
        PositionsSeen.Add(Transform.Position);
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        Entered.Add(other);
        StepsSeen.Add(PhysicsWorld.Of(Runtime).StepCount);
        PositionsSeen.Add(Transform.Position);
        OnEntered?.Invoke(other);
    }
}

/// <summary>Each fixed step, pulls its body toward (negative strength) or away from a point with a continuous force, as a gravity attractor does.</summary>
internal sealed class Pull : Component
{
    public Vector3 Centre { get; set; }

    public float Strength { get; set; } = -9.8f;

    protected internal override void OnFixedStep()
    {
        var up = Vector3.Normalize(Transform.Position - Centre);
        Find<RigidBody>()!.Push(up * Strength);
    }
}

/// <summary>Each fixed step, moves its body by <see cref="Velocity"/> × dt the way a walker does, keeping motion along <see cref="Up"/>.</summary>
internal sealed class Walk : Component
{
    public Vector3 Velocity { get; set; }

    public Vector3 Up { get; set; } = Axes.Up;

    public bool KeepUp { get; set; } = true;

    protected internal override void OnFixedStep()
    {
        var rb = Find<RigidBody>()!;
        var target = rb.Position + (Velocity * Time.StepLength);
        if (KeepUp)
        {
            rb.MoveTo(target, Up);
        }
        else
        {
            rb.MoveTo(target);
        }
    }
}

/// <summary>
/// A walker on a round world in one component: each fixed step it turns its transform upright
/// (up away from the centre), pulls its body toward the centre, and moves it forward along the
/// surface keeping the motion along up.
/// </summary>
internal sealed class SurfaceWalker : Component
{
    public float Speed { get; set; } = 5f;

    protected internal override void OnFixedStep()
    {
        var rb = Find<RigidBody>()!;
        var up = Vector3.Normalize(Transform.Position);
        Transform.RotateWorld(Transform.FromTo(Transform.Up, up));
        rb.Push(up * -9.8f);
        rb.MoveTo(rb.Position + (Transform.Forward * (Speed * Time.StepLength)), up);
    }
}
