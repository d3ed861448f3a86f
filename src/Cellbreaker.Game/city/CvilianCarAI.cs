using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.City;

/// <summary>
/// A road car on its spline path: it halts for good when it bumps into the player or another
/// car, takes blows and bullets, shows a floating bar from the first hit, and on the hit that
/// empties it reports once to the objective tracker, leaves its explosion and wreck, and is gone.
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

    /// <summary>The car has been blown up (it counted, and no later hit counts again).</summary>
    public bool isWrecked => _wrecked;

    public override void Start()
    {
        movement ??= GetComponent<SplineFollower>();
        MessageToSend = ObjectiveKinds.MessageFor(tag, ObjectiveTarget.Vehicle) ?? MessageToSend;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other is null || other.IsDestroyed) return;
        var go = other.gameObject;
        var root = other.transform.root.gameObject;
        if (go.CompareTag("Player") || root.CompareTag("Player") || IsCar(go.tag) || IsCar(root.tag))
        {
            if (root == gameObject) return;
            Debug.LogDebug("Collision Is Done");
            movement?.Stop();
        }
    }

    private static bool IsCar(string tag) => tag.Contains("Car", StringComparison.Ordinal) || tag.Contains("car", StringComparison.Ordinal);

    /// <summary>Blows and bullets come in whole points.</summary>
    public void TakeDamage(float amount, string sourceTag) => TakeDamage((int)MathF.Floor(amount));

    public void TakeDamage(int amount)
    {
        // A blow and a bullet landing in the same frame on a car already blown up count nothing.
        if (_wrecked) return;
        if (Debug.DebugEnabled) Debug.LogDebug(amount + "___________________");
        if (slider is null || slider.IsDestroyed) GenerateSlider();
        health -= amount;
        if (slider is not null) slider.value = health;
        Debug.LogDebug("Car Destroyed");
        if (health > 0) return;

        _wrecked = true;
        movement?.Stop();
        ObjectiveReport.Send(MessageToSend);
        if (explosion is not null) Host.Instantiate(explosion, transform.position, Quaternion.Identity);
        gameObject.SetActive(false);
    }

    public void GenerateSlider()
    {
        Debug.LogDebug("Generating");
        if (Slide is null) return;
        var at = transform.position + new Vector3(0f, CanvasYOffset, 0f);
        var bar = Host.Instantiate(Slide, at, Quaternion.Identity, transform);
        slider = bar.transform.childCount > 0 ? bar.transform.GetChild(0).GetComponent<Slider>() : null;
        if (slider is not null)
        {
            slider.maxValue = FullHealth;
            slider.value = health;
        }
    }
}
