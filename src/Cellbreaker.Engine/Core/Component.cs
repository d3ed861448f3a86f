/*
 * Binds a part to its owner once, in the constructor, and forwards lookups, name, tag and messages
 * to that object, so a component keeps no copy of them. The owner comes from ConstructionContext,
 * which GameObject sets around the constructor call. The internal hooks do nothing unless a
 * derived component overrides them.
 */
namespace Cellbreaker.Engine.Core;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Throws InvalidOperationException when no owner is set, as with a plain new. The empty name
    /// given to the base goes unread, because name is overridden below.
    /// </summary>
    protected Component() : base(ConstructionContext.CurrentHost, "")
    {
        _gameObject = ConstructionContext.CurrentObject;
    }

    private readonly GameObject _gameObject;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;

    /// <summary>
    /// Setting this renames the whole object, not just this component.
    /// </summary>
    public override string name { get => _gameObject.name; set => _gameObject.name = value; }

    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }

    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => _gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false)
        => _gameObject.SendMessage(methodName, value, requireReceiver);

    // Engine-side components (colliders, renderers, lights) join and leave their systems here.
    internal virtual void InternalAwake() { }
    internal virtual void InternalEnable() { }
    internal virtual void InternalDisable() { }
    internal virtual void InternalDestroy() { }

    /// <summary>
    /// ContactDispatch skips a behaviour while this is false.
    /// </summary>
    internal bool Awoken { get; set; }
}
