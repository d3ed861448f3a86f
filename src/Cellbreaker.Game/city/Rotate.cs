namespace Cellbreaker.Game.City;

/// <summary>Spins about the vertical at 100 degrees per second of game time.</summary>
public sealed class Rotate : Behaviour
{
    public float angle_x;
    public float angle_y;
    public float angle_z;

    public override void Start()
    {
        var e = transform.eulerAngles;
        angle_x = e.X;
        angle_y = e.Y;
        angle_z = e.Z;
    }

    public override void Update()
    {
        angle_y = (angle_y + 100f * Time.deltaTime) % 360f;
        transform.eulerAngles = new Vector3(angle_x, angle_y, angle_z);
    }
}
