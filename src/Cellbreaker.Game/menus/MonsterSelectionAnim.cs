using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// On a character preview: turns the model about its own vertical axis while one finger (or the
/// mouse) drags across the screen outside the UI, and picks the model's preview animation.
/// </summary>
public sealed class MonsterSelectionAnim : Behaviour
{
    public const float DegreesPerPixelSecond = 10f;

    /// <summary>The value of the model's integer animation parameter "Animation".</summary>
    public int animation;

    /// <summary>The model's animator; the one on this object when the scene sets none.</summary>
    public Animator? anim;

    public override void OnEnable()
    {
        if (!IsAlive(anim)) anim = GetComponent<Animator>();
        anim?.SetInteger(AnimParams.Animation, animation);
    }

    public override void FixedUpdate()
    {
        var input = Input;
        if (input.touchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.phase != TouchPhase.Moved) return;
        if (EventSystem.For(Host).IsPointerOverGameObject(touch.fingerId)) return;
        transform.Rotate(new Vector3(0f, touch.deltaPosition.X * Time.deltaTime * DegreesPerPixelSecond, 0f));
    }
}
