using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The character motor shared by the player's bodies and every walking character: turns a desired
/// move into rotation, jumps, extra gravity and animation parameters. Ground speed is the walk and
/// run clips' own displacement, handed to the rigid body as velocity.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour, IAnimatorMoveHandler
{
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);

    private const float Half = 0.5f;

    /// <summary>A stick pushed past this is a player asking to go somewhere.</summary>
    private const float MoveWinsAbove = 0.2f;

    /// <summary>A punch or kick past this point of its clip has landed or missed: what is left is its follow-through.</summary>
    private const float StrikeFollowThrough = 0.66f;

    /// <summary>A stick within about 45 degrees of where it was held as a blow began asks for the same thing.</summary>
    private const float SameWay = 0.7f;

    /// <summary>How fast a cut-short reaction or follow-through hands over to the walk, in seconds.</summary>
    private const float HandOverSeconds = 0.1f;

    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;
    /// <summary>
    /// Start overwrites this with m_GroundCheckDistance, so the probe is tuned through that field;
    /// falling restores the length from here.
    /// </summary>
    public float m_OrigGroundCheckDistance;

    public bool m_IsGrounded;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public Vector3 m_GroundNormal = Vector3.UnitY;
    public bool m_Crouching;

    public GameObject? flyingBtn;
    public CharacterBehaviour charBehaviour;

    private Rigidbody? m_Rigidbody;
    private Animator? m_Animator;

    public Rigidbody? body => m_Rigidbody;
    public Animator? animator => m_Animator;

    public override void Start()
    {
        PlayerState.detectGround = true;
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        if (m_Rigidbody is not null)
            m_Rigidbody.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    public override void Update()
    {
        if (!m_IsGrounded) return;
        var e = transform.eulerAngles;
        if (e.X != 0f || e.Z != 0f) transform.eulerAngles = new Vector3(0f, e.Y, 0f);
    }

    public override void FixedUpdate() => CheckGroundStatus();

    public void Move(Vector3 move, bool crouch, bool jump, Vector3 lookPos)
    {
        float length = move.Length();
        if (length > 1f) move /= length;
        else if (length > 0f) ClearPoses();
        if (jump) ClearPoses();
        var worldMove = move;

        move = transform.InverseTransformDirection(move);
        move = MathUtil.ProjectOnPlane(move, m_GroundNormal);
        m_TurnAmount = MathF.Atan2(move.X, move.Z);
        m_ForwardAmount = move.Z;

        ApplyExtraTurnRotation();

        if (m_IsGrounded) HandleGroundedMovement(crouch, jump);
        else HandleAirborneMovement();
        if (m_IsGrounded && charBehaviour == CharacterBehaviour.Player) LetMovementWin(worldMove, length > MoveWinsAbove);

        UpdateAnimator(move);
    }

    /// <summary>
    /// The player's stick beats a hit reaction and a blow in progress: those clips stand the body
    /// still, and enemies that keep hitting would otherwise chain reactions for as long as they
    /// swing. A blow thrown while walking the same way plays on until its follow-through. The cut
    /// state's exit events close its damage and hit windows.
    /// </summary>
    private void LetMovementWin(Vector3 worldMove, bool pushed)
    {
        var a = m_Animator;
        if (a is null) return;
        var state = a.GetCurrentAnimatorStateInfo(0);
        bool strike = state.IsName("PunchLeft") || state.IsName("PunchRight") || state.IsName("KickLeft") || state.IsName("KickRight");
        if (!strike) _blowState = 0;
        else if (state.shortNameHash != _blowState)
        {
            // A new blow: remember which way the stick was held as it began.
            _blowState = state.shortNameHash;
            _moveAtBlow = pushed ? Vector3.Normalize(worldMove) : Vector3.Zero;
        }
        if (!pushed || a.IsInTransition(0)) return;
        bool reaction = state.IsName("Hit1") || state.IsName("Hit2");
        bool blowGivesWay = strike && (state.normalizedTime >= StrikeFollowThrough
            || Vector3.Dot(Vector3.Normalize(worldMove), _moveAtBlow) < SameWay);
        if (reaction || blowGivesWay) a.CrossFadeInFixedTime("Grounded", HandOverSeconds);
    }

    private int _blowState;
    private Vector3 _moveAtBlow;

    private void ClearPoses()
    {
        if (m_Animator is null) return;
        m_Animator.SetBool(AnimParams.FightMode, false);
        if (charBehaviour == CharacterBehaviour.Enemy) m_Animator.SetBool(AnimParams.ShootMode, false);
    }

    private void ApplyExtraTurnRotation()
    {
        // With the default rates a forward amount of 0.5 gives 270, which is then multiplied by
        // the remaining angle, so the turn eases off as the body lines up.
        float turnSpeed = MathUtil.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        transform.Rotate(new Vector3(0f, m_TurnAmount * turnSpeed * Time.deltaTime, 0f));
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch || m_Animator is null || m_Rigidbody is null) return;
        if (!m_Animator.GetCurrentAnimatorStateInfo(0).IsName("Grounded")) return;
        var v = m_Rigidbody.velocity;
        m_Rigidbody.velocity = new Vector3(v.X, m_JumpPower, v.Z);
        // Cleared now rather than at the next probe, so OnAnimatorMove does not write clip speed
        // over the jump's horizontal velocity.
        m_IsGrounded = false;
        m_GroundCheckDistance = 0.1f;
    }

    private void HandleAirborneMovement()
    {
        if (m_Rigidbody is null) return;
        // The extra pull is spread over the frame's time, so a jump rises and falls the same at
        // any frame rate, however many physics steps the frame holds.
        var g = Physics.gravity;
        // The default multiplier of 2 adds one more g; a multiplier of 1 adds nothing.
        var extra = g * m_GravityMultiplier - g;
        m_Rigidbody.AddForce(extra * Time.deltaTime, ForceMode.VelocityChange);
        // The ray starts 0.1 above the pivot, so while rising 0.3 reaches 0.2 below it.
        m_GroundCheckDistance = m_Rigidbody.velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.3f;
    }

    private void UpdateAnimator(Vector3 move)
    {
        var a = m_Animator;
        if (a is null) return;
        float dt = Time.deltaTime;
        a.SetFloat(AnimParams.Forward, m_ForwardAmount, 0.1f, dt);
        a.SetFloat(AnimParams.Turn, m_TurnAmount, 0.1f, dt);
        a.SetBool(AnimParams.Crouch, m_Crouching);
        a.SetBool(AnimParams.OnGround, m_IsGrounded);
        if (!m_IsGrounded)
        {
            if (flyingBtn is not null) flyingBtn.SetActive(true);
            a.SetFloat(AnimParams.Jump, m_Rigidbody?.velocity.Y ?? 0f);
        }

        float runCycle = MathUtil.Repeat(a.GetCurrentAnimatorStateInfo(0).normalizedTime + m_RunCycleLegOffset, 1f);
        float jumpLeg = (runCycle < Half ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded)
        {
            if (flyingBtn is not null) flyingBtn.SetActive(false);
            a.SetFloat(AnimParams.JumpLeg, jumpLeg);
        }

        a.speed = m_IsGrounded && move.LengthSquared() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    public void OnAnimatorMove()
    {
        var a = m_Animator;
        if (a is null) return;
        if (PlayerState.isTransforming)
        {
            a.ApplyBuiltinRootMotion();
            return;
        }
        float dt = Time.deltaTime;
        if (!m_IsGrounded || !(dt > 0f) || m_Rigidbody is null) return;
        var v = a.deltaPosition * m_MoveSpeedMultiplier / dt;
        v.Y = m_Rigidbody.velocity.Y;
        m_Rigidbody.velocity = v;
    }

    private void CheckGroundStatus()
    {
        var origin = transform.position + Vector3.UnitY * 0.1f;
        if (Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, m_GroundCheckDistance))
        {
            if (!PlayerState.detectGround) return;
            m_GroundNormal = hit.normal;
            m_IsGrounded = true;
            if (m_Animator is not null) m_Animator.applyRootMotion = true;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            if (m_Animator is not null) m_Animator.applyRootMotion = false;
        }
    }
}
