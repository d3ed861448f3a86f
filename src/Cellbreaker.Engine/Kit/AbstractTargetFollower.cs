using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// Base of a camera rig that follows a target in a chosen step of the frame. With
/// <see cref="m_AutoTargetPlayer"/> it takes the object tagged "Player", and takes it again
/// whenever the followed body is gone or deactivated (as when the player switches bodies).
/// </summary>
public abstract class AbstractTargetFollower : Behaviour
{
    public Transform? m_Target;
    public bool m_AutoTargetPlayer = true;
    public UpdateType m_UpdateType = UpdateType.Auto;
    public string playerTag = "Player";

    public Transform? Target => m_Target;

    /// <summary>The step the rig moves in once Auto is resolved.</summary>
    public UpdateType EffectiveUpdateType =>
        m_UpdateType != UpdateType.Auto ? m_UpdateType
        : TargetMovesInPhysicsStep() ? UpdateType.FixedUpdate : UpdateType.LateUpdate;

    public override void Start()
    {
        if (m_AutoTargetPlayer && !HasLiveTarget) FindAndTargetPlayer();
    }

    public override void FixedUpdate()
    {
        RefindIfLost();
        if (HasLiveTarget && EffectiveUpdateType == UpdateType.FixedUpdate) FollowTarget(Time.deltaTime);
    }

    public override void LateUpdate()
    {
        RefindIfLost();
        if (HasLiveTarget && EffectiveUpdateType == UpdateType.LateUpdate) FollowTarget(Time.deltaTime);
    }

    /// <summary>Moves the rig now, for owners that drive it themselves.</summary>
    public void ManualUpdate(float deltaTime)
    {
        RefindIfLost();
        if (HasLiveTarget && m_UpdateType == UpdateType.ManualUpdate) FollowTarget(deltaTime);
    }

    /// <summary>One step of following <see cref="m_Target"/> (never called without a live target).</summary>
    protected abstract void FollowTarget(float deltaTime);

    public void FindAndTargetPlayer()
    {
        var player = Host.FindWithTag(playerTag);
        if (player is not null) SetTarget(player.transform);
    }

    public virtual void SetTarget(Transform? newTarget) => m_Target = newTarget;

    /// <summary>Whether the target is moved by physics, so Auto follows in the physics step.</summary>
    protected virtual bool TargetMovesInPhysicsStep() => false;

    private bool HasLiveTarget => m_Target is not null && !m_Target.IsDestroyed && m_Target.gameObject.activeInHierarchy;

    private void RefindIfLost()
    {
        // The tag index makes this cheap; it runs only while the target is missing.
        if (m_AutoTargetPlayer && !HasLiveTarget) FindAndTargetPlayer();
    }
}
