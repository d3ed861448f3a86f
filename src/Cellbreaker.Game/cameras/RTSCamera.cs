using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.CameraWork;

/// <summary>Debug pan with the keys: D/A along its own right, S/W along world forward (S forward, W back).</summary>
public sealed class RTSCamera : Behaviour
{
    public float PanSpeed = 10f;

    public override void Update()
    {
        float step = PanSpeed * Time.deltaTime;
        if (Input.GetKey(KeyCode.D)) transform.position += transform.right * step;
        if (Input.GetKey(KeyCode.A)) transform.position -= transform.right * step;
        if (Input.GetKey(KeyCode.S)) transform.position += Vector3.UnitZ * step;
        if (Input.GetKey(KeyCode.W)) transform.position -= Vector3.UnitZ * step;
    }
}
