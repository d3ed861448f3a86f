using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>Fades, locks or lets pointers through a whole UI subtree at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every control below unresponsive (they still block pointers).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets pointers pass through every element below.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>True makes groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups { get; set; }
}
