using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The monster's flight: while engaged it climbs to its ceiling and steers with the move input,
/// spending stamina; touching anything, or an empty bar, ends the climb and it glides down. Flight
/// mode ends when it lands, and stamina fills again while it walks.
/// </summary>
public sealed class FlyingControl : Behaviour
{
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);

    /// <summary>Flight's key until the player moves it (the keys' settings).</summary>
    public const KeyCode FlyKey = KeyCode.G;

    /// <summary>The gamepad's B button takes off and lands as G does.</summary>
    public const KeyCode PadFlyKey = KeyCode.JoystickButton1;

    /// <summary>Metres a second forward at full input.</summary>
    public float fwdSpeed = 10f;

    /// <summary>Degrees a second of turn at full input.</summary>
    public float rotationSpeed = 100f;

    /// <summary>Metres a second of descent when not climbing (on top of the body's own fall).</summary>
    public float gravity = 1f;

    public float maxHieght = 14f;
    public bool canFly;
    public bool hasStamina = true;
    public Image? StaminaBar;

    /// <summary>Percent of the bar a second.</summary>
    public float StaminaDownRate = 8f;
    public float StaminaFillRate = 5f;

    public GameObject?[] FlyingParticles = Array.Empty<GameObject?>();
    public GameObject? flyinControls;
    public GameObject? thirdPersonControls;
    public int layerMask = ~0;
    public Animator? animController;

    private ThirdPersonCharacter? _motor;
    private Rigidbody? _body;
    private readonly Collider[] _near = new Collider[16];

    public override void Start()
    {
        canFly = false;
        animController ??= GetComponent<Animator>();
        _motor = GetComponent<ThirdPersonCharacter>();
        _body = GetComponent<Rigidbody>();
    }

    public void FlyBtn(int value)
    {
        Debug.Log("Flying btn");
        if (value != 0 && StaminaBar is not null && StaminaBar.fillAmount <= 0f)
        {
            Debug.Log("No stamina to fly");
            return;
        }
        PlayerState.m_isFlying = true;
        canFly = value != 0;
    }

    public override void OnDisable() => Land();

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if ((Input.GetKeyDown(Input.Bindings[BoundAction.Fly]) || Input.GetKeyDown(PadFlyKey)) && Time.timeScale > 0f) FlyBtn(canFly ? 0 : 1);

        if (StaminaBar is not null && StaminaBar.fillAmount <= 0f)
        {
            hasStamina = false;
            canFly = false;
        }

        if (!PlayerState.m_isFlying)
        {
            if (StaminaBar is not null && StaminaBar.fillAmount < 1f && _motor is not null && _motor.m_IsGrounded)
                StaminaBar.fillAmount = MathF.Min(1f, StaminaBar.fillAmount + StaminaFillRate / 100f * dt);
            hasStamina = StaminaBar is null || StaminaBar.fillAmount > 0f;
            flyinControls?.SetActive(false);
            thirdPersonControls?.SetActive(true);
            return;
        }

        Debug.LogDebug("isFlying");
        if (StaminaBar is not null) StaminaBar.fillAmount = MathF.Max(0f, StaminaBar.fillAmount - StaminaDownRate / 100f * dt);
        thirdPersonControls?.SetActive(false);
        flyinControls?.SetActive(true);

        if (canFly)
        {
            foreach (var p in FlyingParticles) p?.SetActive(true);
            float v = Input.GetAxis("Vertical");
            float h = Input.GetAxis("Horizontal");
            var t = transform;
            t.position += t.forward * (v * fwdSpeed * dt);
            var e = t.eulerAngles;
            t.eulerAngles = new Vector3(e.X, e.Y + h * rotationSpeed * dt, e.Z);
            animController?.SetBool(AnimParams.IsFlying, true);
            if (t.position.Y <= maxHieght) t.position += new Vector3(0f, 3f * dt, 0f);
            if (_body is not null) _body.isKinematic = true;
            PlayerState.detectGround = false;
        }
        else
        {
            foreach (var p in FlyingParticles) p?.SetActive(false);
            animController?.SetBool(AnimParams.IsFlying, false);
            if (_body is not null) _body.isKinematic = false;
            transform.position -= new Vector3(0f, gravity * dt, 0f);
            PlayerState.detectGround = true;
            // Back on the ground: flight mode is over and walking takes the controls again.
            if (_motor is not null && _motor.m_IsGrounded) Land();
        }

        if (canFly && TouchingSomething()) canFly = false;
    }

    private bool TouchingSomething()
    {
        var centre = transform.position + new Vector3(0f, 1.2f, 0f);
        int n = Physics.OverlapSphereNonAlloc(centre, 0.8f, _near, layerMask);
        bool touched = false;
        for (int i = 0; i < n; i++)
        {
            var c = _near[i];
            _near[i] = null!;
            if (touched || c.isTrigger || c.CompareTag(Tags.Player) || c.transform.IsChildOf(transform)) continue;
            touched = true;
        }
        return touched;
    }

    private void Land()
    {
        if (!PlayerState.m_isFlying && !canFly) return;
        canFly = false;
        PlayerState.m_isFlying = false;
        PlayerState.detectGround = true;
        if (_body is not null && !_body.IsDestroyed) _body.isKinematic = false;
        animController?.SetBool(AnimParams.IsFlying, false);
        foreach (var p in FlyingParticles) p?.SetActive(false);
    }
}
