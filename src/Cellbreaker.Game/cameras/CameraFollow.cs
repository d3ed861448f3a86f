namespace Cellbreaker.Game.CameraWork;

/// <summary>A chase camera like <see cref="SmoothFollow"/>, turned <see cref="angle"/> degrees from the target's heading.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public float distance = 6.4f;
    public float height = 1.4f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public int angle;
    public float zoomRatio = 0.5f;
    public float defaultFOV = 60f;

    public override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        FollowMath.Chase(transform, target, distance, height, angle, rotationDamping, heightDamping, Time.deltaTime);
    }
}
