using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game;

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
        var t = targetObject;
        if (a is null || t is null || t.IsDestroyed) return;
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, weightForPosition);
        a.SetIKPosition(AvatarIKGoal.LeftHand, t.position);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, weightForRotation);
        a.SetIKRotation(AvatarIKGoal.LeftHand, t.rotation);
    }
}
