namespace Cellbreaker.Game.CameraWork;

/// <summary>The damped chase step shared by the follow cameras.</summary>
internal static class FollowMath
{
    /// <summary>Eases <paramref name="camera"/> toward <paramref name="distance"/> behind the target along its yaw (plus <paramref name="extraYaw"/>) and <paramref name="height"/> above it, looking at it.</summary>
    public static void Chase(Transform camera, Transform target, float distance, float height, float extraYaw, float rotationDamping, float heightDamping, float deltaTime)
    {
        float wantedYaw = target.eulerAngles.Y + extraYaw;
        float wantedHeight = target.position.Y + height;

        float yaw = LerpAngle(camera.eulerAngles.Y, wantedYaw, rotationDamping * deltaTime);
        float y = MathUtil.Lerp(camera.position.Y, wantedHeight, heightDamping * deltaTime);

        var behind = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, yaw, 0f)) * distance;
        var p = target.position - behind;
        p.Y = y;
        camera.position = p;
        camera.LookAt(target.position);
    }

    /// <summary>Lerps between two angles in degrees along the shorter way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = MathUtil.WrapAngle(b - a);
        return a + delta * Math.Clamp(t, 0f, 1f);
    }
}
