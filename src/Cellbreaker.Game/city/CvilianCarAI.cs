using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.City;

/// <summary>
/// A road car on its spline path: it halts for good when it bumps into the player or another
/// car, waits while a person stands in its way, takes blows and bullets, shows a floating bar from the first hit, and on the hit that
/// empties it reports once to the objective tracker; a car that can burn (CarDestruction) then
/// crashes and burns, any other leaves its explosion and wreck and is gone.
/// </summary>
public sealed class CvilianCarAI : Behaviour, IDamageReceiver
{
    public const int FullHealth = 200;

    public SplineFollower? movement;
    public string MessageToSend = "";
    public int health = FullHealth;
    public Template? explosion;
    public Template? Slide;
    public float CanvasYOffset = 2f;
    public Slider? slider;

    private bool _wrecked;
    private GameObject? _bar;
    // Halted for good by the player or another car; people only make it wait.
    private bool _halted;
    private bool _waiting;
    private float _nextLook;
    private BoxCollider? _feel;
    private readonly Collider[] _near = new Collider[16];
    private const float LookEvery = 0.25f;

    /// <summary>The car has been blown up (it counted, and no later hit counts again).</summary>
    public bool isWrecked => _wrecked;

    public override void Start()
    {
        movement ??= GetComponent<SplineFollower>();
        var boxes = new List<BoxCollider>();
        GetComponents(boxes);
        foreach (var box in boxes)
            if (box.isTrigger) _feel = box;
        MessageToSend = ObjectiveKinds.MessageFor(tag, ObjectiveTarget.Vehicle) ?? MessageToSend;
        PrepareBar();
    }

    /// <summary>The bar is built with the level and kept hidden until the first hit, which then costs nothing.</summary>
    public void PrepareBar()
    {
        if (slider is not null && !slider.IsDestroyed) return;
        GenerateSlider();
        if (_bar is not null && !_bar.IsDestroyed) _bar.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other is null || other.IsDestroyed) return;
        var go = other.gameObject;
        var root = other.transform.root.gameObject;
        if (go.CompareTag(Tags.Player) || root.CompareTag(Tags.Player) || IsCar(go.tag) || IsCar(root.tag))
        {
            if (root == gameObject) return;
            Debug.LogDebug("Collision Is Done");
            _halted = true;
            movement?.Stop();
        }
        else if (!_halted && IsPersonBody(other, root))
        {
            // Someone on the road in front: the car waits until they are out of the way.
            _waiting = true;
            _nextLook = Time.time + LookEvery;
            movement?.Stop();
        }
    }

    public override void Update()
    {
        if (!_waiting || Time.time < _nextLook) return;
        _nextLook = Time.time + LookEvery;
        if (PersonInFront()) return;
        _waiting = false;
        if (!_halted && !_wrecked) movement?.Resume();
    }

    /// <summary>Whether a person's body still stands in the car's feel volume.</summary>
    private bool PersonInFront()
    {
        var feel = _feel;
        if (feel is null || feel.IsDestroyed) return false;
        var t = transform;
        var centre = t.TransformPoint(feel.center);
        int n = Physics.OverlapBoxNonAlloc(centre, feel.size * 0.5f, _near, t.rotation, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var c = _near[i];
            if (!found && c is not null && !c.IsDestroyed && IsPersonBody(c, c.transform.root.gameObject)) found = true;
            _near[i] = null!;
        }
        return found;
    }

    private static bool IsCar(string tag) => tag.Contains("Car", StringComparison.Ordinal) || tag.Contains("car", StringComparison.Ordinal);

    /// <summary>The solid body of a person (not a limb's or a volume's trigger).</summary>
    private static bool IsPersonBody(Collider c, GameObject root)
        => !c.isTrigger && c.gameObject == root
            && (root.CompareTag(Tags.Enemy) || root.CompareTag(Tags.Army) || root.CompareTag(Tags.Guards) || root.CompareTag(Tags.Civilian) || root.CompareTag(Tags.Police));

    /// <summary>Blows and bullets come in whole points.</summary>
    public void TakeDamage(float amount, string sourceTag) => TakeDamage((int)MathF.Floor(amount));

    public void TakeDamage(int amount)
    {
        // A blow and a bullet landing in the same frame on a car already blown up count nothing.
        if (_wrecked) return;
        if (Debug.DebugEnabled) Debug.LogDebug(amount + "___________________");
        if (slider is null || slider.IsDestroyed) GenerateSlider();
        if (_bar is { IsDestroyed: false, activeSelf: false }) _bar.SetActive(true);
        health -= amount;
        if (slider is not null) slider.value = health;
        Debug.LogDebug("Car Destroyed");
        if (health > 0) return;
        Finish(null);
    }

    /// <summary>
    /// Wrecked outright by a grenade's blast, the monster's smash or a crash: it counts and burns
    /// as if its last hit had landed, and once only, however many of them reach it.
    /// </summary>
    public void Wreck(GameObject? cause)
    {
        if (_wrecked) return;
        health = 0;
        if (slider is not null && !slider.IsDestroyed) slider.value = 0;
        Finish(cause);
    }

    private void Finish(GameObject? cause)
    {
        _wrecked = true;
        movement?.Stop();
        ObjectiveReport.Send(Host, MessageToSend);
        var burn = GetComponent<CarDestruction>();
        if (burn is not null)
        {
            // It burns where it stands; the bar has nothing left to show. A blow or a bullet is
            // the player's doing, so the wreck is shoved along his facing.
            if (_bar is not null && !_bar.IsDestroyed) _bar.SetActive(false);
            burn.Destroy(cause ?? Host.FindWithTag(Tags.Player));
            return;
        }
        if (explosion is not null) Host.Instantiate(explosion, transform.position, Quaternion.Identity);
        gameObject.SetActive(false);
    }

    public void GenerateSlider()
    {
        Debug.LogDebug("Generating");
        if (Slide is null) return;
        var at = transform.position + new Vector3(0f, CanvasYOffset, 0f);
        var bar = _bar = Host.Instantiate(Slide, at, Quaternion.Identity, transform);
        slider = bar.transform.childCount > 0 ? bar.transform.GetChild(0).GetComponent<Slider>() : null;
        if (slider is not null)
        {
            slider.maxValue = FullHealth;
            slider.value = health;
        }
    }
}
