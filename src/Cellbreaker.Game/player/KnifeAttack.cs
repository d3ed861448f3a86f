using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The prisoner's knife: picked up from the street (or granted by a video), drawn from the action
/// bar, swung with the action button. The blade kills whoever it cuts during a swing.
/// </summary>
public sealed class KnifeAttack : Behaviour
{
    public const float SwingSeconds = 1f;

    public GameObject? knife;
    public GameObject? gun;
    public GameObject? rifle;
    public GameObject? knifeAttackBtn;
    public GameObject? knife_collect_panel;
    public GameObject? knife_collect_btnClick_panel;
    public GameObject? knifePanelforLevel1;
    public GameObject? GameManager;
    public GameObject? Knife;

    /// <summary>The player holds a knife (picked up or granted) in this level.</summary>
    public bool hasKnife;

    private Animator? _anim;
    private GameSetup? _setup;

    // A body woken in play (the level began in the monster's form) may be asked for a panel before its Start.
    private GameSetup? Setup => _setup ??= (GameManager ??= Find("GameManager"))?.GetComponent<GameSetup>();
    private FightingSystem? _fighting;

    /// <summary>The knife is not the player's yet in this level: its button opens the panel that says where it comes.</summary>
    public bool locked => knifePanelforLevel1 is not null && WeaponLocks.KnifeLocked(Host);

    /// <summary>A swing is under way: only then does the blade cut.</summary>
    public bool swinging => _anim is not null && _anim.GetBool(AnimParams.KnifeAttack);

    public override void Start()
    {
        GameManager ??= Find("GameManager");
        _setup = GameManager?.GetComponent<GameSetup>();
        _fighting = GameManager?.GetComponent<FightingSystem>();
        _anim = GetComponent<Animator>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Knife)) CollectedKnife();
    }

    /// <summary>The knife is picked up, from the street or as a reward.</summary>
    public void CollectedKnife()
    {
        Time.timeScale = 1f;
        Knife = Host.FindWithTag(Tags.Knife);
        if (Knife is not null) Destroy(Knife);
        hasKnife = true;
        knifeAttackBtn?.SetActive(true);
        knife?.SetActive(true);
        HideHeldGuns();
        knife_collect_panel?.SetActive(false);
        knife_collect_btnClick_panel?.SetActive(false);
        Setup?.ShowUI();
    }

    /// <summary>Draws the knife, once the player has one (picked up, or granted by a video).</summary>
    public void ButtonFunction_CollectedKnife()
    {
        if (!hasKnife && !OfferState.Of(Host).KnifeVideoBool)
        {
            Debug.Log("No knife picked up yet");
            return;
        }
        if (!hasKnife)
        {
            // Granted by the video: the panel that offered it closes.
            hasKnife = true;
            knife_collect_btnClick_panel?.SetActive(false);
            Setup?.ShowUI();
        }
        Time.timeScale = 1f;
        knife?.SetActive(true);
        HideHeldGuns();
    }

    /// <summary>Swings the drawn knife; without a knife the offer to use one for a video opens.</summary>
    public void knifeAttackAnim()
    {
        if (!hasKnife)
        {
            if (locked) playLevel2tounlockKnife();
            else knife_panel_btn();
            return;
        }
        if (knife is null || !knife.activeSelf) ButtonFunction_CollectedKnife();
        _anim?.SetBool(AnimParams.KnifeAttack, true);
        // Like a fist, the blade closes the last stride to someone just out of reach.
        if (_fighting is not null && !_fighting.IsDestroyed) _fighting.StepIn();
        CancelInvoke(nameof(EndSwing));
        Invoke(nameof(EndSwing), SwingSeconds);
    }

    public void EndSwing() => _anim?.SetBool(AnimParams.KnifeAttack, false);

    public void playLevel2tounlockKnife() => OpenPanel(knifePanelforLevel1);
    public void playLevel2tounlockKnife_backBtn() => ClosePanel(knifePanelforLevel1);
    public void knife_panel_btn() => OpenPanel(knife_collect_btnClick_panel);
    public void knife_panel_btn_back() => ClosePanel(knife_collect_btnClick_panel);
    public void CollectedKnifePanelBack() => ClosePanel(knife_collect_panel);

    /// <summary>Offers the knife left lying in the street for a video.</summary>
    public void OfferCollectKnife() => OpenPanel(knife_collect_panel);

    private void OpenPanel(GameObject? panel)
    {
        if (panel is null || !HealthRewardedVideo.OfferMayOpen(Host)) return;
        Time.timeScale = 0f;
        Setup?.ClearUI();
        panel.SetActive(true);
        // Often up in the middle of a fight: the key pressed to strike must not press its buttons.
        KeyboardFocus.PanelOpenedInPlay(Host);
    }

    private void ClosePanel(GameObject? panel)
    {
        Time.timeScale = 1f;
        panel?.SetActive(false);
        Setup?.ShowUI();
    }

    private void HideHeldGuns()
    {
        if (gun is not null && gun.activeSelf) gun.SetActive(false);
        if (rifle is not null && rifle.activeSelf) rifle.SetActive(false);
    }
}

/// <summary>The knife's blade: a cut during a swing kills the person it touches.</summary>
public sealed class Decrease_Enemy_Health_on_knife : Behaviour
{
    public Cellbreaker.Engine.Rendering.ParticleSystem? bloodparticle;
    public KnifeAttack? wielder;

    public override void Start() => wielder ??= GetComponentInParent<KnifeAttack>();

    public override void OnTriggerEnter(Collider other) => Cut(other);

    // A swing that starts with the blade already against someone still cuts.
    public override void OnTriggerStay(Collider other) => Cut(other);

    private void Cut(Collider other)
    {
        if (wielder is null || !wielder.swinging) return;
        if (!FightingSystem.IsTargetTag(other.tag)) return;
        var health = other.GetComponentInParent<HealthManager>();
        if (health is null || health.behaviour != HealthManager.BehaviourAction.enemy || health.playerDead) return;
        health.currentHealth = 0f;
        if (bloodparticle is not null)
        {
            bloodparticle.transform.position = other.transform.position + new Vector3(0f, 1f, 0f);
            bloodparticle.Play();
        }
    }
}
