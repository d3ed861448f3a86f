using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game;

/// <summary>
/// A street water hose: every blow sets off a water jet, reports to the objective tracker and
/// knocks the hose flying; it is hidden five seconds after the last blow.
/// </summary>
public sealed class WaterHose : Behaviour
{
    public Template? waterParticles;
    public Rigidbody? rigidbody;
    public float speed = 1f;
    public string MessageToSend = "";

    public const float HideDelay = 5f;

    // Turns the jet's forward axis to point straight up.
    private static readonly Quaternion Upward = MathUtil.FromEuler(-90f, 0f, 0f);

    public override void Awake() => rigidbody ??= GetComponent<Rigidbody>();

    public void TakeDamage(int amount)
    {
        if (waterParticles is not null) Host.Instantiate(waterParticles, transform.position, Upward);
        ObjectiveReport.Send(MessageToSend);
        float a = 20f + 20f * (float)Random.NextDouble();
        float b = 20f + 20f * (float)Random.NextDouble();
        rigidbody?.AddForce(new Vector3(a * speed, b * speed, 0f));
        Invoke(nameof(Deactivate), HideDelay);
    }

    public void Deactivate() => gameObject.SetActive(false);
}
