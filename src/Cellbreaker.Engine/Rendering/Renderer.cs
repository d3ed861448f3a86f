using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Something drawn in the 3D view: a material, an on/off switch and a world box.</summary>
public abstract class Renderer : Component
{
    private Material? _sharedMaterial;
    private bool _ownsMaterial;
    private bool _enabled = true;

    /// <summary>
    /// Moves on whenever something this renderer itself decides about its look changes (switch,
    /// material, colour, shape); a drawing backend keeps what it derived while it stays the same.
    /// The material's own changes are counted by <see cref="Material.version"/>.
    /// </summary>
    public int lookVersion { get; private set; }

    private protected void LookChanged() => lookVersion++;

    /// <summary>Hidden while false; the object keeps running.</summary>
    public bool enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; LookChanged(); } }
    }

    /// <summary>The material shared with other renderers (null draws plain white).</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
            LookChanged();
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so changes here touch
    /// no other renderer. Assigning shares the given material.
    /// </summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial is null ? new Material(name + " (Instance)") : new Material(_sharedMaterial) { name = _sharedMaterial.name + " (Instance)" };
                _ownsMaterial = true;
                LookChanged();
            }
            return _sharedMaterial!;
        }
        set => sharedMaterial = value;
    }

    public bool castShadows { get; set; } = true;

    /// <summary>A hint that the object never moves, so the desktop may merge it with its neighbours.</summary>
    public bool isStatic { get; set; }

    /// <summary>
    /// Some enabled camera, as the cameras stood at the end of the last frame, sees this renderer.
    /// Worked out when read (once per frame), so renderers nobody asks about cost nothing.
    /// </summary>
    public bool isVisible
    {
        get
        {
            if (!_enabled || !InRenderWorld || World is null) return false;
            int epoch = World.VisibilityEpoch;
            if (_visibleEpoch != epoch)
            {
                _visibleEpoch = epoch;
                _visible = World.IsSeenBySnapshot(this);
            }
            return _visible;
        }
    }

    private int _visibleEpoch = -1;
    private bool _visible;

    /// <summary>The render world this renderer joins while its object is active.</summary>
    private protected RenderWorld? World;

    /// <summary>Whether the renderer is listed in its render world now.</summary>
    private protected abstract bool InRenderWorld { get; }

    /// <summary>The box around the drawn shape, in world space.</summary>
    public abstract Bounds bounds { get; }
}
