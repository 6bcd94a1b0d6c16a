using System.Collections;
using Sortie.Engine.Physics;
using Sortie.Engine.Routines;

namespace Sortie.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The World calls the lifecycle methods:
/// <see cref="Awake"/> when the object is first active, <see cref="OnEnable"/> / <see cref="OnDisable"/>
/// as it becomes active and enabled or stops being so, <see cref="Start"/> before the first
/// <see cref="Update"/>, <see cref="OnDestroy"/> when the object leaves the scene.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    // Kept here as well: every frame thousands of components reach their transform, and one hop less is one cache miss less.
    private Transform? _transform;
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => _transform ?? SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    /// <summary>Whether this component takes part in updates. Disabling it does not stop its routines.</summary>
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
            if (_sceneObject is not null && IsAwake && !IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                World.OnComponentEnabledChanged(this, value);
            }
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true, IsDestroyed: false } && IsAwake;

    /// <summary>The component or its object has left the scene; a destroyed component reads as none to the game.</summary>
    public bool IsDestroyed { get; internal set; }

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    internal Transform? TransformOrNull => _transform;

    internal bool IsAwake { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Its object is on its way out (<see cref="SceneObject.IsDestroying"/>), kept here for the update pass.</summary>
    internal bool ObjectDestroying { get; set; }

    /// <summary>Position in creation order among the World's components.</summary>
    internal long Order { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>
    /// Starts a routine on this component's object. Its first step runs now, inside this call.
    /// The routine stops when the object is destroyed or deactivated.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// As <see cref="StartRoutine(IEnumerator)"/>, in the handle of an earlier routine of this component that has
    /// ended, once the scheduler is done with it (else in a new one): for a routine started again and again by the one
    /// holder of its handle, which then costs no allocation.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine, RoutineHandle? reuse) => World.Routines.Start(this, routine, reuse);

    /// <summary>
    /// A handle made ahead for <see cref="StartRoutine(IEnumerator, RoutineHandle?)"/>: it runs nothing and counts as
    /// finished, so the first routine started in it takes it instead of a new one.
    /// </summary>
    public RoutineHandle ReserveRoutine() => RoutineHandle.Spare(this);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            World.Routines.Stop(handle);
        }
    }

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    /// <summary>The lifecycle of a component on a recycled object starts over, as for one just added.</summary>
    internal void Restart()
    {
        IsDestroyed = false;
        IsAwake = false;
        HasStarted = false;
        IsEnabledCalled = false;
        StartQueued = false;
        ObjectDestroying = false;
        _enabled = true;
    }

    internal void Bind(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
        ObjectDestroying = owner.IsDestroying;
    }

    /// <summary>Whether this component can come back as a new one on a recycled object (see <see cref="Template"/>).</summary>
    protected internal virtual bool CanBeRenewed => false;

    /// <summary>
    /// On a recycled object, before it wakes again: puts back what the component keeps while it runs as it was when
    /// made. Settings are the template's to set again.
    /// </summary>
    protected internal virtual void OnRenewed()
    {
    }

    /// <summary>
    /// On a spare built ahead (see <see cref="World.Reserve"/>), which has never woken: lays by what the component will
    /// take when it runs, so its first run allocates no more than a recycled one's.
    /// </summary>
    protected internal virtual void OnReserved()
    {
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>
    /// Whether <see cref="Update"/> has anything to do in <paramref name="world"/>; asked as the component joins it.
    /// A component that answers no is never called there, and a battle of thousands saves going through it each frame.
    /// </summary>
    protected internal virtual bool UpdatesIn(World world) => true;

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Raised once when a trigger overlap between this object's collider and another begins.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }
}
