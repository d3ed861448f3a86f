using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.Player;

/// <summary>Feeds the on-screen movement stick into the player's control.</summary>
public sealed class JoystickEvent : Behaviour
{
    public const string MoveJoystickName = "MoveJoystick";

    public Transform? character;
    public ThirdPersonUserControl? characterControlInput;

    /// <summary>The stick is being dragged; the level controller also writes it when it pauses and resumes play.</summary>
    public static bool isMoving { get => GameSession.Current.isMoving; set => GameSession.Current.isMoving = value; }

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
            characterControlInput.h = 0f;
            characterControlInput.v = 0f;
        }
    }

    public override void OnDestroy() => Unsubscribe();

    /// <summary>Binds the stick to the active body tagged "Player" (called again after the body changes).</summary>
    public void AssignCharacter()
    {
        var player = Host.FindWithTag(Tags.Player);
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
        if (FightingSystem.fightMode) PlayerAnimator()?.SetBool(AnimParams.FightMode, false);
        if (Tutorial.isTutorialMode) Tutorial.progressCount++;
        var axis = move.joystickAxis;
        if (characterControlInput is not null)
        {
            characterControlInput.h = axis.X;
            characterControlInput.v = axis.Y;
        }
        isMoving = true;
    }

    public void On_JoystickMoveEnd(MovingJoystick move)
    {
        if (move.joystickName != MoveJoystickName) return;
        var axis = move.joystickAxis;
        if (characterControlInput is not null)
        {
            characterControlInput.h = axis.X;
            characterControlInput.v = axis.Y;
        }
        isMoving = false;
    }

    private Animator? PlayerAnimator()
    {
        if (_characterAnimator is not null && !_characterAnimator.IsDestroyed) return _characterAnimator;
        return character is null || character.IsDestroyed ? null : character.GetComponent<Animator>();
    }

    private void Subscribe()
    {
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
        _joystick = null;
    }
}
