using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.World;

/// <summary>
/// A street water hose: the blow that breaks it sets off a water jet, reports to the objective
/// tracker once and knocks the hose flying; it is hidden five seconds later.
/// </summary>
public sealed class WaterHose : Behaviour, IDamageReceiver
{
    public Template? waterParticles;
    public Rigidbody? rigidbody;
    public float speed = 1f;
    public string MessageToSend = "";

    public const float HideDelay = 5f;

    // Turns the jet's forward axis to point straight up.
    private static readonly Quaternion Upward = MathUtil.FromEuler(-90f, 0f, 0f);

    public override void Awake() => rigidbody ??= GetComponent<Rigidbody>();

    private bool _broken;

    /// <summary>The hose has been knocked off and counted.</summary>
    public bool broken => _broken;

    /// <summary>The first blow breaks the hose loose: one jet, one count, one flight. Later blows find it already gone.</summary>
    public void TakeDamage(float amount, string sourceTag) => TakeDamage((int)MathF.Floor(amount));

    public void TakeDamage(int amount)
    {
        if (_broken) return;
        _broken = true;
        if (waterParticles is not null) Host.Instantiate(waterParticles, transform.position, Upward);
        ObjectiveReport.Send(Host, MessageToSend);
        float a = 20f + 20f * (float)Random.NextDouble();
        float b = 20f + 20f * (float)Random.NextDouble();
        rigidbody?.AddForce(new Vector3(a * speed, b * speed, 0f));
        Invoke(nameof(Deactivate), HideDelay);
    }

    public void Deactivate() => gameObject.SetActive(false);
}
