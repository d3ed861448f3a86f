using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// Shows an object on the mini-map. It is listed in the host's <see cref="MiniMap"/> while
/// enabled and active, so the HUD never searches the scene; a defeated person or a collected
/// pickup removes it, a stopped car hides it.
/// </summary>
public sealed class MiniMapMarker : Behaviour
{
    public Color color = Color.red;
    public MarkerShape shape = MarkerShape.Circle;

    /// <summary>Icon size in HUD pixels.</summary>
    public float size = 8f;

    /// <summary>The icon turns with the marked object's heading.</summary>
    public bool rotateWithTarget;

    /// <summary>Keeps the icon on the map's rim when the object is out of range.</summary>
    public bool clampToEdge;

    /// <summary>The object marked; the marker's own object when unset.</summary>
    public Transform? target;

    public bool visible = true;

    internal int RegistryIndex = -1;

    public Transform followed => target is not null && !target.IsDestroyed ? target : transform;

    public void Hide() => visible = false;

    public void Show() => visible = true;

    /// <summary>Takes the marker off the map for good.</summary>
    public void Remove() => Host.Destroy(this);

    public override void OnEnable() => MiniMap.For(Host).Add(this);

    public override void OnDisable() => MiniMap.For(Host).Remove(this);
}
