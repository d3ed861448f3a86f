using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.World;

/// <summary>Debug aid: reports, every frame, whether an enemy car stands in its trigger volume.</summary>
public sealed class HitCheck : Behaviour
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);

    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(Tags.EnemyCar)) FightState.hittingEnemy = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.EnemyCar)) FightState.hittingEnemy = false;
    }

    public override void Update() => Debug.LogDebug(FightState.hittingEnemy ? "Hitting Enemy : True" : "Hitting Enemy : False");
}
