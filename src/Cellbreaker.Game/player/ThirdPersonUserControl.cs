/*
 * Drives the character once per frame. Update first takes in the jump press and the facing flag,
 * then builds a world-space move from h and v, turns an idle body toward lookPos, and hands
 * everything to ThirdPersonCharacter.Move. The lookPos set in one idle frame is what the next
 * frame's turn aims at.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Player;

/// <summary>
/// Turns the player's stick and jump button into motor moves relative to the main camera. An idle
/// player slowly turns to where the camera looks, unless a fight is on.
/// </summary>
public sealed class ThirdPersonUserControl : Behaviour
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);
    private TrackerState? _trackerState;
    private TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);

    public ThirdPersonCharacter? m_Character;
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Jump;
    public Animator? animator;

    /// <summary>The movement stick's axes, written by <see cref="JoystickEvent"/>.</summary>
    public float h;
    public float v;

    public Vector3 lookPos;
    public bool lookInCameraDirection;

    public override void Start()
    {
        var main = Cameras.Main(Host);
        if (main is not null) m_Cam = main.transform;
        else Debug.Log("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.");
        m_Character = GetComponent<ThirdPersonCharacter>();
        animator = GetComponent<Animator>();
    }

    public override void Update()
    {
        // Has to run first: the idle turn and the Move call below use the flag and the jump it
        // sets.
        Fixed1Update();

        bool crouch = Input.GetKey(KeyCode.C);

        bool hasCam = m_Cam is not null && !m_Cam.IsDestroyed;
        if (hasCam)
        {
            // Flattened so camera tilt doesn't slow the walk. A camera looking straight down
            // leaves no length, and normalizing that would give NaN.
            var f = m_Cam!.forward;
            f.Y = 0f;
            m_CamForward = f.LengthSquared() > 0f ? Vector3.Normalize(f) : Vector3.Zero;
            m_Move = v * m_CamForward + h * m_Cam.right;
        }
        else
        {
            m_Move = v * Vector3.UnitZ + h * Vector3.UnitX;
        }

        if (!PlayerState.isMoving)
        {
            var to = lookPos - transform.position;
            to.Y = 0f;
            // Covers 20 times the frame time of the remaining angle: 0.4 of it at 0.02 s, all of
            // it from 0.05 s up.
            if (to.LengthSquared() > 0f)
                transform.rotation = Quaternion.Slerp(transform.rotation, MathUtil.LookRotation(to), Math.Clamp(20f * Time.deltaTime, 0f, 1f));
            // Without the flag or a camera, the aim is the body's own forward, so it holds its
            // heading.
            var facing = lookInCameraDirection && hasCam ? m_Cam!.forward : transform.forward;
            lookPos = transform.position + 100f * facing;
        }

        if (!PlayerState.m_isFlying && m_Character is not null)
            m_Character.Move(m_Move, crouch, m_Jump, lookPos);
        // Cleared even when flying skips Move, so a press in the air isn't kept for landing.
        m_Jump = false;

        if (TrackerState.isTutorialMode && TrackerState.canCheckStatus && (h != 0f || v != 0f))
        {
            // Lowered so held input counts one step, not one per frame.
            TrackerState.canCheckStatus = false;
            TrackerState.progressCount++;
        }
    }

    private void Fixed1Update()
    {
        if (!m_Jump)
        {
            m_Jump = Input.Virtual.GetButtonDown("Jump");
            if (m_Jump && animator is not null)
            {
                animator.SetBool(AnimParams.FightMode, false);
                if (m_Character is not null && m_Character.charBehaviour == CharacterBehaviour.Enemy) animator.SetBool(AnimParams.ShootMode, false);
            }
        }
        lookInCameraDirection = !FightState.fightMode && !FightState.isHitting;
    }
}
