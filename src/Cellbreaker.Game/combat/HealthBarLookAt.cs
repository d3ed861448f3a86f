using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Combat;

/// <summary>Keeps an enemy's floating health bar turned to the main camera.</summary>
public sealed class HealthBarLookAt : Behaviour
{
    public Transform? Cam;

    private const float Interval = 0.1f;

    public override void Start()
    {
        Cam = Cameras.Main(Host)?.transform;
        Face();
        InvokeRepeating(nameof(Face), Interval, Interval);
    }

    /// <summary>Turns the bar to the camera.</summary>
    public void Face()
    {
        var cam = Cam;
        if (cam is null || cam.IsDestroyed) return;
        transform.LookAt(cam.position);
    }
}
