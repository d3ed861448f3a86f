/*
 * Base for scripted components: it offers hooks to override and short ways to reach the host's
 * services. The class does little itself; routines, delayed calls, lookups and creation are
 * forwarded to Host, usually with this behaviour passed along as the owner. The internal fields
 * hold the host's bookkeeping for each behaviour, so subclasses work through the hooks and the
 * enabled property.
 */
using System.Collections;
using System.Numerics;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Core;

/// <summary>
/// A component with a lifecycle: Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate,
/// OnDisable, OnDestroy, pause and quit, physics contacts, routines and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again does nothing, so the lifecycle hears only of real
            // changes. The field is written before the call, so code run by it already sees the
            // new state.
            if (_enabled == value) return;
            _enabled = value;
            Host.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// The enabled flag alone is not enough: an enabled behaviour on an object that is inactive in
    /// the hierarchy gives false, as does one not yet awoken or already destroyed.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && Awoken && !IsDestroyed && gameObject.activeInHierarchy;

    // Lifecycle state kept by the host.
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableCalled;
    /// <summary>
    /// Flags combine, so a class overriding Update and LateUpdate is described by 1 | 4 = 5.
    /// </summary>
    internal BehaviourKind Kind;
    /// <summary>
    /// Start at -1 and not at the default 0, so an unset slot cannot be taken for slot 0.
    /// </summary>
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal List<Routine>? OwnRoutines;

    // --- lifecycle hooks ---
    public virtual void Awake() { }
    /// <summary>
    /// The hook bodies here are empty, so a direct subclass loses nothing by leaving out the base
    /// call. A class derived from a behaviour that overrides a hook must call base to keep that
    /// work.
    /// </summary>
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }

    // --- physics contacts ---
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    // --- conveniences so rules read like the game's own code ---
    protected GameTime Time => Host.Time;
    protected InputState Input => Host.Input;
    protected SceneManager Scenes => Host.Scenes;
    protected PreferenceStore Prefs => Host.Prefs;
    protected PhysicsWorld Physics => Host.Physics;
    protected System.Random Random => Host.Random;
    protected LogSink Debug => Host.Log;
    protected AppServices Application => Host.App;

    protected GameObject? Find(string objectName) => Host.Find(objectName);
    protected GameObject? FindWithTag(string t) => Host.FindWithTag(t);
    protected GameObject[] FindGameObjectsWithTag(string t) => Host.FindGameObjectsWithTag(t);

    protected GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Host.Instantiate(template, position, rotation, parent);

    protected GameObject Instantiate(Template template, Transform? parent = null)
        => Host.Instantiate(template, parent);

    protected void Destroy(EngineObject? target, float delay = 0f) => Host.Destroy(target, delay);

    // --- routines ---
    public Routine StartCoroutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>Starts the parameterless routine method of this behaviour with the given name.</summary>
    public Routine? StartCoroutine(string methodName)
    {
        // Calls the named method to get its enumerator and hands that to the other overload. When
        // no enumerator comes back, nothing is started and the caller gets null.
        var e = MessageDispatch.InvokeRoutine(this, methodName);
        return e is null ? null : StartCoroutine(e);
    }

    public void StopCoroutine(Routine? routine)
    {
        // Accepts null so that the result of starting a routine by name can be passed in
        // unchecked.
        if (routine is not null) Host.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Host.Routines.StopAll(this);

    // --- delayed calls by name ---
    /// <summary>Whether a call by <paramref name="name"/> (message, delayed call, UI binding, animation event) reaches an operation of <paramref name="type"/>.</summary>
    public static bool HasOperation(Type type, string name) => MessageDispatch.Has(type, name);

    /// <summary>
    /// Shares Schedule with InvokeRepeating; -1 fills the place of the repeat interval for a call
    /// that runs once.
    /// </summary>
    public void Invoke(string methodName, float delay) => Host.DelayedCalls.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => Host.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    /// <summary>
    /// Null in place of a name covers this behaviour's delayed calls whatever method they name.
    /// </summary>
    public void CancelInvoke() => Host.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Host.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Host.DelayedCalls.IsPending(this, methodName);

    public bool IsInvoking() => Host.DelayedCalls.IsPending(this, null);
}
