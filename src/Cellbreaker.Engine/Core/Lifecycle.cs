/*
 * Takes components from awakening to destruction, with one list per frame hook for the enabled
 * behaviours that override it. A component comes in through OnComponentAdded, or through
 * OnActiveChanged if its object was inactive then; Awaken leads on to Enable, which files a
 * behaviour in the lists and queues its Start. RunPendingStarts has to come before the Run
 * methods, since RunList passes over behaviours that have not started. Disabling only blanks list
 * entries, so Compact has to be called between passes to close the gaps.
 */
namespace Cellbreaker.Engine.Core;

/// <summary>
/// Calls behaviours at the right moments: Awake and OnEnable as they come alive, Start before their
/// first Update, the per-frame hooks in a stable order, and OnDisable/OnDestroy on the way out.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Shared by every host in the process, which is why KindOf takes a lock around it.
    /// </summary>
    private static readonly Dictionary<Type, BehaviourKind> s_kinds = new();

    private readonly Host _host;
    /// <summary>
    /// A behaviour's UpdateSlot is its index in this list, and null marks one that left; the fixed
    /// and late lists work the same way with their own slots.
    /// </summary>
    private readonly List<Behaviour?> _update = new();
    private readonly List<Behaviour?> _fixed = new();
    private readonly List<Behaviour?> _late = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();

    /// <summary>Children being woken or put to sleep, nested walks one after another (see GameObject.SetActive).</summary>
    internal readonly List<Transform> ActiveWalk = new(256);
    /// <summary>
    /// Set when an entry is blanked, so Compact can return at once in frames where nothing left.
    /// </summary>
    private bool _compact;
    private int _constructionDepth;

    public Lifecycle(Host host) => _host = host;

    public int UpdateCount => _update.Count;

    // --- construction scopes: awakening waits until the builder has set every field ---

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        // Scopes nest and only the outermost end awakens: after two begins the first end leaves
        // the depth at 1 and returns, the second reaches 0 and goes on.
        if (--_constructionDepth > 0) return;
        // Components added while awakening join the same pass.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            // Tested now because the builder may have destroyed the component or switched its
            // object off since it was queued. One on an inactive object leaves the queue unawoken,
            // and OnActiveChanged awakens it later.
            if (!c.IsDestroyed && !c.Awoken && c.gameObject.activeInHierarchy) Awaken(c);
        }
        _pendingAwake.Clear();
    }

    public void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        // Set before the hook runs, so an Awake that switches its own object off and on cannot be
        // awakened a second time.
        c.Awoken = true;
        if (c is Behaviour b)
        {
            // Needed before Awake as well as before Enable: Awake itself can cause an Enable,
            // which reads Kind to choose the lists.
            b.Kind = KindOf(b.GetType());
            Call(b, Hook.Awake);
            // Awake may have destroyed or disabled the behaviour, or deactivated its object, so
            // each condition is read afresh.
            if (!b.IsDestroyed && b.enabled && b.gameObject.activeInHierarchy) Enable(b);
        }
        else
        {
            try { c.InternalAwake(); }
            catch (Exception ex) { _host.ReportException(ex, null, c.GetType().Name + ".Awake"); }
            if (c.gameObject.activeInHierarchy) SafeInternal(c, true);
        }
    }

    private void SafeInternal(Component c, bool enable)
    {
        try
        {
            if (enable) c.InternalEnable();
            else c.InternalDisable();
        }
        catch (Exception ex) { _host.ReportException(ex, null, c.GetType().Name + (enable ? ".OnEnable" : ".OnDisable")); }
    }

    private void Enable(Behaviour b)
    {
        // Several paths lead here, and this flag keeps OnEnable and OnDisable strictly
        // alternating.
        if (b.EnableCalled) return;
        b.EnableCalled = true;
        // Registration comes before OnEnable, so a behaviour that disables itself in that hook
        // finds its slots set and leaves the lists properly.
        if ((b.Kind & BehaviourKind.Update) != 0) b.UpdateSlot = Register(_update, b);
        if ((b.Kind & BehaviourKind.FixedUpdate) != 0) b.FixedSlot = Register(_fixed, b);
        if ((b.Kind & BehaviourKind.LateUpdate) != 0) b.LateSlot = Register(_late, b);
        // Start runs once in a lifetime; StartQueued stops a behaviour toggled off and on before
        // its first Start from being queued twice.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
        Call(b, Hook.OnEnable);
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Unregister(_update, ref b.UpdateSlot);
        Unregister(_fixed, ref b.FixedSlot);
        Unregister(_late, ref b.LateSlot);
        Call(b, Hook.OnDisable);
    }

    private static int Register(List<Behaviour?> list, Behaviour b)
    {
        list.Add(b);
        return list.Count - 1;
    }

    private void Unregister(List<Behaviour?> list, ref int slot)
    {
        if (slot < 0) return;
        // Blanking instead of removing keeps the other behaviours' slots right and does not shift
        // entries under a RunList in progress.
        list[slot] = null;
        slot = -1;
        _compact = true;
    }

    public void OnEnabledChanged(Behaviour b)
    {
        // A change made before awakening or on an inactive object needs no action here, because
        // Awaken and OnActiveChanged read enabled themselves.
        if (!b.Awoken || b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) Enable(b);
        else Disable(b);
    }

    public void OnActiveChanged(GameObject go, bool active)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is Transform) continue;
            if (active)
            {
                // OnComponentAdded may have queued this component already in the same scope, hence
                // the search before adding.
                if (_constructionDepth > 0 && !c.Awoken) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); continue; }
                if (!c.Awoken) { Awaken(c); continue; }
                if (c is Behaviour b) { if (b.enabled) Enable(b); }
                else SafeInternal(c, true);
            }
            else
            {
                if (!c.Awoken) continue;
                if (c is Behaviour b)
                {
                    Disable(b);
                    // Routines end when the object is deactivated, but not when only enabled is
                    // cleared: OnEnabledChanged calls Disable alone.
                    _host.Routines.StopAll(b);
                }
                else SafeInternal(c, false);
            }
        }
    }

    /// <summary>Tears a component down: OnDisable, OnDestroy, routines and delayed calls end.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // A behaviour that never awoke gets neither OnDisable nor OnDestroy, yet its delayed
            // calls are still cancelled below.
            if (b.Awoken)
            {
                Disable(b);
                _host.Routines.StopAll(b);
                Call(b, Hook.OnDestroy);
            }
            _host.DelayedCalls.Cancel(b, null);
        }
        else if (c.Awoken)
        {
            // On an inactive object, OnActiveChanged has already made the disable call.
            if (c.gameObject.activeInHierarchy) SafeInternal(c, false);
            try { c.InternalDestroy(); }
            catch (Exception ex) { _host.ReportException(ex, null, c.GetType().Name + ".OnDestroy"); }
        }
        c.IsDestroyed = true;
    }

    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the test, so a behaviour skipped here for being disabled can be
            // queued again by its next Enable.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            b.Started = true;
            Call(b, Hook.Start);
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdate() => RunList(_fixed, Hook.FixedUpdate);
    public void RunUpdate() => RunList(_update, Hook.Update);
    public void RunLateUpdate() => RunList(_late, Hook.LateUpdate);

    private void RunList(List<Behaviour?> list, Hook hook)
    {
        // The count is fixed up front, so behaviours registered during the pass wait for the next
        // one. It stays valid because entries are only blanked meanwhile, never removed.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started) continue;
            Call(b, hook);
        }
    }

    public void Compact()
    {
        if (!_compact) return;
        _compact = false;
        CompactList(_update, static b => ref b.UpdateSlot);
        CompactList(_fixed, static b => ref b.FixedSlot);
        CompactList(_late, static b => ref b.LateSlot);
    }

    /// <summary>
    /// Returns a reference to the slot field, so one compaction routine can rewrite any of the
    /// three.
    /// </summary>
    private delegate ref int SlotOf(Behaviour b);

    private static void CompactList(List<Behaviour?> list, SlotOf slot)
    {
        // Survivors move down in order and learn their new index: A, null, B, C becomes A, B, C
        // with slots 0, 1, 2, and the one leftover entry is cut off.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            slot(b) = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal enum Hook { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

    private void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            // Caught per call, so an exception in one behaviour's hook goes to the host instead of
            // ending the loop that called it.
            _host.ReportException(ex, b, hook.ToString());
        }
    }

    private static BehaviourKind KindOf(Type t)
    {
        lock (s_kinds)
        {
            // Reflection runs once per type. A class overriding Update and OnTriggerEnter gets
            // those two flags combined.
            if (s_kinds.TryGetValue(t, out var k)) return k;
            k = BehaviourKind.None;
            if (Overrides(t, nameof(Behaviour.Update))) k |= BehaviourKind.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) k |= BehaviourKind.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) k |= BehaviourKind.LateUpdate;
            if (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Physics.Collider))) k |= BehaviourKind.TriggerEnter;
            if (Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Physics.Collider))) k |= BehaviourKind.TriggerStay;
            if (Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Physics.Collider))) k |= BehaviourKind.TriggerExit;
            if (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Physics.Collision))) k |= BehaviourKind.CollisionEnter;
            if (Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Physics.Collision))) k |= BehaviourKind.CollisionStay;
            if (Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Physics.Collision))) k |= BehaviourKind.CollisionExit;
            s_kinds[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string method, Type? parameter = null)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public,
            parameter is null ? Type.EmptyTypes : new[] { parameter });
        // The lookup yields the most derived version, so an override inherited from a class
        // between t and Behaviour counts too.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
