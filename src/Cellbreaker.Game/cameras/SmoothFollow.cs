namespace Cellbreaker.Game.CameraWork;

/// <summary>A chase camera: stays behind and above its target, easing its yaw and height.</summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;

    /// <summary>With no target set, follows the object tagged "Player".</summary>
    public bool AutoTargetPlayer;

    public override void Start()
    {
        if (AutoTargetPlayer && (target is null || target.IsDestroyed)) target = Host.FindWithTag(Tags.Player)?.transform;
    }

    /// <summary>Follows the flying camera's anchor instead (wired by the scene).</summary>
    public void CameraSwitch()
    {
        var anchor = Host.Find("FlyingCamFollow");
        if (anchor is not null) target = anchor.transform;
    }

    public override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        FollowMath.Chase(transform, target, distance, height, 0f, rotationDamping, heightDamping, Time.deltaTime);
    }
}
