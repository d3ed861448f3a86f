/*
 * Copies the movement stick's axis into the h and v of the bound ThirdPersonUserControl and keeps
 * PlayerState.isMoving in step. Subscribe finds the stick and attaches the two handlers, after
 * which the stick's events drive the work. AssignCharacter picks the body that receives the input,
 * so the body can change while the subscription stays. Disabling detaches the handlers and zeroes
 * the bound control.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.Player;

/// <summary>Feeds the on-screen movement stick into the player's control.</summary>
public sealed class JoystickEvent : Behaviour
{
    /// <summary>
    /// Each state is looked up on first use and then kept. The property shares its type's name, so
    /// FightState.Of still reaches the static method while FightState.fightMode reads the instance.
    /// </summary>
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);
    private TrackerState? _trackerState;
    private TrackerState TrackerState => _trackerState ??= TrackerState.Of(Host);

    public const string MoveJoystickName = "MoveJoystick";

    public Transform? character;
    public ThirdPersonUserControl? characterControlInput;

    private Joystick? _joystick;
    private Action<MovingJoystick>? _onMove;
    private Action<MovingJoystick>? _onMoveEnd;
    private Animator? _characterAnimator;

    public override void Start()
    {
        AssignCharacter();
        // A stick added to the scene after this component was enabled is picked up here.
        if (_joystick is null) Subscribe();
    }

    public override void OnEnable() => Subscribe();

    public override void OnDisable()
    {
        Unsubscribe();
        if (characterControlInput is not null)
        {
            // Once unsubscribed, no end event reaches this component, so the last axis would
            // otherwise stay in the control.
            characterControlInput.h = 0f;
            characterControlInput.v = 0f;
        }
    }

    public override void OnDestroy() => Unsubscribe();

    /// <summary>Binds the stick to the active body tagged "Player" (called again after the body changes).</summary>
    public void AssignCharacter()
    {
        var player = Host.FindWithTag(Tags.Player);
        // With no body found, the previous binding is kept whole.
        if (player is null) return;
        character = player.transform;
        characterControlInput = player.GetComponent<ThirdPersonUserControl>();
        _characterAnimator = player.GetComponent<Animator>();
    }

    public void On_JoystickMove(MovingJoystick move)
    {
        if (move.joystickName != MoveJoystickName) return;
        // A body put away (a change of form) no longer walks: the stick goes to the one in play.
        if (characterControlInput is null || characterControlInput.IsDestroyed || !characterControlInput.gameObject.activeInHierarchy) AssignCharacter();
        // Clears only the animator's flag; fightMode itself stays, so this repeats on each move
        // event while it is set.
        if (FightState.fightMode) PlayerAnimator()?.SetBool(AnimParams.FightMode, false);
        // Counts move events, not gestures: a drag that raises 30 events adds 30.
        if (TrackerState.isTutorialMode) TrackerState.progressCount++;
        var axis = move.joystickAxis;
        if (characterControlInput is not null)
        {
            characterControlInput.h = axis.X;
            characterControlInput.v = axis.Y;
        }
        PlayerState.isMoving = true;
    }

    public void On_JoystickMoveEnd(MovingJoystick move)
    {
        if (move.joystickName != MoveJoystickName) return;
        var axis = move.joystickAxis;
        if (characterControlInput is not null)
        {
            // The control keeps whatever axis the end event carries; zero is not forced.
            characterControlInput.h = axis.X;
            characterControlInput.v = axis.Y;
        }
        PlayerState.isMoving = false;
    }

    private Animator? PlayerAnimator()
    {
        if (_characterAnimator is not null && !_characterAnimator.IsDestroyed) return _characterAnimator;
        return character is null || character.IsDestroyed ? null : character.GetComponent<Animator>();
    }

    private void Subscribe()
    {
        // Start and OnEnable both come here; without this guard the handlers would attach twice
        // and each move count double.
        if (_joystick is not null) return;
        _joystick = GetComponent<Joystick>() ?? Input.Virtual.FindJoystick(MoveJoystickName);
        if (_joystick is null) return;
        _onMove ??= On_JoystickMove;
        _onMoveEnd ??= On_JoystickMoveEnd;
        _joystick.onMove += _onMove;
        _joystick.onMoveEnd += _onMoveEnd;
    }

    private void Unsubscribe()
    {
        if (_joystick is null) return;
        _joystick.onMove -= _onMove;
        _joystick.onMoveEnd -= _onMoveEnd;
        // Null makes a second call, as from OnDestroy after OnDisable, do nothing, and lets
        // Subscribe search afresh.
        _joystick = null;
    }
}
