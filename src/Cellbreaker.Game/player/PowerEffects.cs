using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The transformation figure: over the 3.5 real seconds of the change it swells, its skin and
/// clothes turn the monster's green and a glow builds, all on real time while the world is frozen.
/// </summary>
public sealed class TransformMorph : Behaviour
{
    public Material?[] tinted = Array.Empty<Material?>();
    public Color endColour = Color.green;
    public Light? glow;
    public float seconds = RobotTransformation.TransformSeconds;
    public float endScale = 1.55f;

    private Color[] _start = Array.Empty<Color>();
    private float _age;

    public override void Awake()
    {
        _start = new Color[tinted.Length];
        for (int i = 0; i < tinted.Length; i++) _start[i] = tinted[i]?.color ?? Color.white;
    }

    public override void OnEnable()
    {
        _age = 0f;
        Apply(0f);
    }

    public override void Update()
    {
        _age += Time.unscaledDeltaTime;
        Apply(Math.Clamp(_age / seconds, 0f, 1f));
    }

    /// <summary>The look at fraction <paramref name="k"/> of the change.</summary>
    public void Apply(float k)
    {
        // Swells in pulses, like breaths, toward the monster's size.
        float pulse = 1f + 0.06f * MathF.Sin(k * 22f) * k;
        float s = (1f + (endScale - 1f) * k * k) * pulse;
        transform.localScale = new Vector3(s * (1f + 0.15f * k), s, s * (1f + 0.15f * k));
        for (int i = 0; i < tinted.Length; i++)
            if (tinted[i] is { } m) m.color = Color.Lerp(_start[i], endColour, k);
        if (glow is not null) glow.intensity = 3f * k;
    }
}

/// <summary>A grenade's fireball: grows fast and fades out, then the blast goes back to its pool.</summary>
public sealed class BlastFlash : Behaviour
{
    public Transform? ball;
    public float maxSize = 10f;
    public float seconds = 0.45f;

    /// <summary>The ball's look: from white-hot to the fire's colour, thinning out as it swells.</summary>
    public MeshRenderer? look;
    public Color hot = new(1f, 0.95f, 0.7f, 1f);
    public Color fire = new(1f, 0.45f, 0.1f, 0.15f);

    private float _age;

    public override void OnEnable()
    {
        _age = 0f;
        GetComponent<ParticleSystem>()?.Play();
        Show();
    }

    public override void Update()
    {
        _age += Time.deltaTime;
        Show();
    }

    private void Show()
    {
        if (ball is null) return;
        float k = Math.Clamp(_age / seconds, 0f, 1f);
        ball.gameObject.SetActive(k < 1f);
        float s = maxSize * (0.2f + 0.8f * MathF.Sqrt(k));
        ball.localScale = new Vector3(s, s, s);
        if (look is not null) look.color = Color.Lerp(hot, fire, k);
    }
}

/// <summary>A pickup turning slowly in place, so it catches the eye.</summary>
public sealed class PickupSpin : Behaviour
{
    public float degreesPerSecond = 90f;

    public override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * Time.deltaTime, e.Z);
    }
}
