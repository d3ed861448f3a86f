/*
 * Keeps the components of one scene object and works out whether that object is active. The active
 * state has two parts: _activeSelf is the object's own switch, and _activeInHierarchy caches that
 * switch combined with the parent's state. SetActive and OnParentChanged both end in
 * RefreshActive, which updates the cache, tells the host's Lifecycle and passes the change down
 * the tree. Component searches and messages walk _components in list order and reach other objects
 * through the transform. Host.Registry and the scene's root list hold the object too, so tag,
 * parent and scene changes have to go through the members here.
 */
namespace Cellbreaker.Engine.Core;

/// <summary>An object placed in a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private string _tag = "Untagged";
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private readonly Transform _transform;

    // Where the host's registry keeps this object, in its list of all objects and of its tag.
    internal int RegistrySlot = -1;
    internal int TagSlot = -1;

    public GameObject(Host host, string name = "GameObject") : base(host, name)
    {
        scene = host.Scenes.SceneForNewObjects;
        _transform = ConstructionContext.Create<Transform>(this);
        // The transform joins the list like any component, so GetComponent can find it, and it
        // comes first.
        _components.Add(_transform);
        host.Registry.Add(this);
        scene.AddRoot(this);
    }

    public Transform transform => _transform;

    public Scene scene { get; internal set; }

    public int layer { get; set; }

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            // The registry finds objects by tag, so it is told of the old and new tag here;
            // writing _tag alone would leave its lists out of date.
            Host.Registry.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Host.DestroyObject sets IsDestroyed without clearing the cached flag, so the second test
    /// makes a destroyed object read as inactive.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// This is the live list, not a copy; code that calls into behaviours while walking it should
    /// copy it first, as Host.ForEachBehaviour does.
    /// </summary>
    internal List<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        // Only a change between having and not having a parent touches the root list. This runs
        // before any scene move, while scene still names the scene that lists the object.
        if (oldParent is null && _transform.parent is not null) scene.RemoveRoot(this);
        else if (oldParent is not null && _transform.parent is null) scene.AddRoot(this);
        if (_transform.parent is not null && _transform.parent.gameObject.scene != scene)
            MoveToScene(_transform.parent.gameObject.scene);
        RefreshActive();
    }

    internal void MoveToScene(Scene target)
    {
        // Must come before scene is replaced, or the object would be removed from the wrong
        // scene's roots. Descendants have a parent, so for them only the scene changes.
        if (_transform.parent is null) scene.RemoveRoot(this);
        scene = target;
        if (_transform.parent is null) target.AddRoot(this);
        var children = _transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.MoveToScene(target);
    }

    private void RefreshActive()
    {
        var p = _transform.parent;
        // Reads the parent's cached state, so a parent must be refreshed before its children.
        // Under an inactive parent, SetActive(true) changes _activeSelf but this stays false until
        // the parent becomes active.
        bool now = _activeSelf && (p is null || p.gameObject.activeInHierarchy);
        // Descendants depend on this object only through this value, so an unchanged result ends
        // the walk. If A is switched off and its child B was already off, B returns here and B's
        // children are not visited.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Host.Lifecycle.OnActiveChanged(this, now);
        var children = _transform.Children;
        int count = children.Count;
        if (count == 0) return;
        // A child's Awake may move it to another parent; walk a copy so no sibling is skipped.
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = snapshot[i];
                // A child that has left this parent during the walk no longer takes its state from
                // here.
                if (child.parent == _transform) child.gameObject.RefreshActive();
            }
        }
        finally
        {
            // The pool keeps the array, so stale entries would hold transforms in memory. The
            // array may be longer than asked for, hence count rather than its length.
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = ConstructionContext.Create<T>(this);
        // Listed before Lifecycle hears of it, so code run from that call can already find the
        // component.
        _components.Add(c);
        Host.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The constructor has already made this object's transform, so a second is refused.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        var c = ConstructionContext.Create(type, this);
        _components.Add(c);
        Host.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable type.
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive starting object yields null even if it holds a match itself. Otherwise the
        // search is depth first, the object before its children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = _transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in Collect, whose recursive calls must append. Callers such as
        // Host.ReserveFor reuse one list and count only the latest call's results.
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed) into.Add(t);
            var children = go._transform.Children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and ignores the active state, so a match on an inactive ancestor
        // is returned.
        for (var t = _transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the operation named <paramref name="methodName"/> on every behaviour of this object
    /// that has one. With no receiver nothing happens, unless a receiver is required.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false)
    {
        bool received = false;
        // The |= below always evaluates its right side, so later behaviours still get the message
        // after one has received it.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
                received |= MessageDispatch.Invoke(b, methodName, value);
        }
        if (!received && requireReceiver)
            Host.Log.Log($"SendMessage {methodName} has no receiver on {name}");
    }

    /// <summary>
    /// Looks up now, for every behaviour of this object, the operation a later
    /// <see cref="SendMessage"/> of <paramref name="methodName"/> calls, so that first message
    /// (a rare event in play) finds its receivers ready instead of searching the classes then.
    /// </summary>
    public void PrepareMessage(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b && !b.IsDestroyed) MessageDispatch.Warm(b.GetType(), methodName);
    }

    /// <summary>SendMessage to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null)
    {
        // Descendants of an inactive object are inactive too, so the whole branch is skipped. Each
        // child repeats this test, so if a receiver deactivates this object, the message goes no
        // further down.
        if (!activeInHierarchy) return;
        SendMessage(methodName, value);
        var children = _transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.BroadcastMessage(methodName, value);
    }

    /// <summary>
    /// Only edits the list; Host.DestroyImmediate runs Lifecycle.DestroyComponent first.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);
}
