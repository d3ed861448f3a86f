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

    private bool _blinkedOff;

    /// <summary>
    /// Left out of the picture for a moment (a body blinking) while staying switched on, so what
    /// reads <see cref="enabled"/> for the body's own parts (a gun shown or put away) is not misled.
    /// </summary>
    public bool blinkedOff
    {
        get => _blinkedOff;
        set { if (_blinkedOff != value) { _blinkedOff = value; LookChanged(); } }
    }

    /// <summary>Switched on and not blinked off: what the view draws.</summary>
    internal bool drawn => _enabled && !_blinkedOff;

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
    /// Some enabled camera saw this renderer at the end of the last frame. Only renderers whose
    /// visibility is asked for are tested: from its first read on, a renderer is tested against
    /// the cameras after every LateUpdate, so renderers nobody asks about cost nothing.
    /// </summary>
    public bool isVisible
    {
        get
        {
            if (!InRenderWorld || World is null) return false;
            if (WatchSlot < 0)
            {
                // Not tested at the last frame's end: one that came in since was not seen then;
                // one that was already here is tested now against the cameras as they stood.
                bool here = JoinedEpoch != World.VisibilityEpoch;
                Visible = here && drawn && World.IsSeenBySnapshot(this);
                World.Watch(this);
            }
            return Visible;
        }
    }

    /// <summary>The answer of the last test, kept by the render world.</summary>
    internal bool Visible;

    /// <summary>Slot in the render world's list of renderers whose visibility is tested, or -1.</summary>
    internal int WatchSlot = -1;

    /// <summary>The render world's visibility epoch when this renderer joined it.</summary>
    private protected int JoinedEpoch;

    /// <summary>The render world this renderer joins while its object is active.</summary>
    private protected RenderWorld? World;

    /// <summary>Whether the renderer is listed in its render world now.</summary>
    private protected abstract bool InRenderWorld { get; }

    private protected void JoinedWorld() => JoinedEpoch = World?.VisibilityEpoch ?? 0;

    private protected void LeftWorld()
    {
        World?.Unwatch(this);
        Visible = false;
    }

    /// <summary>The box around the drawn shape, in world space.</summary>
    public abstract Bounds bounds { get; }
}
