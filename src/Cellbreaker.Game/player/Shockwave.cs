using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The monster's ground clap: the clap animation sends out a shockwave ring from the hands and the
/// world slows to a fifth for 1.5 scaled seconds, about 7.5 real ones.
/// </summary>
public sealed class Shockwave : Behaviour
{
    public const float SlowScale = 0.2f;
    public const float SlowSeconds = 1.5f;

    public Animator? HulkAnim;
    public GameObject? HulkHand;
    public GameObject? HulkHand_1;
    public Template? ShockwaveParticle;
    public bool isClapping;
    public bool ReduceTimeScale;

    public override void Awake() => HulkAnim ??= GetComponent<Animator>();

    public void ClapActionHulk()
    {
        if (isClapping) return;
        // Time held by a panel or the transformation scene: the clap is refused, not run at a wrong scale.
        if (Time.timeScale == 0f || PlayerState.Of(Host).isTransforming || FightState.Of(Host).KillShotGoing)
        {
            Debug.Log("Clap refused: time is held");
            return;
        }
        isClapping = true;
        HulkAnim?.SetBool(AnimParams.Clap, true);
        Invoke(nameof(ClapActionHulkComplete), 0.1f);
        ReduceTimeScale = true;
        Invoke(nameof(ResetTime), SlowSeconds);
    }

    public override void FixedUpdate()
    {
        if (ReduceTimeScale) Time.timeScale = SlowScale;
    }

    public void ClapActionHulkComplete()
    {
        isClapping = false;
        HulkAnim?.SetBool(AnimParams.Clap, false);
    }

    public void ResetTime()
    {
        ReduceTimeScale = false;
        if (Time.timeScale > 0f) Time.timeScale = 1f;
    }

    // A body put away or a level left mid-clap must not leave the world slowed.
    public override void OnDisable() => EndSlowMotion(evenIfHeld: false);

    public override void OnDestroy() => EndSlowMotion(evenIfHeld: true);

    private void EndSlowMotion(bool evenIfHeld)
    {
        if (!ReduceTimeScale) return;
        ReduceTimeScale = false;
        CancelInvoke(nameof(ResetTime));
        if (evenIfHeld || Time.timeScale > 0f) Time.timeScale = 1f;
    }

    /// <summary>Raised by the clap animation: the ring leaves the hands.</summary>
    public void ShockwaveEvent()
    {
        if (ShockwaveParticle is null) return;
        // Out from under the hands, along the ground the monster stands on.
        var at = (HulkHand_1 ?? gameObject).transform.position;
        at.Y = transform.position.Y;
        var ring = ShotPool.Spawn(Host, ShockwaveParticle, at, Quaternion.Identity);
        ring.GetComponent<ShockwaveRing>()?.Launch(gameObject);
    }
}
