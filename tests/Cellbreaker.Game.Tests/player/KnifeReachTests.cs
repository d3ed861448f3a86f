/*
 * Follows the knife of level 2 from lying on the ground to killing with it, in one played level.
 * The steps depend on each other: the map marker and glow are checked before the pickup is
 * destroyed, and the swing needs the knife in hand.
 */
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>The knife of level 2, its first, is easy to find (near the start, glowing, on the map) and its swing reaches a man a stride away.</summary>
public sealed class KnifeReachTests
{
    [Fact]
    public void The_knife_lies_near_the_start_marked_and_a_swing_at_an_enemy_two_metres_off_kills_him()
    {
        var (host, setup) = Playing(2);
        // The body settles on its feet first.
        Frames(host, 90);
        var player = setup.player!;
        var pickup = host.Find("KnifePickup")!;
        // Height is dropped, so the 12 metres are measured along the ground.
        float away = ((pickup.transform.position - player.transform.position) with { Y = 0f }).Length();
        Assert.True(away < 12f, $"the knife lies {away:0} m from the start: a player would not find it");
        Assert.Contains(MiniMap.For(host).Markers, m => m.gameObject == pickup);
        Assert.NotNull(pickup.transform.Find("GlowRing"));

        // Takes the knife's place on the ground but keeps the player's own height, so he is
        // neither sunk nor dropped.
        player.transform.position = pickup.transform.position with { Y = player.transform.position.Y };
        Frames(host, 10);
        var knife = player.GetComponent<KnifeAttack>()!;
        Assert.True(knife.hasKnife, "walking over the knife did not pick it up");
        Assert.True(pickup.IsDestroyed);
        Assert.DoesNotContain(MiniMap.For(host).Markers, m => m.gameObject == pickup);

        // Someone a little beyond arm's length, straight ahead.
        var at = player.transform.position + player.transform.forward with { Y = 0f } * 1.8f;
        var go = new GameObject(host, "Victim") { tag = "Enemy", layer = EnemyTemplates.EnemyLayer };
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        // With his centre 1.8 m ahead, this radius puts his near side about 1.5 m from the
        // player's centre.
        capsule.radius = 0.3f;
        var victim = go.AddComponent<HealthManager>();
        victim.behaviour = HealthManager.BehaviourAction.enemy;
        Frames(host, 2);

        var bar = host.Find("ActionBar")!.GetComponent<MasterControls>()!;
        // Choosing the action and performing it are separate calls; the 1.2 seconds after them let
        // the swing play out.
        bar.ActionButton(4);
        bar.PerfromAction();
        Seconds(host, 1.2f);
        float gap = ((go.transform.position - player.transform.position) with { Y = 0f }).Length();
        Assert.True(victim.currentHealth <= 0f, $"the swing did not kill: health {victim.currentHealth}, {gap:0.00} m apart");
    }
}
