using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// Sits on a rig's "BodyMesh" object: hiding that object hides every visual piece of the rig, which
/// live under the bones so they move with them, while the bones themselves (limbs that deal blows)
/// stay active.
/// </summary>
public sealed class RigVisibility : Behaviour
{
    internal readonly List<GameObject> Pieces = new();

    public IReadOnlyList<GameObject> pieces => Pieces;

    public override void OnEnable() => Show(true);

    public override void OnDisable()
    {
        // Only when the body itself is hidden; a whole character going inactive needs nothing.
        if (!gameObject.activeSelf) Show(false);
    }

    private void Show(bool visible)
    {
        for (int i = 0; i < Pieces.Count; i++)
        {
            var p = Pieces[i];
            if (!p.IsDestroyed) p.SetActive(visible);
        }
    }
}
