using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// A person who can be shot: the first frame after a bullet empties its health it falls, is
/// counted and paid for once and shows its bar empty; it is removed two seconds after the shot.
/// </summary>
public sealed class DeathEvent : Behaviour
{
    public const float RemoveDelay = 2f;

    public int health = 100;
    public Animator? animator;
    public string MessageToSend = "";

    private bool _dead;

    /// <summary>The fall has been played and reported.</summary>
    public bool isDead => _dead;

    public override void Start()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        MessageToSend = ObjectiveKinds.MessageFor(tag, ObjectiveTarget.Person) ?? MessageToSend;
    }

    public void Dead(int amount)
    {
        health -= amount;
        Destroy(gameObject, RemoveDelay);
    }

    public override void Update()
    {
        if (_dead || health > 0) return;
        _dead = true;

        animator?.SetTrigger(AnimParams.Dead);
        animator?.SetInteger(AnimParams.DeathMode, 2);

        var body = GetComponent<HealthManager>();
        if (body is null)
        {
            ObjectiveReport.Send(Host, MessageToSend);
            return;
        }
        // The person's own kill step counts and pays, once: a person already felled by blows is not counted again.
        body.Defeat(2, MessageToSend);
        body.currentHealth2 = 0f;
        body.enabled = false;
        body.ApplyDamage1(0f, "hand");
    }
}
