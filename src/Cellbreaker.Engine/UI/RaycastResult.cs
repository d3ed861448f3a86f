/*
 * Carries the graphic a pointer hit, with null standing for a miss; the other members derive from
 * that reference.
 */
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>The element a pointer hits.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(Graphic? graphic)
    {
        this.graphic = graphic;
    }

    public Graphic? graphic { get; }

    public GameObject? gameObject => graphic?.gameObject;

    public bool isValid => graphic is not null;
}
