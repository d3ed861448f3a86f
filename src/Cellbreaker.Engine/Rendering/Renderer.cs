using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Something drawn in the 3D view: a material, an on/off switch and a world box.</summary>
public abstract class Renderer : Component
{
    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    /// <summary>Hidden while false; the object keeps running.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>The material shared with other renderers (null draws plain white).</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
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
            }
            return _sharedMaterial!;
        }
        set => sharedMaterial = value;
    }

    public bool castShadows { get; set; } = true;

    /// <summary>A hint that the object never moves, so the desktop may merge it with its neighbours.</summary>
    public bool isStatic { get; set; }

    /// <summary>Some enabled camera saw this renderer in the last frame (set each frame by the host's render world).</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The box around the drawn shape, in world space.</summary>
    public abstract Bounds bounds { get; }
}
