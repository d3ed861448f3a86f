using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Player;

/// <summary>Pins the body's left hand to a target, such as the grip of a held weapon.</summary>
public sealed class IKSystem : Behaviour, IAnimatorIKHandler
{
    public Transform? targetObject;
    public float weightForPosition = 1f;
    public float weightForRotation = 1f;

    private Animator? _animator;

    public override void Start() => _animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        var a = _animator;
        if (a is null || a.IsDestroyed) return;
        var t = targetObject;
        // Nothing to hold while the weapon is put away.
        if (t is null || t.IsDestroyed || !t.gameObject.activeInHierarchy)
        {
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
            return;
        }
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, weightForPosition);
        a.SetIKPosition(AvatarIKGoal.LeftHand, t.position);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, weightForRotation);
        a.SetIKRotation(AvatarIKGoal.LeftHand, t.rotation);
    }
}
