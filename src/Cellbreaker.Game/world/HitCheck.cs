using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.World;

/// <summary>Debug aid: reports, every frame, whether an enemy car stands in its trigger volume.</summary>
public sealed class HitCheck : Behaviour
{
    public static bool hittingEnemy { get => GameSession.Current.hittingEnemy; set => GameSession.Current.hittingEnemy = value; }

    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(Tags.EnemyCar)) hittingEnemy = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.EnemyCar)) hittingEnemy = false;
    }

    public override void Update() => Debug.LogDebug(hittingEnemy ? "Hitting Enemy : True" : "Hitting Enemy : False");
}
