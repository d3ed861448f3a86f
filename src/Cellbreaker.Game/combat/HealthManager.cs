using System.Collections;
using System.Globalization;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Combat;

/// <summary>
/// Health of every character that can be hurt: body health (the player's bar, an enemy's
/// instant-death value) and bar health (an enemy's floating bar, the one that counts a kill).
/// Also owns the strike window the player's animations open for cars, benches and hoses, and the
/// laser-light and slow-motion zones the player walks into.
/// </summary>
public sealed class HealthManager : Behaviour, IDamageReceiver
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private LevelState? _levelState;
    private LevelState LevelState => _levelState ??= LevelState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);
    private TrackerState? _trackerState;
    private TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);

    public enum BehaviourAction { player = 0, enemy = 1 }

    public BehaviourAction behaviour;
    public float maxHealth = 100f;
    public float currentHealth;
    public float currentHealth2;
    public bool playerDead;
    public string hitSource = "";
    public string MessageToSend = "";

    public Image? healthProgress;
    public AudioSource? audioSource;
    public AudioClip? deathSound;
    public Animator? anim;
    public GameObject? MainCamera;
    public GameObject? LaserLightPanel;
    public Template? Slide;
    public Slider? slider;
    public float CanvasYOffset = 2f;
    public GameObject?[] disableObjects = Array.Empty<GameObject?>();
    public GameObject?[] enableObjects = Array.Empty<GameObject?>();

    private const float NormalFixedStep = 0.02f;
    private const float SlowMotionScale = 0.2f;

    /// <summary>Seconds of play after the level starts, or after a revive, in which no enemy blow or bullet lands.</summary>
    public const float SafeSeconds = 3f;

    /// <summary>How often the body blinks while it is safe: on and off this many times a second.</summary>
    public const float BlinkRate = 8f;

    private float _shownFill = float.NaN;
    private float _safeUntil = float.NegativeInfinity;
    private bool _blinking;
    private Renderer[] _blinkers = Array.Empty<Renderer>();
    private bool _defeated;
    private bool _reported;
    private GameObject? _bar;

    public override void Start()
    {
        currentHealth = maxHealth;
        currentHealth2 = maxHealth;
        playerDead = false;
        FightState.laserOnce = false;

        MessageToSend = ObjectiveKinds.MessageFor(tag, ObjectiveTarget.Person) ?? MessageToSend;

        MainCamera = Find("GameManager");
        anim = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>() ?? audioSource;
        FightState.hm = this;
        PrepareBar();
    }

    /// <summary>
    /// Builds an enemy's floating bar, hidden until the first blow, so a brawl builds nothing; one
    /// who waits asleep (an officer in a car) has it built by whoever keeps him, with the level.
    /// </summary>
    public void PrepareBar()
    {
        if (behaviour != BehaviourAction.enemy || slider is not null) return;
        GenerateSlider();
        _bar?.SetActive(false);
    }

    public override void Update()
    {
        if (healthProgress is not null)
        {
            // The bar always reads out of 100, whatever the maximum is.
            float fill = currentHealth / 100f;
            if (fill != _shownFill)
            {
                _shownFill = fill;
                healthProgress.fillAmount = fill;
            }
        }

        if (_blinking) Blink();

        if (currentHealth2 <= 0f && !playerDead && behaviour == BehaviourAction.enemy) EnemyKilled(2, null);

        // A won level is over for the player: nothing that still reaches him can lose it.
        if (currentHealth <= 0f && !playerDead && !(behaviour == BehaviourAction.player && LevelState.isLevelFinish)) BodyDeath();
    }

    /// <summary>
    /// The kill step of a person, whatever brought it down (its bar, its body health, gunfire):
    /// counted with the objective tracker and paid at once, removed four seconds later. Runs once
    /// per person; false when it already has. <paramref name="message"/> overrides the counting
    /// operation named by the person's own tag.
    /// </summary>
    public bool Defeat(int deathMode, string? message = null)
    {
        if (_defeated || behaviour != BehaviourAction.enemy) return false;
        EnemyKilled(deathMode, message);
        return true;
    }

    /// <summary>The person has been counted and paid for.</summary>
    public bool defeated => _defeated;

    private void EnemyKilled(int deathMode, string? message)
    {
        if (_defeated) return;
        _defeated = true;
        if (!string.IsNullOrEmpty(message)) MessageToSend = message;

        if (hitSource == "webShot") SetAll(enableObjects, true);

        anim?.SetTrigger(AnimParams.Dead);
        anim?.SetInteger(AnimParams.DeathMode, deathMode);

        playerDead = true;
        TrackerState.targetCount++;
        Wallet.Of(Host).Add(Economy.KillReward);
        // Counted at the kill, so the list moves with the blow that felled him; only the body waits.
        ReportKill();

        var ai2 = GetComponent<EnemyAI2>();
        if (ai2 is not null) ai2.enabled = false;
        var ai = GetComponent<EnemyAI>();
        if (ai is not null) ai.enabled = false;
        var patrol = GetComponent<NavMeshMovement>();
        if (patrol is not null) patrol.enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        StopWalking();
        GetComponent<MiniMapMarker>()?.Remove();
        var motor = GetComponent<ThirdPersonCharacter>();
        if (motor is not null) Destroy(motor);
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule is not null) Destroy(capsule);

        Invoke(nameof(SelfDestroy), 4f);

        var spheres = GetComponentsInChildren<SphereCollider>(true);
        for (int i = 0; i < spheres.Length; i++) spheres[i].enabled = false;
        tag = Tags.Untagged;

        if (Host.FindWithTag(Tags.Enemy) is not null) MainCamera?.GetComponent<FightingSystem>()?.UpdateEnemies();

        SetAll(disableObjects, false);
    }

    private void BodyDeath()
    {
        if (audioSource is not null && deathSound is not null) audioSource.PlayOneShot(deathSound);
        playerDead = true;
        anim?.SetTrigger(AnimParams.Dead);
        bool bareHanded = (hitSource == "foot" || hitSource == "hand") && !PlayerState.isTransformed;
        anim?.SetInteger(AnimParams.DeathMode, bareHanded ? 1 : 2);
        if (behaviour == BehaviourAction.enemy)
        {
            // A kill zone, a bullet or a blast counts a person as surely as the bar does.
            EnemyKilled(bareHanded ? 1 : 2, null);
            return;
        }

        Debug.Log("PlayerDeadCllaed");
        anim?.SetTrigger(AnimParams.Dead);
        MainCamera?.GetComponent<GameSetup>()?.GameOver(2f);
    }

    /// <summary>A dead body's agent would otherwise carry it on toward its last destination.</summary>
    private void StopWalking()
    {
        var agent = GetComponent<NavMeshAgent>();
        if (agent is null) return;
        agent.isStopped = true;
        agent.ResetPath();
    }

    /// <summary>Removes the body; a kill not yet counted is counted first, never twice.</summary>
    public void SelfDestroy()
    {
        ReportKill();
        Destroy(gameObject);
    }

    private void ReportKill()
    {
        if (_reported) return;
        _reported = true;
        ObjectiveReport.Send(Host, MessageToSend);
    }

    // --- damage ---

    /// <summary>Body-health damage: the player's health, or an enemy's instant-death value.</summary>
    public void ApplyDamage(float hitDamage, string source)
    {
        if (behaviour == BehaviourAction.player && LevelState.isLevelFinish) return;
        // A shot still in flight or a blow already swung finds a body that is down: only a revive gets him up.
        if (behaviour == BehaviourAction.player && playerDead) return;
        currentHealth -= hitDamage;
        if (Debug.DebugEnabled) Debug.LogDebug(currentHealth.ToString(CultureInfo.InvariantCulture));
        hitSource = source;
    }

    /// <summary>A blow on the player takes his health; a blow on anyone else takes the bar that counts the kill.</summary>
    public void TakeDamage(float amount, string sourceTag)
    {
        if (behaviour == BehaviourAction.player)
        {
            // Just up on his feet (a level's start, a revive) the player has a moment to look round.
            if (Safe) return;
            ApplyDamage(amount, sourceTag);
        }
        else ApplyDamage1(amount, sourceTag);
    }

    /// <summary>Bar-health damage: what fills an enemy's floating bar and counts its kill.</summary>
    public void ApplyDamage1(float hitDamage, string source)
    {
        if (Debug.DebugEnabled) Debug.LogDebug(hitDamage.ToString(CultureInfo.InvariantCulture) + "___________________");
        if (slider is null || slider.IsDestroyed) GenerateSlider();
        if (_bar is { IsDestroyed: false, activeSelf: false }) _bar.SetActive(true);
        currentHealth2 -= hitDamage;
        if (slider is not null) slider.value = currentHealth2;
        if (Debug.DebugEnabled) Debug.LogDebug(currentHealth2.ToString(CultureInfo.InvariantCulture));
        Debug.LogDebug("Doneee");
        hitSource = source;
    }

    public void GenerateSlider()
    {
        Debug.LogDebug("Generating");
        if (Slide is null) return;
        var at = transform.position + new Vector3(0f, CanvasYOffset, 0f);
        var bar = _bar = Host.Instantiate(Slide, at, Quaternion.Identity, transform);
        slider = bar.transform.childCount > 0 ? bar.transform.GetChild(0).GetComponent<Slider>() : null;
    }

    /// <summary>No enemy blow or bullet reaches this body now (the blows and bullets come in through <see cref="TakeDamage"/>).</summary>
    public bool Safe => Time.time < _safeUntil;

    /// <summary>
    /// Keeps enemy blows and bullets off the body for <paramref name="seconds"/> of play, the body
    /// blinking meanwhile unless <paramref name="blink"/> is false; the seconds run in game time,
    /// so a panel that stops the game stops them.
    /// </summary>
    public void Protect(float seconds, bool blink = true)
    {
        _safeUntil = MathF.Max(_safeUntil, Time.time + seconds);
        if (_blinking || !blink) return;
        _blinkers = GetComponentsInChildren<Renderer>(true);
        _blinking = true;
    }

    private void Blink()
    {
        bool done = !Safe;
        bool on = done || ((int)MathF.Floor(Time.time * BlinkRate * 2f) & 1) == 0;
        for (int i = 0; i < _blinkers.Length; i++)
        {
            var r = _blinkers[i];
            if (r is null || r.IsDestroyed) continue;
            r.blinkedOff = !on;
        }
        if (done)
        {
            _blinking = false;
            _blinkers = Array.Empty<Renderer>();
        }
    }

    /// <summary>Back to life after a watched video: full body health, the game no longer over.</summary>
    public void Revive()
    {
        Protect(SafeSeconds);
        currentHealth = 100f;
        playerDead = false;
        anim?.SetTrigger(AnimParams.Revive);
        LevelState.gameOver = false;
        LevelState.adShow = true;
    }

    // --- strike window, opened and closed by the player's strike animations ---

    public void OnPunchR() => FightState.punch = true;
    public void OnPunchL() => FightState.punch = true;
    public void OnKickR() => FightState.punch = true;
    public void OnKickL() => FightState.punch = true;
    public void AttackEvent() => FightState.punch = true;
    public void OffPunchR() => FightState.punch = false;
    public void OffPunchL() => FightState.punch = false;
    public void OffKickR() => FightState.punch = false;
    public void OffKickL() => FightState.punch = false;
    public void PunchOff() { }

    // --- zones ---

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.HealthLight))
        {
            if (behaviour == BehaviourAction.player) LaserContact();
        }
        else if (other.CompareTag(Tags.Bullet))
        {
            if (behaviour == BehaviourAction.enemy) currentHealth = 0f;
        }
        else if (other.CompareTag(Tags.SlowMotion) && behaviour == BehaviourAction.player)
        {
            // Said on screen whatever the captions setting: a silent slow-down reads as a trap.
            SoundCaptions.Of(Host).Show(SoundCaptions.SlowMotionZone, SoundCaptions.SlowMotionSeconds);
            Time.timeScale = SlowMotionScale;
            Time.fixedDeltaTime = SlowMotionScale * NormalFixedStep;
            if (Debug.DebugEnabled) Debug.LogDebug("The enter time scale is " + Time.timeScale.ToString(CultureInfo.InvariantCulture));
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        // Only the player stepping out of the slow zone or a laser beam gives time back: with people
        // walking the streets, any collider leaving anyone's trigger would cut every slow-motion
        // moment (the clap, the kill shot) short.
        if (behaviour != BehaviourAction.player || !(other.CompareTag(Tags.SlowMotion) || other.CompareTag(Tags.HealthLight))) return;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = NormalFixedStep;
    }

    private void LaserContact()
    {
        if (LevelState.isLevelFinish) return;
        currentHealth -= 10f;
        Host.App.Vibrate();
        var shake = Find("Pivot")?.GetComponent<CameraShake>();
        if (!FightState.laserOnce)
        {
            Time.timeScale = 0f;
            LaserLightPanel?.SetActive(true);
            FightState.laserOnce = true;
            MainCamera?.GetComponent<GameSetup>()?.ClearUI();
            if (shake is not null) shake.enabled = false;
        }
        if (shake is not null) shake.enabled = true;
        anim?.SetBool(AnimParams.HitReact, true);
        StartCoroutine(Camera_shake_off());
    }

    public IEnumerator Camera_shake_off()
    {
        yield return new WaitForSeconds(2f);
        var shake = Find("Pivot")?.GetComponent<CameraShake>();
        if (shake is not null)
        {
            shake.enabled = false;
            shake.shakeDuration = 1f;
        }
        anim?.SetBool(AnimParams.HitReact, false);
    }

    private static void SetAll(GameObject?[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }
}
