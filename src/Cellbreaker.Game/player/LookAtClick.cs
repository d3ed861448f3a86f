using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Player;

/// <summary>Tap an enemy to face it; in the tutorial the tap also hides the hand pointing at it.</summary>
public sealed class LookAtClick : Behaviour
{
    private const float Reach = 100f;

    public bool tutorialScene;

    public override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var cam = Cameras.Main(Host);
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, Reach)) return;
        var hitTransform = hit.transform;
        if (hitTransform is null || !hitTransform.CompareTag(Tags.Enemy)) return;
        transform.LookAt(hitTransform);
        if (tutorialScene) hitTransform.Find("TabHand")?.gameObject.SetActive(false);
    }
}
