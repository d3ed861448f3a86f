using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Player;

/// <summary>
/// Pins the body's left hand to a target, such as the grip of a held weapon; and while a gun is
/// aimed at someone, holds the right arm out at him (the barrel lies along the hand) with the
/// left hand under the gun, so the held gun points where the shots go.
/// </summary>
public sealed class IKSystem : Behaviour, IAnimatorIKHandler
{
    public Transform? targetObject;
    public float weightForPosition = 1f;
    public float weightForRotation = 1f;

    /// <summary>Who the held gun is aimed at; null lets the animated pose hold it.</summary>
    public GameObject? aimAt;

    /// <summary>The held gun or rifle, shown while out; the left hand goes under it (or to its fore-grip).</summary>
    public Transform? heldGun;

    /// <summary>How far along the barrel the left hand holds a long gun, from the right wrist.</summary>
    public float foreGrip = 0.55f;

    /// <summary>Seconds to raise the gun onto a target.</summary>
    public float raiseSeconds = 0.12f;

    /// <summary>How much of the arm's full length the aiming arm is held out to: nearly straight.</summary>
    public const float ArmOut = 0.93f;

    private Animator? _animator;
    private float _aim;

    /// <summary>How far the arm is raised onto the target just now, 0 to 1.</summary>
    public float aimWeight => _aim;

    public override void Start() => _animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        var a = _animator;
        if (a is null || a.IsDestroyed) return;
        var target = aimAt is { IsDestroyed: false } t0 && t0.activeInHierarchy ? t0 : null;
        // Raised onto a new target over a moment; with the target gone the pose has the gun back at once.
        _aim = target is null ? 0f : raiseSeconds > 0f ? MathF.Min(1f, _aim + Time.deltaTime / raiseSeconds) : 1f;
        if (target is not null && _aim > 0f && Aim(a, target)) return;
        HoldGrip(a);
    }

    private void HoldGrip(Animator a)
    {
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

    /// <summary>
    /// The right hand goes out along the line from the shoulder to the target's aim point, turned
    /// so its length (and the barrel) runs down that line with the back of the hand up; the left
    /// hand supports the gun from below, or holds a long gun's fore-grip.
    /// </summary>
    private bool Aim(Animator a, GameObject target)
    {
        var shoulder = a.GetBoneTransform(HumanBone.UpperArmR);
        var elbow = a.GetBoneTransform(HumanBone.LowerArmR);
        var wrist = a.GetBoneTransform(HumanBone.HandR);
        if (shoulder is null || elbow is null || wrist is null) return false;
        var from = shoulder.position;
        var to = SeekingShot.AimPoint(target, SeekingShot.ChestHeight) - from;
        if (to.LengthSquared() < 0.25f) return false;
        var dir = Vector3.Normalize(to);
        float arm = Vector3.Distance(from, elbow.position) + Vector3.Distance(elbow.position, wrist.position);
        var hand = from + dir * (arm * ArmOut);
        // The hand's -Y along the line, its +Z (the top of the gun) as near straight up as the line allows.
        var top = Vector3.UnitY - dir * Vector3.Dot(Vector3.UnitY, dir);
        if (top.LengthSquared() < 1e-6f) top = transform.forward;
        top = Vector3.Normalize(top);
        var grip = MathUtil.LookRotation(top, -dir);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, _aim);
        a.SetIKPosition(AvatarIKGoal.RightHand, hand);
        a.SetIKRotationWeight(AvatarIKGoal.RightHand, _aim);
        a.SetIKRotation(AvatarIKGoal.RightHand, grip);

        var gun = heldGun;
        bool longGun = targetObject is { IsDestroyed: false } fore && fore.gameObject.activeInHierarchy;
        var support = longGun ? hand + dir * foreGrip - top * 0.05f : hand - top * 0.09f + dir * 0.03f;
        if (gun is not null && !gun.IsDestroyed && !gun.gameObject.activeInHierarchy && !longGun)
        {
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
            return true;
        }
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, _aim);
        a.SetIKPosition(AvatarIKGoal.LeftHand, support);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, _aim);
        a.SetIKRotation(AvatarIKGoal.LeftHand, grip);
        return true;
    }
}
