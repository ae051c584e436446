using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace ShellSiege.Platform;

/// <summary>
/// Game logic attached to a scene object.
/// Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, the first time the object is active in a running scene (after the whole
/// scene or template tree is built, so it can look up its neighbours).</item>
/// <item><c>OnEnable</c> each time it becomes active and enabled (right after <c>Awake</c> the first time).</item>
/// <item><c>Start</c> once, at the next frame step, before its first <c>Update</c>; every <c>Awake</c> of a
/// scene has run by then.</item>
/// <item><c>Update</c> every frame while active and enabled.</item>
/// <item><c>OnDisable</c> when it stops being active or enabled; deactivation also ends its timed routines.</item>
/// <item><c>OnDestroy</c> once, when the object is destroyed or its scene unloaded (only if it had woken).</item>
/// </list>
/// Application notifications (<c>OnApplicationPause</c>, <c>OnApplicationFocus</c>, <c>OnApplicationQuit</c>)
/// reach every woken behaviour. Trigger contacts arrive through <c>OnTriggerEnter2D</c>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledNotified;

    // Its place in the order behaviours joined the game, −1 outside one.
    internal int Place = -1;

    // The first of its running routines, which are linked through their records, so stopping them all is no search.
    internal RoutineScheduler.Routine? FirstRoutine;

    private static readonly ConcurrentDictionary<Type, bool> Updates = new();

    /// <summary>Whether the behaviour's type has an Update of its own; the update list leaves out the others.</summary>
    internal bool HasUpdate => Updates.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour));

    /// <summary>Disabling a behaviour stops its Update but not its routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.Engine?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy && Owner.Engine != null;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// An overlap of a trigger with another collider began (either side may be the trigger). Delivered once per
    /// overlap in the physics step, only while this behaviour is active and enabled.
    /// </summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Owner.Engine?.Routines.Stop(handle);

    public void StopAllRoutines() => Owner.Engine?.Routines.StopAll(this);
}
