using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>Clips everything below it to its rectangle, for drawing and for pointers alike.</summary>
public sealed class RectMask2D : Behaviour
{
    public override void Awake() => RectTransform.Of(gameObject);
}
