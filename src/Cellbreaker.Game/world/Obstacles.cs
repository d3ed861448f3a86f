using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.World;

/// <summary>
/// A bench, trash bin or post box: takes the player's blows, shows a floating bar from the first
/// one, and on the blow that empties it reports to the objective tracker and leaves a wreck.
/// </summary>
public sealed class Obstacles : Behaviour, IDamageReceiver
{
    public int HealthAmount = 200;
    public int health;
    public string MessageToSend = "";
    public Template? trashed;
    public Template? Slide;
    public float CanvasYOffset = 2f;
    public Slider? slider;

    public override void Start()
    {
        health = HealthAmount;
        MessageToSend = ObjectiveKinds.MessageFor(tag, ObjectiveTarget.Prop) ?? MessageToSend;
    }

    /// <summary>Props count whole points of damage.</summary>
    public void TakeDamage(float amount, string sourceTag) => Damage((int)MathF.Floor(amount));

    public void Damage(int amount)
    {
        if (Debug.DebugEnabled) Debug.LogDebug(amount + "___________________");
        if (slider is null || slider.IsDestroyed) GenerateSlider();
        health -= amount;
        if (slider is not null) slider.value = health;
        Debug.LogDebug("Damaging");
        if (health > 0) return;

        ObjectiveReport.Send(Host, MessageToSend);
        if (trashed is not null) Host.Instantiate(trashed, transform.position, Quaternion.Identity);
        Destroy(gameObject);
        // A second blow in the same frame counts again only if it alone empties a fresh prop.
        health = HealthAmount;
    }

    public void GenerateSlider()
    {
        Debug.LogDebug("Generating");
        if (Slide is null) return;
        var at = transform.position + new Vector3(0f, CanvasYOffset, 0f);
        var bar = Host.Instantiate(Slide, at, Quaternion.Identity, transform);
        slider = bar.transform.childCount > 0 ? bar.transform.GetChild(0).GetComponent<Slider>() : null;
    }
}
