using System.Collections;

namespace Bistro.Platform.Runtime;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks the component needs; the runtime only calls
/// the ones a type overrides. Order: <see cref="OnCreate"/>, <see cref="OnShown"/>, <see cref="OnStart"/> (before the
/// first tick), fixed steps, ticks and late ticks each frame, <see cref="OnHidden"/>, <see cref="OnDestroyed"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool ShownState;
    internal bool Destroyed;
    internal int FixedSlot = -1, TickSlot = -1, LateSlot = -1;
    // Timed calls of this component waiting to run (not cancelled): asking or cancelling costs nothing without one.
    internal int PendingCalls;
    internal CallbackMask Mask;

    /// <summary>The scene object this component is on.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The transform of <see cref="gameObject"/>.</summary>
    public Transform transform => gameObject.Transform;

    /// <summary>The runtime this component lives in.</summary>
    public World World => gameObject.World;

    /// <summary>Name of the object.</summary>
    public string name => gameObject.Name;

    /// <summary>Tag of the object.</summary>
    public string tag => gameObject.Tag;

    /// <summary>Whether the component takes part in callbacks; turning it off hides it without hiding the object.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the scene.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.ActiveInHierarchy;

    /// <summary>Whether the component was destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Runs once, when the component first is on an object active in the scene.</summary>
    public virtual void OnCreate() { }
    /// <summary>Runs each time the component becomes active and enabled.</summary>
    public virtual void OnShown() { }
    /// <summary>Runs once, before the component's first fixed step or tick.</summary>
    public virtual void OnStart() { }
    /// <summary>Runs every fixed step of 0.02 s.</summary>
    public virtual void OnFixedStep() { }
    /// <summary>Runs every frame.</summary>
    public virtual void OnTick() { }
    /// <summary>Runs every frame after ticks, routines and tweens.</summary>
    public virtual void OnLateTick() { }
    /// <summary>Runs each time the component stops being active and enabled.</summary>
    public virtual void OnHidden() { }
    /// <summary>Runs once when the component or its object is destroyed.</summary>
    public virtual void OnDestroyed() { }
    /// <summary>A contact volume of this object started touching <paramref name="other"/>'s.</summary>
    public virtual void OnContactBegin(GameObject other) { }
    /// <summary>Each fixed step while in contact with <paramref name="other"/>.</summary>
    public virtual void OnContactStay(GameObject other) { }
    /// <summary>Contact with <paramref name="other"/> ended.</summary>
    public virtual void OnContactEnd(GameObject other) { }
    /// <summary>The app was paused or resumed.</summary>
    public virtual void OnAppPause(bool paused) { }
    /// <summary>The app gained or lost focus.</summary>
    public virtual void OnFocusChanged(bool focused) { }
    /// <summary>The app is quitting.</summary>
    public virtual void OnQuit() { }

    /// <summary>
    /// Stops <see cref="OnTick"/> until <see cref="ResumeTicks"/> (or until the component is shown again), for a
    /// component that waits for a change it hears of. It keeps its place among the ticks: resumed, it ticks where it
    /// would have, in this frame's pass when its place is still to come, so it acts exactly when polling would.
    /// </summary>
    protected void PauseTicks() => World.PauseTicks(this);

    /// <summary>Lets <see cref="OnTick"/> run again after <see cref="PauseTicks"/>.</summary>
    protected void ResumeTicks() => World.ResumeTicks(this);

    /// <summary>Runs <paramref name="method"/> after <paramref name="delay"/> seconds; the timed call is named after the method.</summary>
    public void Invoke(Action method, float delay) => World.Timers.Add(this, method, delay, -1f);

    /// <summary>Runs <paramref name="method"/> after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float rate) => World.Timers.Add(this, method, delay, rate);

    /// <summary>Cancels this component's timed calls of <paramref name="method"/>.</summary>
    public void CancelInvoke(Action method) => World.Timers.CancelCall(this, method);

    /// <summary>Cancels this component's timed calls named <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => World.Timers.Cancel(this, methodName);

    /// <summary>Cancels every timed call of this component.</summary>
    public void CancelInvoke() => World.Timers.Cancel(this, null);

    /// <summary>Whether a timed call of <paramref name="method"/> is pending.</summary>
    public bool IsInvoking(Action method) => World.Timers.IsCallPending(this, method);

    /// <summary>Whether any timed call of this component is pending.</summary>
    public bool IsInvoking() => World.Timers.IsPending(this, null);

    /// <summary>Starts a delayed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopOwnedBy(this);

    /// <summary>First component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>First component of type T on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>All components of type T on this object and below it.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>First component of type T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Clones <paramref name="template"/> into the scene.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => World.Instantiate(template, parent);

    /// <summary>Destroys an object at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(GameObject obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>Copies this component for a clone; the runtime then points references at the clone's objects.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    // Set while a reused clone waits for its references to be pointed at the clone (in place, not by new copies).
    internal bool Reused;

    // The runtime's own state of a clone of template, as a new one starts: a reused component copies the flag and the
    // callbacks the shallow copy would have copied.
    internal void StartAsCloneOf(Component template, GameObject owner)
    {
        _enabled = template._enabled;
        Mask = template.Mask;
        gameObject = owner;
        Created = Started = StartQueued = ShownState = Destroyed = false;
        PendingCalls = 0;
        FixedSlot = TickSlot = LateSlot = -1;
    }
}

/// <summary>
/// Marks a delegate field holding one of its own component's methods, made once (<c>_call ??= Method</c>) for timed
/// calls and tween callbacks: a reused clone keeps the one it made instead of taking the template's, so it makes none.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OwnCallAttribute : Attribute;

[Flags]
internal enum CallbackMask
{
    None = 0,
    Fixed = 1,
    Tick = 2,
    Late = 4,
    ContactBegin = 8,
    ContactStay = 16,
    ContactEnd = 32,
}
