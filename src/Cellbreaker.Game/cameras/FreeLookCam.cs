using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// The level's camera rig: the rig follows the player and turns about the vertical with the look
/// pad, its "Pivot" child tilts, the camera sits under the pivot. Frozen time freezes the turn.
/// While the player runs and nobody has touched the look input for <see cref="swingIdleTime"/>
/// seconds, the rig swings round behind his heading, as a chase camera does.
/// </summary>
public sealed class FreeLookCam : PivotBasedCameraRig
{
    private TrackerState? _trackerState;
    private TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);

    public float m_MoveSpeed = 1.5f;
    public float m_TurnSpeed = 1f;
    public float m_TurnSmoothing = 0.1f;
    public float m_TiltMax = 60f;
    public float m_TiltMin = 30f;
    public bool m_LockCursor;
    public bool m_VerticalAutoReturn;

    public float m_LookAngle;
    public float m_TiltAngle;
    public Vector3 m_PivotEulers;
    public Quaternion m_PivotTargetRot = Quaternion.Identity;

    /// <summary>Seconds without look input before the rig starts swinging behind a running player.</summary>
    public float swingIdleTime = 1.5f;

    /// <summary>Ground speed (m/s) from which the player counts as running.</summary>
    public float swingRunSpeed = 2.5f;

    /// <summary>How fast the swing closes the gap to the player's heading (share per second).</summary>
    public float swingRate = 1f;

    /// <summary>
    /// The swing follows a heading up to this many degrees off the view's (ahead, aside), not one
    /// that runs back toward the lens: backing away on a diagonal would spin the view round.
    /// </summary>
    public float swingMaxOffset = 100f;

    /// <summary>Seconds since the look input last moved.</summary>
    public float lookIdleTime { get; private set; }

    /// <summary>
    /// Degrees the player's own look input has turned the view by so far, round and up and down
    /// together; the swing behind a running player is not counted.
    /// </summary>
    public float lookInputTurned { get; private set; }

    private Transform? _speedOf;
    private Rigidbody? _speedBody;
    private Vector3 _lastTargetPos;

    private Quaternion m_TransformTargetRot = Quaternion.Identity;

    // The rig's rotation as this component last left it: anything else that turns the rig (the
    // level's start turn, a cutscene) is taken over as the new look angle instead of undone.
    private Quaternion _applied = Quaternion.Identity;

    public override void Awake()
    {
        base.Awake();
        ApplyCursor(m_LockCursor);
        if (m_Pivot is not null)
        {
            m_PivotEulers = MathUtil.ToEuler(m_Pivot.rotation);
            m_PivotTargetRot = m_Pivot.localRotation;
        }
        m_TransformTargetRot = transform.localRotation;
        m_LookAngle = MathUtil.ToEuler(transform.localRotation).Y;
        _applied = transform.localRotation;
    }

    public override void Update()
    {
        HandleRotationMovement();
        if (m_LockCursor && Input.GetMouseButtonUp(0)) ApplyCursor(true);
    }

    public override void OnDisable() => ApplyCursor(false);

    protected override void FollowTarget(float deltaTime)
    {
        if (m_Target is null) return;
        transform.position = Vector3.Lerp(transform.position, m_Target.position, Math.Clamp(deltaTime * m_MoveSpeed, 0f, 1f));
    }

    private void HandleRotationMovement()
    {
        AdoptOutsideTurn();
        if (Time.timeScale < float.Epsilon) return;

        var input = Input.Virtual;
        float x = input.GetAxis("Mouse X");
        float y = input.GetAxis("Mouse Y");

        if (TrackerState.isTutorialMode && (x != 0f || y != 0f) && TrackerState.canCheckStatus)
        {
            TrackerState.canCheckStatus = false;
            TrackerState.progressCount++;
        }

        if (x != 0f || y != 0f)
        {
            lookIdleTime = 0f;
            lookInputTurned += (MathF.Abs(x) + MathF.Abs(y)) * m_TurnSpeed;
        }
        else lookIdleTime += Time.deltaTime;
        bool running = TargetRunning();

        m_LookAngle += x * m_TurnSpeed;
        if (running && lookIdleTime >= swingIdleTime && m_Target is not null)
        {
            // Running straight at the lens there is no side to swing round by: the view holds.
            float heading = m_Target.eulerAngles.Y;
            if (MathF.Abs(MathUtil.WrapAngle(heading - m_LookAngle)) <= swingMaxOffset)
                m_LookAngle = FollowMath.LerpAngle(m_LookAngle, heading, swingRate * Time.deltaTime);
        }
        m_TransformTargetRot = MathUtil.FromEuler(0f, m_LookAngle, 0f);

        if (m_VerticalAutoReturn)
        {
            m_TiltAngle = y > 0f ? MathUtil.Lerp(0f, -m_TiltMin, y) : MathUtil.Lerp(0f, m_TiltMax, -y);
        }
        else
        {
            m_TiltAngle -= y * m_TurnSpeed;
            m_TiltAngle = Math.Clamp(m_TiltAngle, -m_TiltMin, m_TiltMax);
        }

        m_PivotTargetRot = MathUtil.FromEuler(m_TiltAngle, m_PivotEulers.Y, m_PivotEulers.Z);

        if (m_TurnSmoothing > 0f)
        {
            float k = Math.Clamp(m_TurnSmoothing * Time.deltaTime, 0f, 1f);
            if (m_Pivot is not null) m_Pivot.localRotation = Quaternion.Slerp(m_Pivot.localRotation, m_PivotTargetRot, k);
            transform.localRotation = Quaternion.Slerp(transform.localRotation, m_TransformTargetRot, k);
        }
        else
        {
            if (m_Pivot is not null) m_Pivot.localRotation = m_PivotTargetRot;
            transform.localRotation = m_TransformTargetRot;
        }
        _applied = transform.localRotation;
    }

    /// <summary>The followed body moves over the ground at running pace.</summary>
    private bool TargetRunning()
    {
        var t = m_Target;
        if (t is null || t.IsDestroyed)
        {
            _speedOf = null;
            return false;
        }
        if (_speedOf != t)
        {
            // A new body (the player changed form): learn its speed from the next frame on.
            _speedOf = t;
            _speedBody = t.GetComponent<Rigidbody>();
            _lastTargetPos = t.position;
            return false;
        }
        Vector3 v;
        if (_speedBody is not null && !_speedBody.IsDestroyed && !_speedBody.isKinematic) v = _speedBody.velocity;
        else v = Time.deltaTime > 0f ? (t.position - _lastTargetPos) / Time.deltaTime : Vector3.Zero;
        _lastTargetPos = t.position;
        v.Y = 0f;
        return v.LengthSquared() >= swingRunSpeed * swingRunSpeed;
    }

    /// <summary>Someone else turned the rig since the last frame: look that way from now on.</summary>
    private void AdoptOutsideTurn()
    {
        var now = transform.localRotation;
        if (MathF.Abs(Quaternion.Dot(now, _applied)) > 0.99999f) return;
        m_LookAngle = MathUtil.ToEuler(now).Y;
        m_TransformTargetRot = MathUtil.FromEuler(0f, m_LookAngle, 0f);
        _applied = now;
    }

    private void ApplyCursor(bool locked)
    {
        var c = Cursor.For(Host);
        c.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        c.visible = !locked;
    }
}
