namespace Cellbreaker.Game.City;

/// <summary>
/// Spins its object about the chosen local axes (wheels, fans, signs). It runs on unscaled time,
/// so a wheel keeps turning behind the pause panel; a stopped car clears <see cref="canMove"/>.
/// </summary>
public sealed class ObjectRotation : Behaviour
{
    public float speed = 90f;
    public bool x;
    public bool y;
    public bool z;
    public bool canMove = true;

    public override void Update()
    {
        if (!canMove) return;
        float step = speed * Time.unscaledDeltaTime;
        if (x) transform.Rotate(new Vector3(step, 0f, 0f));
        if (y) transform.Rotate(new Vector3(0f, step, 0f));
        if (z) transform.Rotate(new Vector3(0f, 0f, step));
    }
}
