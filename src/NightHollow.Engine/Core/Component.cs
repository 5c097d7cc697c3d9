using System.Collections;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Physics2D;

namespace NightHollow.Engine.Core;

/// <summary>
/// A behaviour on a scene object. Hooks run on the main loop only, in this order within a frame
/// (see <see cref="Runtime.Frame"/>): started, fixed step (with physics), frame step, routines and
/// delayed calls, late step, GUI pass, then pending destroys and scene loads.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>The object it is on; throws before it is added to one.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>Its object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime its object lives in.</summary>
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>The runtime's clocks.</summary>
    public GameTime Time => Runtime.Time;

    /// <summary>Its object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Its object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>False once destroyed (alone or with its object).</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>True between an enabled hook and the matching disabled hook.</summary>
    internal bool IsLiveActivity { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>The step phases this component's type has hooks for (set by the runtime).</summary>
    internal byte PhaseMask { get; set; }

    /// <summary>Order of making among the runtime's components (set by the runtime).</summary>
    internal long Seq { get; set; }

    /// <summary>True when the component is enabled, alive, and its object is active in the scene.</summary>
    public bool IsEnabledInScene => IsLiveActivity;

    /// <summary>Enabling runs the enabled hook (and, the first time, queues started); disabling runs disabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject is null || !IsAlive || !_sceneObject.IsActiveInScene)
            {
                return;
            }
            if (value)
            {
                Runtime.Activate(this);
            }
            else
            {
                Runtime.Deactivate(this);
            }
        }
    }

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }
        _sceneObject = owner;
    }

    internal void MarkDead() => IsAlive = false;

    /// <summary>Engine side: once it is on its object, its settings as given; what it keeps ready is made here, not in play.</summary>
    internal virtual void Joined()
    {
    }

    /// <summary>Engine side: destroyed without ever having been created (no hook runs then); what it kept ready is let go.</summary>
    internal virtual void DroppedUncreated()
    {
    }

    // Lifecycle hooks.

    /// <summary>Once, when the component first is on an object active in the scene (even if disabled).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component becomes enabled and active in the scene.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Once, at the start of the frame after creation, before the first frame step.</summary>
    protected internal virtual void OnStarted()
    {
    }

    /// <summary>Once per frame, after the fixed steps and input sampling.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Once per fixed interval, before the physics step.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>Once per frame, after routines and delayed calls.</summary>
    protected internal virtual void OnLateStep()
    {
    }

    /// <summary>The immediate GUI pass, once per frame.</summary>
    protected internal virtual void OnGui()
    {
    }

    /// <summary>Each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when destroyed (after disabled), if it was ever created.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>After a scene load has built the new scene, on every live component.</summary>
    protected internal virtual void OnSceneLoaded(string sceneName)
    {
    }

    /// <summary>A contact between this object's body and another began (3D), after the physics step.</summary>
    protected internal virtual void OnCollisionBegan(Collision collision)
    {
    }

    /// <summary>
    /// Another collider entered a trigger on, or touched by, this object (3D). Its
    /// <see cref="Collider.OwningObject"/> is the object that came in.
    /// </summary>
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>
    /// Another collider entered a trigger on, or touched by, this object (2D). Its
    /// <see cref="Collider2D.OwningObject"/> is the object that came in.
    /// </summary>
    protected internal virtual void OnTriggerEntered2D(Collider2D other)
    {
    }

    // Routines and delayed calls.

    /// <summary>
    /// Runs a routine to its first yield at once, then resumes it each frame after the frame
    /// steps. Yield null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
    /// <see cref="WaitUntil"/> or another <see cref="Routine"/>. It stops when this object is
    /// destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops a routine of this component (null does nothing).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="seconds"/> of game time, under its method name.</summary>
    public void CallLater(Action method, float seconds) => Runtime.Routines.Schedule(this, method.Method.Name, method, seconds, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time under <paramref name="name"/>.</summary>
    public void CallLater(string name, Action action, float seconds) => Runtime.Routines.Schedule(this, name, action, seconds, -1f);

    /// <summary>Calls after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void CallRepeatedly(Action method, float seconds, float repeatSeconds) =>
        Runtime.Routines.Schedule(this, method.Method.Name, method, seconds, MathF.Max(repeatSeconds, 0.0001f));

    /// <summary>Cancels the pending delayed calls of that name.</summary>
    public void CancelCalls(string name) => Runtime.Routines.Cancel(this, name);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelCalls() => Runtime.Routines.Cancel(this, null);

    /// <summary>True while a delayed call of that name is pending.</summary>
    public bool IsCallPending(string name) => Runtime.Routines.IsScheduled(this, name);

    // Lookups that read like the scene's own vocabulary.

    /// <summary>A component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? Find<T>()
        where T : class => SceneObject.Find<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, or null.</summary>
    public T? FindInSubtree<T>(bool includeInactive = false)
        where T : class => SceneObject.FindInSubtree<T>(includeInactive);

    /// <summary>Adds a new component of type <typeparamref name="T"/> to this object.</summary>
    public T Attach<T>()
        where T : Component, new() => SceneObject.Attach<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Its type and object, for the log.</summary>
    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name}";
}
