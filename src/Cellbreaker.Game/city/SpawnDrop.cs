using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.City;

/// <summary>
/// What a spawner drops: a holder that the spawner scales to its draw of 5 to 19, with the person
/// waiting inside it, asleep. The person's own size in the holder is the inverse of that draw, so
/// whatever the draw he wakes as a man of normal height, a few centimetres taller or shorter for
/// a larger or smaller draw; he then falls to the street, where a puff of dust marks his landing.
/// </summary>
public sealed class SpawnDrop : Behaviour
{
    /// <summary>The draw at which the person comes out exactly his normal size.</summary>
    public const float NormalDraw = 12f;

    /// <summary>How much taller the person comes out for each step of the draw above <see cref="NormalDraw"/>.</summary>
    public const float HeightPerStep = 0.01f;

    /// <summary>A fall that has not ended by then (caught on a ledge) is left to the person.</summary>
    public const float MaxFall = 6f;

    /// <summary>The person inside, inactive until the holder starts.</summary>
    public GameObject? body;

    /// <summary>Shown where the person lands.</summary>
    public Template? landing;

    private Rigidbody? _rb;
    private float _startY;
    private float _since;

    /// <summary>The person's height against his normal one, for the spawner's draw <paramref name="draw"/>.</summary>
    public static float HeightFor(float draw) => 1f + (draw - NormalDraw) * HeightPerStep;

    public override void Start()
    {
        var person = body;
        if (person is null || person.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        float draw = MathF.Abs(transform.localScale.X);
        if (draw < 1e-3f) draw = NormalDraw;
        float size = HeightFor(draw) / draw;
        person.transform.localScale = new Vector3(size, size, size);
        _startY = transform.position.Y;
        person.SetActive(true);
        // The person leaves the holder as he wakes; if his brain did not take him out, do it here.
        if (person.transform.parent == transform) person.transform.SetParent(null, true);
        _rb = person.GetComponent<Rigidbody>();
    }

    public override void Update()
    {
        var person = body;
        _since += Time.deltaTime;
        if (person is null || person.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        float fallen = _startY - person.transform.position.Y;
        bool still = _rb is null || _rb.IsDestroyed || _rb.velocity.Y > -1f;
        if (fallen > Spawner.DropHeight - 1.5f && still)
        {
            if (landing is not null) Host.Instantiate(landing, person.transform.position, Quaternion.Identity);
            Destroy(gameObject);
        }
        else if (_since > MaxFall) Destroy(gameObject);
    }
}
