/*
 * Gathers the enemy-tagged objects once at start, so enemies added later are not affected; when
 * the player enters the trigger, each one still present gets death mode 1 and zero health.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Enemies;

/// <summary>A kill zone: when the player walks in, every policeman still standing drops.</summary>
public sealed class DestroyEnemyOnColl : Behaviour
{
    public GameObject[] police_enemy = Array.Empty<GameObject>();

    public override void Start() => police_enemy = Host.FindGameObjectsWithTag(Tags.Enemy);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        for (int i = 0; i < police_enemy.Length; i++)
        {
            var enemy = police_enemy[i];
            // The array is never refilled, so it can still hold enemies destroyed since Start.
            if (enemy is null || enemy.IsDestroyed) continue;
            enemy.GetComponent<Animator>()?.SetInteger(AnimParams.DeathMode, 1);
            var health = enemy.GetComponent<HealthManager>();
            if (health is not null) health.currentHealth = 0f;
        }
        Debug.Log("player Entered the trigger");
    }
}
